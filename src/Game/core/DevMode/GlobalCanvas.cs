using Dockside.Engine;
using Dockside.Vendor.AppLovin;
using Vell.Utils;

namespace Vell.UnitTest;

/// <summary>
/// Developer buttons, shown only in a run with the log on: one opens the ad mediation service's
/// debugger, the other (remote values) does nothing.
/// </summary>
public class GlobalCanvas : Singleton<GlobalCanvas>
{
    public GameObject testBtn = null!;
    public GameObject remoteValueBtn = null!;

    protected override void Start()
    {
        bool developer = Debug.logEnabled;
        testBtn.SetActive(developer);
        remoteValueBtn.SetActive(developer);
    }

    /// <summary>Opens the mediation debugger, straight through the mediation SDK (not through the ad wrapper and its gates).</summary>
    public void OpenTestSuit()
    {
        MaxSdk.Of(RequireEngine).ShowMediationDebugger();
    }

    /// <summary>The remote-values button: does nothing.</summary>
    public void OpenRemoteValue()
    {
    }
}
