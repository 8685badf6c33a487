using System.Diagnostics;
using System.Numerics;
using Dockside.Engine;
using Storage;
using Storage.Model;

namespace Dockside.Game.Benchmarks;

/// <summary>
/// Headless benchmarks of play.
///   dotnet run -c Release --project bench/Game.Benchmarks [-- --runs N]
///
/// 1. The hardest shipped level (most cars, fewest spare moves) played to its win by the
///    automatic player from a fresh gameplay scene, N times: clock seconds of play (the time a
///    person would spend, at 60 frames a second) and game seconds (scaled by the game's 2.5
///    speed-up) against the wall-clock seconds the run took. Target: at least 1000 times faster
///    than real time.
/// 2. Steady frames with cars driving: after launching every car that can leave at once,
///    the bytes this thread allocates per frame while they are all still on their way.
///    Target: 0.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int runs = 5;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var r) && r > 0) runs = r;
        Dockside.Engine.Debug.logEnabled = false;

        var levels = LevelLibrary.ReadAll();
        int hardest = 0;
        for (int i = 1; i < levels.Count; i++)
        {
            int Sets(int k) => levels[k].lstSet.Count;
            int Spare(int k) => levels[k].levelMove - Sets(k);
            if (Sets(i) > Sets(hardest) || (Sets(i) == Sets(hardest) && Spare(i) <= Spare(hardest))) hardest = i;
        }
        int level = hardest + 1;
        Console.WriteLine($"hardest level: {level} ({levels[hardest].lstSet.Count} cars, {levels[hardest].lstShipColor.Count} ships, {levels[hardest].levelMove} moves)");

        bool ok = PlayThrough(level, runs);
        ok &= SteadyFrames(level);
        return ok ? 0 : 1;
    }

    /// <summary>A fresh engine at the loading screen with the given level stored, run until that level is on the board.</summary>
    private static (HeadlessHost host, AutoPlayer player) Start(int level)
    {
        var host = new HeadlessHost(errors: ErrorPolicy.Rethrow);
        GameScenes.Register(host.Engine, LevelLibrary.Shipped);
        host.Engine.Scenes.LoadScene(nameof(SceneName.Loading));
        host.Frame();
        Db.storage.UserInfo = new UserInfo { level = level };
        var player = new AutoPlayer(host);
        if (!player.WaitForLevel()) throw new InvalidOperationException("the level did not start");
        return (host, player);
    }

    /// <summary>Ends a run: every object of its engine goes, so the next engine's managers register afresh.</summary>
    private static void Stop(HeadlessHost host)
    {
        foreach (var root in host.Engine.Roots.ToArray()) host.Engine.DestroyImmediate(root);
    }

    private static bool PlayThrough(int level, int runs)
    {
        double bestRatio = 0, bestGameRatio = 0;
        bool allWon = true;
        for (int run = 0; run <= runs; run++)
        {
            var (host, player) = Start(level);
            double clock0 = host.Clock.CurrentTime, game0 = host.Engine.Time.timeAsDouble;
            long t0 = Stopwatch.GetTimestamp();
            var result = player.PlayLevel();
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            double clock = host.Clock.CurrentTime - clock0, game = host.Engine.Time.timeAsDouble - game0;
            allWon &= result.Won;
            Stop(host);
            if (run == 0) { Console.WriteLine($"warm-up: {AutoPlayer.Describe(level, result)}"); continue; }
            double ratio = clock / wall, gameRatio = game / wall;
            bestRatio = Math.Max(bestRatio, ratio);
            bestGameRatio = Math.Max(bestGameRatio, gameRatio);
            Console.WriteLine($"run {run}: {AutoPlayer.Describe(level, result)}; {result.Frames} frames, {clock:0.0} s of play ({game:0.0} game s) " +
                              $"in {wall * 1000:0.0} ms of wall time: {ratio:0} x real time ({gameRatio:0} x in game seconds)");
        }
        bool fast = bestRatio >= 1000;
        Console.WriteLine($"play-through: best {bestRatio:0} x real time ({bestGameRatio:0} x in game seconds); target 1000 x: {(fast ? "met" : "MISSED")}");
        return allWon && fast;
    }

    private static bool SteadyFrames(int level)
    {
        var (host, player) = Start(level);
        var map = AutoPlayer.RunningLevel()!;
        var puzzle = player.Analyze();
        var free = puzzle.Free(0).ToList();
        // Launch every car that can leave now, one tap each, without waiting in between.
        var running = new List<CarController>();
        foreach (int s in free)
            if (player.Launch(s)) running.Add(map.lstSet[s].carController!);
        for (int i = 0; i < 5; i++) host.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        while (frames < 30 && running.TrueForAll(c => c.gameObject.activeInHierarchy && c.carState == CarState.Run))
        {
            host.Frame();
            frames++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Stop(host);
        Console.WriteLine($"steady frames: {running.Count} cars running, {frames} frames measured, {bytes} bytes allocated " +
                          $"({(frames > 0 ? (double)bytes / frames : 0):0.#} bytes/frame); target 0: {(bytes == 0 && frames > 0 ? "met" : "MISSED")}");
        return bytes == 0 && frames > 0;
    }
}
