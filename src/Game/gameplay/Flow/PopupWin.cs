using Dockside.Engine;

namespace Dockside;

/// <summary>The win popup with its next-level button.</summary>
public class PopupWin : MonoBehaviour
{
    public Text txtContent = null!;

    public void Init()
    {
        // TODO
    }

    public void OnNextClick()
    {
        // TODO
    }
}
