using System.Collections;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// Asks the system every <see cref="recheckTime"/> seconds of real time whether the internet is
/// reachable and, while it is not, raises <see cref="EventId.ShowNetworkError"/> on the bus.
/// </summary>
public class NetworkChecker : MonoBehaviour
{
    /// <summary>Real seconds between two checks.</summary>
    public float recheckTime = 1f;
    public NetworkCheckerHub? _networkCheckerHub;

    protected override void Start()
    {
        transform.root.gameObject.DontDestroyOnLoad = true;
        if (_networkCheckerHub.IsAlive()) _networkCheckerHub!.AddListener();
        StartCoroutine(CheckLoop());
    }

    // One routine that checks, waits and checks again for as long as the object lives; the wait
    // is made once and reused, so the once-a-second check allocates nothing. Each wait takes the
    // recheck time as it is at that moment.
    private IEnumerator CheckLoop()
    {
        var wait = new WaitForSecondsRealtime(recheckTime);
        while (true)
        {
            CheckReachability();
            wait.waitTime = recheckTime;
            yield return wait;
        }
    }

    private void CheckReachability()
    {
        if (RequireEngine.Application.internetReachability == NetworkReachability.NotReachable)
            EventBus.Push(EventId.ShowNetworkError);
    }
}
