/*
 * Builds the three canvases in code through UiKit: the loading screen, the heads-up display and
 * the popups. Each Build method lays out its elements, adds the component that drives the screen,
 * wires labels, images and buttons to that component's fields and handlers, and returns the root
 * object. Result texts stay blank here, because the popup components write them in Init before
 * PopupController opens a popup. Both fail popups share FailPopup, which like the win popup rests
 * on the card made by Popup.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>Builds the screens of the game: the loading screen, the heads-up display and the result popups.</summary>
public static class LevelScreens
{
    /// <summary>
    /// Anchors as fractions of the parent, with y growing upwards: an offset from a top anchor
    /// needs a negative y to come down into view, and one from the right edge a negative x.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>The loading screen: title, tagline and a bar that fills before the first level opens.</summary>
    public static GameObject BuildLoadingScreen(float waitTime = 3f, float startValue = 0.2f)
    {
        var root = UiKit.Canvas("LoadingScreen", 0);
        UiKit.Paint(UiKit.Fill(root, "Sky"), UiKit.Sky);
        var sea = UiKit.Element(root, "Sea", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080, 720), new Vector2(0.5f, 0f));
        UiKit.Paint(sea, UiKit.SkyDeep, blocksPointer: false);
        // A corner radius of half the side turns the square into a disc: 220 / 2 = 110. Change
        // size and radius together.
        var sun = UiKit.Element(root, "Sun", Center, new Vector2(260, 520), new Vector2(220, 220));
        UiKit.Paint(sun, UiKit.Sun.WithAlpha(0.9f), 110, blocksPointer: false);

        UiKit.Label(root, "Title", "Dockside", 190, Color.white, Center, new Vector2(0, 260), new Vector2(1000, 240));
        var tagline = UiKit.Label(root, "Tagline", "Fill the ships, clear the dock", 52, UiKit.Ink, Center, new Vector2(0, 110), new Vector2(1000, 80));
        tagline.bold = false;

        var track = UiKit.Element(root, "BarTrack", Center, new Vector2(0, -420), new Vector2(760, 72));
        var trackImg = UiKit.Paint(track, UiKit.Ink.WithAlpha(0.55f), 36);
        trackImg.outlineWidth = 6f;
        trackImg.outlineColor = Color.white;
        // The inset of 10 on each side leaves a bar 72 - 20 = 52 high, so its radius is 26 where
        // the track's is 36; both keep fully round ends.
        var fill = UiKit.Fill(track, "BarFill", 10f);
        var fillImg = UiKit.Paint(fill, UiKit.Sun, 26, blocksPointer: false);
        // UILoadingScreen animates only fillAmount, so the image needs a fill method for the bar
        // to grow sideways.
        fillImg.fillMethod = FillMethod.Horizontal;
        UiKit.Label(root, "Loading", "Loading...", 44, Color.white, Center, new Vector2(0, -520), new Vector2(600, 70));

        // Awake writes startValue into imgLoadingFill, so both fields must be set before it runs.
        var screen = root.AddComponent<UILoadingScreen>();
        screen.imgLoadingFill = fillImg;
        screen.waitTime = waitTime;
        screen.startValue = startValue;
        // The curve has to run from 0 to 1 for the bar to start at startValue and end full; the
        // gameplay scene opens once that tween ends.
        screen.curveLoadingBar = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        return root;
    }

    /// <summary>How far below the top edge the heads-up display's row (level, moves, retry) is centred, in canvas units.</summary>
    public const float HudRowY = -130f;

    /// <summary>The heads-up display: the level, the moves left and the retry button, centred on one row.</summary>
    public static GameObject BuildHud()
    {
        var root = UiKit.Canvas("HUD", 10);
        // Added before the widgets because the labels go into its fields and the retry button
        // needs its OnRetryClick.
        var hud = root.AddComponent<ScreenGamePlayUI>();

        var levelPill = UiKit.CardPanel(root, "LevelPill", Top, new Vector2(0, HudRowY), new Vector2(420, 120), UiKit.Card, 60);
        // Placeholder text: ScreenGamePlayUI.Start replaces it with the stored level number.
        hud.txtlevel = UiKit.Label(levelPill, "LevelText", "Level 1", 64, UiKit.Ink);

        // Centred 160 from the left edge and 230 wide, the card leaves a margin of 160 - 115 = 45;
        // the retry button matches it on the right with 150 - 105 = 45.
        var moves = UiKit.CardPanel(root, "MovesCard", TopLeft, new Vector2(160, HudRowY), new Vector2(230, 170), UiKit.Ink, 40);
        var caption = UiKit.Label(moves, "MovesCaption", "MOVES", 34, UiKit.Sun, Top, new Vector2(0, -34), new Vector2(220, 50));
        caption.bold = true;
        // Shows 0 until LevelController.InitLevel has set the move count and called UpdateMove.
        hud.txtMove = UiKit.Label(moves, "MovesText", "0", 80, Color.white, Center, new Vector2(0, -18), new Vector2(220, 100));

        UiKit.PushButton(root, "RetryButton", "Retry", UiKit.Warn, TopRight, new Vector2(-150, HudRowY), new Vector2(210, 130), hud.OnRetryClick);
        return root;
    }

    /// <summary>The popup controller with its dimming backdrop, the win popup and the two fail popups (all hidden).</summary>
    public static GameObject BuildPopups()
    {
        var root = UiKit.Canvas("Popups", 20);
        var controller = root.AddComponent<PopupController>();

        var fade = UiKit.Fill(root, "Fade");
        UiKit.Paint(fade, Color.FromHex("#0B1A33B3"));
        // Stays hidden until PopupController.Open switches it on together with one popup.
        fade.SetActive(false);
        controller.gobjFade = fade;

        var win = Popup(root, "PopupWin", UiKit.Go, UiKit.Sun, "All ships have sailed!", out var winTitle, out var winCard);
        // Sits on the holder, not the card, so the gameObject that PopupController activates and
        // scales carries the whole popup.
        var popupWin = win.AddComponent<PopupWin>();
        popupWin.txtContent = winTitle;
        UiKit.PushButton(winCard, "NextButton", "Next", UiKit.Go, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(480, 150), popupWin.OnNextClick);
        controller.popupWin = popupWin;

        controller.popupOutOfMove = FailPopup(root, "PopupOutOfMove", "Out of moves!");
        controller.popupOutOfSlot = FailPopup(root, "PopupOutOfSlot", "The trays are full!");
        return root;
    }

    /// <summary>
    /// Makes a fail popup that differs from its twin only in object name and reason line; the
    /// status sent to analytics is picked by PopupController, not here.
    /// </summary>
    private static PopupLose FailPopup(GameObject root, string name, string reason)
    {
        var go = Popup(root, name, UiKit.Fail, UiKit.Steel, reason, out var title, out var card);
        var popup = go.AddComponent<PopupLose>();
        popup.txtContent = title;
        UiKit.PushButton(card, "RetryButton", "Retry", UiKit.Warn, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(480, 150), popup.OnRetryClick);
        return popup;
    }

    /// <summary>A hidden popup card: a coloured header with the title and a line of text under it.</summary>
    private static GameObject Popup(GameObject root, string name, Color accent, Color medal, string line, out Text title, out GameObject card)
    {
        var holder = UiKit.Fill(root, name);
        card = UiKit.CardPanel(holder, "Card", Center, new Vector2(0, 40), new Vector2(880, 760), UiKit.Card, 64);

        // Hangs from the card's top edge with a gap of 24, the same as at the sides: (880 - 832) /
        // 2 = 24.
        var header = UiKit.Element(card, "Header", Top, new Vector2(0, -24), new Vector2(832, 220), Top);
        UiKit.Paint(header, accent, 48, blocksPointer: false);
        title = UiKit.Label(header, "Title", "", 70, Color.white);

        // Measured from the bottom of the 760 high card, the badge spans 335 to 505, the header
        // starts at 516, the line spans 230 to 310 and the callers' button 55 to 205. Moving or
        // enlarging one can make it overlap its neighbour.
        var badge = UiKit.Element(card, "Badge", Center, new Vector2(0, 40), new Vector2(170, 170));
        UiKit.Paint(badge, medal, 85, blocksPointer: false);
        // An inset of 26 leaves 170 - 52 = 118, hence the radius of 59 for a round inner disc.
        var inner = UiKit.Fill(badge, "BadgeInner", 26f);
        UiKit.Paint(inner, UiKit.Lighter(medal, 0.45f), 59, blocksPointer: false);

        var text = UiKit.Label(card, "Line", line, 52, UiKit.Ink, Center, new Vector2(0, -110), new Vector2(800, 80));
        text.bold = false;

        // The holder carries the popup component; its card is what the player sees.
        holder.SetActive(false);
        return holder;
    }
}
