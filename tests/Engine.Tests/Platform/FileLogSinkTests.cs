/*
 * Checks the log sink that writes to a file: the text of its entries, and what happens when the
 * disk fills, the file reaches its size cap, a line is longer than the cap or two writers share
 * one path. A fixed clock makes lines predictable, so sizes and contents can be worked out with
 * FileLogSink.Format. Most tests use files in a temporary folder, while the full disk is played by
 * an in-memory stream passed in through openFile. Expected caps and free space are counted in
 * whole lines, so the length of a formatted line matters to many of the cases.
 */
namespace Dockside.Engine.Tests.Platform;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A clock stopped at one instant. Both overrides are needed: TimeProvider works out local time
    /// from the UTC instant and the local zone, so the +02:00 in the expected lines does not depend
    /// on the machine's own zone.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("test", now.Offset, "test", "test");
    }

    private static readonly DateTimeOffset Noon = new(2025, 6, 1, 12, 3, 7, 250, TimeSpan.FromHours(2));

    /// <summary>
    /// Splits on '\n' alone, so a '\r' left at the end of a line would make a comparison fail.
    /// Blank lines are removed and so go unnoticed here.
    /// </summary>
    private static string[] ReadLines(string path)
    {
        // Read while the sink still holds the file: what was logged must already be there.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Theory]
    [InlineData(LogLevel.Info, "Level 3 loaded", "2025-06-01 12:03:07.250 +02:00 [INFO] Level 3 loaded")]
    [InlineData(LogLevel.Warning, "slow frame", "2025-06-01 12:03:07.250 +02:00 [WARN] slow frame")]
    [InlineData(LogLevel.Error, "boom", "2025-06-01 12:03:07.250 +02:00 [ERROR] boom")]
    [InlineData(LogLevel.Error, "first\r\nsecond\nthird\n", "2025-06-01 12:03:07.250 +02:00 [ERROR] first|    second|    third")]
    [InlineData(LogLevel.Info, "forged\n2025-06-01 00:00:00.000 +00:00 [ERROR] fake", "2025-06-01 12:03:07.250 +02:00 [INFO] forged|    2025-06-01 00:00:00.000 +00:00 [ERROR] fake")]
    public void Each_entry_is_on_disk_with_time_and_level_as_soon_as_it_is_written(LogLevel level, string message, string expected)
    {
        string path = _dir.File("logs/dockside.log");
        using var sink = new FileLogSink(path, new FixedTime(Noon));

        sink.Write(level, message);

        // The sink is still open at this point, so text held back in a buffer would be missing. In
        // the expected string '|' stands for a line break: further lines of a message are indented
        // by four spaces, "\r\n" counts as one break, and a break at the end adds no line. A
        // message that imitates an entry therefore cannot start at the margin.
        Assert.Equal(expected.Split('|'), ReadLines(path));
    }

    [Fact]
    public void A_new_run_appends_to_the_log_of_the_last_one()
    {
        string path = _dir.File("dockside.log");
        // The first sink is closed before the second opens, as with two runs in turn. The second
        // clock is a day later so that the two lines can be told apart by date.
        using (var first = new FileLogSink(path, new FixedTime(Noon))) first.Write(LogLevel.Info, "run one");
        using var second = new FileLogSink(path, new FixedTime(Noon.AddDays(1)));

        second.Write(LogLevel.Info, "run two");

        Assert.Equal(new[]
        {
            "2025-06-01 12:03:07.250 +02:00 [INFO] run one",
            "2025-06-02 12:03:07.250 +02:00 [INFO] run two",
        }, ReadLines(path));
    }

    [Fact]
    public void Writing_after_closing_is_ignored()
    {
        string path = _dir.File("dockside.log");
        var sink = new FileLogSink(path, new FixedTime(Noon));
        sink.Write(LogLevel.Info, "kept");
        sink.Dispose();

        // The late write must neither throw nor reopen the file; the line kept from before closing
        // is still there alone.
        sink.Write(LogLevel.Error, "late");

        Assert.Equal(new[] { "2025-06-01 12:03:07.250 +02:00 [INFO] kept" }, ReadLines(path));
    }

    // ------------------------------------------------------------------ a full disk

    /// <summary>
    /// A file on a disk with <see cref="Free"/> bytes left: a write that does not fit writes what
    /// fits and then fails as a full disk does. Raising <see cref="Free"/> makes room again.
    /// </summary>
    private sealed class FillingFile : MemoryStream
    {
        public long Free { get; set; }
        public int Closes { get; private set; }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Clamping gives 0 when no room is left and at most the buffer's length, so the cast
            // to int cannot overflow. With 22 bytes free and a line of 45, 22 bytes go in and the
            // exception follows.
            int fits = (int)Math.Clamp(Free, 0, buffer.Length);
            // Goes through the array overload on purpose. In a class derived from MemoryStream the
            // base span overload calls the virtual array overload, which is overridden below to
            // call this method, and the two would call each other without end.
            base.Write(buffer[..fits].ToArray(), 0, fits);
            Free -= fits;
            if (fits < buffer.Length) throw new IOException("No space left on device");
        }

        /// <summary>
        /// Sends array writes through the span version so that both kinds are charged against Free.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void SetLength(long value)
        {
            // Cutting the file gives its bytes back to the disk, so taking back half a line
            // restores the room it used. Length must be read before the base call changes it.
            // Growing the file this way is not charged.
            if (value < Length) Free += Length - value;
            base.SetLength(value);
        }

        protected override void Dispose(bool disposing)
        {
            // Counts calls, not the first close alone, so closing the stream twice shows up as 2.
            Closes++;
            base.Dispose(disposing);
        }
    }

    private static int LineBytes(string message) => FileLogSink.Format(Noon, LogLevel.Info, message).Length + 1;

    private static string[] Lines(byte[] content) => System.Text.Encoding.UTF8.GetString(content).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Room on the disk, in lines of "line 0" (a half means half a line more).</summary>
    public static TheoryData<string, double, int> FullDisks => new()
    {
        // case                         free space (lines)  lines that reach the file
        { "no room at all",             0,                  0 },
        { "room for half a line",       0.5,                0 },
        { "room for two and a half",    2.5,                2 },
        { "room for every line",        10,                 5 },
    };

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void On_a_full_disk_lines_that_do_not_fit_are_dropped_whole_and_closing_never_throws(string @case, double freeLines, int kept)
    {
        // The cast rounds down: 2.5 lines are 112 bytes, which is two lines of 45 and 22 bytes
        // over. The third line writes those 22 before failing, and they must not stay in the file.
        var file = new FillingFile { Free = (long)(freeLines * LineBytes("line 0")) };
        var sink = new FileLogSink(_dir.File("dockside.log"), new FixedTime(Noon), openFile: _ => file);

        for (int i = 0; i < 5; i++) sink.Write(LogLevel.Info, $"line {i}");
        sink.Dispose();
        // A second close must do nothing; the count of closes below shows that it does not reach
        // the stream again.
        sink.Dispose();

        // MemoryStream.ToArray still works after the stream is closed, which lets the content be
        // checked after disposal.
        var lines = Lines(file.ToArray());
        Assert.True(kept == lines.Length, $"{@case}: {lines.Length} lines kept");
        // The exact size also shows up stray newlines, which Lines would drop without a trace.
        Assert.Equal(kept * LineBytes("line 0"), file.ToArray().Length);
        for (int i = 0; i < kept; i++) Assert.EndsWith($"[INFO] line {i}", lines[i]);
        Assert.Equal(5 - kept, sink.DroppedLines);
        Assert.Equal(1, file.Closes);
    }

    [Fact]
    public void When_the_disk_has_room_again_the_next_line_starts_on_a_line_of_its_own()
    {
        // Room for "first" and 10 bytes more, so the next line fails partway through and not at
        // its first byte.
        var file = new FillingFile { Free = LineBytes("first") + 10 };
        using var sink = new FileLogSink(_dir.File("dockside.log"), new FixedTime(Noon), openFile: _ => file);
        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Error, "lost to the full disk");

        file.Free += 1000;
        sink.Write(LogLevel.Info, "after");

        // If the 10 bytes of the lost line had stayed, "after" would be joined to them and the
        // second line would not match.
        Assert.Equal(new[] { FileLogSink.Format(Noon, LogLevel.Info, "first"), FileLogSink.Format(Noon, LogLevel.Info, "after") }, Lines(file.ToArray()));
    }

    [Fact]
    public void A_log_file_that_cannot_be_reopened_after_rotating_drops_lines_until_it_can()
    {
        string path = _dir.File("dockside.log");
        bool refuse = false;
        // The cap is exactly two lines, 90 bytes, so the third line forces a move. The lambda
        // reads refuse at each call, which lets the test make opening fail and work again on the
        // same sink.
        var sink = new FileLogSink(path, new FixedTime(Noon), maxBytes: 2 * LineBytes("line 0"), openFile: p =>
            refuse ? throw new IOException("No space left on device") : new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        sink.Write(LogLevel.Info, "line 0");
        sink.Write(LogLevel.Info, "line 1");

        refuse = true;
        // The full file moves aside, but the new one cannot be opened, so this line is lost and
        // counted. The sink must survive this and try to open again at the next write.
        sink.Write(LogLevel.Info, "line 2");
        refuse = false;
        sink.Write(LogLevel.Info, "line 3");
        sink.Dispose();

        Assert.Equal(1, sink.DroppedLines);
        Assert.Equal(new[] { FileLogSink.Format(Noon, LogLevel.Info, "line 3") }, ReadLines(path));
        Assert.Equal(2, ReadLines(sink.OlderPath(1)).Length);
    }

    // ------------------------------------------------------------------ the size cap

    public static TheoryData<int, int, int[]> Rotations => new()
    {
        // older files kept   lines written   lines in the file, then in .1, .2, ... (3 lines fit a file)
        { 2,                  10,             new[] { 1, 3, 3 } },
        { 1,                  10,             new[] { 1, 3 } },
        { 0,                  10,             new[] { 1 } },
        { 2,                  3,              new[] { 3 } },
        { 2,                  4,              new[] { 1, 3 } },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_full_log_moves_aside_keeping_the_newest_lines_and_no_more_older_files_than_asked(int olderFiles, int written, int[] perFile)
    {
        string path = _dir.File("dockside.log");
        int lineBytes = LineBytes("line 0");
        // The cap is 3 * 45 + 5 = 140 bytes, and the 5 spare bytes are too few for a fourth line.
        // Ten lines therefore fill three files and put one line in a fourth. With two older files
        // kept, the first three lines are gone.
        using (var sink = new FileLogSink(path, new FixedTime(Noon), maxBytes: 3 * lineBytes + 5, olderFiles: olderFiles))
            for (int i = 0; i < written; i++) sink.Write(LogLevel.Info, $"line {i}");

        // Looks one number past the allowed older files, so a file too many would appear in the
        // counts. The order here is newest file first.
        var files = new[] { path }.Concat(Enumerable.Range(1, olderFiles + 1).Select(n => $"{path}.{n}")).Where(File.Exists).ToArray();
        Assert.Equal(perFile, files.Select(f => ReadLines(f).Length).ToArray());
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 3 * lineBytes + 5));
        // Newest last in the file, older files hold what came just before, oldest lines are gone.
        var kept = files.Reverse().SelectMany(ReadLines).ToArray();
        var expected = Enumerable.Range(written - kept.Length, kept.Length).Select(i => FileLogSink.Format(Noon, LogLevel.Info, $"line {i}"));
        Assert.Equal(expected, kept);
    }

    [Fact]
    public void A_run_that_finds_the_log_at_its_cap_starts_a_new_file_at_its_first_line()
    {
        string path = _dir.File("dockside.log");
        // 99 letters and a newline make exactly 100 bytes, equal to the cap. The sink must count
        // what is already in the file, not just what it wrote itself.
        File.WriteAllText(path, new string('x', 99) + "\n");

        using (var sink = new FileLogSink(path, new FixedTime(Noon), maxBytes: 100))
            sink.Write(LogLevel.Info, "new run");

        Assert.Equal(new[] { FileLogSink.Format(Noon, LogLevel.Info, "new run") }, ReadLines(path));
        // The old content moves as it is, with nothing of the new run added to it.
        Assert.Equal(100, new FileInfo(path + ".1").Length);
    }

    // ------------------------------------------------------------------ a line longer than a file

    public static TheoryData<string, string, int, long, string[]> LongLines => new()
    {
        // case                              the long message: letter, times   cap (bytes)                  lines before it
        { "into an empty file",              "a", 500,                         200,                         Array.Empty<string>() },
        { "after lines that stay in .1",     "b", 500,                         200,                         new[] { "first", "second" } },
        { "two-byte letters at the cut",     "é", 300,                         201,                         Array.Empty<string>() },
        { "three-byte letters at the cut",   "✓", 300,                         202,                         Array.Empty<string>() },
        { "four-byte letters at the cut",    "😀", 200,                        203,                         Array.Empty<string>() },
        { "one byte past the cap",           "c", 162,                         200,                         Array.Empty<string>() },
        { "52 MB with the default cap",      "d", 52 << 20,                    FileLogSink.DefaultMaxBytes, new[] { "before" } },
    };

    /// <summary>
    /// Caps of 201, 202 and 203 shift where the cut falls, so that it tends to land inside a letter
    /// of several bytes. Since the cut must move back to a whole character, and a UTF-8 character
    /// has at most four bytes, up to three bytes under the cap may stay unused. The case of 162
    /// letters makes 38 + 162 + 1 = 201 bytes, the smallest excess over 200.
    /// </summary>
    [Theory]
    [MemberData(nameof(LongLines))]
    public void A_line_longer_than_the_cap_is_cut_to_fit_with_a_mark_that_says_how_much_is_missing(string @case, string letter, int times, long cap, string[] before)
    {
        string message = new System.Text.StringBuilder(letter.Length * times).Insert(0, letter, times).ToString();
        string path = _dir.File("dockside.log");
        using (var sink = new FileLogSink(path, new FixedTime(Noon), maxBytes: cap))
        {
            // Lines already in the file leave too little room for the long one, so it starts a new
            // file and they end up in ".1".
            foreach (var line in before) sink.Write(LogLevel.Info, line);
            sink.Write(LogLevel.Warning, message);
            // A line that is cut is still written, so it does not count as dropped.
            Assert.Equal(0, sink.DroppedLines);
        }

        byte[] file = File.ReadAllBytes(path);
        Assert.True(file.Length <= cap, $"{@case}: {file.Length} bytes in a file capped at {cap}");
        string text = System.Text.Encoding.UTF8.GetString(file);
        // Decoding puts U+FFFD in place of broken bytes, so its absence shows that the cut did not
        // split a character.
        Assert.DoesNotContain('\uFFFD', text);
        Assert.EndsWith("\n", text);
        // The mark takes its room from the line. For 500 letters and a cap of 200, the mark is 38
        // bytes (the "…" is three of them) and the newline 1, which leaves 161 for the start of
        // the line. Of the whole 538 bytes, 377 are then reported as cut.
        var mark = System.Text.RegularExpressions.Regex.Match(text, @"^(?<kept>.*) … \[line cut: (?<cut>\d+) bytes not written\]\n$", System.Text.RegularExpressions.RegexOptions.Singleline);
        Assert.True(mark.Success, $"{@case}: {text[..Math.Min(text.Length, 120)]}");
        // What is kept is the start of the whole line, and kept plus cut is all of it.
        string whole = FileLogSink.Format(Noon, LogLevel.Warning, message);
        Assert.StartsWith(mark.Groups["kept"].Value, whole, StringComparison.Ordinal);
        // Counted in UTF-8 bytes, not characters, because the number in the mark is in bytes. The
        // newline belongs to neither side.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(whole), System.Text.Encoding.UTF8.GetByteCount(mark.Groups["kept"].Value) + long.Parse(mark.Groups["cut"].Value));
        // As much as fits is kept: one character more would not have fit.
        Assert.True(file.Length + 4 > cap, $"{@case}: only {file.Length} of {cap} bytes used");
        if (before.Length > 0) Assert.Equal(before.Select(l => FileLogSink.Format(Noon, LogLevel.Info, l)), ReadLines(path + ".1"));
    }

    /// <summary>
    /// For this line the mark and its newline alone need 39 bytes, more than either cap. Nothing
    /// useful can be written, so the line is dropped and counted.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void A_cap_too_small_even_for_the_mark_drops_the_long_line(long cap)
    {
        string path = _dir.File("dockside.log");
        using var sink = new FileLogSink(path, new FixedTime(Noon), maxBytes: cap);

        sink.Write(LogLevel.Info, new string('x', 100));

        Assert.Equal(1, sink.DroppedLines);
        // FileInfo.Length throws for a missing file, so this also shows that the file exists,
        // empty and without part of a line or mark.
        Assert.Equal(0, new FileInfo(path).Length);
    }

    // ------------------------------------------------------------------ two copies on one folder

    public static TheoryData<int, string[]> TakingTurns => new()
    {
        // older files kept   lines in the files, oldest file first (each file's lines joined by ',')
        { 2,                  new[] { "1,2,3", "4,5,6" } },
        { 1,                  new[] { "1,2,3", "4,5,6" } },
        { 0,                  new[] { "4,5,6" } },
    };

    [Theory]
    [MemberData(nameof(TakingTurns))]
    public void A_copy_whose_log_another_copy_moved_aside_writes_on_in_the_new_file(int olderFiles, string[] expected)
    {
        string path = _dir.File("dockside.log");
        long cap = 3 * LineBytes("line 0");
        using var a = new FileLogSink(path, new FixedTime(Noon), maxBytes: cap, olderFiles: olderFiles);
        using var b = new FileLogSink(path, new FixedTime(Noon), maxBytes: cap, olderFiles: olderFiles);

        // Turn by turn; the fourth line moves the full file aside, so the first copy's file is no longer the log.
        for (int n = 1; n <= 6; n++) (n % 2 == 1 ? a : b).Write(LogLevel.Info, $"line {n}");

        // Oldest first, from the highest number down to the log itself, and one number past the
        // limit so that an extra file would be seen.
        var files = Enumerable.Range(1, olderFiles + 1).Reverse().Select(n => $"{path}.{n}").Append(path).Where(File.Exists);
        // The last character of a line is its number, which works because the numbers stay below
        // 10.
        Assert.Equal(expected, files.Select(f => string.Join(",", ReadLines(f).Select(l => l[^1]))));
        Assert.Equal(0, a.DroppedLines + b.DroppedLines);
    }

    [Fact]
    public void Two_copies_of_the_game_logging_to_one_file_at_once_lose_no_line_and_tear_none()
    {
        string path = _dir.File("dockside.log");
        // A line takes 87 bytes, so about 376 fit in 32 KiB and the 8000 lines need some 22 files.
        // That is well under 40, so no older file has to be dropped and a missing line means a
        // lost one.
        const int lines = 4000, olderFiles = 40;
        const long cap = 32 * 1024;
        // Both copies write past the cap many times over; enough older files are kept to hold every line.
        using var a = OtherCopy.Start("append-log", path, "copy-a", $"{lines}", $"{cap}", $"{olderFiles}");
        // Both copies are started before either is told to go, so that their writing overlaps.
        using var b = OtherCopy.Start("append-log", path, "copy-b", $"{lines}", $"{cap}", $"{olderFiles}");

        a.Go();
        b.Go();

        Assert.Equal(0, a.Finish());
        Assert.Equal(0, b.Finish());
        var files = Enumerable.Range(1, olderFiles).Reverse().Select(n => $"{path}.{n}").Append(path).Where(File.Exists).ToArray();
        Assert.True(files.Length > 2, "the log never moved aside");
        Assert.False(File.Exists($"{path}.{olderFiles}"), "older files were dropped");
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= cap, f));
        // Numbers of fixed width and exactly 30 dots give each line one valid length, so a line
        // that is cut short or mixed with another does not match.
        var line = new System.Text.RegularExpressions.Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d \[INFO\] (?<copy>copy-[ab]) line (?<n>\d{5}) \.{30}$");
        var seen = new Dictionary<string, List<int>> { ["copy-a"] = new(), ["copy-b"] = new() };
        // Only the empty piece after the last newline is left out. Blank lines elsewhere are kept
        // and fail the match, unlike in ReadLines.
        foreach (var text in files.SelectMany(f => File.ReadAllText(f).Split('\n')[..^1]))
        {
            var m = line.Match(text);
            Assert.True(m.Success, $"a torn line: {text}");
            seen[m.Groups["copy"].Value].Add(int.Parse(m.Groups["n"].Value));
        }
        // Every line of each copy, once and in its order, from the oldest file to the newest.
        Assert.Equal(Enumerable.Range(0, lines), seen["copy-a"]);
        Assert.Equal(Enumerable.Range(0, lines), seen["copy-b"]);
    }
}
