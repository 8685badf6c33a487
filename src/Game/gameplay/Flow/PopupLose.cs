using Dockside.Engine;

namespace Dockside;

/// <summary>A fail popup with its retry button (one object for out of moves, one for out of trays).</summary>
public class PopupLose : MonoBehaviour
{
    public Text txtContent = null!;

    public void Init()
    {
        // TODO
    }

    public void OnRetryClick()
    {
        // TODO
    }
}
