using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Levels;

/// <summary>
/// Every shipped level played from the loading screen through the game's own input (a press
/// and a release on each car as seen by the main camera): a planned order wins without a clash
/// and within the moves; on the levels with three ships or more a planned bad order loses.
/// </summary>
public sealed class ShippedLevelPlayTests : LevelTestBase
{
    [Theory]
    [MemberData(nameof(ShippedLevelNumbers))]
    public void A_planned_launch_order_wins_the_level(int level)
    {
        var player = StartAtLevel(level);
        var map = AutoPlayer.RunningLevel()!;
        int budget = map.levelMove;

        var result = player.PlayLevel();

        Assert.True(result.Won, AutoPlayer.Describe(level, result));
        Assert.Equal(0, result.Clashes);
        Assert.Equal(map.lstSet.Count, result.Taps);
        Assert.True(result.MovesUsed <= budget);
        Assert.All(map.lstSet, s => Assert.Equal(ContainerState.Ship, s.conController!.containerState));
        Assert.Empty(LevelController.Instance.lstShip);
    }

    [Theory]
    [MemberData(nameof(LaterLevelNumbers))]
    public void A_bad_launch_order_loses_the_level(int level)
    {
        var player = StartAtLevel(level);
        var puzzle = player.Analyze();
        var order = puzzle.FindTrayLosingOrder() ?? puzzle.FindClashLosingOrder();
        Assert.NotNull(order);
        var expected = puzzle.Play(order!, out _);
        Assert.NotNull(expected);
        Assert.NotEqual(PlanOutcome.Win, expected);

        var result = player.Play(order!);

        Assert.Equal(expected, result.Outcome);
        Assert.Null(result.Problem);
    }

    /// <summary>
    /// Every car whose drive (as the automatic player's replay sees it) runs into another set's
    /// car or container is launched on its own: the bump comes when the drawn shapes touch, not
    /// before (seen from above, the footprints of the car's and the other piece's meshes are
    /// within a hair of each other at the contact), and while the bump plays out no two drawn
    /// pieces sink into each other.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevelNumbers))]
    public void A_bump_happens_where_the_drawn_pieces_touch(int level)
    {
        const float Hair = 0.02f;
        var player = StartAtLevel(level);
        var start = AutoPlayer.RunningLevel()!;
        var drives = LevelGeometry.Measure(start, engine.Time.fixedDeltaTime);
        // Up to five of them a level keeps the test quick.
        var bumping = Enumerable.Range(0, start.lstSet.Count)
            .Where(i => Enumerable.Range(0, start.lstSet.Count).Any(j => drives.Separation[i, j] < 0f)).Take(5).ToList();

        int contacts = 0;
        foreach (int i in bumping)
        {
            if (contacts > 0)
            {
                // A fresh board: the game's own reload.
                int loads = engine.Scenes.LoadCount;
                SceneController.Instance.ChangeScene(SceneName.Gameplay);
                Assert.True(host.RunUntil(() => engine.Scenes.LoadCount > loads) && player.WaitForLevel(), "the level did not reload");
            }
            var map = AutoPlayer.RunningLevel()!;
            var car = map.lstSet[i].carController!;
            var probe = car.gameObject.AddComponent<ContactProbe>();
            Assert.True(player.Launch(i), $"level {level}: the car of set {i} did not start");
            for (int f = 0; f < 600 && probe.gaps.Count == 0; f++) host.Frame();
            Assert.True(probe.gaps.Count > 0, $"level {level}: the car of set {i} met nothing");
            foreach (var (other, gap) in probe.gaps)
                Assert.True(MathF.Abs(gap) <= Hair, $"level {level}: the car of set {i} bumped into {other} {gap:0.000} from it");
            contacts += probe.gaps.Count;

            // The bounce and the stand (until the car is put back at its start): drawn pieces stay apart.
            var pieces = map.lstSet.SelectMany(s => new Component[] { s.carController!, s.conController! }).ToList();
            while (true)
            {
                host.Frame();
                if (car.CarState == CarState.Tool) break;
                foreach (var piece in pieces)
                {
                    if (piece == car || !piece.gameObject.activeInHierarchy) continue;
                    if (piece is ContainerController con && con.boxCollider is { enabled: false }) continue;
                    float gap = Footprint.Separation(Footprint.Of(car), Footprint.Of(piece));
                    Assert.True(gap >= -Hair, $"level {level}: the car of set {i} sank {-gap:0.000} into {piece.transform.parent!.name}/{piece.name}");
                }
            }
        }
    }

    /// <summary>On a launched car: the gap between the drawn footprints at each contact it reports.</summary>
    private sealed class ContactProbe : MonoBehaviour
    {
        public readonly List<(string other, float gap)> gaps = new();

        protected override void OnCollisionEnter(Collision collision)
        {
            var other = collision.gameObject;
            gaps.Add(($"{other.transform.parent?.name}/{other.name}", Footprint.Separation(Footprint.Of(this), Footprint.Of(other.transform))));
        }
    }

    /// <summary>The outline of a piece's meshes seen from above (its blob shadow left out).</summary>
    private static class Footprint
    {
        public static List<Vector2> Of(Component piece)
        {
            var points = new List<Vector2>();
            foreach (var filter in piece.GetComponentsInChildren<MeshFilter>())
            {
                if (filter.mesh is null || filter.gameObject.name == "Shadow") continue;
                var m = filter.transform.localToWorldMatrix;
                foreach (var v in filter.mesh.vertices)
                {
                    var w = Vector3.Transform(v, m);
                    points.Add(new Vector2(w.X, w.Z));
                }
            }
            return Hull(points);
        }

        private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

        /// <summary>Convex hull, counter-clockwise.</summary>
        private static List<Vector2> Hull(List<Vector2> input)
        {
            var p = input.Distinct().OrderBy(a => a.X).ThenBy(a => a.Y).ToList();
            var h = new List<Vector2>();
            foreach (var q in p) { while (h.Count >= 2 && Cross(h[^2], h[^1], q) <= 0) h.RemoveAt(h.Count - 1); h.Add(q); }
            int lower = h.Count + 1;
            for (int i = p.Count - 2; i >= 0; i--) { while (h.Count >= lower && Cross(h[^2], h[^1], p[i]) <= 0) h.RemoveAt(h.Count - 1); h.Add(p[i]); }
            h.RemoveAt(h.Count - 1);
            return h;
        }

        /// <summary>The gap between two outlines (negative: how deep they overlap, along the shallowest edge direction).</summary>
        public static float Separation(List<Vector2> a, List<Vector2> b)
        {
            float deepest = float.NegativeInfinity;
            foreach (var (poly, other) in new[] { (a, b), (b, a) })
                for (int i = 0; i < poly.Count; i++)
                {
                    Vector2 e = poly[(i + 1) % poly.Count] - poly[i];
                    var n = Vector2.Normalize(new Vector2(e.Y, -e.X)); // outward for a counter-clockwise outline
                    float reach = other.Min(q => Vector2.Dot(q - poly[i], n));
                    deepest = MathF.Max(deepest, reach);
                }
            if (deepest <= 0f) return deepest;
            // Apart: the true distance between the outlines.
            float best = float.PositiveInfinity;
            foreach (var (poly, other) in new[] { (a, b), (b, a) })
                foreach (var q in other)
                    for (int i = 0; i < poly.Count; i++)
                    {
                        Vector2 s0 = poly[i], s1 = poly[(i + 1) % poly.Count], d = s1 - s0;
                        float t = Math.Clamp(Vector2.Dot(q - s0, d) / d.LengthSquared(), 0f, 1f);
                        best = MathF.Min(best, Vector2.Distance(q, s0 + d * t));
                    }
            return best;
        }
    }

    [Fact]
    public void The_first_level_teaches_with_one_ship_three_cars_and_the_hand()
    {
        StartAtLevel(1);
        var map = AutoPlayer.RunningLevel()!;
        Assert.Single(map.lstShipColor);
        Assert.Equal(3, map.lstSet.Count);
        Assert.True(map.levelMove > map.lstSet.Count, "the first level leaves moves to spare");
        Assert.NotNull(map.gobjHandTutorial);
        Assert.True(map.gobjHandTutorial!.activeInHierarchy);
    }
}
