using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The shapes the board needs beyond the engine's mesh builder: upright prisms (ship hulls)
/// and discs whose colour fades toward the rim (soft shadows). Triangles wind counter-clockwise
/// seen from the side the normal points to, like the engine's.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    /// <summary>A flat disc facing up, its colour fading from <paramref name="center"/> to <paramref name="rim"/>.</summary>
    public ShapeBuilder AddDisc(Vector3 position, float radius, int segments, Color center, Color rim)
    {
        int c = Vertex(position, Vector3.UnitY, center);
        int first = _vertices.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            Vertex(position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius, Vector3.UnitY, rim);
        }
        // Seen from above (+Y), increasing angle from +X toward +Z turns clockwise: wind the other way.
        for (int i = 0; i < segments; i++) Triangle(c, first + (i + 1) % segments, first + i);
        return this;
    }

    /// <summary>
    /// An upright prism: the convex <paramref name="outline"/> (x, z points in order around it) from height <paramref name="bottom"/> to <paramref name="top"/>, with both caps.
    /// </summary>
    public ShapeBuilder AddPrism(IReadOnlyList<Vector2> outline, float bottom, float top, Color color)
    {
        int n = outline.Count;
        Vector2 centroid = Vector2.Zero;
        foreach (var p in outline) centroid += p / n;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % n];
            Vector2 edge = b - a;
            var normal = Vector3.Normalize(new Vector3(-edge.Y, 0, edge.X));
            Vector2 outward = (a + b) * 0.5f - centroid;
            if (normal.X * outward.X + normal.Z * outward.Y < 0) normal = -normal;
            int v0 = Vertex(new Vector3(a.X, bottom, a.Y), normal, color);
            int v1 = Vertex(new Vector3(b.X, bottom, b.Y), normal, color);
            int v2 = Vertex(new Vector3(b.X, top, b.Y), normal, color);
            int v3 = Vertex(new Vector3(a.X, top, a.Y), normal, color);
            OrientedQuad(v0, v1, v2, v3, normal);
        }
        Cap(outline, top, Vector3.UnitY, color);
        Cap(outline, bottom, -Vector3.UnitY, color);
        return this;
    }

    public Mesh ToMesh(string name) => new()
    {
        name = name,
        vertices = _vertices.ToArray(),
        normals = _normals.ToArray(),
        colors = _colors.ToArray(),
        triangles = _triangles.ToArray(),
    };

    private void Cap(IReadOnlyList<Vector2> outline, float y, Vector3 normal, Color color)
    {
        int first = _vertices.Count;
        foreach (var p in outline) Vertex(new Vector3(p.X, y, p.Y), normal, color);
        for (int i = 1; i + 1 < outline.Count; i++) OrientedTriangle(first, first + i, first + i + 1, normal);
    }

    private void OrientedQuad(int a, int b, int c, int d, Vector3 normal)
    {
        OrientedTriangle(a, b, c, normal);
        OrientedTriangle(a, c, d, normal);
    }

    /// <summary>Adds the triangle wound so that it faces <paramref name="normal"/>.</summary>
    private void OrientedTriangle(int a, int b, int c, Vector3 normal)
    {
        Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(face, normal) >= 0) Triangle(a, b, c); else Triangle(a, c, b);
    }

    private int Vertex(Vector3 p, Vector3 n, Color c)
    {
        _vertices.Add(p);
        _normals.Add(n);
        _colors.Add(c);
        return _vertices.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }
}

internal static class MeshBuilderShapes
{
    /// <summary>Adds an upright prism over a convex outline (x, z points in order around it).</summary>
    public static MeshBuilder AddPrism(this MeshBuilder builder, IReadOnlyList<Vector2> outline, float bottom, float top, Color color) =>
        builder.Add(new ShapeBuilder().AddPrism(outline, bottom, top, Color.white).ToMesh("Prism"), Matrix4x4.Identity, color);
}
