using System.Globalization;
using Dockside.Engine;

namespace Dockside;

/// <summary>The win popup with its next-level button.</summary>
public class PopupWin : MonoBehaviour
{
    public Text txtContent = null!;

    public void Init()
    {
        txtContent.text = string.Format(CultureInfo.InvariantCulture, "Level {0} Completed!", Storage.Db.storage.UserInfo.level);
    }

    /// <summary>The next-level button: stores the raised level, then reloads the gameplay scene.</summary>
    public void OnNextClick()
    {
        AudioController.Instance.PlaySound(SoundName.Click, false, false);
        var store = Storage.Db.storage;
        var info = store.UserInfo;
        info.level = Storage.Model.UserInfo.Next(info.level);
        store.UserInfo = info;
        SceneController.Instance.ChangeScene(SceneName.Gameplay, null);
    }
}
