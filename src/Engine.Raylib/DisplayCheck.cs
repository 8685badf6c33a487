namespace Dockside.Engine.Raylib;

/// <summary>
/// Whether a window can be opened. Raylib kills the whole process when no display server
/// answers, so the host (and any test) asks first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>True when a window can be opened here; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool CanOpenWindow(out string reason) =>
        CanOpenWindow(Environment.GetEnvironmentVariable("DISPLAY"), File.Exists, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), out reason);

    /// <summary>
    /// The decision for a given DISPLAY value: a local display ":N" (or ":N.S") needs its socket
    /// /tmp/.X11-unix/XN; a display on another host ("host:N") is taken on trust. Systems
    /// without X (Windows, macOS) always can.
    /// </summary>
    public static bool CanOpenWindow(string? display, Func<string, bool> socketExists, bool usesX11, out string reason)
    {
        reason = "";
        if (!usesX11) return true;
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "No display: DISPLAY is not set (run under xvfb-run for a virtual one).";
            return false;
        }
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            reason = $"DISPLAY '{display}' is not of the form [host]:N.";
            return false;
        }
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        string number = dot < 0 ? rest : rest[..dot];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit))
        {
            reason = $"DISPLAY '{display}' is not of the form [host]:N.";
            return false;
        }
        if (host.Length > 0 && host != "unix") return true;
        string socket = "/tmp/.X11-unix/X" + number;
        if (socketExists(socket)) return true;
        reason = $"No display server on DISPLAY '{display}': {socket} does not exist.";
        return false;
    }
}
