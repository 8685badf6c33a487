using Dockside.Engine;
using Vell.Utils;

namespace Dockside;

/// <summary>Turns a level result into an end-of-level ad request, a sound, a popup and one analytics report.</summary>
public class PopupController : Singleton<PopupController>
{
    public PopupWin popupWin = null!;
    public PopupLose popupOutOfMove = null!;
    public PopupLose popupOutOfSlot = null!;
    /// <summary>The dimming backdrop under a popup.</summary>
    public GameObject gobjFade = null!;
    /// <summary>The level result has been reported in this scene.</summary>
    public bool isPushEvent;

    protected override void Start() => isPushEvent = false;

    public void ShowWin()
    {
        // TODO
    }

    public void ShowOutOfMove()
    {
        // TODO
    }

    public void ShowOutOfSlot()
    {
        // TODO
    }
}
