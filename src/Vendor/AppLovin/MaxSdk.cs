using System.Globalization;
using Dockside.Engine;

namespace Dockside.Vendor.AppLovin;

/// <summary>What the network knows of one ad unit (the debugger lists it).</summary>
internal enum MaxAdState { NotLoaded, Loading, Ready, Showing }

/// <summary>
/// The ad mediation SDK, simulated: one per engine, made by its <see cref="AppLovinNetwork"/>
/// object and reached with <see cref="Of"/> (AppLovinWiring.cs). It serves app-open, interstitial and rewarded ads,
/// banners and medium rectangles from an imaginary network whose fill, latency, display failures
/// and revenue are settings (<see cref="AppLovinSettings"/>); its ads are drawn over the game by
/// its network object.
///
/// Rules:
/// <list type="bullet">
/// <item>Every operation may be called from any thread; none throws and none blocks. An empty ad
/// unit id is accepted like any other (its loads fail with <see cref="MaxErrorCode.InvalidAdUnitId"/>;
/// view operations on a view never created are ignored).</item>
/// <item>Every notification is delivered on the engine's main thread, posted through the engine's
/// main-thread context; none is delivered on another thread. A notification's subscribers are read
/// when it is delivered, and a subscriber that throws does not keep the others from theirs (the
/// first exception then goes on to the engine).</item>
/// <item>Initialisation needs a key of the right form (<see cref="IsValidSdkKey"/>); without one
/// the SDK never reports initialised, and loads before initialisation fail with
/// <see cref="MaxErrorCode.SdkNotInitialized"/>. The key is never logged or shown.</item>
/// <item>Latency and countdowns run on real (unscaled) time, so ads also load, count down and
/// close while the game's time scale is 0.</item>
/// <item>A load fills or not by the format's fill share, spread evenly over the loads (with 0.5
/// the 2nd, 4th, … fill). A load while the unit is loading or loaded does nothing.</item>
/// <item>Each show of a full-screen ad ends with exactly one closing notification: hidden, or
/// display-failed (not ready, another full-screen ad on screen, or a display failure set for its
/// format). A displayed ad is followed by its revenue-paid notification. A click on its body is a
/// click. An interstitial or app-open ad offers its close button when its countdown ends; a
/// rewarded ad can be closed at any time but grants its reward only when its countdown ends.</item>
/// <item>As on a phone, where they are screens of their own, an interstitial or rewarded ad on
/// screen holds the focus (<see cref="HoldsFocus"/>; the network object passes it to the engine),
/// and closing it gives the focus back. An app-open ad, and a show that fails to display, move
/// nothing.</item>
/// <item>A banner or medium rectangle loads once when it is created; each time a loaded view
/// comes on screen is one paid impression.</item>
/// </list>
/// </summary>
public sealed partial class MaxSdk
{
    /// <summary>The name the network gives as the network that filled its ads.</summary>
    internal const string NetworkName = "Dockside Demo Network";

    /// <summary>Length of a valid SDK key.</summary>
    internal const int SdkKeyLength = 86;

    private enum InitState { NotStarted, Initialising, Initialized, NoKey }

    internal sealed class FullscreenUnit
    {
        public required MaxAdFormat Format;
        public required string Id;
        public MaxAdState State;
        public double Due = double.NaN;
        public MaxErrorInfo? LastError;
    }

    /// <summary>A full-screen ad on screen (or about to be).</summary>
    internal sealed class Showing
    {
        public required FullscreenUnit Unit;
        public required MaxAdInfo Info;
        public double ShownAt = double.NaN;
        public double Countdown;
        public bool RewardGranted;
        public bool Closed;
        public bool Presented;
        /// <summary>Real seconds left on the countdown (0 once it ran out).</summary>
        public double Remaining;
    }

    internal sealed class AdView
    {
        public required MaxAdFormat Format;
        public required string Id;
        public int Position;
        public string? Placement;
        public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);
        public Color Background = Color.black;
        public bool Visible;
        public MaxAdState State;
        public double Due = double.NaN;
        public bool ImpressionPaid;
        public MaxErrorInfo? LastError;
        public MaxAdInfo? Ad;
        public bool Adaptive => Extras.TryGetValue("adaptive_banner", out var v) && string.Equals(v, "true", StringComparison.OrdinalIgnoreCase);
    }

    private readonly object _gate = new();
    private readonly SynchronizationContext _mainThread;
    private readonly Screen _screen;
    private readonly double[] _fillCredit = new double[5];
    private readonly Dictionary<(MaxAdFormat, string), FullscreenUnit> _units = new();
    private readonly Dictionary<(MaxAdFormat, string), AdView> _views = new();
    private InitState _init;
    private double _initDue = double.NaN;
    private string? _sdkKey;
    private bool _doNotSell;
    private bool? _hasUserConsent;
    private string? _userId;
    private Showing? _onScreen;
    private bool _debuggerOpen;
    private int _creatives;
    private int _screenVersion;

    internal MaxSdk(AppLovinSettings settings, SynchronizationContext mainThread, Screen screen)
    {
        Settings = settings;
        _mainThread = mainThread;
        _screen = screen;
    }

    internal AppLovinSettings Settings { get; }

    // ------------------------------------------------------------------ notifications

    /// <summary>Initialisation finished (only ever with a valid key).</summary>
    public event Action<MaxSdkConfiguration>? OnSdkInitializedEvent;

    public MaxFullscreenAdEvents AppOpen { get; } = new();
    public MaxFullscreenAdEvents Interstitial { get; } = new();
    public MaxRewardedAdEvents Rewarded { get; } = new();
    public MaxAdViewEvents Banner { get; } = new();
    public MaxAdViewEvents MRec { get; } = new();

    // ------------------------------------------------------------------ configuration

    /// <summary>True for a key of 86 characters of the URL-safe Base64 alphabet (letters, digits, '-', '_').</summary>
    internal static bool IsValidSdkKey(string? key)
    {
        if (key is null || key.Length != SdkKeyLength) return false;
        foreach (char c in key)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_')) return false;
        return true;
    }

    public void SetSdkKey(string? sdkKey)
    {
        lock (_gate) _sdkKey = sdkKey;
    }

    public void SetDoNotSell(bool doNotSell)
    {
        lock (_gate) _doNotSell = doNotSell;
    }

    public void SetHasUserConsent(bool hasUserConsent)
    {
        lock (_gate) _hasUserConsent = hasUserConsent;
    }

    public void SetUserId(string? userId)
    {
        lock (_gate) _userId = userId;
    }

    /// <summary>
    /// Starts initialisation; <see cref="OnSdkInitializedEvent"/> follows after the latency. Without
    /// a valid key nothing follows, ever (one warning says so, without the key). A second call does nothing.
    /// </summary>
    /// <param name="adUnitIds">Ad units to prepare; the simulated network needs none.</param>
    public void InitializeSdk(string[]? adUnitIds = null)
    {
        string? problem = null;
        lock (_gate)
        {
            if (_init != InitState.NotStarted) return;
            if (!IsValidSdkKey(_sdkKey))
            {
                _init = InitState.NoKey;
                problem = string.IsNullOrEmpty(_sdkKey) ? "no SDK key is set" : "the SDK key is not 86 letters, digits, '-' or '_'";
            }
            else _init = InitState.Initialising;
        }
        if (problem is not null) Debug.LogWarning($"Ad network: {problem}; it stays uninitialised and serves no ads.");
    }

    public bool IsInitialized()
    {
        lock (_gate) return _init == InitState.Initialized;
    }

    internal bool? HasUserConsent { get { lock (_gate) return _hasUserConsent; } }
    internal string? UserId { get { lock (_gate) return _userId; } }

    // ------------------------------------------------------------------ full-screen ads

    public void LoadAppOpenAd(string adUnitId) => Load(MaxAdFormat.AppOpen, adUnitId);
    public bool IsAppOpenAdReady(string adUnitId) => IsReady(MaxAdFormat.AppOpen, adUnitId);
    public void ShowAppOpenAd(string adUnitId, string? placement = null, string? customData = null) => Show(MaxAdFormat.AppOpen, adUnitId, placement);

    public void LoadInterstitial(string adUnitId) => Load(MaxAdFormat.Interstitial, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => IsReady(MaxAdFormat.Interstitial, adUnitId);
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => Show(MaxAdFormat.Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(MaxAdFormat.Rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(MaxAdFormat.Rewarded, adUnitId);
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => Show(MaxAdFormat.Rewarded, adUnitId, placement);

    private void Load(MaxAdFormat format, string? adUnitId)
    {
        string id = adUnitId ?? "";
        lock (_gate)
        {
            var unit = UnitOf(format, id);
            if (_init != InitState.Initialized)
            {
                var error = new MaxErrorInfo(MaxErrorCode.SdkNotInitialized, "The SDK is not initialised");
                unit.LastError = error;
                PostLoadFailed(format, id, error);
                return;
            }
            if (unit.State != MaxAdState.NotLoaded) return;
            unit.State = MaxAdState.Loading;
            unit.Due = double.NaN;
        }
    }

    private bool IsReady(MaxAdFormat format, string? adUnitId)
    {
        lock (_gate) return _units.TryGetValue((format, adUnitId ?? ""), out var u) && u.State == MaxAdState.Ready;
    }

    private void Show(MaxAdFormat format, string? adUnitId, string? placement)
    {
        string id = adUnitId ?? "";
        lock (_gate)
        {
            var unit = UnitOf(format, id);
            var info = NewAdInfo(format, id, placement);
            if (unit.State != MaxAdState.Ready)
            {
                PostDisplayFailed(format, id, new MaxErrorInfo(MaxErrorCode.FullscreenAdNotReady, "No ad is ready for this ad unit"), info);
                return;
            }
            if (_onScreen is not null)
            {
                PostDisplayFailed(format, id, new MaxErrorInfo(MaxErrorCode.FullscreenAdAlreadyShowing, "Another full-screen ad is on screen"), info);
                return;
            }
            unit.State = MaxAdState.Showing;
            _onScreen = new Showing
            {
                Unit = unit,
                Info = info,
                Countdown = format == MaxAdFormat.Rewarded ? Settings.RewardedCountdown : Settings.Countdown,
            };
        }
    }

    // ------------------------------------------------------------------ banners and medium rectangles

    /// <summary>Creates the banner of an ad unit at a position, hidden; it starts loading at once.</summary>
    public void CreateBanner(string adUnitId, MaxBannerPosition position) => CreateView(MaxAdFormat.Banner, adUnitId, (int)position);
    public void SetBannerPlacement(string adUnitId, string? placement) => WithView(MaxAdFormat.Banner, adUnitId, v => v.Placement = placement);
    public void SetBannerExtraParameter(string adUnitId, string key, string? value) => WithView(MaxAdFormat.Banner, adUnitId, v => v.Extras[key ?? ""] = value ?? "");
    public void SetBannerBackgroundColor(string adUnitId, Color color) => WithView(MaxAdFormat.Banner, adUnitId, v => v.Background = color);
    public void ShowBanner(string adUnitId) => SetVisible(MaxAdFormat.Banner, adUnitId, true);
    public void HideBanner(string adUnitId) => SetVisible(MaxAdFormat.Banner, adUnitId, false);
    public void DestroyBanner(string adUnitId) => DestroyView(MaxAdFormat.Banner, adUnitId);
    /// <summary>Where the banner is on the screen, in pixels from the top-left corner (empty when there is no such banner).</summary>
    public ScreenRect GetBannerLayout(string adUnitId) => LayoutOf(MaxAdFormat.Banner, adUnitId);

    /// <summary>Creates the medium rectangle of an ad unit at a position, hidden; it starts loading at once.</summary>
    public void CreateMRec(string adUnitId, MaxAdViewPosition position) => CreateView(MaxAdFormat.MRec, adUnitId, (int)position);
    public void SetMRecPlacement(string adUnitId, string? placement) => WithView(MaxAdFormat.MRec, adUnitId, v => v.Placement = placement);
    public void ShowMRec(string adUnitId) => SetVisible(MaxAdFormat.MRec, adUnitId, true);
    public void HideMRec(string adUnitId) => SetVisible(MaxAdFormat.MRec, adUnitId, false);
    public void DestroyMRec(string adUnitId) => DestroyView(MaxAdFormat.MRec, adUnitId);
    public ScreenRect GetMRecLayout(string adUnitId) => LayoutOf(MaxAdFormat.MRec, adUnitId);

    private void CreateView(MaxAdFormat format, string? adUnitId, int position)
    {
        string id = adUnitId ?? "";
        lock (_gate)
        {
            if (_views.TryGetValue((format, id), out var existing))
            {
                existing.Position = position;
                return;
            }
            var view = new AdView { Format = format, Id = id, Position = position };
            _views[(format, id)] = view;
            if (_init != InitState.Initialized)
            {
                view.LastError = new MaxErrorInfo(MaxErrorCode.SdkNotInitialized, "The SDK is not initialised");
                PostViewLoadFailed(format, id, view.LastError);
            }
            else view.State = MaxAdState.Loading;
        }
    }

    private void WithView(MaxAdFormat format, string? adUnitId, Action<AdView> change)
    {
        lock (_gate)
            if (_views.TryGetValue((format, adUnitId ?? ""), out var view))
            {
                change(view);
                _screenVersion++;
            }
    }

    private void SetVisible(MaxAdFormat format, string? adUnitId, bool visible) => WithView(format, adUnitId, v =>
    {
        if (v.Visible == visible) return;
        v.Visible = visible;
        if (!visible) v.ImpressionPaid = false;
    });

    private void DestroyView(MaxAdFormat format, string? adUnitId)
    {
        lock (_gate)
            if (_views.Remove((format, adUnitId ?? ""))) _screenVersion++;
    }

    private ScreenRect LayoutOf(MaxAdFormat format, string? adUnitId)
    {
        AdView? view;
        bool adaptive;
        int position;
        lock (_gate)
        {
            if (!_views.TryGetValue((format, adUnitId ?? ""), out view)) return default;
            adaptive = view.Adaptive;
            position = view.Position;
        }
        return MaxAdLayout.ScreenRectOf(MaxAdLayout.ViewFrame(format, position, adaptive), _screen.width, _screen.height);
    }

    // ------------------------------------------------------------------ debugger

    /// <summary>Opens the mediation debugger: a screen listing each format with its ad units and their state.</summary>
    public void ShowMediationDebugger()
    {
        lock (_gate)
        {
            _debuggerOpen = true;
            _screenVersion++;
        }
    }

    // ------------------------------------------------------------------ the network's clock (main thread)

    /// <summary>
    /// One step of the network at real time <paramref name="now"/> (seconds): finishes
    /// initialisation and loads that are due, puts a shown ad on screen, runs its countdown.
    /// Called by the network object every frame.
    /// </summary>
    internal void Pump(double now)
    {
        lock (_gate)
        {
            if (_init == InitState.Initialising)
            {
                if (double.IsNaN(_initDue)) _initDue = now + Settings.Latency;
                if (now + 1e-9 >= _initDue)
                {
                    _init = InitState.Initialized;
                    var config = new MaxSdkConfiguration(true, "US");
                    Post(() => Invoke(OnSdkInitializedEvent, h => h(config)));
                }
            }

            foreach (var unit in _units.Values)
            {
                if (unit.State != MaxAdState.Loading) continue;
                if (double.IsNaN(unit.Due)) unit.Due = now + Settings.Latency;
                if (now + 1e-9 < unit.Due) continue;
                var error = LoadOutcome(unit.Format, unit.Id);
                if (error is null)
                {
                    unit.State = MaxAdState.Ready;
                    unit.LastError = null;
                    var info = NewAdInfo(unit.Format, unit.Id, null);
                    PostLoaded(unit.Format, unit.Id, info);
                }
                else
                {
                    unit.State = MaxAdState.NotLoaded;
                    unit.LastError = error;
                    PostLoadFailed(unit.Format, unit.Id, error);
                }
            }

            foreach (var view in _views.Values)
            {
                if (view.State == MaxAdState.Loading)
                {
                    if (double.IsNaN(view.Due)) view.Due = now + Settings.Latency;
                    if (now + 1e-9 >= view.Due)
                    {
                        var error = LoadOutcome(view.Format, view.Id);
                        if (error is null)
                        {
                            view.State = MaxAdState.Ready;
                            _screenVersion++;
                            view.Ad = NewAdInfo(view.Format, view.Id, view.Placement);
                            var info = view.Ad;
                            var events = ViewEvents(view.Format);
                            string id = view.Id;
                            Post(() => Invoke(events.Loaded, h => h(id, info)));
                        }
                        else
                        {
                            view.State = MaxAdState.NotLoaded;
                            view.LastError = error;
                            PostViewLoadFailed(view.Format, view.Id, error);
                        }
                    }
                }
                if (view.State == MaxAdState.Ready && view.Visible && !view.ImpressionPaid)
                {
                    view.ImpressionPaid = true;
                    var info = NewAdInfo(view.Format, view.Id, view.Placement);
                    var events = ViewEvents(view.Format);
                    string id = view.Id;
                    Post(() => Invoke(events.RevenuePaid, h => h(id, info)));
                }
            }

            var shown = _onScreen;
            if (shown is not null && !shown.Closed)
            {
                if (!shown.Presented)
                {
                    shown.Presented = true;
                    _screenVersion++;
                    shown.ShownAt = now;
                    shown.Remaining = shown.Countdown;
                    var events = FullscreenEvents(shown.Unit.Format);
                    string id = shown.Unit.Id;
                    var info = shown.Info;
                    if (Settings.DisplayFailure.Contains(shown.Unit.Format))
                    {
                        var error = new MaxErrorInfo(Settings.DisplayError, Settings.DisplayErrorMessage);
                        shown.Closed = true;
                        shown.Unit.State = MaxAdState.NotLoaded;
                        shown.Unit.LastError = error;
                        _onScreen = null;
                        PostDisplayFailed(shown.Unit.Format, id, error, info);
                        return;
                    }
                    Post(() => Invoke(events.Displayed, h => h(id, info)));
                    Post(() => Invoke(events.RevenuePaid, h => h(id, info)));
                }
                shown.Remaining = Math.Max(0, shown.Countdown - (now - shown.ShownAt));
                if (shown.Remaining <= 1e-9)
                {
                    shown.Remaining = 0;
                    if (shown.Unit.Format == MaxAdFormat.Rewarded && !shown.RewardGranted)
                    {
                        shown.RewardGranted = true;
                        string id = shown.Unit.Id;
                        var info = shown.Info;
                        var reward = new MaxReward("coins", 1);
                        Post(() => Invoke(Rewarded.Reward, h => h(id, reward, info)));
                    }
                    if (Settings.AutoClose) CloseShown();
                }
            }
        }
    }

    /// <summary>The ad unit id of the test hook's ad of a format.</summary>
    internal static string TestAdUnitId(MaxAdFormat format) => "test-" + MaxAdInfo.FormatLabel(format).ToLowerInvariant();

    /// <summary>
    /// The test hook: puts a ready test ad of the format on screen at once (a full-screen one is
    /// shown, a view is created loaded and shown), whether or not the SDK is initialised.
    /// </summary>
    internal void ServeTestAd(MaxAdFormat format)
    {
        string id = TestAdUnitId(format);
        if (format is MaxAdFormat.Banner or MaxAdFormat.MRec)
        {
            lock (_gate)
            {
                // Clear behind the banner's card, as the game sets its own banner: no bars at the card's sides.
                var view = new AdView { Format = format, Id = id, Position = format == MaxAdFormat.Banner ? (int)MaxBannerPosition.BottomCenter : (int)MaxAdViewPosition.Centered, State = MaxAdState.Ready, Visible = true, Background = new Color(0f, 0f, 0f, 0f) };
                view.Ad = NewAdInfo(format, id, null);
                _views[(format, id)] = view;
                _screenVersion++;
            }
            return;
        }
        lock (_gate) UnitOf(format, id).State = MaxAdState.Ready;
        Show(format, id, "test");
    }

    /// <summary>The player pressed the body of the full-screen ad on screen.</summary>
    internal void ClickFullscreen()
    {
        lock (_gate)
        {
            var shown = _onScreen;
            if (shown is null || !shown.Presented || shown.Closed) return;
            var events = FullscreenEvents(shown.Unit.Format);
            string id = shown.Unit.Id;
            var info = shown.Info;
            Post(() => Invoke(events.Clicked, h => h(id, info)));
        }
    }

    /// <summary>The player pressed the close button of the full-screen ad on screen (offered only when it may close).</summary>
    internal void CloseFullscreen()
    {
        lock (_gate)
        {
            var shown = _onScreen;
            if (shown is null || !shown.Presented || shown.Closed) return;
            if (!CanClose(shown)) return;
            CloseShown();
        }
    }

    /// <summary>The player pressed the body of a banner or medium rectangle.</summary>
    internal void ClickView(MaxAdFormat format, string adUnitId)
    {
        lock (_gate)
        {
            if (!_views.TryGetValue((format, adUnitId), out var view) || view.State != MaxAdState.Ready || !view.Visible) return;
            var info = NewAdInfo(format, adUnitId, view.Placement);
            var events = ViewEvents(format);
            Post(() => Invoke(events.Clicked, h => h(adUnitId, info)));
        }
    }

    internal void CloseDebugger()
    {
        lock (_gate)
        {
            _debuggerOpen = false;
            _screenVersion++;
        }
    }

    /// <summary>Rewarded ads may be closed at any time (without reward before the countdown ends); the others once it has.</summary>
    internal static bool CanClose(Showing shown) => shown.Unit.Format == MaxAdFormat.Rewarded || shown.Remaining <= 0;

    private void CloseShown()
    {
        var shown = _onScreen!;
        shown.Closed = true;
        shown.Unit.State = MaxAdState.NotLoaded;
        _onScreen = null;
        _screenVersion++;
        var events = FullscreenEvents(shown.Unit.Format);
        string id = shown.Unit.Id;
        var info = shown.Info;
        Post(() => Invoke(events.Hidden, h => h(id, info)));
    }

    // ------------------------------------------------------------------ what the screens draw (main thread)

    /// <summary>A copy of what is on screen now, for the network object's drawing.</summary>
    internal sealed record ScreenState(Showing? Fullscreen, double Remaining, bool RewardGranted, IReadOnlyList<ViewState> Views, bool DebuggerOpen);

    internal sealed record ViewState(MaxAdFormat Format, string Id, int Position, bool Adaptive, Color Background, bool Loaded);

    internal ScreenState Snapshot()
    {
        lock (_gate)
        {
            var views = new List<ViewState>();
            foreach (var v in _views.Values)
                if (v.Visible) views.Add(new ViewState(v.Format, v.Id, v.Position, v.Adaptive, v.Background, v.State == MaxAdState.Ready));
            var shown = _onScreen is { Presented: true, Closed: false } s ? s : null;
            return new ScreenState(shown, shown?.Remaining ?? 0, shown?.RewardGranted ?? false, views, _debuggerOpen);
        }
    }

    /// <summary>Grows whenever what the screens show changes (an ad comes or goes, a view is shown, hidden or loaded, the debugger opens or closes).</summary>
    internal int ScreenVersion { get { lock (_gate) return _screenVersion; } }

    /// <summary>An interstitial or rewarded ad is on screen: it holds the focus as its own screen would on a phone.</summary>
    internal bool HoldsFocus
    {
        get
        {
            lock (_gate)
                return _onScreen is { Presented: true, Closed: false } s && s.Unit.Format is MaxAdFormat.Interstitial or MaxAdFormat.Rewarded;
        }
    }

    /// <summary>Real seconds left on the countdown of the full-screen ad on screen (0 when none).</summary>
    internal double FullscreenRemaining { get { lock (_gate) return _onScreen is { Presented: true } s ? s.Remaining : 0; } }

    /// <summary>The state of one ad unit (tests, debugger).</summary>
    internal MaxAdState StateOf(MaxAdFormat format, string adUnitId)
    {
        lock (_gate)
        {
            if (format is MaxAdFormat.Banner or MaxAdFormat.MRec)
                return _views.TryGetValue((format, adUnitId), out var v) ? v.State : MaxAdState.NotLoaded;
            return _units.TryGetValue((format, adUnitId), out var u) ? u.State : MaxAdState.NotLoaded;
        }
    }

    /// <summary>The debugger's lines: the SDK's state (never the key), then each format with its ad units.</summary>
    internal IReadOnlyList<string> DebuggerLines()
    {
        lock (_gate)
        {
            var lines = new List<string>
            {
                "SDK: " + _init switch
                {
                    InitState.Initialized => "initialised",
                    InitState.Initialising => "initialising",
                    InitState.NoKey => "no valid SDK key: not initialised",
                    _ => "not started",
                },
                "SDK key: " + (IsValidSdkKey(_sdkKey) ? "set" : string.IsNullOrEmpty(_sdkKey) ? "missing" : "malformed"),
                "User consent: " + (_hasUserConsent is bool c ? (c ? "yes" : "no") : "not set") + "   Do not sell: " + (_doNotSell ? "yes" : "no"),
                "User id: " + (string.IsNullOrEmpty(_userId) ? "not set" : _userId),
            };
            foreach (var format in Enum.GetValues<MaxAdFormat>())
            {
                var entries = new List<string>();
                foreach (var u in _units.Values)
                    if (u.Format == format) entries.Add(Describe(u.Id, u.State, u.LastError, null));
                foreach (var v in _views.Values)
                    if (v.Format == format) entries.Add(Describe(v.Id, v.State, v.LastError, v.Visible));
                if (entries.Count == 0) entries.Add("no ad unit");
                foreach (var e in entries) lines.Add(FormatName(format) + ": " + e);
            }
            return lines;
        }
    }

    private static string Describe(string id, MaxAdState state, MaxErrorInfo? error, bool? visible)
    {
        string name = id.Length == 0 ? "(empty id)" : id;
        string what = state switch
        {
            MaxAdState.Ready => "ready",
            MaxAdState.Loading => "loading",
            MaxAdState.Showing => "showing",
            _ => error is null ? "not loaded" : "failed (" + error.Code + ")",
        };
        if (visible is bool shown) what += shown ? ", shown" : ", hidden";
        return name + " - " + what;
    }

    internal static string FormatName(MaxAdFormat format) => format switch
    {
        MaxAdFormat.AppOpen => "App open",
        MaxAdFormat.Interstitial => "Interstitial",
        MaxAdFormat.Rewarded => "Rewarded",
        MaxAdFormat.Banner => "Banner",
        _ => "MREC",
    };

    // ------------------------------------------------------------------ helpers

    private FullscreenUnit UnitOf(MaxAdFormat format, string id)
    {
        if (!_units.TryGetValue((format, id), out var unit))
        {
            unit = new FullscreenUnit { Format = format, Id = id };
            _units[(format, id)] = unit;
        }
        return unit;
    }

    /// <summary>Null when the load fills; else its error. Fill is spread evenly: credit grows by the share per load.</summary>
    private MaxErrorInfo? LoadOutcome(MaxAdFormat format, string id)
    {
        if (id.Length == 0) return new MaxErrorInfo(MaxErrorCode.InvalidAdUnitId, "The ad unit id is empty");
        ref double credit = ref _fillCredit[(int)format];
        credit += Settings.FillOf(format);
        if (credit + 1e-9 >= 1)
        {
            credit -= 1;
            return null;
        }
        return new MaxErrorInfo(Settings.LoadError, Settings.LoadError == MaxErrorCode.NoFill ? "No fill" : "The ad could not be loaded");
    }

    private MaxAdInfo NewAdInfo(MaxAdFormat format, string id, string? placement)
    {
        int creative = ++_creatives;
        return new MaxAdInfo
        {
            AdUnitIdentifier = id,
            AdFormat = MaxAdInfo.FormatLabel(format),
            NetworkName = NetworkName,
            NetworkPlacement = "demo-" + MaxAdInfo.FormatLabel(format).ToLowerInvariant(),
            Placement = placement,
            CreativeIdentifier = "creative-" + creative.ToString(CultureInfo.InvariantCulture),
            Revenue = Settings.Revenue,
            RevenuePrecision = "estimated",
        };
    }

    private MaxFullscreenAdEvents FullscreenEvents(MaxAdFormat format) => format switch
    {
        MaxAdFormat.AppOpen => AppOpen,
        MaxAdFormat.Interstitial => Interstitial,
        _ => Rewarded,
    };

    private MaxAdViewEvents ViewEvents(MaxAdFormat format) => format == MaxAdFormat.Banner ? Banner : MRec;

    private void PostLoaded(MaxAdFormat format, string id, MaxAdInfo info)
    {
        var events = FullscreenEvents(format);
        Post(() => Invoke(events.Loaded, h => h(id, info)));
    }

    private void PostLoadFailed(MaxAdFormat format, string id, MaxErrorInfo error)
    {
        if (format is MaxAdFormat.Banner or MaxAdFormat.MRec) { PostViewLoadFailed(format, id, error); return; }
        var events = FullscreenEvents(format);
        Post(() => Invoke(events.LoadFailed, h => h(id, error)));
    }

    private void PostViewLoadFailed(MaxAdFormat format, string id, MaxErrorInfo error)
    {
        var events = ViewEvents(format);
        Post(() => Invoke(events.LoadFailed, h => h(id, error)));
    }

    private void PostDisplayFailed(MaxAdFormat format, string id, MaxErrorInfo error, MaxAdInfo info)
    {
        var events = FullscreenEvents(format);
        Post(() => Invoke(events.DisplayFailed, h => h(id, error, info)));
    }

    private void Post(Action deliver) => _mainThread.Post(static s => ((Action)s!)(), deliver);

    /// <summary>
    /// Calls every subscriber of a notification in turn; one that throws does not keep the others
    /// from theirs, and the first exception is passed on afterwards (the engine logs it, or a test fails).
    /// </summary>
    private static void Invoke<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null) return;
        Exception? first = null;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception e) { first ??= e; }
        }
        if (first is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(first).Throw();
    }
}
