namespace Dockside.Engine.Tests.Platform;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("test", now.Offset, "test", "test");
    }

    private static readonly DateTimeOffset Noon = new(2025, 6, 1, 12, 3, 7, 250, TimeSpan.FromHours(2));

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

        Assert.Equal(expected.Split('|'), ReadLines(path));
    }

    [Fact]
    public void A_new_run_appends_to_the_log_of_the_last_one()
    {
        string path = _dir.File("dockside.log");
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

        sink.Write(LogLevel.Error, "late");

        Assert.Equal(new[] { "2025-06-01 12:03:07.250 +02:00 [INFO] kept" }, ReadLines(path));
    }
}
