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
/// A folder on a small file system of its own: a tmpfs of a few kilobytes, mounted by a helper
/// process in a private mount namespace (<c>unshare</c>) and reached through that process's view
/// of the file system, so no test needs to change the machine's mounts. Where the machine does
/// not allow it, <see cref="TryCreate"/> says why.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly System.Diagnostics.Process _holder;
    private readonly string _mountPoint;

    private SmallDisk(System.Diagnostics.Process holder, string mountPoint)
    {
        _holder = holder;
        _mountPoint = mountPoint;
        Path = $"/proc/{holder.Id}/root{mountPoint}";
    }

    /// <summary>The folder on the small file system.</summary>
    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Fills the disk to the last byte with a file of that name (deleting it makes room again).</summary>
    public void Fill(string name = "filler")
    {
        using var f = new FileStream(File(name), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[512];
        try { while (true) f.Write(block); }
        catch (IOException) { }
        try { while (true) f.Write(block, 0, 1); }
        catch (IOException) { }
    }

    public static SmallDisk? TryCreate(int kilobytes, out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) { reason = "a size-limited folder needs Linux mount namespaces"; return null; }
        string mountPoint = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dockside-smalldisk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mountPoint);
        System.Diagnostics.Process? holder = null;
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("unshare")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "--user", "--map-root-user", "--mount", "sh", "-c",
                         $"mount -t tmpfs -o size={kilobytes}k dockside-small \"$0\" && echo ready && exec sleep 600", mountPoint })
                start.ArgumentList.Add(a);
            holder = System.Diagnostics.Process.Start(start)!;
            var ready = holder.StandardOutput.ReadLineAsync();
            if (!ready.Wait(TimeSpan.FromSeconds(10)) || ready.Result != "ready")
            {
                var error = holder.StandardError.ReadToEndAsync();
                Stop(holder, mountPoint);
                string why = error.Wait(TimeSpan.FromSeconds(1)) ? error.Result.Trim() : "";
                reason = "could not mount a size-limited folder (unshare and mount were refused" + (why.Length > 0 ? ": " + why : "") + ")";
                return null;
            }
            var disk = new SmallDisk(holder, mountPoint);
            if (!Directory.Exists(disk.Path)) { reason = "the size-limited folder is not reachable from here"; disk.Dispose(); return null; }
            return disk;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or AggregateException)
        {
            reason = "could not mount a size-limited folder: " + e.Message;
            if (holder is not null) Stop(holder, mountPoint);
            else Directory.Delete(mountPoint);
            return null;
        }
    }

    private static void Stop(System.Diagnostics.Process holder, string mountPoint)
    {
        try
        {
            if (!holder.HasExited) holder.Kill();
            holder.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        holder.Dispose();
        try { Directory.Delete(mountPoint); }
        catch (IOException) { }
    }

    public void Dispose() => Stop(_holder, _mountPoint);
}

/// <summary>A test that needs a size-limited folder; skipped, with the reason, where the machine cannot make one.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Unavailable = new(() =>
    {
        using var probe = SmallDisk.TryCreate(16, out string? reason);
        return reason;
    });

    public SmallDiskFactAttribute()
    {
        if (Unavailable.Value is string reason) Skip = reason;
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
