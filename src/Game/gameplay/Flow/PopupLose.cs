using System.Globalization;
using Dockside.Engine;

namespace Dockside;

/// <summary>A fail popup with its retry button (one object for out of moves, one for out of trays).</summary>
public class PopupLose : MonoBehaviour
{
    public Text txtContent = null!;

    public void Init()
    {
        txtContent.text = string.Format(CultureInfo.InvariantCulture, "Level {0} Failed!", Storage.Db.storage.UserInfo.level);
    }

    /// <summary>The retry button: reloads the level without an ad.</summary>
    public void OnRetryClick()
    {
        AudioController.Instance.PlaySound(SoundName.Click, false, false);
        TrackingController.Instance.TrackingRetry();
        SceneController.Instance.ChangeScene(SceneName.Gameplay, null);
    }
}
