/*
 * Triggers a win, out-of-move or out-of-slot result and checks when its popup opens relative to
 * the interstitial. Of pairs each result with its show method and popup object, so the results
 * share the same steps. When an ad is due, popup and isPushEvent stay off until it has closed;
 * otherwise the popup is open as soon as the show call returns.
 */
using Dockside.Engine;

namespace Dockside.Game.Tests.Ads;

/// <summary>A level result asks for the end-of-level interstitial first; its popup opens only from the answer.</summary>
public class ResultPopupAdTests : AdRulesTestBase
{
    public enum Result { Win, OutOfMove, OutOfSlot }

    private (Action show, GameObject popup) Of(Result result) => result switch
    {
        Result.Win => (popups.ShowWin, popups.popupWin.gameObject),
        Result.OutOfMove => (popups.ShowOutOfMove, popups.popupOutOfMove.gameObject),
        _ => (popups.ShowOutOfSlot, popups.popupOutOfSlot.gameObject),
    };

    [Theory]
    [InlineData(Result.Win)]
    [InlineData(Result.OutOfMove)]
    [InlineData(Result.OutOfSlot)]
    public void With_an_interstitial_due_the_popup_waits_for_the_ad_to_close(Result result)
    {
        UseServingNetwork(("ApplovinCountdown", 2.0));
        OpenAfterSetUp(6);
        var (show, popup) = Of(result);

        show();
        RunUntil(() => AdOnScreen, "the interstitial shows");
        host.RunFrames(30);
        Assert.False(popup.activeSelf);
        Assert.False(popups.isPushEvent);

        RunUntil(() => !AdOnScreen, "the interstitial closes itself");
        host.Frame();
        Assert.True(popup.activeSelf);
        Assert.True(popups.gobjFade.activeSelf);
        Assert.True(popups.isPushEvent);
        // The shown ad leaves the counter at 0, whereas a result without an ad leaves it at 1.
        Assert.Equal(0, ads.interEndCount);
    }

    [Theory]
    [InlineData(Result.Win, 5)]
    [InlineData(Result.OutOfSlot, 1)]
    public void Without_one_the_popup_opens_at_once(Result result, int storedLevel)
    {
        UseServingNetwork();
        OpenAfterSetUp(storedLevel);
        var (show, popup) = Of(result);

        show();

        // Checked without running a frame, so a popup opened one frame late would fail.
        Assert.True(popup.activeSelf);
        Assert.False(AdOnScreen);
        Assert.Equal(1, ads.interEndCount);
    }
}
