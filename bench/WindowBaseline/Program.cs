using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The yardstick of the drawing benchmark's memory figure: a bare Raylib-cs program that opens the
// same window (540 × 960, 4× multisampling unless --no-aa) and draws a frame of the same size as
// a level's — as many meshes, vertices and triangles, path ribbons, rounded panels and texts —
// for the same number of frames, then prints its peak resident memory. No engine, no game.
//
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet bench/WindowBaseline/bin/Release/net10.0/WindowBaseline.dll [--no-aa] [--frames N]

bool antialias = !args.Contains("--no-aa");
int frames = 720;
int at = Array.IndexOf(args, "--frames");
if (at >= 0 && at + 1 < args.Length) frames = int.Parse(args[at + 1], CultureInfo.InvariantCulture);

// What the level 12 frame draws (from the drawing benchmark's own count).
const int Meshes = 73, Vertices = 20167, Triangles = 13004, LineTriangles = 3486, Panels = 7, Texts = 4;

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(antialias ? ConfigFlags.Msaa4xHint : 0);
RL.InitWindow(540, 960, "baseline");
RL.SetTargetFPS(0);

// One mesh per drawn mesh, together the same vertices and triangles, each a fan on a small grid.
var meshes = new Mesh[Meshes];
for (int m = 0; m < Meshes; m++)
{
    int v = Vertices / Meshes, t = Math.Min(Triangles / Meshes, v - 2);
    meshes[m] = Fan(v, t, m);
}
var material = RL.LoadMaterialDefault();
var camera = new Camera3D(new Vector3(0, 26, -16), new Vector3(0, 0, 3), Vector3.UnitY, 60, CameraProjection.Perspective);

for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(59, 167, 224, 255));
    RL.BeginMode3D(camera);
    for (int m = 0; m < Meshes; m++)
        RL.DrawMesh(meshes[m], material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation((m % 9 - 4) * 1.5f, 0, (m / 9 - 4) * 2f)));
    for (int i = 0; i < LineTriangles; i++)
    {
        float x = (i % 60 - 30) * 0.2f, z = (i / 60 - 30) * 0.25f;
        RL.DrawTriangle3D(new Vector3(x, 0.05f, z), new Vector3(x + 0.1f, 0.05f, z + 0.2f), new Vector3(x + 0.2f, 0.05f, z), new Color(230, 80, 80, 255));
    }
    RL.EndMode3D();
    for (int p = 0; p < Panels; p++)
        RL.DrawRectangleRounded(new Rectangle(20 + p * 70, 20, 60, 60), 0.5f, 12, new Color(255, 253, 247, 255));
    for (int s = 0; s < Texts; s++)
        RL.DrawText("Level 12", 30 + s * 120, 120, 30, new Color(34, 48, 90, 255));
    RL.EndDrawing();
}

using (var self = Process.GetCurrentProcess())
    Console.Out.WriteLine(FormattableString.Invariant(
        $"window-baseline 540x960, {(antialias ? "msaa 4x" : "no multisampling")}: {frames} frames, peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MB"));
foreach (var mesh in meshes) RL.UnloadMesh(mesh);
RL.CloseWindow();
return 0;

static unsafe Mesh Fan(int vertices, int triangles, int seed)
{
    var mesh = new Mesh { VertexCount = vertices, TriangleCount = triangles };
    mesh.AllocVertices();
    mesh.AllocNormals();
    mesh.AllocColors();
    mesh.AllocIndices();
    for (int i = 0; i < vertices; i++)
    {
        float a = i * 0.37f + seed;
        mesh.Vertices[i * 3] = MathF.Cos(a) * 0.6f;
        mesh.Vertices[i * 3 + 1] = (i % 7) * 0.1f;
        mesh.Vertices[i * 3 + 2] = MathF.Sin(a) * 0.9f;
        mesh.Normals[i * 3 + 1] = 1f;
        for (int c = 0; c < 4; c++) mesh.Colors[i * 4 + c] = 255;
    }
    for (int t = 0; t < triangles; t++)
    {
        mesh.Indices[t * 3] = 0;
        mesh.Indices[t * 3 + 1] = (ushort)(t + 1);
        mesh.Indices[t * 3 + 2] = (ushort)(t + 2);
    }
    RL.UploadMesh(ref mesh, false);
    return mesh;
}
