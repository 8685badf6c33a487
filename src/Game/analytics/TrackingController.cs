using Dockside.Engine;
using Vell.Utils;

namespace Dockside;

/// <summary>
/// Level tracking. For now it keeps only the level-session bookkeeping in
/// <see cref="GamePlayState"/> and sends nothing.
/// </summary>
public class TrackingController : Singleton<TrackingController>
{
    /// <summary>Whole seconds of the level that ended last.</summary>
    public int levelLength;

    /// <summary>Opens the level session.</summary>
    public void StartSessionGamePlay()
    {
        // TODO
    }

    /// <summary>Reports the end of the level.</summary>
    public void TrackingGamePlay(LevelEndStatus status)
    {
        // TODO
    }

    /// <summary>Reports a retry.</summary>
    public void TrackingRetry()
    {
    }
}
