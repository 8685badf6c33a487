using System.Numerics;
using Dockside.Engine;
using Vell.Ad.Utils;

namespace Dockside;

/// <summary>
/// The object template "InformCanvas" of the engine's resources: the ad cover overlay as the
/// wrapper instantiates it. What this template decides (the overlay's scene data):
/// <list type="bullet">
/// <item>a canvas at <see cref="SortingOrder"/>, above the game's screens and the scene fade, under the offline popup;</item>
/// <item><c>Cover</c>: a full-screen dim layer that takes every tap, <b>inactive</b> until the first Open;
///   on it a card <c>Box</c> with "Loading ad…" that the animation scales;</item>
/// <item><c>BannerBackdrop</c>: a white strip along the bottom edge, <see cref="BannerHeight"/> units high,
///   behind the banner, <b>inactive</b> until the wrapper first switches it;</item>
/// <item>the animation: <see cref="ScalableAnimation"/> on the overlay's own object, <c>tfmSelf</c> the
///   card, starting at scale (0, 0, 0), <c>speed</c> <see cref="Speed"/> (an opening from nothing takes
///   √3 / 4 ≈ 0.43 s of real time).</item>
/// </list>
/// </summary>
public static class InformCanvas
{
    public const string ResourceName = "InformCanvas";
    public const int SortingOrder = 1500;
    public const float Speed = 4f;
    public const float BannerHeight = 160f;
    public const string LoadingText = "Loading ad…";

    /// <summary>Makes the template (detached; the engine's resources keep it).</summary>
    public static GameObject Create()
    {
        var root = UiKit.Canvas(ResourceName, SortingOrder);
        root.AddComponent<RectTransform>().Stretch();

        var backdrop = UiKit.Element(root, "BannerBackdrop", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080, BannerHeight));
        var strip = backdrop.GetComponent<RectTransform>()!;
        strip.anchorMin = new Vector2(0f, 0f);
        strip.anchorMax = new Vector2(1f, 0f);
        strip.sizeDelta = new Vector2(0f, BannerHeight);
        UiKit.Paint(backdrop, Color.white);
        backdrop.SetActive(false);

        var cover = UiKit.Fill(root, "Cover");
        UiKit.Paint(cover, new Color(0f, 0f, 0f, 0.7f));
        var box = UiKit.Element(cover, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 260), new Vector2(0.5f, 0.5f));
        var card = UiKit.Paint(box, UiKit.Card, 40f);
        card.outlineWidth = 4f;
        card.outlineColor = UiKit.CardEdge;
        UiKit.Label(box, "Text", LoadingText, 64f, UiKit.Ink);
        box.transform.localScale = Vector3.Zero;
        cover.SetActive(false);

        var animation = root.AddComponent<ScalableAnimation>();
        animation.tfmSelf = box.transform;
        animation.speed = Speed;

        var inform = root.AddComponent<Inform>();
        inform.gobjCover = cover;
        inform.gobjBanner = backdrop;
        return root;
    }
}
