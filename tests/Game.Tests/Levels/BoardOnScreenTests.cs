using System.Numerics;
using Dockside.Engine;
using Vell.Ad.Utils;

namespace Dockside.Game.Tests.Levels;

/// <summary>
/// Every shipped level as the gameplay scene's camera shows it, with the banner's white
/// backdrop on: each piece a player has to see (every car and container where it stands,
/// every parking tray with a container parked on it, the head ship with a container on each
/// deck slot) is drawn whole inside the screen and above the backdrop.
/// </summary>
public sealed class BoardOnScreenTests : LevelTestBase
{
    /// <summary>The portrait sizes the game's screens are laid out for.</summary>
    public static readonly (int width, int height)[] Screens = { (540, 960), (720, 1280), (1080, 1920) };

    public static IEnumerable<object[]> Cases() =>
        from level in ShippedLevelNumbers()
        from screen in Screens
        select new object[] { (int)level[0], screen.width, screen.height };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_piece_is_drawn_on_screen_above_the_banner_backdrop(int level, int screenWidth, int screenHeight)
    {
        StartAtLevel(level);
        var backdrop = engine.FindObjectsOfType<Inform>().Single().gobjBanner;
        Assert.True(host.RunUntil(() => backdrop.activeInHierarchy, 600), "the banner backdrop did not come on");
        float backdropTop = UILayout.GetPlacement(backdrop, screenWidth, screenHeight).rect.y;
        var camera = Camera.Main(engine)!;
        Assert.Equal(AutoPlayer.RunningLevel()!.camFieldOfView, camera.fieldOfView);

        var problems = new List<string>();
        foreach (var (name, points) in Pieces())
        {
            var r = points.On(camera, screenWidth, screenHeight);
            if (r.x < 0f || r.y < 0f || r.x + r.width > screenWidth || r.y + r.height > screenHeight)
                problems.Add($"{name} reaches out of the screen: {r}");
            else if (r.y + r.height > backdropTop)
                problems.Add($"{name} reaches {r.y + r.height - backdropTop:0.0} px under the top of the backdrop");
        }
        Assert.True(problems.Count == 0, $"level {level} at {screenWidth} x {screenHeight}: " + string.Join("; ", problems));
    }

    /// <summary>The height a container jumps to over a deck slot.</summary>
    private const float DeckLandingHeight = 4f;

    /// <summary>What the player must see, each as the points of its drawn meshes in world space.</summary>
    private static IEnumerable<(string name, Points points)> Pieces()
    {
        var map = AutoPlayer.RunningLevel()!;
        var sample = map.lstSet[0].conController!;
        foreach (var set in map.lstSet)
        {
            yield return ($"{set.name} car", Points.Of(set.carController!.gameObject));
            yield return ($"{set.name} container", Points.Of(set.conController!.gameObject));
        }
        var levelController = LevelController.Instance;
        foreach (var tray in levelController.lstTray)
        {
            yield return (tray.name, Points.Of(tray.gameObject));
            // Parked: at the tray's x and z, as high as it stood on the board, turned square.
            var at = tray.transform.position with { Y = sample.transform.position.Y };
            yield return ($"container parked on {tray.name}", Points.Landed(sample.gameObject, at + Vector3.UnitY * ContainerController.LandingLift));
        }
        var head = levelController.lstShip[0];
        yield return ("head ship", Points.Of(head.gameObject));
        foreach (var slot in head.lstTray)
        {
            var at = slot.transform.position with { Y = DeckLandingHeight };
            yield return ($"container on the head ship's {slot.name}", Points.Landed(sample.gameObject, at + Vector3.UnitY * ContainerController.LandingLift));
        }
    }

    /// <summary>World points of a piece's drawn meshes.</summary>
    private sealed class Points
    {
        private readonly List<Vector3> _points = new();

        public static Points Of(GameObject piece)
        {
            var p = new Points();
            foreach (var filter in piece.GetComponentsInChildren<MeshFilter>())
            {
                if (filter.mesh is null || filter.GetComponent<MeshRenderer>() is not { enabled: true }) continue;
                var m = filter.transform.localToWorldMatrix;
                foreach (var v in filter.mesh.vertices) p._points.Add(Vector3.Transform(v, m));
            }
            Assert.NotEmpty(p._points);
            return p;
        }

        /// <summary>The piece's meshes as they stand once it has landed at <paramref name="position"/> unturned.</summary>
        public static Points Landed(GameObject piece, Vector3 position)
        {
            var own = Of(piece);
            Matrix4x4.Invert(piece.transform.localToWorldMatrix, out var toLocal);
            var p = new Points();
            foreach (var w in own._points) p._points.Add(Vector3.Transform(w, toLocal) * piece.transform.lossyScale + position);
            return p;
        }

        public ScreenRect On(Camera camera, int width, int height)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var w in _points)
            {
                var s = camera.WorldToScreenPoint(w, width, height);
                Assert.True(s.Z > camera.nearClipPlane, "a piece behind the camera");
                x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
                y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
            }
            return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
        }
    }
}
