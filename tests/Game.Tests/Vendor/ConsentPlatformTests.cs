/*
 * Drives the consent platform on a headless engine and checks the status, dialog, stored choice
 * and callbacks it produces. A flow has a fixed order: an update request settles the status, a
 * load then hands over a form, and showing that form puts a dialog on the canvas. Time passes only
 * when a test runs frames through the base class, so requests are followed by a wait before the
 * results are read. Callbacks arrive on worker threads and are gathered by the Answers recorder,
 * whose lines give the order of events and whose thread ids are compared with the main thread's.
 */
using Dockside.Engine;
using Dockside.Vendor.Ump;

namespace Dockside.Game.Tests.Vendor;

public class ConsentPlatformTests : VendorTestBase
{
    /// <summary>
    /// At 1/64 s a frame this latency spans 16 frames, so an answer cannot arrive in the frame
    /// right after its request.
    /// </summary>
    private static readonly UmpSettings Quick = new() { Latency = 0.25 };

    /// <summary>What the platform answered, with the thread of each answer.</summary>
    private sealed class Answers
    {
        /// <summary>
        /// Lines and Threads grow together: entry i of one belongs to entry i of the other.
        /// </summary>
        public readonly List<string> Lines = new();
        public readonly List<int> Threads = new();
        public ConsentForm? Form;

        public void Add(string line)
        {
            // Callbacks come from worker threads, so the lock keeps both lists in step should two
            // answers be added at once.
            lock (Lines)
            {
                Lines.Add(line);
                Threads.Add(Environment.CurrentManagedThreadId);
            }
        }

        public Action<FormError?> Updated => e => Add(e is null ? "updated" : "update error: " + e.Message);
        /// <summary>
        /// The form is stored before the line is added, so whoever sees "form loaded" also finds
        /// Form set.
        /// </summary>
        public Action<ConsentForm?, FormError?> Loaded => (f, e) => { Form = f; Add(e is null ? "form loaded" : "load error: " + e.Message); };
        public Action<FormError?> Dismissed => e => Add(e is null ? "form dismissed" : "show error: " + e.Message);
    }

    /// <summary>
    /// Any geography but Disabled overrides the platform's region setting; Disabled leaves the
    /// region to decide.
    /// </summary>
    private static ConsentRequestParameters Request(DebugGeography geography) => new()
    {
        TagForUnderAgeOfConsent = false,
        ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = geography, TestDeviceHashedIds = new List<string> { "hash" } },
    };

    private GameObject Canvas => engine.Find(UmpPlatform.ObjectName)!;

    /// <summary>
    /// Returns once the first answer is in, so the status can be read at once. FramesUntil gives -1
    /// at its frame limit, which the check for more than zero turns into a failure.
    /// </summary>
    private (ConsentInformation info, Answers answers) Updated(UmpSettings settings, DebugGeography geography)
    {
        var info = AddPlatform(settings).Info;
        var answers = new Answers();
        info.Update(Request(geography), answers.Updated);
        Assert.True(FramesUntil(() => answers.Lines.Count == 1) > 0);
        return (info, answers);
    }

    /// <summary>
    /// Needs a finished update that made a form available; otherwise Form stays null and the wait
    /// fails. The last frame lets the dialog open, but its dismissal is not awaited.
    /// </summary>
    private void LoadAndShow(ConsentInformation info, Answers answers)
    {
        info.LoadConsentForm(answers.Loaded);
        Assert.True(FramesUntil(() => answers.Form is not null) > 0);
        answers.Form!.Show(answers.Dismissed);
        Frames(1);
    }

    /// <summary>
    /// The request's geography beats the region: "NotEEA" with a debug geography of EEA gives
    /// Required. A stored 0 and a stored 1 both give Obtained, since it counts that a choice was
    /// made, not which. A forced status beats both and may be a bare number, as "7" shows. In these
    /// rows a form is available just for Required and Obtained.
    /// </summary>
    public static TheoryData<string?, DebugGeography, int?, string?, ConsentStatus, bool> Statuses => new()
    {
        // region setting, request's debug geography, stored choice, forced status → status, form available
        { null, DebugGeography.Disabled, null, null, ConsentStatus.NotRequired, false },
        { "EEA", DebugGeography.Disabled, null, null, ConsentStatus.Required, true },
        { "EEA", DebugGeography.Disabled, 0, null, ConsentStatus.Obtained, true },
        { "EEA", DebugGeography.Disabled, 1, null, ConsentStatus.Obtained, true },
        { "EEA", DebugGeography.NotEEA, null, null, ConsentStatus.NotRequired, false },
        { "NotEEA", DebugGeography.EEA, null, null, ConsentStatus.Required, true },
        { "NotEEA", DebugGeography.EEA, 1, null, ConsentStatus.Obtained, true },
        { "EEA", DebugGeography.Disabled, null, "Unknown", ConsentStatus.Unknown, false },
        { null, DebugGeography.Disabled, null, "Required", ConsentStatus.Required, true },
        { "EEA", DebugGeography.Disabled, null, "7", (ConsentStatus)7, false },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void The_status_follows_the_debug_geography_the_region_and_the_stored_choice(string? region, DebugGeography geography, int? stored, string? forced, ConsentStatus status, bool formAvailable)
    {
        // Stored before the platform is added, like a choice left by an earlier run.
        if (stored is int choice) engine.Prefs!.SetInt(ConsentInformation.ChoiceKey, choice);
        // A null in the row leaves the setting out altogether, so the platform's own default
        // applies.
        var values = new List<(string, object)>();
        if (region is not null) values.Add(("UmpRegion", region));
        if (forced is not null) values.Add(("UmpStatus", forced));
        var settings = UmpSettings.From(SettingsValues.Of(values.ToArray()));
        var info = AddPlatform(settings).Info;
        // Neither a stored choice nor a forced status shows before the first update has been
        // answered.
        Assert.Equal(ConsentStatus.Unknown, info.ConsentStatus);
        Assert.False(info.IsConsentFormAvailable());

        var answers = new Answers();
        info.Update(Request(geography), answers.Updated);
        Assert.True(FramesUntil(() => answers.Lines.Count == 1) > 0);

        Assert.Equal(new[] { "updated" }, answers.Lines);
        Assert.Equal((status, formAvailable), (info.ConsentStatus, info.IsConsentFormAvailable()));
    }

    /// <summary>
    /// Declining is an answer too and ends as Obtained; closing stores nothing, so consent is still
    /// Required.
    /// </summary>
    [Theory]
    // the button tapped → status afterwards, stored choice
    [InlineData("ConsentButton", ConsentStatus.Obtained, 1)]
    [InlineData("DeclineButton", ConsentStatus.Obtained, 0)]
    [InlineData("CloseButton", ConsentStatus.Required, null)]
    public void The_form_is_a_dialog_whose_answer_is_stored_and_given_on_a_worker_thread(string button, ConsentStatus after, int? stored)
    {
        var (info, answers) = Updated(Quick, DebugGeography.EEA);
        LoadAndShow(info, answers);
        Assert.NotNull(Under(Canvas, "Card"));
        Assert.Equal(new[] { "updated", "form loaded" }, answers.Lines);

        Tap(Under(Canvas, button)!);

        Assert.Equal(new[] { "updated", "form loaded", "form dismissed" }, answers.Lines);
        Assert.Null(Under(Canvas, "Card"));
        Assert.Equal(after, info.ConsentStatus);
        // HasKey tells "nothing stored" (null) from the 0 that declining stores.
        Assert.Equal(stored, engine.Prefs!.HasKey(ConsentInformation.ChoiceKey) ? engine.Prefs.GetInt(ConsentInformation.ChoiceKey) : null);
        Assert.All(answers.Threads, t => Assert.NotEqual(mainThread, t));
    }

    /// <summary>
    /// An error ends the flow at its step, so the expected lines stop there: a load error follows
    /// "updated", a show error follows "form loaded".
    /// </summary>
    [Theory]
    // setting that fails, the step it breaks → answers
    [InlineData("UmpUpdateError", new[] { "update error: offline" })]
    [InlineData("UmpFormLoadError", new[] { "updated", "load error: offline" })]
    [InlineData("UmpFormShowError", new[] { "updated", "form loaded", "show error: offline" })]
    public void Each_step_can_be_made_to_fail_with_its_message(string setting, string[] expected)
    {
        var settings = UmpSettings.From(SettingsValues.Of(("UmpRegion", "EEA"), (setting, "offline")));
        var info = AddPlatform(settings).Info;
        var answers = new Answers();
        info.Update(Request(DebugGeography.Disabled), answers.Updated);
        // Half a second is 32 frames, which has to outlast the default latency because the first
        // line is read straight after.
        Seconds(0.5);
        if (answers.Lines[0] == "updated")
        {
            info.LoadConsentForm(answers.Loaded);
            Seconds(0.5);
            // Form is null when the load failed, and then there is nothing to show.
            answers.Form?.Show(answers.Dismissed);
            Frames(2);
        }
        Assert.Equal(expected, answers.Lines);
        Assert.Null(Under(Canvas, "Card"));
        // A failed update leaves the status as it was before the request.
        if (setting == "UmpUpdateError") Assert.Equal(ConsentStatus.Unknown, info.ConsentStatus);
    }

    [Fact]
    public void A_form_load_where_none_is_available_fails()
    {
        var (info, answers) = Updated(Quick, DebugGeography.NotEEA);
        info.LoadConsentForm(answers.Loaded);
        // 20 frames are 0.3125 s, longer than the 0.25 s latency of Quick.
        Frames(20);
        Assert.Equal(new[] { "updated", "load error: No consent form is available" }, answers.Lines);
        Assert.Null(answers.Form);
    }

    /// <summary>
    /// 0.25 s is 16 frames of 1/64 s and the answer is seen after the 17th; without latency it is
    /// seen after the first. A time scale of 0 gives the same 17, so latency runs on real time and
    /// a paused game still gets its answers.
    /// </summary>
    [Theory]
    // latency (real s), time scale → frames of 1/64 s from the request to its answer
    [InlineData(0.0, 1f, 1)]
    [InlineData(0.25, 1f, 17)]
    [InlineData(0.25, 0f, 17)]
    public void An_answer_has_run_on_its_worker_by_the_end_of_the_frame_it_falls_due_in(double latency, float timeScale, int frames)
    {
        var info = AddPlatform(new UmpSettings { Latency = latency, InEea = true }).Info;
        engine.Time.timeScale = timeScale;
        var answers = new Answers();
        info.Update(Request(DebugGeography.Disabled), answers.Updated);
        Assert.Equal(frames, FramesUntil(() => answers.Lines.Count == 1));
        // Nothing is pending once the line is seen, so the frame does not end with the answer half
        // done.
        Assert.Equal(0, info.PendingAnswers);
        Assert.NotEqual(mainThread, answers.Threads.Single());
    }

    /// <summary>
    /// Calls made inside an answer run on its worker thread, so this covers using the platform away
    /// from the main thread.
    /// </summary>
    [Fact]
    public void An_answer_may_call_the_platform_again_from_its_worker()
    {
        var info = AddPlatform(new UmpSettings { Latency = 0, InEea = true }).Info;
        var answers = new Answers();
        // The whole chain a consent flow runs: update → load → show, each from the previous answer.
        info.Update(Request(DebugGeography.Disabled), e =>
        {
            answers.Add("updated, status " + info.ConsentStatus);
            if (info.IsConsentFormAvailable())
                info.LoadConsentForm((form, _) =>
                {
                    answers.Add("loaded");
                    form!.Show(answers.Dismissed);
                });
        });
        // With zero latency one frame carries the whole chain, from the update's answer to the
        // open dialog.
        Frames(1);
        Assert.Equal(new[] { "updated, status Required", "loaded" }, answers.Lines);
        Assert.NotNull(Under(Canvas, "Card"));
        Tap(Under(Canvas, "ConsentButton")!);
        Assert.Equal("form dismissed", answers.Lines[^1]);
        Assert.All(answers.Threads, t => Assert.NotEqual(mainThread, t));
    }

    /// <summary>
    /// LoadAndShow ends on the frame that opens the dialog, so two lines and a visible card are
    /// expected there, and the dismissal one frame later. "dismiss" acts like the close button and
    /// leaves consent Required.
    /// </summary>
    [Theory]
    // auto answer → answers after the show, status afterwards
    [InlineData("consent", ConsentStatus.Obtained)]
    [InlineData("decline", ConsentStatus.Obtained)]
    [InlineData("dismiss", ConsentStatus.Required)]
    public void Headless_the_dialog_answers_itself_in_the_frame_after_it_opens(string answer, ConsentStatus after)
    {
        var settings = UmpSettings.From(SettingsValues.Of(("UmpRegion", "EEA"), ("UmpAnswer", answer), ("UmpLatency", 0.0)));
        var (info, answers) = Updated(settings, DebugGeography.Disabled);
        LoadAndShow(info, answers);
        Assert.Equal(2, answers.Lines.Count);
        Assert.NotNull(Under(Canvas, "Card"));
        Frames(1);
        Assert.Equal("form dismissed", answers.Lines[^1]);
        Assert.Equal(after, info.ConsentStatus);
    }

    /// <summary>
    /// The headless flag only changes the default: an explicit "none" still wins over it.
    /// </summary>
    [Fact]
    public void Headless_runs_answer_consent_unless_told_otherwise_and_window_runs_wait()
    {
        Assert.Equal(UmpAutoAnswer.Consent, UmpSettings.From(SettingsValues.Of(("Headless", true))).Answer);
        Assert.Equal(UmpAutoAnswer.None, UmpSettings.From(SettingsValues.Empty).Answer);
        Assert.Equal(UmpAutoAnswer.None, UmpSettings.From(SettingsValues.Of(("Headless", true), ("UmpAnswer", "none"))).Answer);
    }

    /// <summary>
    /// The refusal reaches the second call's callback, while the first dialog stays and can still
    /// be answered.
    /// </summary>
    [Fact]
    public void A_second_show_while_a_form_is_on_screen_fails_and_leaves_the_first()
    {
        var (info, answers) = Updated(Quick, DebugGeography.EEA);
        LoadAndShow(info, answers);
        answers.Form!.Show(answers.Dismissed);
        Frames(1);
        Assert.Equal("show error: A consent form is already on screen", answers.Lines[^1]);
        Tap(Under(Canvas, "DeclineButton")!);
        Assert.Equal("form dismissed", answers.Lines[^1]);
        // Both calls passed the same callback, so a count of one shows that the refused show is
        // not answered again on dismissal.
        Assert.Equal(1, answers.Lines.Count(l => l == "form dismissed"));
    }

    [Fact]
    public void The_stored_choice_outlives_the_run_until_the_reset_setting_forgets_it()
    {
        var prefs = engine.Prefs!;
        var (info, answers) = Updated(Quick, DebugGeography.EEA);
        LoadAndShow(info, answers);
        Tap(Under(Canvas, "ConsentButton")!);

        // The order matters: the run without reset must come first, as the run with reset removes
        // the choice.
        foreach (var (reset, expected) in new[] { (false, ConsentStatus.Obtained), (true, ConsentStatus.Required) })
        {
            var next = new HeadlessHost(errors: ErrorPolicy.Rethrow);
            // Sharing the first run's prefs object is what carries the choice into the new engine.
            next.Engine.Prefs = prefs;
            var later = next.Engine.Add(UmpPlatform.Create(new UmpSettings { Latency = 0, Reset = reset })).GetComponent<UmpPlatform>()!.Info;
            var seen = new Answers();
            later.Update(Request(DebugGeography.EEA), seen.Updated);
            next.RunFrames(2);
            Assert.Equal(expected, later.ConsentStatus);
        }
        // The reset deletes the stored key rather than just ignoring it for that run.
        Assert.False(prefs.HasKey(ConsentInformation.ChoiceKey));
    }

    [Fact]
    public void An_answer_that_throws_on_the_worker_is_passed_on_to_the_main_thread()
    {
        var info = AddPlatform(new UmpSettings { Latency = 0 }).Info;
        info.Update(Request(DebugGeography.Disabled), _ => throw new InvalidOperationException("flow broke"));
        // Assert.Throws wants the exact type, so the worker's exception must surface from the
        // frame itself, not inside a wrapper.
        var e = Assert.Throws<InvalidOperationException>(() => Frames(1));
        Assert.Equal("flow broke", e.Message);
        // An answer that threw still counts as delivered, so it is not tried again.
        Assert.Equal(0, info.PendingAnswers);
        // The platform goes on.
        var answers = new Answers();
        info.Update(Request(DebugGeography.Disabled), answers.Updated);
        Frames(1);
        Assert.Equal(new[] { "updated" }, answers.Lines);
    }
}
