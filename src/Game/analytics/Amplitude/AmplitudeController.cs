using System.Collections;
using Dockside.Engine;
using Dockside.Vendor.Amplitude;
using Vell.Utils;

namespace Dockside;

/// <summary>
/// The manager of the Amplitude module: the one place the Amplitude client is set up, and the
/// owner of the module's store, its events component (<see cref="Tracking"/>) and its remote
/// values (<see cref="Remote"/>). Its start step configures and initialises the client, sends the
/// first-run or second-run event, and starts the remote-configuration fetch at once and again
/// after one second of game time. Later it turns exposure hand-offs into posts.
/// Other parts reach the module only through <see cref="Singleton{T}.Instance"/>.
/// </summary>
public class AmplitudeController : Singleton<AmplitudeController>
{
    /// <summary>The project's API key (a setting): for the client, each fetch and each exposure.</summary>
    public string AMPLITUDE_API_KEY = "";
    public AmplitudeClient amplitude = null!;
    public AmplitudeStore db = null!;
    public AmplitudeTracking tracking = null!;
    public AmplitudeRemote remote = null!;

    /// <summary>Base address of the HTTP event endpoint (a setting): the client's server address and where exposures go.</summary>
    public string? eventEndpoint;

    public const string FirstSessionEvent = "fisrt session";
    public const string SecondSessionEvent = "second session";

    protected override void Start()
    {
        Init();
        StartCoroutine(InitAgain());
    }

    /// <summary>The client's set-up, the run counter and the first fetch. Called by the start step only.</summary>
    public void Init()
    {
        amplitude = Amplitude.GetInstance();
        var engine = RequireEngine;
        engine.Prefs ??= new PlayerPrefs();
        db = new AmplitudeStore(engine.Prefs);
        amplitude.SetServerUrl(AmplitudeRemote.BaseAddress(eventEndpoint));
        amplitude.SetLogging(true);
        amplitude.TrackSessionEvents(true);
        amplitude.Init(AMPLITUDE_API_KEY);
        tracking.Init(amplitude);
        TrackingSession();
        GetRemote();
        Debug.Log("--->Amplitude device id:" + amplitude.GetDeviceId());
    }

    /// <summary>Waits one second of game time (held while the time scale is 0), then fetches again.</summary>
    public IEnumerator InitAgain()
    {
        yield return new WaitForSeconds(1.0f);
        GetRemote();
    }

    /// <summary>One fetch: the store goes to the remote values first, then the fetch starts on this object.</summary>
    public void GetRemote()
    {
        remote.SetRemoteToDB(db);
        StartCoroutine(remote.GetRemoteConfig(AMPLITUDE_API_KEY));
    }

    /// <summary>
    /// An exposure hand-off from the remote values: posts the "$exposure" event when the latest
    /// answer names a variant for the flag, and does nothing otherwise.
    /// </summary>
    public void SendExposureEvent(RemoteKey flagKey)
    {
        var exposure = new AmplitudeExposure(eventEndpoint, RequireEngine.Application.http);
        string deviceId = Amplitude.GetInstance().GetDeviceId() ?? "";
        string? variant = remote.GetKeyFromJson(flagKey.ToString());
        if (variant is null) return;
        StartCoroutine(exposure.PostExposureEvent(AMPLITUDE_API_KEY, deviceId, flagKey.ToString(), variant));
    }

    public AmplitudeTracking Tracking() => tracking;
    public AmplitudeRemote Remote() => remote;

    /// <summary>The run counter: "fisrt session" on the first run, "second session" on the second, then nothing.</summary>
    private void TrackingSession()
    {
        int session = db.Session;
        if (session == 0)
        {
            amplitude.LogEvent(FirstSessionEvent);
            db.Session = 1;
        }
        else if (session == 1)
        {
            amplitude.LogEvent(SecondSessionEvent);
            db.Session = 2;
        }
    }
}
