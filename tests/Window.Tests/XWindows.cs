using System.Diagnostics;

namespace Dockside.Window.Tests;

/// <summary>
/// The X display as another program sees the game's window: finds the window of a running
/// program and sends it real pointer events through xdotool (XTest), as the X server delivers
/// a person's. <c>.ci/window-deps.sh</c> installs xdotool.
/// </summary>
internal static class XWindows
{
    /// <summary>The id of the program's mapped window, or null when it has none (yet, or any more).</summary>
    public static string? WindowOf(RunningProgram program)
    {
        var (exit, output) = Xdotool("search", "--onlyvisible", "--pid", program.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // xdotool search exits 1 when nothing matches.
        return exit == 0 ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() : null;
    }

    /// <summary>Waits (at most a minute) for the program's window to show; fails if the program ends first.</summary>
    public static string WaitForWindow(RunningProgram program)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < TimeSpan.FromMinutes(1))
        {
            if (WindowOf(program) is { } window) return window;
            if (program.Process.WaitForExit(20))
            {
                var (exit, output) = program.WaitForExitJoined();
                Assert.Fail($"the program ended (exit {exit}) before its window showed\n{output}");
            }
        }
        Assert.Fail("the program's window did not show within a minute");
        return "";
    }

    /// <summary>Runs xdotool with the arguments and fails the test if it does.</summary>
    public static void Send(params string[] args)
    {
        var (exit, output) = Xdotool(args);
        Assert.True(exit == 0, $"xdotool {string.Join(' ', args)}: exit {exit}\n{output}");
    }

    private static (int exit, string output) Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail($"xdotool cannot be started ({e.Message}); .ci/window-deps.sh installs it");
            throw;
        }
        using (p)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(30_000))
            {
                p.Kill();
                Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within 30 s");
            }
            p.WaitForExit();
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
    }
}
