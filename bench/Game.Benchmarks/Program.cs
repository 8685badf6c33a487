using System.Diagnostics;
using System.Numerics;
using Dockside.Engine;
using Storage;
using Storage.Model;
using System.Globalization;

namespace Dockside.Game.Benchmarks;

/// <summary>
/// Headless benchmarks of play.
///   dotnet run -c Release --project bench/Game.Benchmarks [-- --runs N]
///
/// 1. The hardest shipped level (most cars, fewest spare moves) played to its win by the
///    automatic player from a fresh gameplay scene, N times (10) after a warm-up: clock seconds
///    of play (the time the frames stand for, 1/60 s each: what a player would spend) and game
///    seconds (scaled by the game's 2.5 speed-up) against the wall-clock seconds the play took.
///    Target: clock seconds at least 2000 times the wall seconds.
/// 2. Steady frames with cars driving: after launching the two free cars with the longest
///    drives, the bytes this thread allocates per frame while both are still on their way
///    (once as shipped, once with the offline watcher switched off to tell its once-a-second
///    poll apart). The launch is timed so that the ad rules' one-second wait falls due inside
///    the window. Target: 0, with at least one delay completed in the window.
///
///   dotnet run -c Release --project bench/Game.Benchmarks -- --soak N
///
/// 3. Soak: N levels (2000 if N is not given) in a row as the program's headless --autoplay plays
///    them, from the loading screen, pressing next after each win, with the platform's real data
///    folder (a fresh temporary one: preferences, the capped log) under it. Reports levels per
///    second of wall time and the managed memory (after a full collection) at the start, after
///    20 levels and at the end. Target: the end within 4 MB of what 20 levels leave.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int runs = 10;
        bool digest = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var r) && r > 0) runs = r;
            else if (args[i] == "--digest") digest = true;
            else if (args[i] == "--soak")
                return Soak(i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0 ? n : 2000);
        }
        Dockside.Engine.Debug.logEnabled = false;

        var levels = LevelLibrary.ReadAll();
        if (digest) return Digest(levels.Count);
        int hardest = 0;
        for (int i = 1; i < levels.Count; i++)
        {
            int Sets(int k) => levels[k].lstSet.Count;
            int Spare(int k) => levels[k].levelMove - Sets(k);
            if (Sets(i) > Sets(hardest) || (Sets(i) == Sets(hardest) && Spare(i) <= Spare(hardest))) hardest = i;
        }
        int level = hardest + 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hardest level: {level} ({levels[hardest].lstSet.Count} cars, {levels[hardest].lstShipColor.Count} ships, {levels[hardest].levelMove} moves)"));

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
        // Warm up until the JIT has settled on its optimised code: whole plays, for at least
        // five seconds of wall time.
        bool allWon = true;
        int warm = 0;
        long warmStart = Stopwatch.GetTimestamp();
        while (warm < 5 || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < 5)
        {
            var (h, p) = Start(level);
            allWon &= p.PlayLevel().Won;
            Stop(h);
            warm++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm-up: {warm} plays"));

        var ratios = new List<(double clock, double game)>();
        for (int run = 1; run <= runs; run++)
        {
            var (host, player) = Start(level);
            double clock0 = host.Clock.CurrentTime, game0 = host.Engine.Time.timeAsDouble;
            long t0 = Stopwatch.GetTimestamp();
            var result = player.PlayLevel();
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            double clock = host.Clock.CurrentTime - clock0, game = host.Engine.Time.timeAsDouble - game0;
            allWon &= result.Won;
            Stop(host);
            ratios.Add((clock / wall, game / wall));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run}: {AutoPlayer.Describe(level, result)}; {result.Frames} frames, {clock:0.0} s of play ({game:0.0} game s) ") +
                              string.Create(CultureInfo.InvariantCulture, $"in {wall * 1000:0.0} ms of wall time ({wall * 1e6 / Math.Max(1, result.Frames):0.0} us a frame): ") +
                              string.Create(CultureInfo.InvariantCulture, $"{clock / wall:0} x real time in clock seconds ({game / wall:0} x in game seconds)"));
        }
        var byGame = ratios.Select(r => r.game).OrderBy(x => x).ToList();
        var byClock = ratios.Select(r => r.clock).OrderBy(x => x).ToList();
        double medianGame = byGame[byGame.Count / 2], medianClock = byClock[byClock.Count / 2];
        bool fast = medianClock >= 2000;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"play-through: clock seconds / wall seconds median {medianClock:0} x, best {byClock[^1]:0} x ") +
                          string.Create(CultureInfo.InvariantCulture, $"(game seconds: median {medianGame:0} x, best {byGame[^1]:0} x); target 2000 x in clock seconds: {(fast ? "met" : "MISSED")}"));
        return allWon && fast;
    }

    /// <summary>
    /// Plays every shipped level to its end and prints, per level, a hash of where every car,
    /// container and ship stood at the end of every frame: two builds that print the same
    /// lines play the same (a check that a change to the engine leaves play as it was).
    /// </summary>
    private static int Digest(int count)
    {
        for (int level = 1; level <= count; level++)
        {
            var (host, player) = Start(level);
            var map = AutoPlayer.RunningLevel()!;
            var ships = LevelController.Instance.lstShip.ToArray();
            ulong hash = 14695981039346656037UL;
            void Mix(float v)
            {
                hash ^= BitConverter.SingleToUInt32Bits(v);
                hash *= 1099511628211UL;
            }
            void Pose(Dockside.Engine.Transform t)
            {
                var p = t.position;
                var q = t.rotation;
                Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            }
            void OnFrame()
            {
                foreach (var set in map.lstSet)
                {
                    if (set.carController is { } car) Pose(car.transform);
                    if (set.conController is { } con) Pose(con.transform);
                }
                foreach (var ship in ships) Pose(ship.transform);
            }
            host.Engine.FrameEnded += OnFrame;
            var result = player.PlayLevel();
            host.Engine.FrameEnded -= OnFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{AutoPlayer.Describe(level, result)}; {result.Frames} frames; {result.Clashes} clashes; digest {hash:x16}"));
            Stop(host);

            // The same level again with every car launched at once, in list order: bumps galore.
            (host, player) = Start(level);
            map = AutoPlayer.RunningLevel()!;
            ships = LevelController.Instance.lstShip.ToArray();
            hash = 14695981039346656037UL;
            host.Engine.FrameEnded += OnFrame;
            int launched = 0;
            for (int s = 0; s < map.lstSet.Count; s++)
                if (player.Launch(s)) launched++;
            host.RunSeconds(20);
            host.Engine.FrameEnded -= OnFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} all at once: {launched} launched, {GamePlayState.setDoneCount} sets done, {AutoPlayer.Result()?.ToString() ?? "no result"}; digest {hash:x16}"));
            Stop(host);
        }
        return 0;
    }

    private static bool SteadyFrames(int level)
    {
        bool ok = true;
        // Once as shipped, once with the offline watcher's object switched off, to tell its
        // once-a-second poll apart from the frames of play.
        foreach (bool watcher in new[] { true, false })
        {
            var (host, player) = Start(level);
            if (!watcher)
                foreach (var w in host.Engine.FindObjectsOfType<NetworkChecker>()) w.gameObject.SetActive(false);
            var map = AutoPlayer.RunningLevel()!;
            // Line the launch up with the ad rules' once-a-second wait, so that it falls due in
            // the middle of the window: after a delay completes, launch 0.4 game seconds later.
            var timers = host.Engine.Timers;
            long seen = timers.Completions;
            for (int i = 0; i < 120 && timers.Completions == seen; i++) host.Frame();
            double launchAt = host.Engine.Time.timeAsDouble + 0.4;
            while (host.Engine.Time.timeAsDouble < launchAt) host.Frame();
            // The two free cars with the longest drives, launched one tap after the other.
            var free = player.Analyze().Free(0).OrderByDescending(s => map.lstSet[s].carController!.curvePoints.Length).Take(2).ToList();
            var running = new List<CarController>();
            foreach (int s in free)
                if (player.Launch(s)) running.Add(map.lstSet[s].carController!);
            for (int i = 0; i < 3; i++) host.Frame();

            int frames = 0;
            long total = 0;
            long delaysBefore = timers.Completions;
            var spikes = new List<string>();
            while (frames < 120 && running.Count > 0 && running.TrueForAll(c => c.gameObject.activeInHierarchy && c.carState == CarState.Run))
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // A frame in which a car reached its container is not a steady frame.
                if (!running.TrueForAll(c => c.gameObject.activeInHierarchy && c.carState == CarState.Run)) break;
                frames++;
                total += bytes;
                if (bytes != 0) spikes.Add(string.Create(CultureInfo.InvariantCulture, $"frame {frames}: {bytes} B"));
            }
            long delays = timers.Completions - delaysBefore;
            Stop(host);
            // A window without a completed delay would not show what waiting costs.
            bool met = total == 0 && frames > 0 && delays > 0;
            if (!watcher) ok &= met;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"steady frames{(watcher ? "" : " (offline watcher off)")}: {running.Count} cars running, {frames} frames, {delays} delays completed, ") +
                              string.Create(CultureInfo.InvariantCulture, $"{total} bytes allocated{(spikes.Count > 0 ? " (" + string.Join(", ", spikes) + ")" : "")}; target 0 with a delay in the window: {(met ? "met" : "MISSED")}"));
        }
        return ok;
    }

    /// <summary>Managed memory in use after a full, compacting collection.</summary>
    private static long SettledManagedBytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " MB";

    private static int Soak(int levels)
    {
        const int Early = 20;
        const double AllowedGrowthMb = 4;
        string data = Path.Combine(Path.GetTempPath(), "dockside-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = HostSettings.Load(GameProduct.Info, new[] { "--headless", "--log-console", "false", "--data-dir", data },
                new Dictionary<string, string?>(), data);
            using var platform = PlatformServices.Start(settings);
            var host = HeadlessRun.CreateHost(settings, platform, null);
            GameScenes.Register(host.Engine);
            host.Engine.Scenes.LoadScene(nameof(SceneName.Loading));
            var player = new AutoPlayer(host);
            if (!player.WaitForLevel()) { Console.WriteLine("soak: no level started"); return 1; }

            long atStart = SettledManagedBytes();
            long afterEarly = 0;
            long t0 = Stopwatch.GetTimestamp();
            for (int played = 1; played <= levels; played++)
            {
                int number = Db.storage.UserInfo.level;
                var result = player.PlayLevel();
                if (!result.Won) { Console.WriteLine($"soak: {AutoPlayer.Describe(number, result)}"); return 1; }
                if (played == Early) afterEarly = SettledManagedBytes();
                if (played % 500 == 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {played} levels, {Mb(GC.GetTotalMemory(false))} managed"));
                if (played < levels && !player.PressNext()) { Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: level {number}: the next level did not start")); return 1; }
            }
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            long atEnd = SettledManagedBytes();
            if (levels < Early) afterEarly = atEnd;

            long logBytes = Directory.GetFiles(data, GameProduct.Info.LogFileName + "*").Sum(f => new FileInfo(f).Length);
            double growth = (atEnd - afterEarly) / (1024.0 * 1024.0);
            bool met = growth <= AllowedGrowthMb;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {levels} levels in {wall:0.0} s of wall time, {levels / wall:0.0} levels per second; ") +
                              string.Create(CultureInfo.InvariantCulture, $"stored level {Db.storage.UserInfo.level}; {host.Sounds!.TotalPlayed} sounds played ({host.Sounds.Played.Count} kept)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: managed memory at the start {Mb(atStart)}, after {Early} levels {Mb(afterEarly)}, at the end {Mb(atEnd)} ") +
                              string.Create(CultureInfo.InvariantCulture, $"({(growth >= 0 ? "+" : "")}{growth:0.00} MB); target within {AllowedGrowthMb} MB of {Early} levels: {(met ? "met" : "MISSED")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: the log files in the data folder hold {Mb(logBytes)} (capped at {FileLogSink.DefaultOlderFiles + 1} x {Mb(FileLogSink.DefaultMaxBytes)})"));
            return met ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
