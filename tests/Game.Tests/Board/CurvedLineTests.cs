/*
 * Runs CurvedLine inside a test engine: it builds or adopts nodes, samples a Catmull-Rom spline
 * through them into curvePoints, copies those points to a LineRenderer, and can later retract the
 * path node by node. NewPath and NodesAt assemble the scene objects, and the tests then step host
 * frames and compare nodes, points and line. Settings go onto the component before the object
 * joins the engine, because the first frame is what builds the path. While isOnTool is on, later
 * frames sample again; with it off, the stored points are left alone.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Board;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other, so the classes
/// that name this collection cannot overlap while they use the same static state.
/// </summary>
[Collection(BoardTestBase.Statics)]
public class CurvedLineTests : BoardTestBase
{
    /// <summary>
    /// The configure callback runs after the component exists but before engine.Add, so its values
    /// are in place when the first frame builds the path. The LineRenderer is not assigned to the
    /// curve here; the curve has to find the one on its own object.
    /// </summary>
    private (CurvedLine curve, LineRenderer line) NewPath(Action<CurvedLine>? configure = null, Vector3? at = null)
    {
        var go = new GameObject("Path");
        go.transform.position = at ?? Vector3.Zero;
        var line = go.AddComponent<LineRenderer>();
        var curve = go.AddComponent<CurvedLine>();
        configure?.Invoke(curve);
        engine.Add(go);
        return (curve, line);
    }

    /// <summary>
    /// Positions are given in world space: each is set before parenting, and SetParent is told to
    /// keep it, so a moved parent does not shift the nodes. The Mine names differ from the Node
    /// names the curve gives its own nodes, which tells the two sets apart.
    /// </summary>
    private static Transform[] NodesAt(Transform parent, params Vector3[] positions)
    {
        var nodes = new Transform[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var n = new GameObject($"Mine{i}");
            n.transform.position = positions[i];
            n.transform.SetParent(parent, true);
            nodes[i] = n.transform;
        }
        return nodes;
    }

    [Fact]
    public void First_frame_builds_default_path_with_four_nodes_and_150_points()
    {
        var (curve, line) = NewPath();
        host.Frame();

        var nodes = curve.nodes!;
        Assert.Equal(new[] { "Node0", "Node1", "Node2", "Node3" }, nodes.Select(n => n.gameObject.name));
        // Default nodes lie 5 units apart on both X and Z, so Node2 is expected at (10, 0, 10).
        for (int i = 0; i < 4; i++)
        {
            AssertNear(new Vector3(5 * i, 0, 5 * i), nodes[i].position);
            Assert.Same(curve.transform, nodes[i].parent);
        }
        // Four nodes give three segments of 50 samples each, hence 150. Within a segment t starts
        // at 0 and stops short of 1, so indices 0, 50 and 100 fall on nodes 0, 1 and 2. The last
        // sample has t = 49/50 = 0.98, which is why no point reaches node 3.
        Assert.Equal(150, line.positionCount);
        Assert.Equal(150, curve.curvePoints!.Length);
        AssertNear(nodes[0].position, curve.curvePoints[0]);
        AssertNear(nodes[1].position, curve.curvePoints[50]);
        AssertNear(nodes[2].position, curve.curvePoints[100]);
        Assert.DoesNotContain(curve.curvePoints, p => Vector3.Distance(p, nodes[3].position) < 1e-3f);
        Assert.Equal(curve.curvePoints, line.Positions.ToArray());
    }

    [Fact]
    public void Nodes_are_made_in_world_space_under_a_moved_path()
    {
        var (curve, _) = NewPath(at: new Vector3(3, 0, -2));
        host.Frame();
        // The path's own position does not offset the default nodes. World (10, 0, 10) minus the
        // parent's (3, 0, -2) gives the local (7, 0, 12) checked next.
        AssertNear(new Vector3(10, 0, 10), curve.nodes![2].position);
        AssertNear(new Vector3(7, 0, 12), curve.nodes[2].localPosition);
    }

    /// <summary>
    /// Each row holds p0 to p3, then t, then the expected point. In the last row z is 0.5·(8 + 2 −
    /// 1 + 0) = 4.5, so the curve bulges past the two inner nodes at z = 4, which plain
    /// interpolation between them would not do.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float, Vector3> SplineSamples => new()
    {
        // t = 0 is the segment's start node, t = 1 its end node.
        { new(0, 0, 0), new(1, 0, 0), new(2, 0, 3), new(5, 0, 5), 0f, new(1, 0, 0) },
        { new(0, 0, 0), new(1, 0, 0), new(2, 0, 3), new(5, 0, 5), 1f, new(2, 0, 3) },
        // Evenly spaced nodes on a straight line give evenly spaced samples.
        { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), 0.5f, new(1.5f, 0, 0) },
        // A doubled start node (the first segment) bends toward the end: x = 0.5·(2 + 2·0.5 + (−3)·0.25 + 1·0.125).
        { new(0, 0, 0), new(0, 0, 0), new(2, 0, 0), new(2, 0, 0), 0.5f, new(1f, 0, 0) },
        // Off the line: the tangent at p1 is (p2 − p0)/2, so a sample just past p1 leans toward p2 − p0.
        { new(0, 0, 0), new(0, 0, 4), new(4, 0, 4), new(4, 0, 0), 0.5f, new(2f, 0, 4.5f) },
    };

    [Theory]
    [MemberData(nameof(SplineSamples))]
    public void CatmullRom_samples(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, Vector3 expected)
    {
        AssertNear(expected, CurvedLine.CatmullRom(p0, p1, p2, p3, t));
    }

    [Fact]
    public void Resolution_one_gives_each_segments_start_node()
    {
        // With one sample per segment only t = 0 is taken, so four nodes yield three points and
        // the last node has none.
        var (curve, _) = NewPath(c => c.curveResolution = 1);
        host.Frame();
        Assert.Equal(3, curve.curvePoints!.Length);
        for (int i = 0; i < 3; i++) AssertNear(curve.nodes![i].position, curve.curvePoints[i]);
    }

    [Fact]
    public void A_full_set_of_own_nodes_is_kept_and_followed()
    {
        CurvedLine? curve = null;
        var go = new GameObject("Path");
        go.AddComponent<LineRenderer>();
        curve = go.AddComponent<CurvedLine>();
        // The count matches the array supplied below. That match is what lets the curve keep the
        // array; a shorter one would be replaced by generated nodes.
        curve.nodeCount = 3;
        curve.curveResolution = 2;
        curve.nodes = NodesAt(go.transform, new(0, 0, 0), new(0, 0, 4), new(4, 0, 4));
        var mine = curve.nodes;
        engine.Add(go);
        host.Frame();

        Assert.Same(mine, curve.nodes);
        // Three children means that no generated nodes were added beside the supplied ones.
        Assert.Equal(3, go.transform.childCount);
        // Samples at t = 0 and 0.5 of each segment; the doubled end nodes shape the halves.
        AssertNear(new Vector3(0, 0, 0), curve.curvePoints![0]);
        // The curve has no neighbour before its first node or after its last, so it repeats the
        // end node. The first segment is sampled as (n0, n0, n1, n2) and the second as (n0, n1,
        // n2, n2); two segments of two samples fill indices 0 to 3.
        AssertNear(CurvedLine.CatmullRom(new(0, 0, 0), new(0, 0, 0), new(0, 0, 4), new(4, 0, 4), 0.5f), curve.curvePoints[1]);
        AssertNear(new Vector3(0, 0, 4), curve.curvePoints[2]);
        AssertNear(CurvedLine.CatmullRom(new(0, 0, 0), new(0, 0, 4), new(4, 0, 4), new(4, 0, 4), 0.5f), curve.curvePoints[3]);
    }

    [Fact]
    public void Too_few_nodes_get_a_fresh_full_set_and_the_old_ones_stay()
    {
        var go = new GameObject("Path");
        go.AddComponent<LineRenderer>();
        var curve = go.AddComponent<CurvedLine>();
        // Two nodes fall short of the default count of four, so the set counts as incomplete.
        curve.nodes = NodesAt(go.transform, new(9, 0, 9), new(8, 0, 0));
        engine.Add(go);
        host.Frame();

        Assert.Equal(4, curve.nodes!.Length);
        Assert.Equal("Node0", curve.nodes[0].gameObject.name);
        // The two supplied nodes remain as children next to the four new ones, making six,
        // although curve.nodes no longer refers to them.
        Assert.Equal(6, go.transform.childCount);
        AssertNear(new Vector3(15, 0, 15), curve.nodes[3].position);
    }

    [Fact]
    public void While_editing_the_curve_follows_a_moved_node_every_frame()
    {
        var (curve, line) = NewPath();
        host.Frame();
        // isOnTool keeps its default here, so the next frame samples again. Index 50 is t = 0 of
        // the second segment and therefore lands exactly on the moved node 1.
        curve.nodes![1].position = new Vector3(5, 0, -5);
        host.Frame();
        AssertNear(new Vector3(5, 0, -5), curve.curvePoints![50]);
        AssertNear(new Vector3(5, 0, -5), line.GetPosition(50));
    }

    [Fact]
    public void Not_editing_the_stored_line_and_points_stay_as_they_are()
    {
        var stored = new[] { new Vector3(1, 0, 1), new Vector3(2, 0, 2) };
        var go = new GameObject("Path");
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(stored);
        var curve = go.AddComponent<CurvedLine>();
        curve.lineRenderer = line;
        curve.isOnTool = false;
        // The curve gets a clone so that points overwritten in place would differ from the stored
        // array; sharing one array would hide such a write.
        curve.curvePoints = (Vector3[])stored.Clone();
        curve.nodes = NodesAt(go.transform, new(0, 0, 0), new(5, 0, 0), new(5, 0, 5), new(0, 0, 5));
        engine.Add(go);
        host.Frame();
        // The node is moved far away so that any resampling in the next three frames would visibly
        // change the points or the line.
        curve.nodes[1].position = new Vector3(40, 0, 40);
        host.RunFrames(3);

        Assert.Equal(stored, curve.curvePoints);
        Assert.Equal(stored, line.Positions.ToArray());
        Assert.Equal(4, go.transform.childCount);
    }

    [Fact]
    public void Snapshot_of_nodes_is_local_and_flat_and_of_points_a_copy()
    {
        var (curve, _) = NewPath(at: new Vector3(1, 2, 3));
        host.Frame();
        // The parent stands at (1, 2, 3), so this node's local position is (9, 5, 7). The snapshot
        // sets the height to 0 and holds (9, 0, 7).
        curve.nodes![2].position = new Vector3(10, 7, 10);
        host.Frame();

        Assert.All(curve.startNodesPos!, p => Assert.Equal(0f, p.Y));
        AssertNear(new Vector3(9, 0, 7), curve.startNodesPos![2]);
        // Equal contents in a different array: later writes to curvePoints must not alter the
        // snapshot.
        Assert.Equal(curve.curvePoints, curve.startCurvePoints);
        Assert.NotSame(curve.curvePoints, curve.startCurvePoints);
    }

    [Fact]
    public void More_nodes_than_the_path_was_built_for_are_refused_without_writing_past_the_points()
    {
        var (curve, line) = NewPath();
        host.Frame();
        var before = curve.curvePoints!.ToArray();
        // A fifth node appended after building: sampling it would need 200 points in a 150 array.
        var extra = NodesAt(curve.transform, new Vector3(20, 0, 0));
        curve.nodes = curve.nodes!.Concat(extra).ToArray();
        // Moving a node that was there from the start shows that the whole update is refused. Had
        // the first 150 samples still been written, the points around index 50 would have changed.
        curve.nodes[1].position = new Vector3(5, 0, -5);

        host.RunFrames(3);

        Assert.Equal(before, curve.curvePoints);
        Assert.Equal(150, line.positionCount);
        // Three frames meet the same mismatch but only one error is logged, so the refusal does
        // not repeat its message every frame.
        Assert.Single(Errors);
        Assert.Contains("5 nodes", Errors[0]);
    }

    [Fact]
    public void Retraction_pulls_each_node_onto_the_next_at_its_speed_in_game_time()
    {
        var (curve, line) = NewPath(c => c.retractSpeed = 10f);
        host.Frame();
        // With editing off, frames no longer redraw the sampled curve, so what the line holds from
        // here on comes from the retraction.
        curve.isOnTool = false;
        engine.Time.timeScale = 2f;
        curve.StartRetracting();

        host.Frame(0.1); // 0.2 s of game time: 2 units toward Node1
        var n = curve.nodes!;
        // Speed 10 over 0.1 s at time scale 2 moves the node 2 units. Along the diagonal towards
        // (5, 0, 5) that is 2/√2 = 1.4142 on each axis.
        AssertNear(new Vector3(1.4142f, 0, 1.4142f), n[0].position, 1e-3f);
        AssertNear(n[0].position, line.GetPosition(0));
        // During retraction the line's points are the nodes themselves: point 1 is node 1, whereas
        // the sampled curve has that node at index 50.
        AssertNear(n[1].position, line.GetPosition(1));
        Assert.Equal(0, curve.CurrentNodeIndex);

        host.RunFrames(120);
        Assert.False(curve.isRetracting);
        // Index 3 is the last node. It has no next node to be pulled onto, so reaching it ends the
        // retraction.
        Assert.Equal(3, curve.CurrentNodeIndex);
        // Each node ends on (within 0.1 of) where the next one stood when its turn came.
        AssertNear(new Vector3(5, 0, 5), n[0].position, 0.1f);
        AssertNear(new Vector3(10, 0, 10), n[1].position, 0.1f);
        AssertNear(new Vector3(15, 0, 15), n[2].position, 0.1f);
    }
}
