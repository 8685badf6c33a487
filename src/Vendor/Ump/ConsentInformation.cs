using Dockside.Engine;

namespace Dockside.Vendor.Ump;

/// <summary>
/// The consent platform, simulated: one per engine, made by its <see cref="UmpPlatform"/> object
/// and reached with <see cref="Of"/> (UmpWiring.cs).
///
/// Rules:
/// <list type="bullet">
/// <item>Every operation may be called from any thread; none throws or blocks.</item>
/// <item>Every answer (of the update, the form load and the form's show) is given on a worker
/// thread, never on the engine's main thread. The platform's object hands it over in a frame
/// and waits for it to finish before the frame goes on (up to <see cref="AnswerTimeout"/>), so
/// the answer has run by the end of that frame: a test that steps frames sees it in a known frame.</item>
/// <item>The status: a status forced by the settings; else, where the device is — the request's
/// debug geography, or the region setting when that is <see cref="DebugGeography.Disabled"/> —
/// outside the EEA: <see cref="ConsentStatus.NotRequired"/>; inside: <see cref="ConsentStatus.Obtained"/>
/// once the user has chosen in the form (the choice is stored in the preferences), else
/// <see cref="ConsentStatus.Required"/>. Before the first update it is <see cref="ConsentStatus.Unknown"/>.</item>
/// <item>A form is available where consent is required or obtained (unless the settings say
/// otherwise). The form is a dialog drawn on the main thread: consent or decline stores the choice
/// (status obtained); its close button dismisses it without a choice (the status stays as it was).
/// Showing a form while one is on screen fails.</item>
/// <item>Update and form load take the latency setting in real (unscaled) time; each may be set to fail.</item>
/// </list>
/// </summary>
public sealed partial class ConsentInformation
{
    /// <summary>The preferences key of the platform's own stored choice (1 consent, 0 declined).</summary>
    internal const string ChoiceKey = "UMP_CONSENT_CHOICE";

    /// <summary>How long a frame waits for an answer on the worker thread before going on without it.</summary>
    internal static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(10);

    internal enum JobKind { Update, LoadForm, ShowForm }

    internal sealed class Job
    {
        public required JobKind Kind;
        public double Due = double.NaN;
        public Action<FormError?>? OnUpdated;
        public Action<ConsentForm?, FormError?>? OnLoaded;
        public Action<FormError?>? OnDismissed;
        public ConsentRequestParameters? Request;
    }

    private readonly object _gate = new();
    private readonly List<Job> _jobs = new();
    private readonly PlayerPrefs? _prefs;
    private ConsentStatus _status = ConsentStatus.Unknown;
    private bool _updated;
    private DebugGeography _geography;
    private int? _choice;
    private int _pendingAnswers;
    private Job? _formOnScreen;

    internal ConsentInformation(UmpSettings settings, PlayerPrefs? prefs)
    {
        Settings = settings;
        _prefs = prefs;
        if (settings.Reset) prefs?.DeleteKey(ChoiceKey);
        if (prefs is not null && prefs.HasKey(ChoiceKey)) _choice = prefs.GetInt(ChoiceKey);
    }

    internal UmpSettings Settings { get; }

    /// <summary>Asks for the consent information; the answer (an error, or null) comes on a worker thread.</summary>
    public void Update(ConsentRequestParameters? request, Action<FormError?>? onConsentInfoUpdated)
    {
        lock (_gate) _jobs.Add(new Job { Kind = JobKind.Update, Request = request, OnUpdated = onConsentInfoUpdated });
    }

    /// <summary>The status as of the last update (and the user's answers since).</summary>
    public ConsentStatus ConsentStatus
    {
        get { lock (_gate) return _status; }
    }

    /// <summary>Whether a consent form can be loaded (known after an update).</summary>
    public bool IsConsentFormAvailable()
    {
        lock (_gate) return _updated && FormAvailableLocked();
    }

    /// <summary>Loads the consent form; the answer (the form, or an error) comes on a worker thread.</summary>
    public void LoadConsentForm(Action<ConsentForm?, FormError?>? onLoaded)
    {
        lock (_gate) _jobs.Add(new Job { Kind = JobKind.LoadForm, OnLoaded = onLoaded });
    }

    internal void ShowForm(Action<FormError?>? onDismissed)
    {
        lock (_gate) _jobs.Add(new Job { Kind = JobKind.ShowForm, OnDismissed = onDismissed });
    }

    /// <summary>Answers handed to the worker that have not finished yet (0 except after a timed-out wait).</summary>
    internal int PendingAnswers => Volatile.Read(ref _pendingAnswers);

    // ------------------------------------------------------------------ main thread

    /// <summary>The form on screen, if any (the dialog draws it).</summary>
    internal bool FormOnScreen { get { lock (_gate) return _formOnScreen is not null; } }

    /// <summary>
    /// One step at real time <paramref name="now"/>: answers every request that is due, each on
    /// the worker thread, waiting for it. Returns true when a form went on screen.
    /// </summary>
    internal bool Pump(double now, Func<Action, bool> runOnWorker)
    {
        bool formShown = false;
        while (true)
        {
            Job? job = null;
            Action? answer = null;
            lock (_gate)
            {
                for (int i = 0; i < _jobs.Count; i++)
                {
                    var j = _jobs[i];
                    if (j.Kind == JobKind.ShowForm) { job = j; break; }
                    if (double.IsNaN(j.Due)) j.Due = now + Settings.Latency;
                    if (now + 1e-9 >= j.Due) { job = j; break; }
                }
                if (job is null) break;
                _jobs.Remove(job);
                switch (job.Kind)
                {
                    case JobKind.Update:
                        answer = AnswerUpdateLocked(job);
                        break;
                    case JobKind.LoadForm:
                        answer = AnswerLoadLocked(job);
                        break;
                    default:
                        if (Settings.FormShowError is string showError)
                        {
                            var cb = job.OnDismissed;
                            var e = new FormError(3, showError);
                            answer = () => cb?.Invoke(e);
                        }
                        else if (_formOnScreen is not null)
                        {
                            var cb = job.OnDismissed;
                            var e = new FormError(4, "A consent form is already on screen");
                            answer = () => cb?.Invoke(e);
                        }
                        else
                        {
                            _formOnScreen = job;
                            formShown = true;
                        }
                        break;
                }
            }
            if (answer is not null) Hand(answer, runOnWorker);
        }
        return formShown;
    }

    /// <summary>The user answered the form on screen (main thread): consent or decline store the choice; null dismisses it.</summary>
    internal void AnswerForm(bool? consent, Func<Action, bool> runOnWorker)
    {
        Action answer;
        lock (_gate)
        {
            var job = _formOnScreen;
            if (job is null) return;
            _formOnScreen = null;
            if (consent is bool c)
            {
                _choice = c ? 1 : 0;
                _status = StatusLocked();
            }
            var cb = job.OnDismissed;
            answer = () => cb?.Invoke(null);
        }
        if (consent is bool given) _prefs?.SetInt(ChoiceKey, given ? 1 : 0);
        Hand(answer, runOnWorker);
    }

    private void Hand(Action answer, Func<Action, bool> runOnWorker)
    {
        Interlocked.Increment(ref _pendingAnswers);
        runOnWorker(() =>
        {
            try { answer(); }
            finally { Interlocked.Decrement(ref _pendingAnswers); }
        });
    }

    private Action AnswerUpdateLocked(Job job)
    {
        var cb = job.OnUpdated;
        if (Settings.UpdateError is string message)
        {
            var e = new FormError(1, message);
            return () => cb?.Invoke(e);
        }
        _geography = job.Request?.ConsentDebugSettings?.DebugGeography ?? DebugGeography.Disabled;
        _updated = true;
        _status = StatusLocked();
        return () => cb?.Invoke(null);
    }

    private Action AnswerLoadLocked(Job job)
    {
        var cb = job.OnLoaded;
        FormError? error = null;
        if (Settings.FormLoadError is string message) error = new FormError(2, message);
        else if (!_updated || !FormAvailableLocked()) error = new FormError(5, "No consent form is available");
        if (error is not null) return () => cb?.Invoke(null, error);
        var form = new ConsentForm(this);
        return () => cb?.Invoke(form, null);
    }

    private bool InEeaLocked() => _geography switch
    {
        DebugGeography.EEA => true,
        DebugGeography.NotEEA => false,
        _ => Settings.InEea,
    };

    private ConsentStatus StatusLocked()
    {
        if (Settings.ForcedStatus is ConsentStatus forced) return forced;
        if (!InEeaLocked()) return ConsentStatus.NotRequired;
        return _choice is null ? ConsentStatus.Required : ConsentStatus.Obtained;
    }

    private bool FormAvailableLocked() => Settings.FormAvailable ?? (_status is ConsentStatus.Required or ConsentStatus.Obtained);
}

/// <summary>A loaded consent form.</summary>
public sealed class ConsentForm
{
    private readonly ConsentInformation _platform;

    internal ConsentForm(ConsentInformation platform) => _platform = platform;

    /// <summary>Shows the form as a dialog; when the user has closed it, the answer (an error, or null) comes on a worker thread.</summary>
    public void Show(Action<FormError?>? onDismissed) => _platform.ShowForm(onDismissed);
}
