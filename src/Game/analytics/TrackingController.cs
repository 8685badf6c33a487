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
        GamePlayState.levelStartTime = Time.time;
    }

    /// <summary>Reports the end of the level: its length in whole seconds of game time, then a fresh session.</summary>
    public void TrackingGamePlay(LevelEndStatus status)
    {
        float length = Time.time - GamePlayState.levelStartTime;
        levelLength = (int)Math.Round((double)length, MidpointRounding.ToEven);
        GamePlayState.levelStartTime = 0f;
        GamePlayState.retryCount = 0;
    }

    /// <summary>Reports a retry.</summary>
    public void TrackingRetry()
    {
    }
}
