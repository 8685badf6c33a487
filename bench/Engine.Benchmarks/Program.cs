using System.Diagnostics;
using BenchmarkDotNet.Running;
using System.Globalization;

namespace Dockside.Engine.Benchmarks;

/// <summary>
/// Frame benchmarks of the engine.
///   dotnet run -c Release --project bench/Engine.Benchmarks              full BenchmarkDotNet run (a few minutes)
///   dotnet run -c Release --project bench/Engine.Benchmarks -- --quick   a plain timing of 600 frames
///   dotnet run -c Release --project bench/Engine.Benchmarks -- --alloc   bytes per frame with 1000 running tweens of each kind
/// </summary>
public static class Program
{
    public const int WarmUpFrames = 600;
    public const int MeasuredFrames = 600;

    public static int Main(string[] args)
    {
        if (Array.IndexOf(args, "--quick") >= 0) return Quick();
        if (Array.IndexOf(args, "--alloc") >= 0) return AllocationReport();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>
    /// Warms a board up (at least 600 frames and two seconds, so the JIT has settled on its
    /// optimised code), then times rounds of 600 frames and counts the bytes this thread
    /// allocated during each. The best round's time and the worst round's bytes are quoted.
    /// </summary>
    private static int Quick()
    {
        var scene = new BoardScene();
        long warmStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < WarmUpFrames || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < 2; i++) scene.Frame();

        double bestMs = double.MaxValue;
        long worstBytes = 0;
        const int rounds = 5;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < MeasuredFrames; i++) scene.Frame();
            TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double ms = elapsed.TotalMilliseconds / MeasuredFrames;
            bestMs = Math.Min(bestMs, ms);
            worstBytes = Math.Max(worstBytes, bytes);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: {ms:0.0000} ms/frame, {(double)bytes / MeasuredFrames:0.##} bytes/frame"));
        }

        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"board: {scene.ObjectCount} objects, {scene.CarCount} moving bodies, {scene.Engine.Tweens.Count} tweens running"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"best: {bestMs:0.0000} ms/frame; allocated: {(double)worstBytes / MeasuredFrames:0.##} bytes/frame (worst round of {MeasuredFrames} frames)"));
        return 0;
    }

    private static int AllocationReport()
    {
        const int frames = 100;
        int failures = 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"kind",-12} {"bytes in " + frames.ToString(CultureInfo.InvariantCulture) + " frames",20}"));
        foreach (var kind in Enum.GetValues<TweenKind>())
        {
            var scene = new TweenScene(kind, 1000);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) scene.Host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind,-12} {bytes,20}"));
            if (bytes != 0) failures++;
        }
        return failures == 0 ? 0 : 1;
    }
}
