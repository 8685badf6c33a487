namespace Dockside.Vendor.Firebase;

/// <summary>The Firebase app: the check (and repair) of the device's dependencies.</summary>
public static class FirebaseApp
{
    private static volatile FirebaseDevice device = FirebaseDevice.Nowhere;

    /// <summary>The device the SDK runs on. Set once at start-up, before any call; read from any thread.</summary>
    public static FirebaseDevice Device
    {
        get => device;
        set => device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Checks the dependencies and fixes what it can. Returns at once; the task completes on a
    /// worker thread with the status found, or faults when the check itself could not run.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => device.Check();
}
