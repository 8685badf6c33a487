using Dockside.Engine;
using Vell.Ad;

namespace Dockside;

/// <summary>
/// Test tooling (the "AdTestShow" setting): as soon as an ad of its kind is ready, requests one
/// through the wrapper beside it, once, and prints the answer on standard output, where a run
/// from the shell or a window test can read it. Nothing in play uses it.
/// </summary>
public sealed class AdTestHook : MonoBehaviour
{
    public string kind = "interstitial";
    public TextWriter output = Console.Out;
    private bool requested;

    protected override void Update()
    {
        if (requested) return;
        var wrapper = GetComponent<ApplovinMaxController>();
        if (wrapper is null) return;
        bool ready = kind == "rewarded" ? wrapper.IsRewardAdAvailable() : wrapper.IsInterstitialAvailable();
        if (!ready) return;
        requested = true;
        Print("requested");
        switch (kind)
        {
            case "rewarded":
                wrapper.ShowRewardedAd(() => Print("reward"), () => Print("no reward"), () => Print("not ready"));
                break;
            case "screentext":
                wrapper.ShowInterstitialWithScreenText(r => Print("answered " + r));
                break;
            default:
                wrapper.ShowInterstitial(r => Print("answered " + r));
                break;
        }
    }

    private void Print(string what)
    {
        output.WriteLine($"Ad test hook: {kind} {what}");
        output.Flush();
    }
}
