using Dockside.Engine;
using Vell.Utils;

namespace Dockside;

/// <summary>The heads-up display of a level: level number, moves left, retry button.</summary>
public class ScreenGamePlayUI : Singleton<ScreenGamePlayUI>
{
    public Text txtlevel = null!;
    public Text txtMove = null!;

    protected override void Start()
    {
        // TODO
    }

    /// <summary>Shows the moves left.</summary>
    public void UpdateMove()
    {
        // TODO
    }

    /// <summary>The retry button: retries the level whatever the rewarded ad does.</summary>
    public void OnRetryClick()
    {
        // TODO
    }
}
