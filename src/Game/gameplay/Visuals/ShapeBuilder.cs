using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// Builds one mesh out of simple coloured parts (boxes, cylinders, discs, upright prisms), so a
/// whole car or hull is a single mesh whose vertex colours carry its paint. Triangles wind
/// counter-clockwise seen from the side the normal points to.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    /// <summary>An axis-aligned box centred on <paramref name="center"/>, flat-shaded.</summary>
    public ShapeBuilder AddBox(Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        Face(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h.Y, h.Z, color);
        Face(center - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.Z, h.Y, color);
        Face(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h.Z, h.X, color);
        Face(center - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.X, h.Z, color);
        Face(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.X, h.Y, color);
        Face(center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h.Y, h.X, color);
        return this;
    }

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

    /// <summary>A closed cylinder lying along X (a wheel), centred on <paramref name="center"/>.</summary>
    public ShapeBuilder AddWheel(Vector3 center, float radius, float width, int segments, Color color)
    {
        float hx = width * 0.5f;
        int first = _vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var r = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            Vertex(center + new Vector3(-hx, 0, 0) + r * radius, r, color);
            Vertex(center + new Vector3(hx, 0, 0) + r * radius, r, color);
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = first + 2 * i, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            OrientedQuad(a0, a1, b1, b0, _normals[a0] + _normals[b0]);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            var n = new Vector3(side, 0, 0);
            int c = Vertex(center + n * hx, n, color);
            int ring = _vertices.Count;
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                Vertex(center + n * hx + new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * radius, n, color);
            }
            for (int i = 0; i < segments; i++)
            {
                int p = ring + i, q = ring + (i + 1) % segments;
                if (side > 0) Triangle(c, p, q); else Triangle(c, q, p);
            }
        }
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

    /// <summary>A quad centred on <paramref name="center"/> spanning ±hu along u and ±hw along w, facing n = u × w.</summary>
    private void Face(Vector3 center, Vector3 n, Vector3 u, Vector3 w, float hu, float hw, Color color)
    {
        int i0 = Vertex(center - u * hu - w * hw, n, color);
        int i1 = Vertex(center + u * hu - w * hw, n, color);
        int i2 = Vertex(center + u * hu + w * hw, n, color);
        int i3 = Vertex(center - u * hu + w * hw, n, color);
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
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
