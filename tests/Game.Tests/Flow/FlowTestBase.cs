using System.Globalization;
using System.Numerics;
using Dockside.Engine;
using Storage;
using Vell.Utils;

namespace Dockside.Game.Tests.Flow;

/// <summary>
/// A fresh headless engine per test with the game's scenes registered over small code-built
/// levels; the game's run-wide statics start empty and the log is captured.
/// </summary>
public abstract class FlowTestBase : GameTestBase
{
    private IReadOnlyList<LevelMap> levels = Array.Empty<LevelMap>();

    protected FlowTestBase() : this(null) { }

    /// <param name="dataDirectory">The run's data folder (where the events file goes), deleted at the end; null: none.</param>
    protected FlowTestBase(string? dataDirectory) : base(dataDirectory)
    {
        StartEngine(prefs: new PlayerPrefs());
        GameLayers.Define();
        // The game's log lines show only in a developer run.
        GameStatics.AsDeveloperRun(engine.Prefs!);
        GameScenes.Register(engine, () => levels);
    }

    protected LevelController level => LevelController.Instance;
    protected PopupController popups => PopupController.Instance;
    protected IEnumerable<string> Messages => log.Messages;

    /// <summary>Registers the game's scenes again with these settings (the same levels).</summary>
    protected void RegisterGame(GameSettings settings) => GameScenes.Register(engine, () => levels, settings);

    /// <summary>Levels the gameplay scene plays (level n is element n − 1).</summary>
    protected void UseLevels(params LevelMap[] templates) => levels = templates;

    /// <summary>Stores the player's level, as a record left by an earlier run.</summary>
    protected void StoreLevel(int number) =>
        engine.Prefs!.SetString("USER_INFO", string.Format(CultureInfo.InvariantCulture, "{{\"coin\":0,\"score\":0,\"level\":{0}}}", number));

    protected int StoredLevel => Db.storage.UserInfo.level;

    /// <summary>Brings up the run-long managers and opens a level straight away (no loading bar), then runs its first frame.</summary>
    protected void OpenLevel(int storedLevel, params LevelMap[] templates) => OpenLevel(storedLevel, templates, null);

    /// <summary>As above; <paramref name="beforeStart"/> runs once the scene is built, before its first frame.</summary>
    protected void OpenLevel(int storedLevel, LevelMap template, Action beforeStart) => OpenLevel(storedLevel, new[] { template }, beforeStart);

    private void OpenLevel(int storedLevel, LevelMap[] templates, Action? beforeStart)
    {
        if (templates.Length > 0) UseLevels(templates);
        StoreLevel(storedLevel);
        engine.Scenes.LoadNow(nameof(SceneName.Loading));
        engine.Scenes.LoadNow(nameof(SceneName.Gameplay));
        beforeStart?.Invoke();
        host.Frame();
    }

    /// <summary>Advances game time by <paramref name="ms"/> scaled milliseconds in frames of at most 1/60 s of real time.</summary>
    protected void RunGameMs(double ms)
    {
        double end = engine.Time.timeAsDouble + ms / 1000.0;
        for (int frames = 0; engine.Time.timeAsDouble < end - 1e-9; frames++)
        {
            Assert.True(frames < 100_000, $"game time stands still (time scale {engine.Time.timeScale})");
            double left = end - engine.Time.timeAsDouble;
            double scale = Math.Max(engine.Time.timeScale, 1e-6);
            host.Frame(Math.Min(HeadlessHost.FrameSeconds, left / scale + 1e-12));
        }
    }

    /// <summary>Runs frames until the condition holds (fails the test if it never does).</summary>
    protected void RunUntil(Func<bool> condition, string what, int maxFrames = 60 * 120)
    {
        Assert.True(host.RunUntil(condition, maxFrames), "never happened: " + what);
    }

    /// <summary>How often an effect has played (the clips carry the effect's name).</summary>
    protected int Plays(SoundName sound) => host.Sounds!.Played.Count(p => p.clip == sound.ToString());

    protected int Count(string message) => Messages.Count(m => m == message);

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The screen point of a world point as the main camera sees it.</summary>
    protected Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main(engine)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a tap lands on a car: the middle of its body.</summary>
    protected Vector2 ScreenOf(CarController car) => ScreenOf(car.transform.position + new Vector3(0f, 0.4f, 0f));

    /// <summary>Presses at one screen point for a frame and releases at another the next frame.</summary>
    protected void PressRelease(Vector2 press, Vector2 release)
    {
        engine.Input.Inject(new PointerState { position = press, primaryDown = true });
        engine.Input.Inject(new PointerState { position = release, primaryDown = false });
        host.RunFrames(2);
    }

    protected void TapCar(CarController car) => host.Tap(ScreenOf(car));

    /// <summary>
    /// Clicks a screen button where the player would: a tap at its centre, once the scene fade
    /// (which covers the whole screen while it shows) has gone and the button stands still.
    /// </summary>
    protected void Click(Button button)
    {
        RunUntil(() => !SceneController.Instance.imgFadeUI.gameObject.activeSelf, "the scene fade goes");
        RunUntil(() => AtRest(button.transform), "the button's popup has popped in");
        host.Tap(UILayout.GetScreenCenter(button));
    }

    private static bool AtRest(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
            if (p.localScale != Vector3.One) return false;
        return true;
    }

    /// <summary>Waits for the gameplay scene to be loaded anew after <paramref name="before"/>'s.</summary>
    protected void RunUntilReloaded(LevelController before) =>
        RunUntil(() => LevelController.Instance is { } now && !ReferenceEquals(now, before) && now.levelMap is not null, "the gameplay scene reloads");

    protected SetController Set(int index) => level.levelMap.lstSet[index];
    protected CarController Car(int index) => Set(index).carController!;
    protected ContainerController Container(int index) => Set(index).conController!;
}
