using Dockside.Engine;
using Dockside.Vendor;

namespace Dockside;

/// <summary>
/// The game's scenes. <c>Loading</c> holds the managers that live for the whole run and the
/// loading screen; <c>Gameplay</c> holds one level and is built by <see cref="GameplayScene"/>.
/// </summary>
public static class GameScenes
{
    /// <summary>
    /// Registers both scenes. <paramref name="levels"/> makes the level templates (the shipped ones
    /// when null); <paramref name="settings"/> are the game's settings (all defaults when null).
    /// </summary>
    public static void Register(GameEngine engine, Func<IReadOnlyList<LevelMap>>? levels = null, GameSettings? settings = null)
    {
        var source = levels ?? ShippedLevels;
        var config = settings ?? GameSettings.Defaults;
        // One record of reported events per run, shared by every service's client.
        var events = EventsFile.InFolder(engine.Options.DataDirectory);
        AnalyticsScene.InstallServices(config.Analytics, events);
        AdScene.RegisterResources(engine.Resources);
        GameAnalyticsRemotePanel.Register(engine.Resources);
        engine.Scenes.Register(nameof(SceneName.Loading), scene => BuildLoading(scene, config, events), (int)SceneName.Loading);
        engine.Scenes.Register(nameof(SceneName.Gameplay), scene => GameplayScene.BuildGameplay(scene, source()), (int)SceneName.Gameplay);
    }

    private static IReadOnlyList<LevelMap> ShippedLevels() => LevelLibrary.Shipped();

    private static void BuildLoading(SceneBuilder scene, GameSettings settings, EventsFile events)
    {
        // First: its wake-up decides whether this run logs at all.
        DevModeScene.AddUnlockPanel(scene, out _, out _);
        CoreScene.AddPersistentManagers(scene, SoundClips.Create);
        // The ad wrapper wakes before the remote values, so their first apply switches ads on.
        AdScene.AddWrapper(scene, settings.Ads, settings.AppLovin);
        AmplitudeScene.Add(scene, settings.RemoteConfig, events);

        var catalogue = new GameObject("DataModelController");
        var data = catalogue.AddComponent<DataModelController>();
        data.dataModel = LevelLibrary.Catalogue;   // the one the level templates take their meshes from: one set of meshes per run
        data.dontDestroyOnLoad = true;
        scene.Add(catalogue);

        AnalyticsScene.AddAdapters(scene);

        var tracking = new GameObject("TrackingController");
        tracking.AddComponent<TrackingController>().dontDestroyOnLoad = true;
        scene.Add(tracking);

        // The ad network's and the consent platform's own objects (kept across loads), before anything that calls them.
        scene.Add(Dockside.Vendor.AppLovin.AppLovinNetwork.Create(settings.AppLovin));
        scene.Add(Dockside.Vendor.Ump.UmpPlatform.Create(settings.Ump));

        var ads = new GameObject("AdsController");
        ads.AddComponent<AdsController>().dontDestroyOnLoad = true;
        scene.Add(ads);

        var review = new GameObject("InAppReviewController");
        review.AddComponent<InAppReviewController>().dontDestroyOnLoad = true;
        scene.Add(review);
        scene.Add(Vendor.Review.ReviewService.Create(settings.Review));

        DevModeScene.AddDeveloperButtons(scene);
        scene.Add(LevelScreens.BuildLoadingScreen());
    }
}
