using System.Numerics;
using Dockside.Engine;
using Dockside.Vendor.AppLovin;
using Dockside.Vendor.Ump;

namespace Dockside.Game.Tests.Vendor;

/// <summary>A headless engine on frames of exactly 1/64 s, with the log captured, for the SDK stand-ins.</summary>
public abstract class VendorTestBase : GameTestBase
{
    /// <summary>Frame length: an exact binary fraction, so sums of frame times carry no rounding.</summary>
    protected const double Step = 1.0 / 64;

    /// <summary>A key of the form the ad network accepts (86 URL-safe Base64 characters); it opens nothing real.</summary>
    protected static readonly string TestKey = string.Concat(Enumerable.Repeat("Ab3-_xYz9Q", 9))[..86];

    protected readonly int mainThread = Environment.CurrentManagedThreadId;

    protected VendorTestBase() => StartEngine(prefs: new PlayerPrefs());

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.Frame(Step);
    }

    protected void Seconds(double s) => Frames((int)Math.Round(s / Step));

    /// <summary>Frames until the condition holds (at most <paramref name="limit"/>); how many it took, or -1.</summary>
    protected int FramesUntil(Func<bool> condition, int limit = 2000)
    {
        for (int i = 1; i <= limit; i++)
        {
            host.Frame(Step);
            if (condition()) return i;
        }
        return -1;
    }

    /// <summary>Taps the centre of a UI element through the pointer, as a player would.</summary>
    protected void Tap(GameObject element)
    {
        engine.Input.InjectTap(UILayout.GetScreenCenter(element));
        host.Frame(Step);
        host.Frame(Step);
    }

    protected static GameObject? Under(GameObject root, string name)
    {
        GameObject? hit = null;
        root.VisitHierarchy(o => { if (hit is null && o.name == name && o.activeInHierarchy && !o.IsDestroyed) hit = o; });
        return hit;
    }

    protected AppLovinNetwork AddNetwork(AppLovinSettings settings)
    {
        var go = engine.Add(AppLovinNetwork.Create(settings));
        return go.GetComponent<AppLovinNetwork>()!;
    }

    protected UmpPlatform AddPlatform(UmpSettings settings)
    {
        var go = engine.Add(UmpPlatform.Create(settings));
        return go.GetComponent<UmpPlatform>()!;
    }
}

/// <summary>Every notification of the ad network as one line ("Interstitial hidden unit-1"), with the thread it came on.</summary>
internal sealed class MaxRecorder
{
    private readonly List<string> _lines = new();
    private readonly List<int> _threads = new();

    public MaxRecorder(MaxSdk sdk)
    {
        sdk.OnSdkInitializedEvent += _ => Add("SDK initialised");
        Fullscreen(sdk.AppOpen, "AppOpen");
        Fullscreen(sdk.Interstitial, "Interstitial");
        Fullscreen(sdk.Rewarded, "Rewarded");
        sdk.Rewarded.OnAdReceivedRewardEvent += (id, _, _) => Add($"Rewarded reward {id}");
        View(sdk.Banner, "Banner");
        View(sdk.MRec, "MRec");
    }

    public IReadOnlyList<string> Lines => _lines;
    public IReadOnlyList<int> Threads => _threads;
    public List<MaxAdInfo> Infos { get; } = new();
    public List<MaxErrorInfo> Errors { get; } = new();

    public int Count(string line) => _lines.Count(l => l == line);

    public void Clear() => _lines.Clear();

    private void Add(string line)
    {
        _lines.Add(line);
        _threads.Add(Environment.CurrentManagedThreadId);
    }

    private void Fullscreen(MaxFullscreenAdEvents e, string name)
    {
        e.OnAdLoadedEvent += (id, info) => { Infos.Add(info); Add($"{name} loaded {id}"); };
        e.OnAdLoadFailedEvent += (id, err) => { Errors.Add(err); Add($"{name} load failed {id} {err.Code}"); };
        e.OnAdDisplayedEvent += (id, info) => { Infos.Add(info); Add($"{name} displayed {id}"); };
        e.OnAdDisplayFailedEvent += (id, err, _) => { Errors.Add(err); Add($"{name} display failed {id} {err.Code}"); };
        e.OnAdClickedEvent += (id, _) => Add($"{name} clicked {id}");
        e.OnAdHiddenEvent += (id, _) => Add($"{name} hidden {id}");
        e.OnAdRevenuePaidEvent += (id, info) => { Infos.Add(info); Add($"{name} revenue {id}"); };
    }

    private void View(MaxAdViewEvents e, string name)
    {
        e.OnAdLoadedEvent += (id, info) => { Infos.Add(info); Add($"{name} loaded {id}"); };
        e.OnAdLoadFailedEvent += (id, err) => { Errors.Add(err); Add($"{name} load failed {id} {err.Code}"); };
        e.OnAdClickedEvent += (id, _) => Add($"{name} clicked {id}");
        e.OnAdRevenuePaidEvent += (id, info) => { Infos.Add(info); Add($"{name} revenue {id}"); };
    }
}
