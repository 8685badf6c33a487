using System.Globalization;
using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The gameplay scene: one level's camera, board, ship lane, parking trays, the level's managers
/// and its screens, and where the camera, the lane and the trays stand.
/// </summary>
public static class GameplayScene
{
    /// <summary>
    /// Where the camera looks from and at (portrait, from the near side of the board): the lane
    /// just under the heads-up display, the nearest row of the board above the banner.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 26f, -16f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 2.8f);

    /// <summary>Parking trays: six in a row in front of the lane.</summary>
    public static readonly float[] TrayX = { -5f, -3f, -1f, 1f, 3f, 5f };
    public const float TrayZ = 9f;

    /// <summary>The ship lane along world x: queue places (head first) and the point leaving ships sail to.</summary>
    public static readonly float[] QueueX = { -3.5f, 3.5f, 10.5f, 17.5f, 24.5f, 31.5f };
    public const float LaneZ = 13f;
    public const float EndX = -25f;

    /// <summary>Builds the scene around the level templates <paramref name="levels"/>.</summary>
    internal static void BuildGameplay(SceneBuilder scene, IReadOnlyList<LevelMap> levels)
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
        var padMesh = BoardVisuals.TrayPad();
        var trays = new List<Tray>();
        for (int i = 0; i < TrayX.Length; i++)
        {
            var tray = new GameObject("Tray" + i.ToString(CultureInfo.InvariantCulture));
            tray.transform.SetParent(trayRow.transform, false);
            tray.transform.position = new Vector3(TrayX[i], 0f, TrayZ);
            trays.Add(tray.AddComponent<Tray>());
            tray.AddComponent<MeshFilter>().mesh = padMesh;
            tray.AddComponent<MeshRenderer>();
        }
        scene.Add(trayRow);

        var levelObject = new GameObject("LevelController");
        var level = levelObject.AddComponent<LevelController>();
        level.lstLevelMap = levels;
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
    private static int TapLayers() => LayerMask.GetMask(GameLayers.CarName, GameLayers.ContainerName, GameLayers.BoardName);

    private static readonly Color Ground = Color.FromHex("#E9E1CF");
    private static readonly Color Tiles = Color.FromHex("#F6F1E4");
    private static readonly Color TrayStrip = Color.FromHex("#CBBFA8");
    private static readonly Color QuayRim = Color.FromHex("#9AA3AE");
    private static readonly Color QuayBollard = Color.FromHex("#3E4A5C");
    private static readonly Color Water = Color.FromHex("#2F9BDB");
    private static readonly Color WaterLight = Color.FromHex("#6CC4F0");

    /// <summary>Where the quay ends and the water of the lane begins.</summary>
    private const float QuayEdgeZ = 10.6f;

    /// <summary>
    /// The light dock the sets stand on (a tiled play area, a strip under the parking trays, a
    /// quay rim with bollards), and the water of the ship lane behind it. Taps that miss every
    /// car land on the dock's collider, just under its surface.
    /// </summary>
    private static GameObject BuildBoard()
    {
        GameLayers.Define();
        var board = new GameObject("Board") { layer = GameLayers.Board };
        var dock = new MeshBuilder()
            .AddBox(new Vector3(0f, -0.53f, -2f), new Vector3(40f, 1f, 25.2f), Ground)
            .AddBox(new Vector3(0f, -0.02f, -1.5f), new Vector3(13.4f, 0.02f, 16.2f), Tiles)
            .AddBox(new Vector3(0f, -0.02f, TrayZ), new Vector3(13f, 0.02f, 3.2f), TrayStrip)
            .AddBox(new Vector3(0f, 0.3f, QuayEdgeZ - 0.3f), new Vector3(40f, 0.6f, 0.6f), QuayRim);
        foreach (float x in new[] { -9f, -6.5f, 6.5f, 9f })
            dock.AddCylinder(new Vector3(x, 0.85f, QuayEdgeZ - 0.3f), Vector3.UnitY, 0.22f, 0.5f, 12, QuayBollard);
        board.AddComponent<MeshFilter>().mesh = dock.ToMesh("Dock");
        board.AddComponent<MeshRenderer>();
        var ground = board.AddComponent<BoxCollider>();
        ground.center = new Vector3(0f, -0.56f, -2f);
        ground.size = new Vector3(40f, 1f, 25.2f);

        var water = new GameObject("Water");
        water.transform.SetParent(board.transform, false);
        var sea = new MeshBuilder().AddBox(new Vector3(0f, -0.05f, 45f), new Vector3(160f, 1f, 68.8f), Water);
        for (int i = 0; i < 9; i++)
        {
            float x = -40f + i * 10f + (i % 2) * 3f;
            float z = QuayEdgeZ + 2.2f + (i % 3) * 2.7f;
            sea.AddBox(new Vector3(x, 0.455f, z), new Vector3(2.4f, 0.01f, 0.12f), WaterLight);
        }
        water.AddComponent<MeshFilter>().mesh = sea.ToMesh("Water");
        water.AddComponent<MeshRenderer>();
        return board;
    }}
