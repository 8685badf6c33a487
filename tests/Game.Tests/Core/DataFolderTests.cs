/*
 * Checks how the log, the events file, the preferences and the device id behave on disk under
 * shared use, a full disk, a torn last line and failing reads or writes. The nested DataFile hides
 * the three writable kinds behind one numbered Write, and its Stored reads the files back and
 * fails on a line that is not whole. Tests compare those numbers with the ones they wrote, and
 * compare what was told through the captured log and standard error. Both captures are
 * process-wide, so the constructor installs them and Dispose takes them out again around a folder
 * made for the one test.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Dockside.Engine;
using Dockside.Engine.Tests.Platform;
using Dockside.Vendor;
using Dockside.Vendor.Amplitude;

namespace Dockside.Game.Tests.Core;

/// <summary>
/// The files the game keeps in its data folder (the log, the events file, the preferences, the
/// Amplitude device id) when the folder is shared by two copies of the game, when the disk fills
/// up, and when a write goes wrong.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dockside-files-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly StringWriter _standardError = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the writer that was in
    /// place before SetError swaps in the capturing one.
    /// </summary>
    private readonly TextWriter _realStandardError = Console.Error;

    public DataFolderTests()
    {
        GameStatics.Reset();
        Directory.CreateDirectory(_dir);
        Debug.AddSink(_log);
        Console.SetError(_standardError);
    }

    /// <summary>
    /// Undoes the constructor's process-wide changes first, then deletes the folder. A folder that
    /// cannot be deleted because of an IOException is left behind without failing the test; other
    /// exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        Console.SetError(_realStandardError);
        Debug.RemoveSink(_log);
        GameStatics.Reset();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Evaluated afresh at each use, so a test sees what has been written up to that moment. Blank
    /// lines are dropped, which makes the length a count of the lines told.
    /// </summary>
    private string[] StandardErrorLines => _standardError.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    private string[] Warnings => _log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToArray();

    // ------------------------------------------------------------------ one file, its writers, what it holds

    /// <summary>One of the data folder's files, as a copy of the game writes it: the value <c>n</c> goes in as its n-th write.</summary>
    private sealed class DataFile : IDisposable
    {
        private readonly Action<int> _write;
        private readonly IDisposable? _close;

        /// <summary>
        /// Kept so that Stored can demand the exact padding back: a line that lost part of its tail
        /// no longer matches.
        /// </summary>
        private readonly string _padding;

        private DataFile(string path, string[] files, string padding, Action<int> write, IDisposable? close)
        {
            _padding = padding;
            Path = path;
            Files = files;
            _write = write;
            _close = close;
        }

        public string Path { get; }

        /// <summary>The files that hold it, oldest first.</summary>
        public string[] Files { get; }

        public void Write(int n) => _write(n);

        public void Dispose() => _close?.Dispose();

        /// <param name="copy">Which copy writes (each value is written as "copy n").</param>
        /// <param name="padding">How long each written line is made, past its value.</param>
        public static DataFile Open(string kind, string folder, string copy, long maxBytes = 4 << 20, int olderFiles = 2, int padding = 22)
        {
            // Only the log and the events carry this padding; a preferences write stores just a
            // number under the copy's name. Likewise olderFiles matters to the log alone, and
            // maxBytes to the log and the events.
            string Padding = new('.', padding);
            switch (kind)
            {
                case "log":
                {
                    string path = System.IO.Path.Combine(folder, TestProduct.Info.LogFileName);
                    var sink = new FileLogSink(path, maxBytes: maxBytes, olderFiles: olderFiles);
                    // Older files are listed from the highest number down, then the current one:
                    // with olderFiles 2 that is OlderPath(2), OlderPath(1), path. Stored relies on
                    // this order to get the values back in the order they were written.
                    var files = Enumerable.Range(1, olderFiles).Reverse().Select(sink.OlderPath).Append(path).ToArray();
                    // The message must keep the shape that the pattern in Stored expects: copy,
                    // number, padding, with single spaces between. The sink is handed over as the
                    // thing to close, so disposing the DataFile disposes it.
                    return new DataFile(path, files, Padding, n => sink.Write(LogLevel.Info, $"{copy} {n} {Padding}"), sink);
                }
                case "events":
                {
                    var events = new EventsFile(System.IO.Path.Combine(folder, EventsFile.FileName), maxBytes);
                    // The copy travels as the service and the number as the event name, which is
                    // where Stored looks for them. There is one rotated file, and nothing to
                    // close.
                    return new DataFile(events.Path!, [events.RotatedPath, events.Path!], Padding,
                        n => events.Append(copy, n.ToString(System.Globalization.CultureInfo.InvariantCulture), [new("padding", Padding)]), null);
                }
                case "preferences":
                {
                    string path = System.IO.Path.Combine(folder, PlatformServices.PrefsFileName);
                    var prefs = new PlayerPrefs(path);
                    // The copy's name is the key, so a later write replaces the earlier number and
                    // at most one value per copy can be read back.
                    return new DataFile(path, [path], Padding, n => prefs.SetInt(copy, n), null);
                }
                default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
            }
        }

        /// <summary>The values each copy's writes left on the disk, in file order; a line that is not whole fails the test.</summary>
        public Dictionary<string, List<int>> Stored()
        {
            var stored = new Dictionary<string, List<int>>();
            // Makes the copy's list on its first value: the assignment to stored[copy] yields the
            // new list, and Add is then called on it.
            void Add(string copy, int n) => (stored.TryGetValue(copy, out var l) ? l : stored[copy] = new()).Add(n);
            if (Path.EndsWith(".json", StringComparison.Ordinal))
            {
                // A new PlayerPrefs loads from the disk, so the result does not come from the
                // memory of the copy that wrote. Only the two copy names used by these tests are
                // looked up.
                var prefs = new PlayerPrefs(Path);
                foreach (var copy in new[] { "copy-a", "copy-b" })
                    if (prefs.HasKey(copy)) Add(copy, prefs.GetInt(copy));
                return stored;
            }
            // Anchored at both ends and closed by the exact padding, so a line cut short, or two
            // run together, does not match. A line such as "2026-12-30 12:00:00.000 +00:00 [INFO]
            // copy-a 7 " followed by the dots gives copy-a and 7.
            var logLine = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d \[INFO\] (?<copy>\S+) (?<n>\d+) " + Regex.Escape(_padding) + "$");
            // Older files exist only once the current one has been rotated, so absent ones are
            // passed over.
            foreach (var file in Files.Where(File.Exists))
            {
                string text = File.ReadAllText(file);
                Assert.True(text.Length == 0 || text.EndsWith('\n'), $"{file} ends in the middle of a line");
                // The last piece is what follows the final newline, which the assertion above has
                // shown to be empty: "a\nb\n" splits into "a", "b" and "", and the last is
                // dropped. An empty file yields no lines.
                foreach (var line in text.Split('\n')[..^1])
                {
                    if (Path.EndsWith(".log", StringComparison.Ordinal))
                    {
                        var m = logLine.Match(line);
                        Assert.True(m.Success, $"a torn line in {file}: {line}");
                        Add(m.Groups["copy"].Value, int.Parse(m.Groups["n"].Value));
                        continue;
                    }
                    JsonElement root;
                    // A parse error is turned into a test failure that names the file and shows
                    // the line, in the same words as for the log.
                    try { root = JsonDocument.Parse(line).RootElement; }
                    catch (JsonException) { throw new Xunit.Sdk.XunitException($"a torn line in {file}: {line}"); }
                    Assert.Equal(_padding, root.GetProperty("properties").GetProperty("padding").GetString());
                    Add(root.GetProperty("service").GetString()!, int.Parse(root.GetProperty("event").GetString()!));
                }
            }
            return stored;
        }
    }

    // ------------------------------------------------------------------ two copies on one folder

    public static TheoryData<string, long, int, bool> TwoCopies => new()
    {
        // file      cap (bytes)  older files kept  every line kept
        { "log",     4 << 20,     2,                true },
        { "log",     16 << 10,    60,               true },
        { "log",     16 << 10,    2,                false },
        { "events",  4 << 20,     1,                true },
        { "events",  16 << 10,    1,                false },
    };

    /// <summary>
    /// Two threads play the two copies, each with its own writer on the same path. A log line here
    /// takes at most 73 bytes, so 4,000 lines need at most 292,000: they fit in one 4 MiB file or
    /// in 61 files of 16 KiB (999,424 bytes), but not in three (49,152). That is why only the last
    /// log row may lose its oldest lines.
    /// </summary>
    [Theory]
    [MemberData(nameof(TwoCopies))]
    public void Two_copies_writing_one_file_at_once_lose_no_line_and_tear_none(string kind, long cap, int olderFiles, bool allKept)
    {
        const int writes = 2000;
        using var a = DataFile.Open(kind, _dir, "copy-a", cap, olderFiles);
        using var b = DataFile.Open(kind, _dir, "copy-b", cap, olderFiles);
        // Holds both threads until the two have arrived, so that their writes overlap instead of
        // one copy finishing before the other starts.
        var start = new Barrier(2);
        var failures = new List<Exception>();
        var threads = new[] { a, b }.Select(copy => new Thread(() =>
        {
            // An exception that escapes a thread would end the test process, so it is collected
            // and asserted on after the join. The lock is needed because both threads may add to
            // the list.
            try
            {
                start.SignalAndWait();
                for (int n = 0; n < writes; n++) copy.Write(n);
            }
            catch (Exception e) { lock (failures) failures.Add(e); }
        })).ToArray();

        foreach (var t in threads) t.Start();
        // The time limit turns two copies that block each other into a failed assertion instead of
        // a run that hangs.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(1)), "a copy did not finish");

        Assert.Empty(failures);
        Assert.Empty(Warnings);
        // Both copies were opened on the same paths, so reading through one finds the lines of
        // both.
        var stored = a.Stored();
        Assert.All(a.Files.Where(File.Exists), f => Assert.True(new FileInfo(f).Length <= cap, f));
        foreach (var copy in new[] { "copy-a", "copy-b" })
        {
            // What is kept of each copy is its newest lines, in order, none missing in between.
            var kept = stored.GetValueOrDefault(copy) ?? [];
            // With 150 lines kept, the range is 1850 to 1999, so a gap, a duplicate or a swapped
            // pair fails. A copy with nothing kept compares two empty sequences and passes.
            Assert.Equal(Enumerable.Range(writes - kept.Count, kept.Count), kept);
            if (allKept) Assert.Equal(writes, kept.Count);
        }
    }

    [Fact]
    public void Two_copies_saving_one_preferences_file_keep_the_last_save()
    {
        // Both are opened before the file exists, so neither holds the other's key in memory. That
        // is why the third save, made by copy-a, leaves no trace of copy-b.
        using var a = DataFile.Open("preferences", _dir, "copy-a");
        using var b = DataFile.Open("preferences", _dir, "copy-b");

        a.Write(1);
        b.Write(2);
        a.Write(3);

        // Each save writes the whole file as that copy knows it: the last one wins.
        var stored = a.Stored();
        Assert.Equal([3], stored["copy-a"]);
        Assert.False(stored.ContainsKey("copy-b"));
        // The preferences file must be the only entry: a temporary file left over from saving
        // would show up here.
        Assert.Equal([PlatformServices.PrefsFileName], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    // ------------------------------------------------------------------ a disk that fills up

    public static TheoryData<string, string, int[], int[]> FillingDisks => new()
    {
        // file          where a failure is told   on disk while full  once there is room again
        { "log",         "nowhere",                [1, 2],             [1, 2, 6] },
        { "events",      "the log",                [1, 2],             [1, 2, 6] },
        { "preferences", "standard error",         [2],                [6] },
    };

    /// <summary>
    /// Writes 1 and 2 have room, 3 to 5 meet a full disk, 6 has room again, and 7 and 8 meet a
    /// second full disk. The log and the events add lines, so they hold 1, 2 and later 6; the
    /// failed ones are not written afterwards. The preferences hold one value, so they show 2 and
    /// then 6.
    /// </summary>
    [SmallDiskTheory]
    [MemberData(nameof(FillingDisks))]
    public void A_disk_that_fills_up_keeps_whole_lines_tells_once_per_run_of_failures_and_takes_writes_again_once_there_is_room(
        string kind, string toldIn, int[] whileFull, int[] afterwards)
    {
        using var disk = SmallDisk.TryCreate(64, out _)!;
        string data = disk.File("data");
        Directory.CreateDirectory(data);
        // Lines longer than a page of the file system, so a write past the end of the last page meets the full disk half-way.
        using var file = DataFile.Open(kind, data, "copy-a", padding: 5000);
        // A function and not a stored array, because the test asks again after more writes. For
        // "nowhere" it joins both places, so an empty result rules out either of them.
        string[] Told() => toldIn switch
        {
            "standard error" => StandardErrorLines,
            "the log" => Warnings,
            _ => StandardErrorLines.Concat(Warnings).ToArray(),
        };
        file.Write(1);
        file.Write(2);

        disk.Fill();
        for (int n = 3; n <= 5; n++) file.Write(n);

        Assert.Equal(whileFull, file.Stored()["copy-a"]);
        // Nothing half-written is left behind: no partial line, no temporary file.
        Assert.Equal([Path.GetFileName(file.Path)], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        // Three writes in a row failed, yet exactly one message is expected, and it must name the
        // file.
        if (toldIn == "nowhere") Assert.Empty(Told());
        else Assert.Contains(file.Path, Assert.Single(Told()));

        // The filler is what Fill used up the space with; deleting it makes room without touching
        // the data folder.
        File.Delete(disk.File("filler"));
        file.Write(6);
        Assert.Equal(afterwards, file.Stored()["copy-a"]);

        disk.Fill();
        file.Write(7);
        file.Write(8);
        // One message for writes 3 to 5 and one for 7 and 8: the success of write 6 ends the first
        // run of failures, so the next failure is told anew.
        Assert.Equal(toldIn == "nowhere" ? 0 : 2, Told().Length);
        // Compared by hand so that a failure prints the numbers found on the disk.
        Assert.True(afterwards.SequenceEqual(file.Stored()["copy-a"]), string.Join(",", file.Stored()["copy-a"]));
    }

    /// <summary>
    /// The first Init meets a full disk and must leave neither an empty nor a partial id file.
    /// Setting the platform a second time plays the next start, after which the instance is fetched
    /// again and its id must be the whole content of the file.
    /// </summary>
    [SmallDiskFact]
    public void A_device_id_that_cannot_be_kept_at_start_up_leaves_no_file_and_is_kept_at_the_next_start_with_room()
    {
        using var disk = SmallDisk.TryCreate(64, out _)!;
        string data = disk.File("data");
        Directory.CreateDirectory(data);
        disk.Fill();

        Amplitude.UsePlatform(new AmplitudePlatform(data, EventsFile.None));
        Amplitude.GetInstance().Init("test-key");

        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.Single(Warnings, w => w.StartsWith("Amplitude: could not keep the device id", StringComparison.Ordinal));

        File.Delete(disk.File("filler"));
        Amplitude.UsePlatform(new AmplitudePlatform(data, EventsFile.None));
        var next = Amplitude.GetInstance();
        next.Init("test-key");

        Assert.Equal([AmplitudeClient.DeviceIdFileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.Equal(next.GetDeviceId(), File.ReadAllText(Path.Combine(data, AmplitudeClient.DeviceIdFileName)));
    }

    // ------------------------------------------------------------------ a line left half-written

    private const string Whole = "{\"time\":\"2026-12-30T12:00:00.000Z\",\"service\":\"amplitude\",\"event\":\"level start\",\"properties\":{}}";

    /// <summary>
    /// The last column leaves out the event that the test itself appends. For the half-written case
    /// the file must therefore end up as two whole lines: the one kept and the new one.
    /// </summary>
    public static TheoryData<string, string, string> LeftEvents => new()
    {
        // case                                        the file before                                    what stays of it
        { "an empty file",                             "",                                                "" },
        { "whole lines",                               $"{Whole}\n{Whole}\n",                             $"{Whole}\n{Whole}\n" },
        { "a half-written last line",                  $"{Whole}\n{{\"time\":\"20",                       $"{Whole}\n" },
        { "nothing but half a line",                   "{\"ti",                                           "" },
        { "half a line longer than one read",          $"{Whole}\n{{\"padding\":\"{new string('x', 10_000)}", $"{Whole}\n" },
    };

    [Theory]
    [MemberData(nameof(LeftEvents))]
    public void A_half_written_last_event_is_cut_off_when_the_file_is_opened(string @case, string before, string kept)
    {
        string path = Path.Combine(_dir, EventsFile.FileName);
        File.WriteAllText(path, before);
        // The clock is fixed at the time written in Whole, so the appended event comes out as
        // exactly that text and the file can be compared as one string.
        var events = new EventsFile(path, now: () => new DateTimeOffset(2026, 12, 30, 12, 0, 0, TimeSpan.Zero));

        events.Append("amplitude", "level start");

        // Compared with == so that the name of the case is the failure message.
        Assert.True(kept + Whole + "\n" == File.ReadAllText(path), @case);
        Assert.Empty(Warnings);
    }

    // ------------------------------------------------------------------ what a failure says

    public static TheoryData<string, string, string?> FailureTexts => new()
    {
        // case                                   what failed (under the test's folder)                                       what comes next
        { "the events file cannot be written",    "Could not write the events file '{0}/missing/events.jsonl'",               "Events are not recorded until it can be written again." },
        { "the preferences cannot be saved",      "Could not save preferences to '{0}/blocker/prefs.json'",                   "Values are kept in memory and saved again at the next change." },
        { "the preferences cannot be read",       "Could not read preferences from '{0}/prefs.json'",                         "Starting with empty preferences." },
        { "the device id cannot be read",         "Amplitude: could not read the device-id file '{0}/amplitude_device_id'",   null },
        { "the device id cannot be kept",         "Amplitude: could not keep the device id in '{0}/blocker/amplitude_device_id'", "A new one is drawn next run." },
    };

    /// <summary>
    /// Provokes one failure per case, then takes the message apart: the lead with the path, a colon
    /// and a space, the reason, and the follow-up sentence if the case has one. Only the reason's
    /// form is checked, since its wording comes from the system.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailureTexts))]
    public void A_failure_is_told_with_its_reason_and_one_full_stop(string @case, string what, string? next)
    {
        string lead = string.Format(System.Globalization.CultureInfo.InvariantCulture, what, _dir);
        // A path that leads through this file cannot be created or opened, which makes the two
        // "blocker" cases fail. The other cases ignore it.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "a file where a folder should be");
        switch (@case)
        {
            case "the events file cannot be written":
                // Nothing creates the "missing" folder, so the append has no place to write to.
                new EventsFile(Path.Combine(_dir, "missing", EventsFile.FileName)).Append("amplitude", "level start");
                break;
            case "the preferences cannot be saved":
                new PlayerPrefs(Path.Combine(_dir, "blocker", PlatformServices.PrefsFileName)).SetInt("level", 2);
                break;
            case "the preferences cannot be read":
            {
                string path = Path.Combine(_dir, PlatformServices.PrefsFileName);
                File.WriteAllText(path, "{}");
                // Held open without sharing while the preferences are loaded, so the read is
                // refused. The braces of the case end its scope and release the file.
                using var held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                _ = new PlayerPrefs(path);
                break;
            }
            case "the device id cannot be read":
            {
                string path = Path.Combine(_dir, AmplitudeClient.DeviceIdFileName);
                // The file has to exist with an id in it, so that start-up tries to read it and
                // fails on the lock instead of finding nothing.
                File.WriteAllText(path, "kept-id");
                using var held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                Amplitude.UsePlatform(new AmplitudePlatform(_dir, EventsFile.None));
                Amplitude.GetInstance().Init("test-key");
                break;
            }
            case "the device id cannot be kept":
                Amplitude.UsePlatform(new AmplitudePlatform(Path.Combine(_dir, "blocker"), EventsFile.None));
                Amplitude.GetInstance().Init("test-key");
                break;
        }

        string message = Assert.Single(_log.Messages, m => m.StartsWith(lead, StringComparison.Ordinal));
        Assert.StartsWith(lead + ": ", message);
        // Skips the lead and the two characters of ": ".
        string reason = message[(lead.Length + 2)..];
        if (next is not null)
        {
            Assert.EndsWith(" " + next, reason);
            // Cuts off the follow-up and the space before it. "Starting with empty preferences."
            // has 32 characters, so 33 go, and the reason is left with its own full stop.
            reason = reason[..^(next.Length + 1)];
        }
        // A length of 1 would be a full stop with no reason before it.
        Assert.True(reason.Length > 1, message);
        Assert.EndsWith(".", reason);
        // Catches a system message that already ends in a full stop and has been given another.
        Assert.False(reason.EndsWith("..", StringComparison.Ordinal), message);
        Assert.DoesNotContain('\n', message);
    }
}
