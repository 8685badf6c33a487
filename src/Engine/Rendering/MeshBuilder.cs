using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// Builds meshes out of simple parts (boxes, cylinders, discs, quads), each with its own
/// vertex colour, so a whole car (body, cabin, wheels) can be one mesh tinted by its renderer.
/// Triangles wind counter-clockwise seen from outside (the side the normal points to).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    public int vertexCount => _vertices.Count;

    /// <summary>A box of the given size centred on <paramref name="center"/>, one flat-shaded quad per face.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        AddFace(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h.Y, h.Z, color);
        AddFace(center - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.Z, h.Y, color);
        AddFace(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h.Z, h.X, color);
        AddFace(center - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.X, h.Z, color);
        AddFace(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.X, h.Y, color);
        AddFace(center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h.Y, h.X, color);
        return this;
    }

    /// <summary>A flat rectangle facing <paramref name="normal"/> (pads, shadows, decks).</summary>
    public MeshBuilder AddQuad(Vector3 center, Vector3 normal, Vector2 size, Color color)
    {
        var (t, b) = Basis(normal);
        return AddFace(center, Vector3.Normalize(normal), t, b, size.X * 0.5f, size.Y * 0.5f, color);
    }

    /// <summary>A flat round disc facing <paramref name="normal"/> (blob shadows, wheel caps).</summary>
    public MeshBuilder AddDisc(Vector3 center, Vector3 normal, float radius, int segments, Color color) =>
        AddDisc(center, normal, radius, segments, color, color);

    /// <summary>A flat round disc whose colour runs from <paramref name="centerColor"/> to <paramref name="rimColor"/> (soft shadows).</summary>
    public MeshBuilder AddDisc(Vector3 center, Vector3 normal, float radius, int segments, Color centerColor, Color rimColor)
    {
        segments = Math.Max(3, segments);
        Vector3 n = Vector3.Normalize(normal);
        var (t, b) = Basis(n);
        int c = Vertex(center, n, centerColor);
        int first = _vertices.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            Vertex(center + (t * MathF.Cos(a) + b * MathF.Sin(a)) * radius, n, rimColor);
        }
        for (int i = 0; i < segments; i++)
            Triangle(c, first + i, first + (i + 1) % segments);
        return this;
    }

    /// <summary>
    /// An upright prism over a convex <paramref name="outline"/> (x, z points in order around it)
    /// from height <paramref name="bottom"/> to <paramref name="top"/>, with both caps (ship hulls).
    /// </summary>
    public MeshBuilder AddPrism(IReadOnlyList<Vector2> outline, float bottom, float top, Color color)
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
            OrientedTriangle(v0, v1, v2, normal);
            OrientedTriangle(v0, v2, v3, normal);
        }
        PrismCap(outline, top, Vector3.UnitY, color);
        PrismCap(outline, bottom, -Vector3.UnitY, color);
        return this;
    }

    private void PrismCap(IReadOnlyList<Vector2> outline, float y, Vector3 normal, Color color)
    {
        int first = _vertices.Count;
        foreach (var p in outline) Vertex(new Vector3(p.X, y, p.Y), normal, color);
        for (int i = 1; i + 1 < outline.Count; i++) OrientedTriangle(first, first + i, first + i + 1, normal);
    }

    /// <summary>Adds the triangle wound so that it faces <paramref name="normal"/>.</summary>
    private void OrientedTriangle(int a, int b, int c, Vector3 normal)
    {
        Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(face, normal) >= 0) Triangle(a, b, c); else Triangle(a, c, b);
    }

    /// <summary>
    /// A closed cylinder of <paramref name="length"/> along <paramref name="axis"/> (wheels lie along X),
    /// smooth round side and flat caps.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, Vector3 axis, float radius, float length, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        Vector3 a = Vector3.Normalize(axis);
        var (t, b) = Basis(a);
        Vector3 half = a * (length * 0.5f);
        int first = _vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float ang = MathF.Tau * i / segments;
            Vector3 r = t * MathF.Cos(ang) + b * MathF.Sin(ang);
            Vertex(center - half + r * radius, r, color);
            Vertex(center + half + r * radius, r, color);
        }
        for (int i = 0; i < segments; i++)
        {
            int p0 = first + 2 * i, p3 = p0 + 1, p1 = p0 + 2, p2 = p0 + 3;
            Triangle(p0, p1, p2);
            Triangle(p0, p2, p3);
        }
        AddDisc(center + half, a, radius, segments, color);
        AddDisc(center - half, -a, radius, segments, color);
        return this;
    }

    /// <summary>Adds a copy of another mesh, moved by <paramref name="transform"/> and tinted.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var normals = mesh.normals.Length == mesh.vertices.Length ? mesh.normals : ComputeNormals(mesh);
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        int first = _vertices.Count;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            Color c = mesh.colors is { } cs && i < cs.Length ? cs[i] : Color.white;
            Vertex(Vector3.Transform(mesh.vertices[i], transform),
                Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)),
                new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a));
        }
        foreach (int index in mesh.triangles) _triangles.Add(first + index);
        return this;
    }

    public Mesh ToMesh(string name = "Mesh") => new()
    {
        name = name,
        vertices = _vertices.ToArray(),
        normals = _normals.ToArray(),
        colors = _colors.ToArray(),
        triangles = _triangles.ToArray(),
    };

    // ------------------------------------------------------------------ one-part shortcuts

    public static Mesh Box(Vector3 size) => new MeshBuilder().AddBox(Vector3.Zero, size, Color.white).ToMesh("Box");

    /// <summary>A cylinder along X (a wheel or a barrel lying on its side).</summary>
    public static Mesh Cylinder(float radius, float length, int segments = 16) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, Vector3.UnitX, radius, length, segments, Color.white).ToMesh("Cylinder");

    /// <summary>A disc lying on the ground, facing up.</summary>
    public static Mesh Disc(float radius, int segments = 24) =>
        new MeshBuilder().AddDisc(Vector3.Zero, Vector3.UnitY, radius, segments, Color.white).ToMesh("Disc");

    /// <summary>A rectangle lying on the ground, facing up: <paramref name="size"/> is its X and Z extent.</summary>
    public static Mesh Quad(Vector2 size) =>
        new MeshBuilder().AddFace(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, size.Y * 0.5f, size.X * 0.5f, Color.white).ToMesh("Quad");

    /// <summary>Per-vertex normals from the faces around each vertex (for meshes made without them).</summary>
    public static Vector3[] ComputeNormals(Mesh mesh)
    {
        var n = new Vector3[mesh.vertices.Length];
        var v = mesh.vertices;
        var tri = mesh.triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            Vector3 face = Vector3.Cross(v[tri[i + 1]] - v[tri[i]], v[tri[i + 2]] - v[tri[i]]);
            n[tri[i]] += face;
            n[tri[i + 1]] += face;
            n[tri[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].NormalizedOrZero() is var k && k != Vector3.Zero ? k : Vector3.UnitY;
        return n;
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>A quad centred on <paramref name="center"/> spanning ±hu along u and ±hw along w, with u × w = n.</summary>
    private MeshBuilder AddFace(Vector3 center, Vector3 n, Vector3 u, Vector3 w, float hu, float hw, Color color)
    {
        int i0 = Vertex(center - u * hu - w * hw, n, color);
        int i1 = Vertex(center + u * hu - w * hw, n, color);
        int i2 = Vertex(center + u * hu + w * hw, n, color);
        int i3 = Vertex(center - u * hu + w * hw, n, color);
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
        return this;
    }

    /// <summary>Two unit vectors t, b across <paramref name="n"/> with t × b = n.</summary>
    private static (Vector3 t, Vector3 b) Basis(Vector3 n)
    {
        n = Vector3.Normalize(n);
        Vector3 helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 t = Vector3.Normalize(Vector3.Cross(helper, n));
        Vector3 b = Vector3.Cross(n, t);
        return (t, b);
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
