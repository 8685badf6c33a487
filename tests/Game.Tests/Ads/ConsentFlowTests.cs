/*
 * Runs a ConsentFlow against a simulated consent platform and checks what it logs and what it
 * reports. Most tests go through Run, which puts the preferences and the platform into the engine,
 * builds the flow and steps frames. OnResult collects the answers in shared lists, and FlowLines
 * picks the flow's own lines out of the log, so the checks are made after the frames have run. The
 * platform settings and the debug geography together choose the branch.
 */
using Dockside.Engine;
using Dockside.Game.Tests.Core;
using Dockside.Vendor.Ump;

namespace Dockside.Game.Tests.Ads;

/// <summary>
/// The consent flow against the consent platform stand-in, each branch reached by the platform's
/// settings. The platform answers on its worker thread inside a frame, so stepping frames until the
/// flow has reported is deterministic.
/// </summary>
public class ConsentFlowTests : CoreTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the list starts empty and comparing it with a
    /// one-item array also proves a single report.
    /// </summary>
    private readonly List<bool> reports = new();
    private readonly List<int> reportThreads = new();
    private ConsentInformation consent = null!;

    /// <summary>
    /// The platform joins the engine before ConsentInformation is taken from it, and the flow is
    /// built before the first frame. Thirty frames suffice for the branches that end by themselves.
    /// </summary>
    private ConsentFlow Run(UmpSettings settings, bool withCallback = true, DebugGeography geography = DebugGeography.Disabled, int frames = 30)
    {
        engine.Prefs = new PlayerPrefs();
        engine.Add(UmpPlatform.Create(settings));
        consent = ConsentInformation.Of(engine);
        var devices = new List<string> { "HASHED-TEST-DEVICE" };
        var flow = new ConsentFlow(consent, true, withCallback ? OnResult : null, devices, geography);
        // Same, not Equal: the caller's own list instance has to reach the request parameters.
        Assert.Same(devices, flow.RequestParameters.ConsentDebugSettings!.TestDeviceHashedIds);
        Assert.True(flow.RequestParameters.TagForUnderAgeOfConsent);
        host.RunFrames(frames);
        return flow;
    }

    private void OnResult(bool hasConsent)
    {
        // A callback that throws is only logged, as the last test shows, so a failed assertion in
        // here would not fail the test. The thread id is therefore just recorded and compared
        // afterwards.
        reports.Add(hasConsent);
        reportThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Keeps the log order and drops messages with other openings. The match is case-sensitive, so
    /// a new flow message needs one of these three prefixes to be seen by the tests.
    /// </summary>
    private string[] FlowLines => log.Messages.Where(m => m.StartsWith("Consent", StringComparison.Ordinal) || m.StartsWith("On Show", StringComparison.Ordinal) || m.StartsWith("Show consent", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The report tells whether the status ended as obtained, not whether the user agreed: with
    /// Decline the form still leads from Required to Obtained and reports true. Without a form or
    /// with a failed step the report is false.
    /// </summary>
    public static TheoryData<string, UmpSettings, DebugGeography, string[], bool> Branches => new()
    {
        // branch, platform settings, debug geography → log lines in order, report
        { "outside the EEA: no form", new UmpSettings { Latency = 0 }, DebugGeography.Disabled,
            new[] { "Consent status is: NotRequired", "Consent is not available" }, false },
        { "the update fails", new UmpSettings { Latency = 0, UpdateError = "no network" }, DebugGeography.Disabled,
            new[] { "Consent error: no network" }, false },
        { "a form but not required", new UmpSettings { Latency = 0, FormAvailable = true }, DebugGeography.NotEEA,
            new[] { "Consent status is: NotRequired", "Consent status: NotRequired" }, false },
        { "a form, status unknown", new UmpSettings { Latency = 0, FormAvailable = true, ForcedStatus = ConsentStatus.Unknown }, DebugGeography.Disabled,
            new[] { "Consent status is: Unknown", "Consent status: Unknown" }, false },
        { "obtained earlier", new UmpSettings { Latency = 0, ForcedStatus = ConsentStatus.Obtained }, DebugGeography.Disabled,
            new[] { "Consent status is: Obtained", "Consent status: Obtained" }, true },
        { "a status out of range counts as obtained", new UmpSettings { Latency = 0, FormAvailable = true, ForcedStatus = (ConsentStatus)7 }, DebugGeography.Disabled,
            new[] { "Consent status is: 7", "Consent status: 7" }, true },
        { "required, the user consents", new UmpSettings { Latency = 0, Answer = UmpAutoAnswer.Consent }, DebugGeography.EEA,
            new[] { "Consent status is: Required", "Consent status: Required", "On Show Form Callback!", "Consent status: Obtained" }, true },
        { "required, the region setting places the device in the EEA", new UmpSettings { Latency = 0, InEea = true, Answer = UmpAutoAnswer.Decline }, DebugGeography.Disabled,
            new[] { "Consent status is: Required", "Consent status: Required", "On Show Form Callback!", "Consent status: Obtained" }, true },
        { "the form does not load", new UmpSettings { Latency = 0, FormLoadError = "form broken" }, DebugGeography.EEA,
            new[] { "Consent status is: Required", "Consent form load error: form broken" }, false },
        { "the form does not show", new UmpSettings { Latency = 0, FormShowError = "cannot show" }, DebugGeography.EEA,
            new[] { "Consent status is: Required", "Consent status: Required", "Show consent form error: cannot show" }, false },
    };

    [Theory]
    [MemberData(nameof(Branches))]
    public void Each_branch_logs_its_lines_and_reports_once_on_the_platform_thread(string branch, UmpSettings settings, DebugGeography geography, string[] lines, bool report)
    {
        _ = branch;
        Run(settings, geography: geography);

        Assert.Equal(lines, FlowLines);
        Assert.Equal(new[] { report }, reports);
        // Single also fails if the callback ran twice.
        Assert.NotEqual(Environment.CurrentManagedThreadId, reportThreads.Single());
    }

    [Fact]
    public void A_form_dismissed_while_consent_stays_required_is_shown_again_until_the_user_chooses()
    {
        // Each dismissal leaves the status at Required and brings the form back, so this run has
        // no end of its own; twelve frames are enough for three rounds.
        Run(new UmpSettings { Latency = 0, Answer = UmpAutoAnswer.Dismiss }, geography: DebugGeography.EEA, frames: 12);

        int shownAgain = log.Messages.Count(m => m == "On Show Form Callback!");
        Assert.True(shownAgain >= 3, $"the form came back {shownAgain} times");
        Assert.Empty(reports);

        // From now on the dialog waits for the player, who answers it with a tap on "Consent".
        var platform = engine.FindObjectOfType<UmpPlatform>()!;
        // The new settings give no automatic answer, so the loop stops at an open dialog.
        platform.settings = new UmpSettings { Latency = 0 };
        host.RunFrames(4);
        var dialog = platform.Dialog!;
        // The tap goes to a screen position, so the dialog has to be open before it is sent.
        RunUntilDialogOpen(dialog);
        host.Tap(UILayout.GetScreenCenter(dialog.Consent));
        host.RunFrames(5);

        // One report in all, although the form was shown several times before the choice.
        Assert.Equal(new[] { true }, reports);
        Assert.Equal("Consent status: Obtained", FlowLines.Last());
    }

    /// <summary>
    /// The limit of 120 turns a dialog that never opens into a failure with a message instead of an
    /// endless wait.
    /// </summary>
    private void RunUntilDialogOpen(ConsentDialog dialog) =>
        Assert.True(host.RunUntil(() => dialog.IsOpen, 120), "the consent dialog never opened");

    [Fact]
    public void Without_a_callback_the_flow_runs_and_logs_and_reports_to_nobody()
    {
        // The flow gets null in place of OnResult, so the log lines are what shows that it reached
        // its end.
        Run(new UmpSettings { Latency = 0, ForcedStatus = ConsentStatus.Obtained }, withCallback: false);

        Assert.Equal(new[] { "Consent status is: Obtained", "Consent status: Obtained" }, FlowLines);
        Assert.Empty(reports);
    }

    [Fact]
    public void A_result_callback_that_throws_is_logged_and_the_game_goes_on()
    {
        engine.Prefs = new PlayerPrefs();
        engine.Add(UmpPlatform.Create(new UmpSettings { Latency = 0 }));
        // Built without Run, which can pass only OnResult or null. These settings offer no form,
        // so the flow soon reports and the callback throws.
        _ = new ConsentFlow(ConsentInformation.Of(engine), false, _ => throw new InvalidOperationException("wrapper broke"), new List<string>(), DebugGeography.Disabled);
        host.RunFrames(5);

        // The exception must surface as a logged error and not escape from RunFrames, which would
        // have ended the test above.
        Assert.Contains(Errors, e => e.Contains("wrapper broke"));
        Assert.Contains("Consent is not available", log.Messages);
    }
}
