using System.Numerics;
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

    private const float PopInFrom = 0.6f;
    private const float PopInSeconds = 0.3f;

    protected override void Start() => isPushEvent = false;

    public void ShowWin() => AdsController.Instance.ShowInterEnd(OnShowWin);

    public void ShowOutOfMove() => AdsController.Instance.ShowInterEnd(OnShowOutOfMove);

    public void ShowOutOfSlot() => AdsController.Instance.ShowInterEnd(OnShowOutOfSlot);

    private void OnShowWin(AdShowResult result)
    {
        AudioController.Instance.PlaySound(SoundName.Win, false, false);
        popupWin.Init();
        Open(popupWin.gameObject, LevelEndStatus.win);
    }

    private void OnShowOutOfMove(AdShowResult result)
    {
        AudioController.Instance.PlaySound(SoundName.Lose, false, false);
        popupOutOfMove.Init();
        Open(popupOutOfMove.gameObject, LevelEndStatus.out_of_move);
    }

    private void OnShowOutOfSlot(AdShowResult result)
    {
        AudioController.Instance.PlaySound(SoundName.Lose, false, false);
        popupOutOfSlot.Init();
        Open(popupOutOfSlot.gameObject, LevelEndStatus.out_of_slots);
    }

    /// <summary>Shows the backdrop and the popup; the first result of the scene goes to analytics.</summary>
    private void Open(GameObject popup, LevelEndStatus status)
    {
        gobjFade.SetActive(true);
        popup.SetActive(true);
        // The card pops in on real time, whatever speed play runs at.
        popup.transform.localScale = new Vector3(PopInFrom, PopInFrom, 1f);
        popup.transform.DOScale(Vector3.One, PopInSeconds).SetEase(Ease.OutBack).SetUpdate(true);
        if (isPushEvent) return;
        TrackingController.Instance.TrackingGamePlay(status);
        isPushEvent = true;
    }
}
