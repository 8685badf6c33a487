using System.Net.NetworkInformation;

namespace Dockside.Engine;

/// <summary>
/// Reachability as the operating system sees it: reachable over the local network while some
/// network interface other than loopback or a tunnel is up, otherwise not reachable. Nothing is
/// sent anywhere. The answer is kept for half a second of real time, since the game may ask every frame.
/// If the system cannot list its interfaces, the answer is "not reachable" and one error is logged.
/// </summary>
public sealed class OsReachability : IReachability
{
    /// <summary>How long one look at the interfaces stays valid, in real seconds.</summary>
    public const double CacheSeconds = 0.5;

    private readonly IClock _clock;
    private readonly Func<IEnumerable<(NetworkInterfaceType type, OperationalStatus status)>> _interfaces;
    private NetworkReachability _cached;
    private double _checkedAt = double.NegativeInfinity;
    private bool _failureLogged;

    public OsReachability() : this(new StopwatchClock(), ReadSystemInterfaces) { }

    /// <param name="clock">Real time, for the cache.</param>
    /// <param name="interfaces">Lists the interfaces (type and status); may throw if the system cannot tell.</param>
    public OsReachability(IClock clock, Func<IEnumerable<(NetworkInterfaceType type, OperationalStatus status)>> interfaces)
    {
        _clock = clock;
        _interfaces = interfaces;
    }

    public NetworkReachability Current
    {
        get
        {
            double now = _clock.CurrentTime;
            if (now - _checkedAt >= CacheSeconds || now < _checkedAt)
            {
                _cached = Look();
                _checkedAt = now;
            }
            return _cached;
        }
    }

    /// <summary>The answer for a set of interfaces.</summary>
    public static NetworkReachability Decide(IEnumerable<(NetworkInterfaceType type, OperationalStatus status)> interfaces)
    {
        foreach (var (type, status) in interfaces)
        {
            if (status != OperationalStatus.Up) continue;
            if (type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return NetworkReachability.NotReachable;
    }

    private NetworkReachability Look()
    {
        try
        {
            var answer = Decide(_interfaces());
            _failureLogged = false;
            return answer;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            if (!_failureLogged) Debug.LogError($"Could not read the network interfaces ({e.Message}); treating the device as offline.");
            _failureLogged = true;
            return NetworkReachability.NotReachable;
        }
    }

    private static IEnumerable<(NetworkInterfaceType, OperationalStatus)> ReadSystemInterfaces() =>
        NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.NetworkInterfaceType, n.OperationalStatus)).ToArray();
}
