using System.Globalization;
using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The game's scenes. <c>Loading</c> holds the managers that live for the whole run and the
/// loading screen; <c>Gameplay</c> holds one level: camera, board, ship lane, parking trays, the
/// level's managers and its screens.
/// </summary>
public static class GameScenes
{
    /// <summary>Where the camera looks from and at (portrait, from the near side of the board).</summary>
    public static readonly Vector3 CameraPosition = new(0f, 26f, -16f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 3f);

    /// <summary>Parking trays: six in a row in front of the lane.</summary>
    public static readonly float[] TrayX = { -5f, -3f, -1f, 1f, 3f, 5f };
    public const float TrayZ = 9f;

    /// <summary>The ship lane along world x: queue places (head first) and the point leaving ships sail to.</summary>
    public static readonly float[] QueueX = { -3.5f, 3.5f, 10.5f, 17.5f, 24.5f, 31.5f };
    public const float LaneZ = 13f;
    public const float EndX = -25f;

    /// <summary>Registers both scenes. <paramref name="levels"/> makes the level templates (the shipped ones when null).</summary>
    public static void Register(GameEngine engine, Func<IReadOnlyList<LevelMap>>? levels = null)
    {
        var source = levels ?? ShippedLevels;
        engine.Scenes.Register(nameof(SceneName.Loading), BuildLoading, (int)SceneName.Loading);
        engine.Scenes.Register(nameof(SceneName.Gameplay), scene => BuildGameplay(scene, source()), (int)SceneName.Gameplay);
    }

    private static IReadOnlyList<LevelMap> ShippedLevels() => FallbackLevel.Templates();

    private static void BuildLoading(SceneBuilder scene)
    {
        PendingCoreScene.AddPersistentManagers(scene);

        var catalogue = new GameObject("DataModelController");
        var data = catalogue.AddComponent<DataModelController>();
        data.dontDestroyOnLoad = true;
        scene.Add(catalogue);

        var tracking = new GameObject("TrackingController");
        tracking.AddComponent<TrackingController>().dontDestroyOnLoad = true;
        scene.Add(tracking);

        var ads = new GameObject("AdsController");
        ads.AddComponent<AdsController>().dontDestroyOnLoad = true;
        scene.Add(ads);

        scene.Add(LevelScreens.BuildLoadingScreen());
    }

    private static void BuildGameplay(SceneBuilder scene, IReadOnlyList<LevelMap> levels)
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = CameraPosition;
        camera.transform.LookAt(CameraTarget);
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex("#3BA7E0");
        scene.Add(camera);

        scene.Add(BuildBoard());

        var lane = new GameObject("Lane");
        lane.transform.position = new Vector3(0f, 0f, LaneZ);
        var places = new List<Transform>();
        for (int i = 0; i < QueueX.Length; i++)
        {
            var place = new GameObject("ShipPlace" + i.ToString(CultureInfo.InvariantCulture));
            place.transform.SetParent(lane.transform, false);
            place.transform.position = new Vector3(QueueX[i], 0f, LaneZ);
            places.Add(place.transform);
        }
        var end = new GameObject("PointEnd");
        end.transform.SetParent(lane.transform, false);
        end.transform.position = new Vector3(EndX, 0f, LaneZ);
        scene.Add(lane);

        var trayRow = new GameObject("Trays");
        var trays = new List<Tray>();
        for (int i = 0; i < TrayX.Length; i++)
        {
            var tray = new GameObject("Tray" + i.ToString(CultureInfo.InvariantCulture));
            tray.transform.SetParent(trayRow.transform, false);
            tray.transform.position = new Vector3(TrayX[i], 0f, TrayZ);
            trays.Add(tray.AddComponent<Tray>());
        }
        scene.Add(trayRow);

        var levelObject = new GameObject("LevelController");
        var level = levelObject.AddComponent<LevelController>();
        level.lstLevelMap = new List<LevelMap>(levels);
        level.shipPrefab = ShipTemplate.Create();
        level.tfmLane = lane.transform;
        level.lstPosSpawnShip = places;
        level.lstTray = trays;
        level.tfmPointEnd = end.transform;
        scene.Add(levelObject);

        var input = new GameObject("InputHandler");
        var handler = input.AddComponent<InputHandler>();
        handler.raycastLayerMask = TapLayers();
        scene.Add(input);

        scene.Add(new GameObject("GameManager", typeof(GameManager)));
        scene.Add(new GameObject("Installer", typeof(Installer)));
        scene.Add(LevelScreens.BuildHud());
        scene.Add(LevelScreens.BuildPopups());
    }

    /// <summary>What a tap can hit: cars, containers and the board itself.</summary>
    private static int TapLayers() => LayerMask.Everything;

    /// <summary>The light board the sets stand on, and the water of the lane behind it.</summary>
    private static GameObject BuildBoard()
    {
        var board = new GameObject("Board");
        return board;
    }
}
