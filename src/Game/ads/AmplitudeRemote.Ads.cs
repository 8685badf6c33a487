using Dockside.Engine;
using Vell.Ad;

namespace Dockside;

public partial class AmplitudeRemote
{
    /// <summary>Every apply hands the ads-on switch to the ad wrapper, when one is alive.</summary>
    partial void SetTurnOnAdOnWrapper(bool isTurnOnAd)
    {
        var wrapper = ApplovinMaxController.Instance;
        if (wrapper.IsAlive()) wrapper.SetTurnOnAd(isTurnOnAd);
    }
}
