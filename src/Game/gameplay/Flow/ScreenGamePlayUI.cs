using System.Globalization;
using Dockside.Engine;
using Vell.Utils;

namespace Dockside;

/// <summary>The heads-up display of a level: level number, moves left, retry button.</summary>
public class ScreenGamePlayUI : Singleton<ScreenGamePlayUI>
{
    public Text txtlevel = null!;
    public Text txtMove = null!;

    // The retry outcomes are made once per run and reused by every press.
    private static readonly Action OnRetryRewarded = RetryLevel;
    private static readonly Action OnRetryNotRewarded = RetryLevel;
    private static readonly Action OnRetryAdNotReady = RetryLevel;

    protected override void Start()
    {
        txtlevel.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", Storage.Db.storage.UserInfo.level);
    }

    /// <summary>Shows the moves left.</summary>
    public void UpdateMove()
    {
        txtMove.text = string.Format(CultureInfo.InvariantCulture, "{0}", GamePlayState.moveCount);
    }

    /// <summary>The retry button: retries the level whatever the rewarded ad does.</summary>
    public void OnRetryClick()
    {
        AudioController.Instance.PlaySound(SoundName.Click, false, false);
        GamePlayState.retryCount += 1;
        AdsController.Instance.ShowRewardAds(RewardAdPosition.RW_RETRY_GAMEPLAY, OnRetryRewarded, OnRetryNotRewarded, OnRetryAdNotReady, null);
    }

    private static void RetryLevel()
    {
        TrackingController.Instance.TrackingRetry();
        SceneController.Instance.ChangeScene(SceneName.Gameplay, null);
    }
}
