/*
 * Checks that a ray finds a box at its present place and size. Scene builds root, mid and box as a
 * chain, and HitDistance shoots along +Z from z = -10. The tests cast one ray, change something
 * and cast again with no frame in between, so a placement remembered from the first ray would give
 * the old distance.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Engine.Tests;

/// <summary>Rays follow boxes that moved since the last ray, however they moved.</summary>
public class RaycastPlacementTests
{
    private static (HeadlessHost host, GameObject root, GameObject box) Scene()
    {
        var host = new HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        var box = new GameObject("box");
        box.AddComponent<BoxCollider>();
        box.transform.SetParent(mid.transform);
        host.Engine.Add(root);
        host.Frame();
        return (host, root, box);
    }

    /// <summary>
    /// Null means a miss within 100 units; callers that read Value then fail with an exception.
    /// </summary>
    private static float? HitDistance(HeadlessHost host) =>
        host.Engine.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit, 100f) ? hit.distance : null;

    /// <summary>
    /// These names are also the switch keys below. A name without a case would move nothing, and
    /// the distance would stay 9.5.
    /// </summary>
    public static TheoryData<string> Moves => new() { "root position", "mid position", "box local position", "root scale", "reparent", "box centre", "box size" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_ray_sees_the_box_where_it_is_now(string move)
    {
        var (host, root, box) = Scene();
        // The box is one unit deep around z = 0, so its front face is at -0.5, 9.5 from the ray's
        // start.
        Assert.Equal(9.5f, HitDistance(host)!.Value, 1e-4f);

        var mid = box.transform.parent!;
        switch (move)
        {
            case "root position": root.transform.position = new Vector3(0, 0, 5); break;
            case "mid position": mid.localPosition = new Vector3(0, 0, 5); break;
            case "box local position": box.transform.localPosition = new Vector3(0, 0, 5); break;
            case "root scale": root.transform.localScale = new Vector3(1, 1, 11); break; // front face at z -5.5
            case "box centre": box.GetComponent<BoxCollider>()!.center = new Vector3(0, 0, 5); break;
            case "box size": box.GetComponent<BoxCollider>()!.size = new Vector3(1, 1, 11); break;
            case "reparent":
                var other = new GameObject("other");
                other.transform.position = new Vector3(0, 0, 5);
                host.Engine.Add(other);
                // Without worldPositionStays: false the box would keep its world place at z = 0.
                // This way it keeps its local position and lands at z = 5.
                box.transform.SetParent(other.transform, worldPositionStays: false);
                break;
        }
        // Moved to z = 5, the front face is at 4.5 and the distance 14.5. Stretched to a depth of
        // 11, it is at -5.5 and the distance 4.5.
        Assert.Equal(move is "root scale" or "box size" ? 4.5f : 14.5f, HitDistance(host)!.Value, 1e-4f);
    }

    [Fact]
    public void A_copy_of_a_template_is_hit_where_the_copy_stands()
    {
        var (host, root, _) = Scene();
        Assert.NotNull(HitDistance(host));
        root.transform.position = new Vector3(50, 0, 0); // the original leaves the ray's line
        var copy = host.Engine.Instantiate(root, new Vector3(0, 0, 20), Quaternion.Identity);
        Assert.NotNull(copy);
        // The copy's front face is at 19.5, so 29.5 from the start. A copy still placed like the
        // original at x = 50 would be missed.
        Assert.Equal(29.5f, HitDistance(host)!.Value, 1e-4f);
    }
}
