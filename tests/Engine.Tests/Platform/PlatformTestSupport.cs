namespace Dockside.Engine.Tests.Platform;

/// <summary>Tests that swap the global log's sinks or read what it receives run alone, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalLogCollection
{
    public const string Name = "Platform global log";
}

/// <summary>A fresh folder under the system's temp folder, deleted afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dockside-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Catches what the global log receives during one test, with the log switched on.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _wasEnabled = Debug.logEnabled;

    public LogCapture()
    {
        Debug.logEnabled = true;
        Debug.AddSink(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public string[] Errors => Sink.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToArray();
    public string[] Warnings => Sink.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToArray();

    public void Dispose()
    {
        Debug.RemoveSink(Sink);
        Debug.logEnabled = _wasEnabled;
    }
}
