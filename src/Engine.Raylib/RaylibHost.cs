using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Dockside.Engine.Raylib;

/// <summary>
/// Runs an engine in a desktop window: reads the mouse and keyboard into the engine's input,
/// steps one frame, plays sound, draws the scene and the UI, and repeats at the engine's
/// target frame rate (60 when it asks for none) until the window closes or the game quits.
/// </summary>
public static class RaylibHost
{
    public const int DefaultFrameRate = 60;

    /// <summary>Runs the window; returns the process exit code (0, or 2 when no window could open).</summary>
    public static int Run(GameEngine engine, WindowOptions options)
    {
        if (!DisplayCheck.CanOpenWindow(out string reason))
        {
            Debug.LogError(reason);
            return 2;
        }

        // After the first frame (a level opened before the window was counts as loaded in it) and after each scene load.
        var garbage = new LoadGarbage();

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Antialias) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Debug.LogError("The window could not be opened.");
            return 2;
        }
        RL.SetExitKey(KeyboardKey.Null);

        var previousSource = engine.Input.Source;
        var previousAudio = engine.Audio.Backend;
        var audio = new RaylibAudioBackend();
        engine.Audio.Backend = audio;
        var pointer = new RaylibPointer(engine.Input, options.Clicks);
        engine.Input.Source = pointer;
        var scene = new SceneRenderer();
        var ui = new UIRenderer();
        int exit = 0;
        bool quit = false;
        try
        {
            exit = options.BenchDraw ? Bench(engine, options, scene, ui, audio, garbage) : Loop(engine, options, scene, ui, audio, garbage, out quit);
        }
        finally
        {
            ui.Dispose();
            scene.Dispose();
            audio.Dispose();
            pointer.Dispose();
            engine.Audio.Backend = previousAudio;
            engine.Input.Source = previousSource;
            RL.CloseWindow();
        }
        // Closing the window quits: the game's quitting handlers run once it is off the screen,
        // since they may wait (the last analytics upload takes up to its time limit).
        if (quit) engine.Application.Quit();
        return exit;
    }

    /// <summary>Runs frames until the window closes, the game quits or the frames are done; <paramref name="quit"/> is set when the run ended normally, so the game is to quit.</summary>
    private static int Loop(GameEngine engine, WindowOptions options, SceneRenderer scene, UIRenderer ui, RaylibAudioBackend audio, LoadGarbage garbage, out bool quit)
    {
        quit = false;
        int appliedFps = -1;
        bool focused = engine.Application.isFocused;
        int frame = 0;
        while (!RL.WindowShouldClose() && !engine.Application.QuitRequested)
        {
            int fps = engine.Time.targetFrameRate > 0 ? engine.Time.targetFrameRate : DefaultFrameRate;
            if (fps != appliedFps) { RL.SetTargetFPS(fps); appliedFps = fps; }

            bool nowFocused = RL.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                engine.SetApplicationFocus(nowFocused);
            }

            StepAndDraw(engine, scene, ui, audio);
            frame++;
            if (options.Frames > 0 && frame >= options.Frames)
            {
                if (options.ScreenshotPath is not null && !SaveScreenshot(options.ScreenshotPath)) { RL.EndDrawing(); return 1; }
                RL.EndDrawing();
                break;
            }
            RL.EndDrawing();
            garbage.AfterFrame(engine);
        }
        quit = true;
        return 0;
    }

    /// <summary>One frame up to (not including) EndDrawing, so the caller may still read the picture.</summary>
    private static void StepAndDraw(GameEngine engine, SceneRenderer scene, UIRenderer ui, RaylibAudioBackend audio)
    {
        engine.Screen.width = RL.GetScreenWidth();
        engine.Screen.height = RL.GetScreenHeight();
        engine.Step();
        audio.Update();

        Draw(engine, scene, ui);
    }

    private static void Draw(GameEngine engine, SceneRenderer scene, UIRenderer ui)
    {
        int w = engine.Screen.width, h = engine.Screen.height;
        var camera = Camera.Main(engine);
        RL.BeginDrawing();
        RL.ClearBackground(camera is null ? new RColor(20, 24, 32, 255) : RaylibConvert.ToRaylib(camera.backgroundColor with { a = 1f }));
        scene.Draw(engine, camera, w, h);
        ui.Draw(engine, w, h);
    }

    /// <summary>Writes what is on screen now to a PNG (the folder is made if missing).</summary>
    private static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();   // what is still batched is not on screen yet
        var image = ResolvedScreen();
        bool ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (ok) Debug.Log($"Screenshot written: {full}");
        else Debug.LogError($"Screenshot could not be written: {full}");
        return ok;
    }

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, AnyFramebuffer = 0x8D40, ColorBufferBit = 0x4000;

    /// <summary>
    /// The picture as the window shows it. A multisampled window keeps several samples per pixel
    /// until it presents, and reading its pixels straight back (Mesa's software renderer does this)
    /// returns one sample each, the stair-stepped edges of a picture without multisampling. A copy
    /// into a plain framebuffer averages the samples first, as presenting does.
    /// </summary>
    private static Raylib_cs.Image ResolvedScreen()
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        var target = RL.LoadRenderTexture(w, h);
        if (target.Id == 0) return RL.LoadImageFromScreen();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(AnyFramebuffer, 0);
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.UnloadRenderTexture(target);
        RL.ImageFlipVertical(ref image);                            // framebuffers count rows from the bottom
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);  // the window's alpha is not part of the picture
        return image;
    }

    // Raylib-cs binds this one without its arguments; the native function takes the two rectangles and the buffer mask.
    [System.Runtime.InteropServices.DllImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// Runs frames as fast as they go and reports frame times: the whole frame (engine step,
    /// drawing calls and presenting, where a software renderer does its rasterising), and the
    /// engine step and the drawing calls on their own; what a frame draws; and the bytes the
    /// drawing and the whole frame allocate once warmed up (both should be 0).
    /// </summary>
    private static int Bench(GameEngine engine, WindowOptions options, SceneRenderer scene, UIRenderer ui, RaylibAudioBackend audio, LoadGarbage garbage)
    {
        RL.SetTargetFPS(0);
        const int Warmup = 120;
        var frames = new List<double>(options.BenchFrames);
        var steps = new List<double>(options.BenchFrames);
        var draws = new List<double>(options.BenchFrames);
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = TimeSpan.Zero;
        long drawBytes = 0, frameBytes = 0;
        int collections = 0, cleanFrames = 0;
        int total = Warmup + options.BenchFrames;
        for (int i = 0; i < total && !RL.WindowShouldClose(); i++)
        {
            if (i == Warmup)
            {
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
                collections = GC.CollectionCount(0);
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Screen.width = RL.GetScreenWidth();
            engine.Screen.height = RL.GetScreenHeight();
            engine.Step();
            audio.Update();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            Draw(engine, scene, ui);
            Rlgl.DrawRenderBatchActive();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            long t2 = Stopwatch.GetTimestamp();
            if (i == total - 1 && options.ScreenshotPath is not null) SaveScreenshot(options.ScreenshotPath);
            RL.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            garbage.AfterFrame(engine);
            if (i < Warmup) continue;
            frames.Add(Stopwatch.GetElapsedTime(t0, t3).TotalMilliseconds);
            steps.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            draws.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            drawBytes += a2 - a1;
            if (a3 == a0) cleanFrames++;
            frameBytes += a3 - a0;
        }
        process.Refresh();
        int n = Math.Max(1, frames.Count);
        double cpuPerFrame = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / n;
        collections = GC.CollectionCount(0) - collections;
        var (median, p95) = BenchStats.MedianAndP95(frames);
        var c = scene.LastFrame;
        string what = options.Level is int level ? FormattableString.Invariant($"level {level}, ") : "";
        var o = Console.Out;
        o.WriteLine(FormattableString.Invariant(
            $"bench-draw {what}{engine.Screen.width}x{engine.Screen.height}, {(options.Antialias ? "msaa 4x" : "no multisampling")}: {frames.Count} frames"));
        o.WriteLine(FormattableString.Invariant(
            $"  frame median {median:F2} ms (p95 {p95:F2}), engine step median {BenchStats.MedianAndP95(steps).median:F2} ms, drawing calls median {BenchStats.MedianAndP95(draws).median:F2} ms, process CPU {cpuPerFrame:F2} ms/frame over all threads"));
        o.WriteLine(FormattableString.Invariant(
            $"  drawn per frame: {c.meshes} meshes ({c.vertices} vertices, {c.triangles} triangles), {c.lines} path lines ({c.lineTriangles} triangles), {ui.ElementsDrawn} UI elements, {c.uniformSets} shader values set, {ui.FontsLoaded} of 2 fonts loaded"));
        o.WriteLine(FormattableString.Invariant(
            $"  allocated: drawing {drawBytes / (double)n:F0} B/frame, whole frame {frameBytes / (double)n:F0} B/frame ({cleanFrames} of {frames.Count} frames allocate nothing), {collections} collections"));
        o.WriteLine(FormattableString.Invariant(
            $"  memory: peak working set {PeakWorkingSetMb():F1} MB; managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} MB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MB, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections"));
        return 0;
    }

    /// <summary>The process's peak resident memory so far (VmHWM on Linux), in MB.</summary>
    internal static double PeakWorkingSetMb()
    {
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}

/// <summary>Summary figures of a list of frame times.</summary>
public static class BenchStats
{
    public static (double median, double p95) MedianAndP95(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return (0, 0);
        var sorted = values.OrderBy(static v => v).ToArray();
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
        return (median, p95);
    }
}
