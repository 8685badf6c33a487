/*
 * Draws a frame's meshes and lines inside one 3D camera pass. Draw walks the tracked mesh
 * renderers, gets each mesh's GPU copy through a cache, draws opaque ones at once, holds
 * translucent ones for a sorted second pass, and then builds triangles for the line renderers.
 * Cache entries carry the frame they were last asked for, which a periodic sweep reads to free
 * those long undrawn. Mesh draws share one material, so its colour and the unlit flag are set just
 * before each draw. Construction, drawing and disposal all call Raylib and need its window open.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Dockside.Engine.Raylib;

/// <summary>
/// Draws the 3D part of a frame: every active mesh renderer through a small directional-light
/// shader (unlit ones at full colour), then the line renderers as flat ribbons.
/// Engine meshes are uploaded on first use and again whenever their <see cref="Mesh.Version"/> moves.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Raylib binds these attributes, and finds mvp, matModel and colDiffuse, by name, so renaming
    /// one leaves it unset. The mat3 drops the model's translation, which must not bend a normal.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(matModel) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light is a floor of 0.32, up to 0.18 for facing the sky and up to 0.58 for facing the sun.
    /// With LightDirection, a face pointing straight up gets 0.32 + 0.18 + 0.58 × 0.87, about 1.0;
    /// one pointing straight down gets 0.32. An unlit value of 1 replaces the result with 1.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float light = 0.32 + 0.18 * sky + 0.58 * sun;
            finalColor = vec4(base.rgb * mix(light, 1.0, unlit), base.a);
        }
        """;

    /// <summary>The direction sunlight travels: down, from the front left.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    /// <summary>
    /// The cached upload of one engine mesh. While valid is false there are no buffers to draw or
    /// unload.
    /// </summary>
    private sealed class GpuMesh
    {
        public RMesh mesh;
        public int version;
        public bool valid;
        public int lastUsed;
    }

    private readonly Shader _shader;
    /// <summary>
    /// False leaves the material on Raylib's default shader, and then no uniform is sent and no
    /// shader is unloaded.
    /// </summary>
    private readonly bool _lit;
    private readonly int _locUnlit;
    private Material _material;
    /// <summary>
    /// Keyed by identity, so a mesh keeps its entry when its contents change.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _gpu = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warned = new();
    private readonly List<(MeshRenderer renderer, GpuMesh mesh, float depth)> _transparent = new();
    private readonly List<Mesh> _unused = new();
    private int _frame;
    // The "unlit" uniform as last set: GL keeps a program's uniforms, so it is sent only when it changes.
    private float _unlitSent = float.NaN;
    private DrawCounts _counts;

    public SceneRenderer()
    {
        _shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        // A shader that fails to build can come back as Raylib's default one, which passes the
        // validity test, so the id is compared as well.
        _lit = RL.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        _material = RL.LoadMaterialDefault();
        if (_lit)
        {
            _material.Shader = _shader;
            _locUnlit = RL.GetShaderLocation(_shader, "unlit");
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "lightDir"), LightDirection, ShaderUniformDataType.Vec3);
        }
        else
        {
            Debug.LogWarning("Lighting shader unavailable: drawing meshes unlit.");
        }
    }

    /// <summary>
    /// Counts cache entries, including meshes whose upload was refused.
    /// </summary>
    public int UploadedMeshes => _gpu.Count;

    /// <summary>What the last frame drew.</summary>
    public DrawCounts LastFrame => _counts;

    public void Draw(GameEngine engine, Camera? camera, int width, int height)
    {
        // Done before the camera test, so a frame without a camera reports zero draws and still
        // ages the cached meshes.
        _frame++;
        _counts = default;
        if (camera is null) return;
        var t = camera.transform;
        Vector3 eye = t.position;
        Vector3 forward = t.forward;
        var cam = new Camera3D
        {
            Position = eye,
            Target = eye + forward,
            Up = t.up,
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        // Keeps near above zero and far beyond near, as the projection needs: near 0.3 with far
        // 0.1 gives far 0.31. BeginMode3D builds its projection from these planes, so they are set
        // first.
        Rlgl.SetClipPlanes(Math.Max(0.001, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.01, camera.farClipPlane));
        RL.BeginMode3D(cam);

        _transparent.Clear();
        var renderers = engine.Tracked<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || r.color.a <= 0f) continue;
            var mesh = r.GetComponent<MeshFilter>()?.mesh;
            if (mesh is null) continue;
            var gpu = Gpu(mesh);
            if (!gpu.valid) continue;
            if (r.color.a < 1f || HasTranslucentVertices(mesh))
            {
                // Depth is measured along the view direction to the object's origin, not to its
                // nearest vertex.
                _transparent.Add((r, gpu, Vector3.Dot(r.transform.position - eye, forward)));
                continue;
            }
            DrawMesh(r, gpu);
        }
        if (_transparent.Count > 0)
        {
            // Far to near, without writing depth, so overlapping shadows blend instead of hiding each other.
            _transparent.Sort(static (a, b) => b.depth.CompareTo(a.depth));
            // Raylib's mesh draws go to GL at once rather than into the batch, so no flush is
            // needed around this switch. Depth testing stays as it was, so opaque meshes still
            // hide what lies behind them.
            Rlgl.DisableDepthMask();
            foreach (var (r, gpu, _) in _transparent) DrawMesh(r, gpu);
            Rlgl.EnableDepthMask();
        }

        DrawLines(engine, forward);
        RL.EndMode3D();

        // Runs after drawing, when this frame's meshes are already stamped. A mesh last used in
        // frame 301 is 299 frames old at 600 and stays; if still unused, it goes at 900.
        if (_frame % 300 == 0) Sweep();
    }

    private void DrawMesh(MeshRenderer r, GpuMesh gpu)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(r.color);
        float unlit = r.unlit ? 1f : 0f;
        // NaN equals nothing, so the first lit draw sends the value whatever it is.
        if (_lit && unlit != _unlitSent)
        {
            RL.SetShaderValue(_shader, _locUnlit, unlit, ShaderUniformDataType.Float);
            _unlitSent = unlit;
            _counts.uniformSets++;
        }
        RL.DrawMesh(gpu.mesh, _material, RaylibConvert.ToRaylib(r.transform.localToWorldMatrix));
        _counts.meshes++;
        _counts.vertices += gpu.mesh.VertexCount;
        _counts.triangles += gpu.mesh.TriangleCount;
    }

    /// <summary>
    /// A mesh without colours counts as opaque, matching the white that Upload gives it.
    /// </summary>
    private static bool HasTranslucentVertices(Mesh mesh)
    {
        var cs = mesh.colors;
        if (cs is null) return false;
        for (int i = 0; i < cs.Length; i++) if (cs[i].a < 1f) return true;
        return false;
    }

    // ------------------------------------------------------------------ lines

    private void DrawLines(GameEngine engine, Vector3 viewForward)
    {
        var lines = engine.Tracked<LineRenderer>();
        if (lines.Count == 0) return;
        // Batched triangles take the GL state in force when they are flushed. Flushing here keeps
        // earlier ones under the old culling, and flushing again before culling returns lets
        // ribbons show from both sides.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.isActiveAndEnabled || line.positionCount < 2 || line.color.a <= 0f) continue;
            DrawLine(line, viewForward);
            _counts.lines++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawLine(LineRenderer line, Vector3 viewForward)
    {
        var pts = line.Positions;
        var c = RaylibConvert.ToRaylib(line.color);
        int n = pts.Length;
        bool local = !line.useWorldSpace;
        Matrix4x4 toWorld = local ? line.transform.localToWorldMatrix : Matrix4x4.Identity;
        // Half the width at point k: widths 0.2 to 0.1 over three points give 0.075 at the middle
        // one. The transform moves points only, so its scale does not widen the line.
        float W(int k) => Mathf.Lerp(line.startWidth, line.endWidth, n <= 1 ? 0 : k / (float)(n - 1)) * 0.5f;

        Vector3 a = local ? Vector3.Transform(pts[0], toWorld) : pts[0];
        for (int k = 1; k < n; k++)
        {
            Vector3 b = local ? Vector3.Transform(pts[k], toWorld) : pts[k];
            Vector3 side = RibbonSide(b - a, viewForward);
            if (side != Vector3.Zero)
            {
                float wa = W(k - 1), wb = W(k);
                Quad(a - side * wa, a + side * wa, b + side * wb, b - side * wb, c);
                // Only inner points get a joint. The normal is perpendicular to the ribbon, which
                // puts the disc in the ribbon's plane.
                if (k < n - 1) Joint(b, Vector3.Cross(side, b - a).NormalizedOrZero(), side, wb, c);
            }
            a = b;
        }
    }

    /// <summary>Across the ribbon: flat on the ground for level segments, facing the camera for steep ones.</summary>
    internal static Vector3 RibbonSide(Vector3 segment, Vector3 viewForward)
    {
        // Compares squared length, so segments shorter than a millionth of a unit give zero and
        // DrawLine skips them; normalising a zero vector would give NaN.
        if (segment.LengthSquared() < 1e-12f) return Vector3.Zero;
        Vector3 d = Vector3.Normalize(segment);
        Vector3 side = Vector3.Cross(Vector3.UnitY, d);
        // The squared length is the squared sine of the angle from vertical, so 0.04 means within
        // about 11.5 degrees of it, where the level direction becomes unstable.
        if (side.LengthSquared() < 0.04f) side = Vector3.Cross(viewForward, d);
        return side.NormalizedOrZero();
    }

    private void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Raylib_cs.Color c)
    {
        RL.DrawTriangle3D(p0, p1, p2, c);
        RL.DrawTriangle3D(p0, p2, p3, c);
        _counts.lineTriangles += 2;
    }

    /// <summary>A round cap where two segments meet, so bends have no notch.</summary>
    private void Joint(Vector3 centre, Vector3 normal, Vector3 side, float radius, Raylib_cs.Color c)
    {
        if (normal == Vector3.Zero) return;
        // Side and other are perpendicular and span the disc. The ten steps are 36 degrees each,
        // and the last returns to the starting point to close it.
        Vector3 other = Vector3.Cross(normal, side);
        const int Segments = 10;
        Vector3 prev = centre + side * radius;
        for (int i = 1; i <= Segments; i++)
        {
            float ang = MathF.Tau * i / Segments;
            Vector3 p = centre + (side * MathF.Cos(ang) + other * MathF.Sin(ang)) * radius;
            RL.DrawTriangle3D(centre, prev, p, c);
            prev = p;
        }
        _counts.lineTriangles += Segments;
    }

    // ------------------------------------------------------------------ mesh upload

    private GpuMesh Gpu(Mesh mesh)
    {
        if (!_gpu.TryGetValue(mesh, out var g))
        {
            // A version no ordinary mesh has, so the test below uploads on first use.
            g = new GpuMesh { version = int.MinValue };
            _gpu[mesh] = g;
        }
        g.lastUsed = _frame;
        if (g.version != mesh.Version)
        {
            // The old buffers go first because Upload overwrites the handle. The version is
            // recorded even when Upload refuses, so a bad mesh is not tried again until it
            // changes.
            if (g.valid) RL.UnloadMesh(g.mesh);
            g.valid = Upload(mesh, out g.mesh);
            g.version = mesh.Version;
        }
        return g;
    }

    private bool Upload(Mesh m, out RMesh rm)
    {
        rm = default;
        var v = m.vertices;
        var tri = m.triangles;
        if (v.Length == 0 || tri.Length < 3) return false;
        // Indices are stored as 16 bits, so 65535 is the highest and 65536 vertices the limit. The
        // range check must precede the cast below, which would turn -1 into 65535. Empty meshes
        // were turned away above without a warning.
        if (v.Length > ushort.MaxValue + 1 || tri.Length % 3 != 0 || tri.Any(i => i < 0 || i >= v.Length))
        {
            if (_warned.Add(m.name)) Debug.LogWarning($"Mesh '{m.name}' not drawn: it needs at most 65536 vertices and whole triangles of valid indices.");
            return false;
        }
        var normals = m.normals.Length == v.Length ? m.normals : MeshBuilder.ComputeNormals(m);
        var colors = m.colors is { } cs && cs.Length == v.Length ? cs : null;

        // The counts come first because the Alloc calls size their arrays from them.
        rm = new RMesh { VertexCount = v.Length, TriangleCount = tri.Length / 3 };
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocIndices();
        for (int i = 0; i < v.Length; i++)
        {
            rm.Vertices[i * 3] = v[i].X;
            rm.Vertices[i * 3 + 1] = v[i].Y;
            rm.Vertices[i * 3 + 2] = v[i].Z;
            rm.Normals[i * 3] = normals[i].X;
            rm.Normals[i * 3 + 1] = normals[i].Y;
            rm.Normals[i * 3 + 2] = normals[i].Z;
            var c = colors is null ? Color.white : colors[i];
            rm.Colors[i * 4] = RaylibConvert.ToByte(c.r);
            rm.Colors[i * 4 + 1] = RaylibConvert.ToByte(c.g);
            rm.Colors[i * 4 + 2] = RaylibConvert.ToByte(c.b);
            rm.Colors[i * 4 + 3] = RaylibConvert.ToByte(c.a);
        }
        for (int i = 0; i < tri.Length; i++) rm.Indices[i] = (ushort)tri[i];
        // False asks for static buffers: a changed mesh is uploaded anew, not updated in place.
        RL.UploadMesh(ref rm, false);
        FreeCpuCopy(ref rm);
        return true;
    }

    /// <summary>
    /// Drops the mesh's vertex arrays in main memory once the driver holds them: drawing reads the
    /// uploaded buffers, and the engine mesh keeps the data should it need uploading again. The
    /// indices stay: Raylib draws a mesh as indexed only while it still has them.
    /// </summary>
    private static void FreeCpuCopy(ref RMesh rm)
    {
        // Nulling the pointers keeps UnloadMesh from freeing the arrays a second time; the ref
        // parameter makes that reach the caller's struct.
        RL.MemFree(rm.Vertices); rm.Vertices = null;
        RL.MemFree(rm.Normals); rm.Normals = null;
        RL.MemFree(rm.Colors); rm.Colors = null;
    }

    /// <summary>Frees meshes nobody drew for a while (objects of an unloaded scene).</summary>
    private void Sweep()
    {
        // Gathers first and removes afterwards, so the dictionary is not changed while it is
        // walked.
        foreach (var (mesh, g) in _gpu)
            if (_frame - g.lastUsed >= 300) _unused.Add(mesh);
        foreach (var mesh in _unused)
        {
            var g = _gpu[mesh];
            if (g.valid) RL.UnloadMesh(g.mesh);
            _gpu.Remove(mesh);
        }
        _unused.Clear();
    }

    /// <summary>
    /// Must run while the window is open, since unloading needs its GL context.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in _gpu.Values) if (g.valid) RL.UnloadMesh(g.mesh);
        _gpu.Clear();
        if (_lit) RL.UnloadShader(_shader);
    }
}

/// <summary>What one frame of the scene renderer drew.</summary>
public struct DrawCounts
{
    /// <summary>Mesh draws, and the vertices and triangles they sent.</summary>
    public int meshes, vertices, triangles;
    /// <summary>Line renderers drawn, and the triangles of their ribbons and joints.</summary>
    public int lines, lineTriangles;
    /// <summary>Shader values sent (only when one changes).</summary>
    public int uniformSets;
}
