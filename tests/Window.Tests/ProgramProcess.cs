using System.Diagnostics;
using Dockside.Engine.Raylib;

namespace Dockside.Window.Tests;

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
        using var program = Start(environment, args);
        return program.WaitForExit();
    }

    /// <summary>Starts the program and returns while it runs, for a test that acts on its window meanwhile.</summary>
    public static RunningProgram Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>The same, with these environment variables set for the program.</summary>
    public static RunningProgram Start(IReadOnlyDictionary<string, string> environment, params string[] args)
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
        return new RunningProgram(Process.Start(psi)!);
    }

    /// <summary>The same, with standard output and standard error in one text (output first), for tests that look for a line in either.</summary>
    public static (int exit, string output) RunJoined(params string[] args)
    {
        var (exit, stdout, stderr) = Run(args);
        return (exit, stdout + stderr);
    }
}

/// <summary>The program while it runs. Disposing it ends a program that is still running.</summary>
internal sealed class RunningProgram : IDisposable
{
    private readonly Task<string> _stdout, _stderr;

    public RunningProgram(Process process)
    {
        Process = process;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public Process Process { get; }

    /// <summary>Waits for the end (at most two minutes from now) and returns the exit code and both outputs.</summary>
    public (int exit, string stdout, string stderr) WaitForExit()
    {
        if (!Process.WaitForExit(120_000))
        {
            Process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish within two minutes");
        }
        Process.WaitForExit();
        return (Process.ExitCode, _stdout.Result, _stderr.Result);
    }

    /// <summary>The same, with both outputs in one text (output first).</summary>
    public (int exit, string output) WaitForExitJoined()
    {
        var (exit, stdout, stderr) = WaitForExit();
        return (exit, stdout + stderr);
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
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
