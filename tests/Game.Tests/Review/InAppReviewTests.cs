/*
 * Plays the rating flow against a simulated store: a level is opened, the win popup is shown, its
 * button is tapped or the controller is called directly, and frames are run by hand until the
 * review has been requested and launched. Tests set an error or an automatic answer on the store's
 * service object before the request, and read its counters, dialog flag and recorded answers
 * afterwards. The last two tests need no scene and check how settings text turns into those same
 * values.
 */
using Dockside.Engine;
using Dockside.Game.Tests.Flow;
using Dockside.Vendor.Review;

namespace Dockside.Game.Tests.Review;

/// <summary>
/// The in-app review from the win popup's rating button: one frame's wait, a request of the
/// review information, and the store's rating dialog launched only when the request had no error.
/// </summary>
public class InAppReviewTests : FlowTestBase
{
    /// <summary>
    /// Looked up at each use, so no stale reference is kept when a test destroys the object.
    /// </summary>
    private ReviewService service => engine.FindObjectOfType<ReviewService>()!;

    private Button RateButton => popups.popupWin.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == "RateButton");

    /// <summary>A level of its own with the win popup up.</summary>
    private void OpenWinPopup()
    {
        OpenLevel(1, FlowLevels.Level("L1", new[] { ColorType.Red }, 6, FlowLevels.Lanes(ColorType.Red, ColorType.Red, ColorType.Red)));
        // Past the start-up work of the services (the second remote fetch comes a second in).
        RunGameMs(2000);
        popups.ShowWin();
        Assert.True(popups.popupWin.gameObject.activeSelf);
        // Taps go to a point on the screen, so the fade must be gone and the popup at full size
        // before a test reads the button's centre.
        RunUntil(() => !SceneController.Instance.imgFadeUI.gameObject.activeSelf, "the scene fade goes");
        RunUntil(() => popups.popupWin.transform.localScale == System.Numerics.Vector3.One, "the popup has popped in");
    }

    [Theory]
    [InlineData(ReviewErrorCode.NoError, true)]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, false)]
    [InlineData(ReviewErrorCode.ErrorLaunchingFlow, false)]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, false)]
    public void The_rating_button_asks_the_store_and_only_a_request_without_error_opens_its_dialog(ReviewErrorCode error, bool dialog)
    {
        OpenWinPopup();
        // ErrorLaunchingFlow is set as the request's error too, so that row also ends before a
        // launch.
        service.requestError = error;
        // Counted once the popup is up, so that Skip(lines) below leaves just what the review
        // logs. Joined into one string, a failure shows the text itself.
        int lines = Messages.Count();

        host.Tap(UILayout.GetScreenCenter(RateButton));
        // The routine waits one frame before it makes its manager and asks.
        Assert.Equal(0, service.Requests);
        host.Frame();
        Assert.Equal(1, service.Requests);
        host.RunFrames(3);

        Assert.Equal(dialog ? 1 : 0, service.Launches);
        Assert.Equal(dialog, service.IsDialogOpen);
        Assert.Equal("", string.Join("|", Messages.Skip(lines)));
        Assert.True(popups.popupWin.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(-1, 0)]   // "Not now"
    public void The_player_answers_the_dialog_with_a_tap_and_the_routine_ends(int star, int recorded)
    {
        OpenWinPopup();
        host.Tap(UILayout.GetScreenCenter(RateButton));
        host.RunFrames(3);
        Assert.True(service.IsDialogOpen);
        // Counted with the dialog open, so the waiting routine is included and exactly one fewer
        // must remain after the answer.
        int routines = engine.Coroutines.Count;

        // Stars count from 1 and the array from 0: 4 taps stars[3], while -1 picks the button that
        // records 0.
        var target = star > 0 ? service.stars[star - 1] : service.notNow;
        host.Tap(UILayout.GetScreenCenter(target));
        host.Frame();

        Assert.False(service.IsDialogOpen);
        Assert.Equal(new[] { recorded }, service.Answers);
        Assert.Equal(routines - 1, engine.Coroutines.Count);
    }

    [Fact]
    public void Two_requests_in_one_frame_run_on_their_own_and_share_the_one_dialog()
    {
        OpenWinPopup();
        var controller = InAppReviewController.Instance;
        controller.ReviewRequest();
        controller.ReviewRequest();
        host.RunFrames(3);

        Assert.Equal(2, service.Requests);
        Assert.Equal(2, service.Launches);
        Assert.True(service.IsDialogOpen);
        // Two launches were counted, yet one answer closes the matter and is recorded once.
        service.Answer(5);
        Assert.Equal(new[] { 5 }, service.Answers);
    }

    [Fact]
    public void An_answer_from_the_settings_closes_the_dialog_at_once()
    {
        OpenWinPopup();
        service.autoAnswer = 3;
        InAppReviewController.Instance.ReviewRequest();
        host.RunFrames(3);

        Assert.Equal(1, service.Launches);
        Assert.False(service.IsDialogOpen);
        Assert.Equal(new[] { 3 }, service.Answers);
    }

    [Fact]
    public void Without_a_store_on_the_device_the_request_ends_silently()
    {
        OpenWinPopup();
        // Destroyed at once and not at the end of the frame, so the request below already finds no
        // service.
        engine.DestroyImmediate(service.gameObject);
        int lines = Messages.Count();

        InAppReviewController.Instance.ReviewRequest();
        host.RunFrames(3);

        Assert.Null(engine.FindObjectOfType<ReviewService>());
        Assert.Equal(lines, Messages.Count());
    }

    /// <summary>
    /// Null leaves the setting out. The rows show that an error's name matches in any letter case,
    /// that "ask" gives the same as no setting, and that "Later" gives 0, the number a tap on "Not
    /// now" records.
    /// </summary>
    public static TheoryData<string?, string?, ReviewErrorCode, int?> SettingCases() => new()
    {
        // ReviewError | ReviewAnswer | request error | dialog's own answer
        { null, null, ReviewErrorCode.NoError, null },
        { "PlayStoreNotFound", "ask", ReviewErrorCode.PlayStoreNotFound, null },
        { "errorrequestingflow", "Later", ReviewErrorCode.ErrorRequestingFlow, 0 },
        { "NoError", "5", ReviewErrorCode.NoError, 5 },
    };

    [Theory]
    [MemberData(nameof(SettingCases))]
    public void The_settings_choose_the_stores_answers(string? error, string? answer, ReviewErrorCode code, int? auto)
    {
        var values = new List<(string, object)>();
        if (error is not null) values.Add(("ReviewError", error));
        if (answer is not null) values.Add(("ReviewAnswer", answer));
        var settings = ReviewSettings.From(SettingsValues.Of(values.ToArray()));
        Assert.Equal(code, settings.RequestError);
        Assert.Equal(auto, settings.AutoAnswer);
    }

    [Theory]
    [InlineData("ReviewError", "Crash")]
    [InlineData("ReviewAnswer", "6")]
    [InlineData("ReviewAnswer", "0")]
    [InlineData("ReviewAnswer", "sometimes")]
    public void A_setting_that_names_nothing_is_refused(string name, string value)
    {
        // Answers up to 5 are accepted, so 6 and 0 lie just outside the range. The message must
        // quote the refused text, so that it can be found in the settings.
        var e = Assert.Throws<SettingsException>(() => ReviewSettings.From(SettingsValues.Of((name, value))));
        Assert.Contains(value, e.Message, StringComparison.Ordinal);
    }
}
