using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Dockside.Engine.Benchmarks;

/// <summary>
/// Frame benchmarks of the engine.
///   dotnet run -c Release --project bench/Engine.Benchmarks              full BenchmarkDotNet run (a few minutes)
///   dotnet run -c Release --project bench/Engine.Benchmarks -- --quick   a plain timing of 600 frames
/// </summary>
public static class Program
{
    public const int WarmUpFrames = 600;
    public const int MeasuredFrames = 600;

    public static int Main(string[] args)
    {
        if (Array.IndexOf(args, "--quick") >= 0) return Quick();
        BenchmarkRunner.Run<FrameBenchmark>(null, args);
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
            Console.WriteLine($"round {round + 1}: {ms:0.0000} ms/frame, {(double)bytes / MeasuredFrames:0.##} bytes/frame");
        }

        Console.WriteLine();
        Console.WriteLine($"board: {scene.ObjectCount} objects, {scene.CarCount} moving bodies, {scene.Engine.Tweens.Count} tweens running");
        Console.WriteLine($"best: {bestMs:0.0000} ms/frame; allocated: {(double)worstBytes / MeasuredFrames:0.##} bytes/frame (worst round of {MeasuredFrames} frames)");
        return 0;
    }
}
