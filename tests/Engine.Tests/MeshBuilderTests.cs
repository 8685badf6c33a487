/*
 * Checks generated meshes by their geometry rather than by stored vertex lists: winding against
 * normals, gaps in closed surfaces, bounds, and how parts merge. Make turns a shape name into a
 * mesh, so the theories run on plain strings and a failure names its shape. Box and cylinders go
 * through the closed-surface check, while disc and quad are open sheets that skip it. The
 * remaining tests assemble their own input to check merging with transforms and tints, and normals
 * computed from triangles.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Engine.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// The cylinder's axis is X: radius 0.5 gives ±0.5 in Y and Z, and width 0.5 gives ±0.25 in X.
    /// The bounds in the tilted cylinder's row are not compared, so only its closed flag matters.
    /// </summary>
    public static TheoryData<string, bool, Vector3, Vector3> Shapes => new()
    {
        // name, closed surface, expected bounds min, max
        { "box", true, new(-1, -0.5f, -2), new(1, 0.5f, 2) },
        { "cylinder", true, new(-0.25f, -0.5f, -0.5f), new(0.25f, 0.5f, 0.5f) },
        { "tilted cylinder", true, new(-1, -1, -1), new(1, 1, 1) },
        { "disc", false, new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f) },
        { "quad", false, new(-1.5f, 0, -0.5f), new(1.5f, 0, 0.5f) },
    };

    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 4)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 0.5f, 12),
        "tilted cylinder" => new MeshBuilder().AddCylinder(Vector3.Zero, new Vector3(1, 1, 0), 0.3f, 1f, 10, Color.red).ToMesh(),
        "disc" => MeshBuilder.Disc(0.5f, 16),
        "quad" => MeshBuilder.Quad(new Vector2(3, 1)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("tilted cylinder")]
    [InlineData("disc")]
    [InlineData("quad")]
    public void Triangles_face_the_way_their_normals_point(string name)
    {
        var mesh = Make(name);
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        Assert.Equal(0, mesh.triangles.Length % 3);
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            int a = mesh.triangles[i], b = mesh.triangles[i + 1], c = mesh.triangles[i + 2];
            // The cross product follows the index order, so swapping two indices flips it. Its
            // length is twice the triangle's area, so a value near zero means a collapsed
            // triangle.
            var face = Vector3.Cross(mesh.vertices[b] - mesh.vertices[a], mesh.vertices[c] - mesh.vertices[a]);
            Assert.True(face.Length() > 1e-6f, $"{name}: degenerate triangle {i / 3}");
            foreach (int k in new[] { a, b, c })
            {
                Assert.Equal(1f, mesh.normals[k].Length(), 3);
                // Only the sign is tested, because a normal smoothed over a curved side may lean
                // away from the flat triangle.
                Assert.True(Vector3.Dot(face, mesh.normals[k]) > 0, $"{name}: triangle {i / 3} winds against its normals");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_have_no_holes_and_bounds_match_the_size(string name, bool closed, Vector3 min, Vector3 max)
    {
        var mesh = Make(name);
        if (closed)
        {
            // Every edge is shared by exactly two triangles that run it in opposite directions
            // (positions compared, since flat faces do not share vertices).
            var edges = new Dictionary<(Vector3, Vector3), int>();
            for (int i = 0; i < mesh.triangles.Length; i += 3)
                for (int e = 0; e < 3; e++)
                {
                    // Rounding to four decimals lets corners computed in different ways become
                    // equal dictionary keys.
                    var p = Round(mesh.vertices[mesh.triangles[i + e]]);
                    // (e + 1) % 3 wraps the third edge back to the first corner, giving a→b, b→c,
                    // c→a.
                    var q = Round(mesh.vertices[mesh.triangles[i + (e + 1) % 3]]);
                    edges[(p, q)] = edges.GetValueOrDefault((p, q)) + 1;
                }
            foreach (var ((p, q), count) in edges)
            {
                // A count of 2 means two triangles run the edge the same way, so one is flipped or
                // doubled; a missing reverse edge means a hole.
                Assert.Equal(1, count);
                Assert.True(edges.ContainsKey((q, p)), $"{name}: open edge {p} → {q}");
            }
        }
        if (name == "tilted cylinder") return; // its bounds are not axis-aligned
        var lo = mesh.vertices.Aggregate(Vector3.Min);
        var hi = mesh.vertices.Aggregate(Vector3.Max);
        Assert.True(Vector3.Distance(min, lo) < 1e-4f && Vector3.Distance(max, hi) < 1e-4f, $"{name}: bounds {lo}..{hi}");
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    [Fact]
    public void Combined_parts_keep_their_colours_placement_and_turned_normals()
    {
        var body = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.red).ToMesh();
        var wheel = MeshBuilder.Cylinder(0.3f, 0.2f, 8);
        // The left matrix applies first, so the wheel turns about its own centre and then moves to
        // x = 5. In the other order the turn would swing the offset round to z = -5.
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5, 0, 0);

        var car = new MeshBuilder()
            .Add(body, Matrix4x4.Identity, Color.white)
            .Add(wheel, turn, Color.black)
            .ToMesh("car");

        int nb = body.vertices.Length;
        Assert.Equal(nb + wheel.vertices.Length, car.vertices.Length);
        Assert.Equal(body.triangles.Length + wheel.triangles.Length, car.triangles.Length);
        Assert.All(car.triangles, i => Assert.InRange(i, 0, car.vertices.Length - 1));
        // The second part's indices must be shifted by nb; unshifted ones would still pass the
        // range check above.
        Assert.All(car.triangles.Skip(body.triangles.Length), i => Assert.True(i >= nb, "wheel triangles point into the body"));
        Assert.All(car.colors!.Take(nb), c => Assert.Equal(Color.red, c));
        Assert.All(car.colors!.Skip(nb), c => Assert.Equal(Color.black, c));
        // The wheel's axis (X) now runs along -Z around x = 5.
        var wheelVerts = car.vertices.Skip(nb).ToArray();
        // 5 minus the radius 0.3 is 4.7; the Z extent checked next is the wheel's width, 0.2.
        Assert.InRange(wheelVerts.Min(v => v.X), 4.69f, 4.71f);
        Assert.InRange(wheelVerts.Max(v => v.Z) - wheelVerts.Min(v => v.Z), 0.199f, 0.201f);
        // Its cap normals turned with it.
        var capNormal = car.normals[nb + 2 * 9];   // first vertex after the side strip: the +X cap centre
        Assert.True(Vector3.Distance(capNormal, -Vector3.UnitZ) < 1e-4f, $"cap normal {capNormal}");
    }

    [Fact]
    public void Normals_are_worked_out_for_a_mesh_made_without_them()
    {
        // Order 0, 2, 1 gives Z × X = +Y, where 0, 1, 2 would give -Y. No triangle uses vertex 3.
        var mesh = new Mesh
        {
            vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(5, 5, 5) },
            triangles = new[] { 0, 2, 1 },
        };
        var n = MeshBuilder.ComputeNormals(mesh);
        Assert.Equal(Vector3.UnitY, n[0]);
        Assert.Equal(Vector3.UnitY, n[1]);
        Assert.Equal(Vector3.UnitY, n[3]);   // an unused vertex gets a usable normal, not NaN
    }
}
