/*
 * Checks the timing and order of a scene change: fade to black, pause, load, fade back in.
 * LoadFirstScene builds a Loading scene with a controller and its fade image, and the tests then
 * call ChangeScene, advance the engine's clock and watch the image. Loads are recorded together
 * with the image's state at that moment, which shows whether the swap was hidden. Fades follow
 * game time and the pause follows real time, so changing the time scale separates the two. A
 * second class covers a callback that throws, because that needs a different error policy.
 */
using Dockside.Engine;

namespace Dockside.Game.Tests.Core;

public class SceneControllerTests : CoreTestBase
{
    /// <summary>
    /// Filled from sceneLoaded, with the fade image's state captured at the time of the load, since
    /// it has changed by the time a test looks.
    /// </summary>
    private readonly List<(string scene, float alpha, bool visible)> loads = new();
    private SceneController controller = null!;
    private Image fade = null!;

    /// <summary>
    /// The test runner needs one public constructor, which picks Rethrow so that an exception in
    /// engine code fails the test; the protected one lets a subclass choose another policy.
    /// </summary>
    public SceneControllerTests() : this(ErrorPolicy.Rethrow) { }

    protected SceneControllerTests(ErrorPolicy errors) : base(errors) { }

    /// <summary>A Loading scene with the controller and its fade image, plus the scenes it changes to.</summary>
    private void LoadFirstScene(float startAlpha = 1f)
    {
        engine.Scenes.Register("Loading", b =>
        {
            var root = b.Add("SceneController");
            root.AddComponent<Canvas>();
            var image = new GameObject("Fade");
            image.transform.SetParent(root.transform, false);
            fade = image.AddComponent<Image>();
            fade.color = Color.black.WithAlpha(startAlpha);
            controller = root.AddComponent<SceneController>();
            controller.imgFadeUI = fade;
            controller.dontDestroyOnLoad = true;
        });
        engine.Scenes.Register("MainMenu", b => b.Add("Menu"));
        engine.Scenes.Register("Gameplay", b => b.Add("Level"));
        engine.Scenes.LoadNow("Loading");
        // Subscribed after the Loading scene is in, so that load is not recorded and loads starts
        // empty. The handler reads the fade image after later loads, which relies on
        // dontDestroyOnLoad keeping the controller's object, and the image under it, alive.
        engine.Scenes.sceneLoaded += (scene, _) => loads.Add((scene.name, fade.color.a, fade.gameObject.activeSelf));
    }

    /// <summary>
    /// The small tolerance allows for rounding in the fade. An inactive image does not count as
    /// black, whatever its alpha.
    /// </summary>
    private bool Black => fade.gameObject.activeSelf && fade.color.a >= 1f - 1e-6f;
    private bool Hidden => !fade.gameObject.activeSelf;

    /// <summary>
    /// Waits out the fade that runs at startup, so that a test's own ChangeScene begins from a
    /// clear screen with the image hidden.
    /// </summary>
    private void LoadAndSettle()
    {
        LoadFirstScene();
        Assert.NotNull(RealSecondsUntil(() => Hidden));
    }

    [Fact]
    public void The_first_frame_fades_to_black_and_back_then_hides_the_image()
    {
        // Starting at 0.25 shows that the first fade really climbs to black and does not depend on
        // the image being opaque already.
        LoadFirstScene(startAlpha: 0.25f);
        host.Frame(Step);
        Assert.True(fade.gameObject.activeSelf);
        Assert.Equal(SceneName.MainMenu, controller.PreviousScene);
        Assert.Equal(SceneName.MainMenu, controller.CurrentScene);

        Assert.Equal(0.5, RealSecondsUntil(() => Black)!.Value, 0.02);
        Assert.Equal(0.5, RealSecondsUntil(() => Hidden)!.Value, 0.02);
        Assert.Equal(0f, fade.color.a, 3);
    }

    /// <summary>
    /// The fade out takes 0.3 s and the fade in 0.5 s of game time, with a 0.2 s real pause
    /// between. At scale 2.5 that gives black at 0.3 / 2.5 = 0.12, the load at 0.12 + 0.2 = 0.32
    /// and a clear screen at 0.32 + 0.5 / 2.5 = 0.52. The sample at 0.0625 s is 0.0625 * 2.5 / 0.3,
    /// or about 0.52 of the way to black.
    /// </summary>
    [Theory]
    // time scale, real seconds until black, until the load, until clear; a moment of the fade to black and the alpha then (the fades are linear)
    [InlineData(1.0, 0.3, 0.5, 1.0, 0.15, 0.5f)]
    [InlineData(2.5, 0.12, 0.32, 0.52, 0.0625, 0.52f)]
    [InlineData(0.5, 0.6, 0.8, 1.8, 0.15, 0.25f)]
    public void A_change_fades_on_game_time_and_pauses_on_real_time(float timeScale, double black, double load, double clear, double sampleAt, float alphaThen)
    {
        LoadAndSettle();
        engine.Time.timeScale = timeScale;
        double start = host.Clock.CurrentTime;
        controller.ChangeScene(SceneName.Gameplay);

        RunRealSeconds(sampleAt);
        Assert.Equal(alphaThen, fade.color.a, 0.02f);
        RealSecondsUntil(() => Black);
        Assert.Equal(black, host.Clock.CurrentTime - start, 0.02);
        RealSecondsUntil(() => loads.Count > 0);
        Assert.Equal(load, host.Clock.CurrentTime - start, 0.02);
        RealSecondsUntil(() => Hidden);
        Assert.Equal(clear, host.Clock.CurrentTime - start, 0.02);

        Assert.Equal(new[] { ("Gameplay", 1f, true) }, loads);
        Assert.Equal(timeScale, engine.Time.timeScale);
    }

    [Fact]
    public void While_the_game_is_frozen_a_change_neither_fades_nor_loads()
    {
        LoadAndSettle();
        engine.Time.timeScale = 0f;
        controller.ChangeScene(SceneName.Gameplay);
        RunRealSeconds(3);

        // The change has begun, as the image is switched on, but its alpha stays at 0 because no
        // game time passes.
        Assert.True(fade.gameObject.activeSelf);
        Assert.Equal(0f, fade.color.a);
        Assert.Empty(loads);
        Assert.Equal("Loading", engine.Scenes.ActiveScene.name);

        engine.Time.timeScale = 1f;
        // The whole change is still ahead once time runs again: 0.3 s of fade plus the 0.2 s
        // pause.
        Assert.Equal(0.5, RealSecondsUntil(() => loads.Count > 0)!.Value, 0.02);
    }

    [Fact]
    public void The_pause_before_the_load_keeps_running_when_the_game_freezes()
    {
        LoadAndSettle();
        controller.ChangeScene(SceneName.Gameplay);
        RealSecondsUntil(() => Black);
        // Frozen only once the screen is black. The pause and the load still complete, but the
        // fade back in needs game time, so the screen stays black.
        engine.Time.timeScale = 0f;

        Assert.Equal(0.2, RealSecondsUntil(() => loads.Count > 0)!.Value, 0.02);
        RunRealSeconds(2);
        Assert.True(Black);
    }

    /// <summary>
    /// The second request does not cancel the first. Both sequences run on, and each loads the
    /// scene that is current when its pause ends, so MainMenu loads twice. PreviousScene becomes
    /// Gameplay although that scene was never loaded, because it follows requests and not loads.
    /// </summary>
    [Fact]
    public void Two_changes_in_a_row_load_twice_each_time_the_latest_scene_behind_black()
    {
        LoadAndSettle();
        controller.ChangeScene(SceneName.Gameplay);
        host.Frame(Step);
        controller.ChangeScene(SceneName.MainMenu);
        RunRealSeconds(2);

        Assert.Equal(new[] { ("MainMenu", 1f, true), ("MainMenu", 1f, true) }, loads);
        Assert.Equal(SceneName.Gameplay, controller.PreviousScene);
        Assert.True(Hidden);
    }

    [Fact]
    public void A_change_while_the_screen_fades_back_in_still_loads_behind_black()
    {
        LoadAndSettle();
        controller.ChangeScene(SceneName.Gameplay);
        RealSecondsUntil(() => loads.Count == 1);
        // After 0.1 s of the 0.5 s fade in, alpha is near 0.8, so the next change starts from a
        // partly clear screen and has to reach black again.
        RunRealSeconds(0.1);
        Assert.True(fade.color.a < 0.9f);

        controller.ChangeScene(SceneName.Gameplay);
        RealSecondsUntil(() => loads.Count == 2);

        Assert.Equal(("Gameplay", 1f, true), loads[1]);
        Assert.NotNull(RealSecondsUntil(() => Hidden));
    }

    [Fact]
    public void The_callback_runs_once_the_screen_is_black_and_before_the_load()
    {
        LoadAndSettle();
        var seen = new List<(float alpha, int loads, string scene)>();
        // Records the state at the moment of the call: full alpha, no loads yet and Loading still
        // active place it between the fade and the load.
        controller.ChangeScene(SceneName.Gameplay, () => seen.Add((fade.color.a, loads.Count, engine.Scenes.ActiveScene.name)));
        RealSecondsUntil(() => Black);
        Assert.Equal(new[] { (1f, 0, "Loading") }, seen);

        RealSecondsUntil(() => loads.Count > 0);
        Assert.Single(seen);
        Assert.Equal(SceneName.MainMenu, controller.PreviousScene);
        Assert.Equal(SceneName.Gameplay, controller.CurrentScene);
    }
}

/// <summary>
/// Uses LogAndContinue, since under Rethrow the callback's exception would end the test before the
/// load could be seen.
/// </summary>
public class SceneControllerFailingCallbackTests : CoreTestBase
{
    public SceneControllerFailingCallbackTests() : base(ErrorPolicy.LogAndContinue) { }

    [Fact]
    public void A_failing_callback_is_logged_and_the_scene_still_loads()
    {
        Image fade = null!;
        SceneController controller = null!;
        engine.Scenes.Register("Loading", b =>
        {
            var root = b.Add("SceneController");
            var image = new GameObject("Fade");
            image.transform.SetParent(root.transform, false);
            fade = image.AddComponent<Image>();
            controller = root.AddComponent<SceneController>();
            controller.imgFadeUI = fade;
            controller.dontDestroyOnLoad = true;
        });
        engine.Scenes.Register("Gameplay", b => b.Add("Level"));
        engine.Scenes.LoadNow("Loading");
        RealSecondsUntil(() => !fade.gameObject.activeSelf);

        // The throw comes while the screen is black. If it stopped the sequence, the load would
        // never come and the player would be left with a black screen, so both the load and the
        // fade back in are checked.
        controller.ChangeScene(SceneName.Gameplay, () => throw new InvalidOperationException("callback failed"));

        Assert.NotNull(RealSecondsUntil(() => engine.Scenes.ActiveScene.name == "Gameplay"));
        Assert.Contains(Errors, e => e.Contains("callback failed"));
        Assert.NotNull(RealSecondsUntil(() => !fade.gameObject.activeSelf));
    }
}
