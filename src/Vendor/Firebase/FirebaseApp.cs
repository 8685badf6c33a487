namespace Dockside.Vendor.Firebase;

/// <summary>The Firebase app: the check (and repair) of the device's dependencies. The device it runs on is wiring (FirebaseWiring.cs).</summary>
public static partial class FirebaseApp
{
    /// <summary>
    /// Checks the dependencies and fixes what it can. Returns at once; the task completes on a
    /// worker thread with the status found, or faults when the check itself could not run.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => device.Check();
}
