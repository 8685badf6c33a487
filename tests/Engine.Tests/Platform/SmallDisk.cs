namespace Dockside.Engine.Tests.Platform;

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

    /// <summary>Why this machine cannot make a size-limited folder, or null when it can.</summary>
    internal static readonly Lazy<string?> Unavailable = new(() =>
    {
        using var probe = TryCreate(16, out string? reason);
        return reason;
    });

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
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable.Value is string reason) Skip = reason;
    }
}

/// <summary>A table of cases that needs a size-limited folder; skipped, with the reason, where the machine cannot make one.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.Unavailable.Value is string reason) Skip = reason;
    }
}
