using System.Diagnostics;

namespace Dockside.Engine.Raylib.Tests;

/// <summary>
/// The built program (next to the test assembly) run as a child process, as a person runs it
/// from a shell: a crash in the native window code cannot take the test run with it. Only the
/// arguments the test gives count: no <c>DOCKSIDE_*</c> setting comes in from the machine's
/// environment unless the test gives it.
/// </summary>
internal static class ProgramProcess
{
    /// <summary>Runs the program to its end (at most two minutes) and returns its exit code and both outputs.</summary>
    public static (int exit, string stdout, string stderr) Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    /// <summary>The same, with these environment variables set for the program.</summary>
    public static (int exit, string stdout, string stderr) Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Dockside.dll");
        Assert.True(File.Exists(dll), $"{dll} missing");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("DOCKSIDE_", StringComparison.Ordinal)).ToList()) psi.Environment.Remove(key);
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish within two minutes");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The same, with standard output and standard error in one text (output first), for tests that look for a line in either.</summary>
    public static (int exit, string output) RunJoined(params string[] args)
    {
        var (exit, stdout, stderr) = Run(args);
        return (exit, stdout + stderr);
    }
}

/// <summary>A test that needs a display server; skipped (with the reason) where none answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.CanOpenWindow(out string reason)) Skip = reason;
    }
}

/// <summary>A test that needs a display server; skipped (with the reason) where none answers.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.CanOpenWindow(out string reason)) Skip = reason;
    }
}
