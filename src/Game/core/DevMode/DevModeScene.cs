using System.Numerics;
using Dockside.Engine;
using Vell.UnitTest;

namespace Dockside;

/// <summary>
/// The developer mode's scene objects, all in the Loading scene and kept for the whole run: the
/// unlock panel (two invisible buttons in the top corners, index 0 on the left and 1 on the right,
/// and the code field in the middle of the screen), the developer canvas (mediation debugger and
/// remote values, top left under the heads-up display) and the play cheats (next and previous
/// level, top right under it): over the ship lane, clear of the board's cars and the banner.
/// </summary>
public static class DevModeScene
{
    /// <summary>Above the scene fade, so the hidden buttons answer at any moment; below the ad cover overlay and the offline popup.</summary>
    public const int UnlockSortingOrder = 1450;
    public const int DeveloperSortingOrder = 1400;

    /// <summary>The hidden buttons: a strip in each top corner, clear of the heads-up display.</summary>
    public static readonly Vector2 HiddenButtonSize = new(200, 44);

    /// <summary>Adds the unlock panel. Call it first in the Loading scene: its wake-up must come before anything else the game logs.</summary>
    public static ReleaseCheatTool AddUnlockPanel(SceneBuilder scene, out Button hidden0, out Button hidden1)
    {
        var root = UiKit.Canvas("ReleaseCheatTool", UnlockSortingOrder);
        root.DontDestroyOnLoad = true;

        var field = UiKit.Element(root, "InputCode", new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(900, 130));
        var fieldImage = UiKit.Paint(field, Color.white, 24);
        fieldImage.outlineWidth = 6f;
        fieldImage.outlineColor = UiKit.Ink;
        var input = field.AddComponent<InputField>();
        input.placeholder = "Code";

        var tool = root.AddComponent<ReleaseCheatTool>();
        tool.inputCode = input;
        input.onValueChanged += tool.OnInputCodeChangedValue;

        hidden0 = HiddenButton(root, "HiddenButton0", new Vector2(0f, 1f));
        hidden0.onClick += () => tool.OnEnabledCheatClick(0);
        hidden1 = HiddenButton(root, "HiddenButton1", new Vector2(1f, 1f));
        hidden1.onClick += () => tool.OnEnabledCheatClick(1);

        scene.Add(root);
        return tool;
    }

    /// <summary>Adds the developer canvas and the play cheats (hidden again at their first frame unless the log is on).</summary>
    public static (GlobalCanvas canvas, GamePlayCheat cheat) AddDeveloperButtons(SceneBuilder scene)
    {
        var canvasRoot = UiKit.Canvas("GlobalCanvas", DeveloperSortingOrder);
        var canvas = canvasRoot.AddComponent<GlobalCanvas>();
        canvas.dontDestroyOnLoad = true;
        canvas.testBtn = DeveloperButton(canvasRoot, "TestSuitButton", "Ads debugger", new Vector2(0f, 1f), new Vector2(195, -290), canvas.OpenTestSuit);
        canvas.remoteValueBtn = DeveloperButton(canvasRoot, "RemoteValueButton", "Remote values", new Vector2(0f, 1f), new Vector2(195, -400), canvas.OpenRemoteValue);
        scene.Add(canvasRoot);

        var cheatRoot = UiKit.Canvas("GamePlayCheat", DeveloperSortingOrder);
        var cheat = cheatRoot.AddComponent<GamePlayCheat>();
        cheat.btnCheact = DeveloperButton(cheatRoot, "NextLevelButton", "Next level", new Vector2(1f, 1f), new Vector2(-195, -290), cheat.OnNextLevelClick);
        cheat.btnCheact2 = DeveloperButton(cheatRoot, "ReturnLevelButton", "Last level", new Vector2(1f, 1f), new Vector2(-195, -400), cheat.OnReturnLevelClick);
        scene.Add(cheatRoot);
        return (canvas, cheat);
    }

    private static Button HiddenButton(GameObject root, string name, Vector2 corner)
    {
        var go = UiKit.Element(root, name, corner, Vector2.Zero, HiddenButtonSize, corner);
        // Invisible, but it takes the pointer.
        UiKit.Paint(go, Color.white.WithAlpha(0f));
        return go.AddComponent<Button>();
    }

    /// <summary>A small button in a holder of its own, so hiding the holder hides the whole button.</summary>
    private static GameObject DeveloperButton(GameObject root, string name, string caption, Vector2 anchor, Vector2 position, Action onClick)
    {
        var size = new Vector2(340, 100);
        var holder = UiKit.Element(root, name, anchor, position, size, new Vector2(0.5f, 0.5f));
        UiKit.PushButton(holder, "Button", caption, UiKit.Steel, new Vector2(0.5f, 0.5f), Vector2.Zero, size, onClick);
        return holder;
    }
}
