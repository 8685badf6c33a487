/*
 * Builds the loading scene in a headless engine and checks that its managers outlive a scene
 * change and that the offline popup lies above the fade and closes only once online.
 * LoadLoadingScene is the first step of both tests: the scene's builder fills the managers field,
 * which the tests then read. Connectivity is driven through the reachability object set on the
 * engine, after which frames run until the managers react.
 */
using System.Numerics;
using Dockside.Engine;
using Storage;

namespace Dockside.Game.Tests.Core;

public class CoreSceneTests : CoreTestBase
{
    private CoreManagers managers = null!;

    /// <summary>
    /// The managers field stays null until LoadNow runs the builder, so a test must call this
    /// before reading it. Gameplay is only registered here; changing to it is left to the test.
    /// </summary>
    private void LoadLoadingScene()
    {
        engine.Application.Reachability = new FixedReachability();
        engine.Scenes.Register("Loading", b => managers = CoreScene.AddPersistentManagers(b, Clip));
        engine.Scenes.Register("Gameplay", b => b.Add("Level"));
        engine.Scenes.LoadNow("Loading");
    }

    private static bool Alive(CoreManagers m) =>
        m.Db.IsAlive() && m.SceneController.IsAlive() && m.AudioController.IsAlive() && m.NetworkChecker.IsAlive() && m.NetworkCheckerHub.IsAlive();

    [Fact]
    public void The_loading_scene_managers_live_through_a_change_to_gameplay()
    {
        LoadLoadingScene();
        RunRealSeconds(1.2);

        Assert.NotNull(Db.storage);
        Assert.Same(managers.SceneController, SceneController.Instance);
        Assert.Same(managers.AudioController, AudioController.Instance);
        Assert.Equal(Enum.GetValues<SoundName>(), managers.AudioController.sounds.Select(s => s.name));
        // Clip names a clip after the string it is given, so equal names prove that a sound got
        // its own clip.
        Assert.All(managers.AudioController.sounds, s => Assert.Equal(s.name.ToString(), s.audio!.clip!.name));

        SceneController.Instance.ChangeScene(SceneName.Gameplay);
        // RealSecondsUntil gives null once its limit passes, so NotNull is the timeout check.
        Assert.NotNull(RealSecondsUntil(() => engine.Scenes.ActiveScene.name == "Gameplay"));
        Assert.NotNull(RealSecondsUntil(() => !managers.SceneController.imgFadeUI.gameObject.activeSelf));

        Assert.True(Alive(managers));
        Assert.NotNull(engine.Find("Level"));
        AudioController.Instance.PlaySound(SoundName.Win);
        Assert.Equal("Win", host.Sounds!.Played.Last().clip);
    }

    [Fact]
    public void The_offline_popup_sits_above_the_fade_and_its_close_button_closes_it_once_online()
    {
        LoadLoadingScene();
        var hub = managers.NetworkCheckerHub;
        var popupCanvas = hub.GetComponent<Canvas>()!;
        var fadeCanvas = managers.SceneController.imgFadeUI.GetComponentInParent<Canvas>()!;
        Assert.True(popupCanvas.sortingOrder > fadeCanvas.sortingOrder);
        Assert.False(hub.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, hub.main.localScale);
        // The popup is inactive at this point, so the search must be told to include inactive
        // children.
        var texts = hub.GetComponentsInChildren<Text>(true).Select(t => t.text).ToArray();
        Assert.Contains(CoreScene.OfflineTitle, texts);
        Assert.Contains(CoreScene.OfflineMessage, texts);

        var net = (FixedReachability)engine.Application.Reachability;
        net.Current = NetworkReachability.NotReachable;
        Assert.NotNull(RealSecondsUntil(() => hub.gameObject.activeSelf, limit: 1.5));
        Assert.Equal(0f, engine.Time.timeScale);
        var button = hub.GetComponentInChildren<Button>()!;

        // Still offline: the wait is a whole second, longer than the 0.6 s a working close is
        // allowed below.
        button.Click();
        RunRealSeconds(1);
        Assert.True(hub.gameObject.activeSelf);

        net.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        button.Click();
        Assert.NotNull(RealSecondsUntil(() => !hub.gameObject.activeSelf, limit: 0.6));
        Assert.Equal(1f, engine.Time.timeScale);
    }
}
