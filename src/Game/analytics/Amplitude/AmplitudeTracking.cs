using Dockside.Engine;
using Dockside.Vendor.Amplitude;

namespace Dockside;

/// <summary>
/// The component through which the game sends its own events to Amplitude: each method turns one
/// game occurrence into one event handed to the client. This file holds the client access; the
/// event catalogue is in <c>AmplitudeTracking.Events.cs</c>.
/// </summary>
public partial class AmplitudeTracking : MonoBehaviour
{
    /// <summary>The Amplitude client; set by the adapter's start step, null before it.</summary>
    public AmplitudeClient? amplitude;

    /// <summary>Keeps the client the adapter hands over at its start step. Sends nothing.</summary>
    public void Init(AmplitudeClient amplitude)
    {
        this.amplitude = amplitude;
    }
}
