using Dockside.Engine;

namespace Vell.Ad.Utils;

/// <summary>
/// The screen layer the ad wrapper puts over the game around full-screen ads: a full-screen cover
/// that opens with an animation and reports when the ad may show, then closes, goes off and
/// reports again; and the backdrop drawn behind the banner. One per run; it keeps its object
/// across scene loads.
/// </summary>
/// <remarks>
/// At most one callback is pending: a new <see cref="Open"/> or <see cref="Close"/> replaces one
/// that has not run, and a callback runs once and is then cleared. Do not call Open or Close from
/// inside one of their own callbacks (the clear that follows would drop the new callback); start
/// the next step from a routine instead. A callback that throws is logged; the overlay still
/// clears it and goes on.
/// </remarks>
public class Inform : MonoBehaviour
{
    /// <summary>The full-screen cover, on from <see cref="Open"/> until the closing has finished.</summary>
    public GameObject gobjCover = null!;
    /// <summary>The backdrop behind the banner ad.</summary>
    public GameObject gobjBanner = null!;

    private IOverlayAnimation? animationInform;
    private Action? onCompleted;

    /// <summary>True while a caller's callback waits for the opening or closing in progress.</summary>
    public bool HasPendingCallback => onCompleted is not null;

    protected override void Awake()
    {
        transform.root.gameObject.DontDestroyOnLoad = true;
    }

    /// <summary>Cover on and the opening started; <paramref name="onCompleted"/> runs once it has finished.</summary>
    public void Open(Action? onCompleted)
    {
        gobjCover.SetActive(true);
        this.onCompleted = onCompleted;
        animationInform ??= GetComponent<IOverlayAnimation>()
            ?? throw new InvalidOperationException($"The overlay '{name}' has no animation component.");
        animationInform.onCompleted = OnOpened;
        animationInform.Open();
    }

    /// <summary>
    /// The closing started; when it has finished the cover goes off and <paramref name="onCompleted"/> runs once.
    /// Before the first <see cref="Open"/> there is nothing to close: the callback runs at once.
    /// </summary>
    public void Close(Action? onCompleted)
    {
        this.onCompleted = onCompleted;
        if (animationInform is null)
        {
            RunPending();
            return;
        }
        animationInform.onCompleted = OnClosed;
        animationInform.Close();
    }

    public void SetBannerCoverActive(bool active) => gobjBanner.SetActive(active);

    /// <summary>Sets the backdrop's height in canvas units, keeping its width.</summary>
    public void SetBannerHeight(float height)
    {
        var rect = gobjBanner.GetComponent<RectTransform>();
        if (rect is not null) rect.sizeDelta = rect.sizeDelta with { Y = height };
    }

    private void OnOpened()
    {
        RunPending();
    }

    private void OnClosed()
    {
        gobjCover.SetActive(false);
        if (animationInform is not null) animationInform.onCompleted = null;
        RunPending();
    }

    private void RunPending()
    {
        if (onCompleted is null) return;
        try { onCompleted(); }
        catch (Exception e) { Debug.LogException(e, this); }
        onCompleted = null;
    }
}
