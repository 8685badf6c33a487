namespace Dockside.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Tells whether the internet can be reached. Replaceable in tests.</summary>
public interface IReachability
{
    NetworkReachability Current { get; }
}

/// <summary>A reachability whose answer a test sets.</summary>
public sealed class FixedReachability : IReachability
{
    public FixedReachability(NetworkReachability value = NetworkReachability.ReachableViaLocalAreaNetwork) => Current = value;
    public NetworkReachability Current { get; set; }
}

/// <summary>The running application: platform, quitting, reachability, HTTP, focus.</summary>
public sealed class Application
{
    public string platform { get; set; } = OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "Unknown";
    /// <summary>The program's name; <see cref="PlatformServices.Attach"/> sets it from the product (empty before).</summary>
    public string productName { get; set; } = "";
    public string version { get; set; } = "1.0.0";
    public IReachability Reachability { get; set; } = new FixedReachability();
    /// <summary>The HTTP client that game requests go through (its time-out included).</summary>
    public HttpTransport http { get; set; } = new();
    public NetworkReachability internetReachability => Reachability.Current;
    public bool isFocused { get; internal set; } = true;
    public bool QuitRequested { get; private set; }
    /// <summary>The data folder; <see cref="PlatformServices.Attach"/> sets it (the temporary folder before).</summary>
    public string persistentDataPath { get; set; } = Path.GetTempPath();

    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }
}
