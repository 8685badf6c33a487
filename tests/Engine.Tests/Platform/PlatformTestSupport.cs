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

/// <summary>
/// Another process running this test assembly as a program (see <see cref="Program"/>): a second
/// copy of the game writing to the same files. It is ready once started and begins on <see cref="Go"/>.
/// </summary>
public sealed class OtherCopy : IDisposable
{
    private readonly System.Diagnostics.Process _process;

    private OtherCopy(System.Diagnostics.Process process) => _process = process;

    /// <summary>The line copy <paramref name="name"/> writes as its <paramref name="n"/>-th.</summary>
    public static string Line(string name, int n) => $"{name} line {n:D5} " + new string('.', 30);

    public static OtherCopy Start(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(OtherCopy).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        var copy = new OtherCopy(System.Diagnostics.Process.Start(start)!);
        var ready = copy._process.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result != "ready")
            throw new Xunit.Sdk.XunitException("The other copy did not start.");
        return copy;
    }

    public void Go()
    {
        _process.StandardInput.WriteLine("go");
        _process.StandardInput.Flush();
    }

    /// <summary>The copy's exit code once it is done (it fails the test if it takes more than a minute).</summary>
    public int Finish()
    {
        if (!_process.WaitForExit(TimeSpan.FromMinutes(1))) throw new Xunit.Sdk.XunitException("The other copy did not finish.");
        return _process.ExitCode;
    }

    private static string DotnetHost()
    {
        string? running = Environment.ProcessPath;
        if (running is not null && System.IO.Path.GetFileNameWithoutExtension(running) == "dotnet") return running;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
