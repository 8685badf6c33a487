using System.Globalization;
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Vendor.AppLovin;

/// <summary>
/// The simulated ad network's object: it owns the engine's <see cref="MaxSdk"/>, steps it every
/// frame on real time and draws its ads on a canvas above everything else (sorting order
/// <see cref="SortingOrder"/>), in the window and headless alike. It lives on its own root
/// object, <see cref="ObjectName"/>, kept across scene loads; a second one destroys itself.
/// The scene builder makes it with <see cref="Create"/> (AppLovinWiring.cs).
/// </summary>
public sealed partial class AppLovinNetwork : MonoBehaviour
{
    internal const string ObjectName = "[AppLovinMax]";
    internal const int SortingOrder = 10000;

    /// <summary>The network's settings (given by the scene builder).</summary>
    internal AppLovinSettings settings = AppLovinSettings.Defaults;

    private MaxSdk? _sdk;
    private MaxAdScreens? _screens;
    private bool _duplicate;

    /// <summary>The SDK this network serves.</summary>
    internal MaxSdk Sdk => _sdk ??= new MaxSdk(settings, RequireEngine.Context, RequireEngine.Screen);

    protected override void Awake()
    {
        foreach (var other in RequireEngine.FindObjectsOfType<AppLovinNetwork>(includeInactive: true))
        {
            if (other == this || other.IsDestroyed || other._duplicate) continue;
            if (other._sdk is not null || other._screens is not null)
            {
                _duplicate = true;
                RequireEngine.DestroyImmediate(gameObject);
                return;
            }
        }
        _screens = new MaxAdScreens(gameObject, Sdk);
    }

    protected override void Start()
    {
        if (settings.TestAd is not string test) return;
        if (test == "debugger")
        {
            Sdk.ShowMediationDebugger();
            return;
        }
        var format = test switch
        {
            "interstitial" => MaxAdFormat.Interstitial,
            "rewarded" => MaxAdFormat.Rewarded,
            "appopen" => MaxAdFormat.AppOpen,
            "banner" => MaxAdFormat.Banner,
            _ => MaxAdFormat.MRec,
        };
        LogTestAd(format);
        Sdk.ServeTestAd(format);
    }

    protected override void Update()
    {
        Sdk.Pump(Time.unscaledTimeAsDouble);
        // The engine reports only changes: lost when an interstitial or rewarded ad comes up, regained when it closes (if the window has the focus).
        RequireEngine.SetFocusTaken(Sdk.HoldsFocus);
        _screens?.Sync();
    }

    protected override void OnDestroy()
    {
        if (_screens is not null && Engine is GameEngine engine) engine.SetFocusTaken(false);
    }

    /// <summary>
    /// The test hook's ad says what happens to it on standard output, so a run from the shell can
    /// be checked; it is test tooling's own output, not the game's log, so it shows with the log off.
    /// </summary>
    private void LogTestAd(MaxAdFormat format)
    {
        string id = MaxSdk.TestAdUnitId(format);
        void Note(string unit, string what)
        {
            if (unit == id) Console.Out.WriteLine($"Ad network test ad {id}: {what}");
        }
        var sdk = Sdk;
        if (format is MaxAdFormat.Banner or MaxAdFormat.MRec)
        {
            var view = format == MaxAdFormat.Banner ? sdk.Banner : sdk.MRec;
            view.OnAdClickedEvent += (u, _) => Note(u, "clicked");
            view.OnAdRevenuePaidEvent += (u, _) => Note(u, "revenue paid");
            return;
        }
        var events = format switch
        {
            MaxAdFormat.Interstitial => sdk.Interstitial,
            MaxAdFormat.AppOpen => sdk.AppOpen,
            _ => sdk.Rewarded,
        };
        events.OnAdDisplayedEvent += (u, _) => Note(u, "displayed");
        events.OnAdDisplayFailedEvent += (u, e, _) => Note(u, "display failed, " + e.Code);
        events.OnAdClickedEvent += (u, _) => Note(u, "clicked");
        events.OnAdHiddenEvent += (u, _) => Note(u, "hidden");
        events.OnAdRevenuePaidEvent += (u, _) => Note(u, "revenue paid");
        if (format == MaxAdFormat.Rewarded) sdk.Rewarded.OnAdReceivedRewardEvent += (u, _, _) => Note(u, "reward received");
    }
}

/// <summary>
/// The network's screens on its canvas: the ad views (banners, medium rectangles), the
/// full-screen ad on screen and the mediation debugger, in that drawing order. Rebuilt when the
/// SDK's screen state changes; the countdown text follows each frame.
/// </summary>
internal sealed class MaxAdScreens
{
    private static readonly Color Backdrop = Color.FromHex("#0B1020");
    private static readonly Color CloseDisc = Color.FromHex("#4A5470");
    private static readonly Color Ink = Color.FromHex("#1B2233");
    private static readonly Color Paper = Color.FromHex("#FFFFFF");
    private static readonly Color Edge = Color.FromHex("#C9CFDA");
    private static readonly Color Dark = Color.FromHex("#2A3142");

    private readonly MaxSdk _sdk;
    private readonly GameObject _views;
    private readonly GameObject _fullscreen;
    private readonly GameObject _debugger;
    private Text? _debuggerText;
    private Text? _countdown;
    private GameObject? _close;
    private MaxSdk.Showing? _shown;
    private int _version = -1;
    private int _shownSeconds = -1;
    private int _debuggerFrames;

    public MaxAdScreens(GameObject canvas, MaxSdk sdk)
    {
        _sdk = sdk;
        _views = VendorUi.Fill(canvas, "Views");
        _fullscreen = VendorUi.Fill(canvas, "Fullscreen");
        _fullscreen.SetActive(false);
        _debugger = VendorUi.Fill(canvas, "MediationDebugger");
        _debugger.SetActive(false);
    }

    public void Sync()
    {
        int version = _sdk.ScreenVersion;
        if (version != _version)
        {
            _version = version;
            Rebuild(_sdk.Snapshot());
        }
        if (_shown is not null) Tick();
        if (_debugger.activeSelf && ++_debuggerFrames >= 15) RefreshDebugger();
    }

    private void Rebuild(MaxSdk.ScreenState state)
    {
        VendorUi.Clear(_views);
        foreach (var view in state.Views)
            if (view.Loaded) BuildView(view);

        if (!ReferenceEquals(state.Fullscreen, _shown))
        {
            _shown = state.Fullscreen;
            VendorUi.Clear(_fullscreen);
            _countdown = null;
            _close = null;
            _shownSeconds = -1;
            if (_shown is not null) BuildFullscreen(_shown);
            _fullscreen.SetActive(_shown is not null);
        }

        if (state.DebuggerOpen != _debugger.activeSelf)
        {
            if (state.DebuggerOpen) BuildDebugger();
            else VendorUi.Clear(_debugger);
            _debugger.SetActive(state.DebuggerOpen);
        }
    }

    // ---------------------------------------------------------------- full-screen ads

    private static (string title, Color color) Look(MaxAdFormat format) => format switch
    {
        MaxAdFormat.Rewarded => ("Rewarded ad", Color.FromHex("#7C4DFF")),
        MaxAdFormat.AppOpen => ("App open ad", Color.FromHex("#1E7FCF")),
        _ => ("Interstitial ad", Color.FromHex("#FF8A1F")),
    };

    /// <summary>
    /// A full-screen ad covers the whole screen, opaque, like the ad's own screen on a phone: a
    /// bar along the top with the "Ad" badge, the countdown and the close button, and under it
    /// the ad's body to the bottom edge.
    /// </summary>
    private void BuildFullscreen(MaxSdk.Showing shown)
    {
        var format = shown.Unit.Format;
        var (title, color) = Look(format);
        VendorUi.Paint(VendorUi.Fill(_fullscreen, "Backdrop"), Backdrop);

        var body = VendorUi.FillUnder(_fullscreen, "AdBody", MaxAdLayout.FullscreenBarHeight);
        VendorUi.Paint(body, color);
        VendorUi.ButtonOn(body, _sdk.ClickFullscreen);
        VendorUi.Label(VendorUi.Element(body, "Headline", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(800, 80)), MaxSdk.NetworkName, 44, Paper.WithAlpha(0.85f));
        VendorUi.Label(VendorUi.Element(body, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(820, 140)), title, 96, Paper, bold: true);
        VendorUi.Label(VendorUi.Element(body, "Message", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(780, 240)),
            "A simulated ad. Tap it to visit the advertiser.", 48, Paper);
        VendorUi.Label(VendorUi.Element(body, "AdUnit", new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(800, 60)),
            "Ad unit " + (shown.Unit.Id.Length == 0 ? "(empty id)" : shown.Unit.Id), 34, Paper.WithAlpha(0.75f));

        // The bar, then on it (centred on its height) the badge, the countdown and the close button.
        VendorUi.Paint(VendorUi.Strip(_fullscreen, "TopBar", 1f, MaxAdLayout.FullscreenBarHeight), Dark);
        const float onBar = (MaxAdLayout.FullscreenBarHeight - 130f) / 2f;

        var badge = VendorUi.Element(_fullscreen, "AdBadge", new Vector2(0f, 1f), new Vector2(40, -(MaxAdLayout.FullscreenBarHeight - 64f) / 2f), new Vector2(110, 64));
        VendorUi.Paint(badge, Color.FromHex("#FFC61A"), 12, blocksPointer: false);
        VendorUi.Label(VendorUi.Fill(badge, "Caption"), "Ad", 40, Ink, bold: true);

        _countdown = VendorUi.Label(VendorUi.Element(_fullscreen, "Countdown", new Vector2(0.5f, 1f), new Vector2(0, -(MaxAdLayout.FullscreenBarHeight - 70f) / 2f), new Vector2(600, 70)), "", 46, Paper, bold: true);

        _close = VendorUi.Element(_fullscreen, "CloseButton", new Vector2(1f, 1f), new Vector2(-30, -onBar), new Vector2(130, 130));
        VendorUi.Paint(_close, CloseDisc, 65);
        VendorUi.Label(VendorUi.Fill(_close, "Caption"), "X", 64, Paper, bold: true);
        VendorUi.ButtonOn(_close, _sdk.CloseFullscreen);
        Tick();
    }

    private void Tick()
    {
        var shown = _shown!;
        double remaining = _sdk.FullscreenRemaining;
        int seconds = (int)Math.Ceiling(remaining - 1e-9);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        bool rewarded = shown.Unit.Format == MaxAdFormat.Rewarded;
        if (_countdown is not null)
            _countdown.text = rewarded
                ? (seconds > 0 ? "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s" : "Reward granted")
                : (seconds > 0 ? "Close in " + seconds.ToString(CultureInfo.InvariantCulture) + " s" : "");
        _close?.SetActive(rewarded || seconds <= 0);
    }

    // ---------------------------------------------------------------- banners and medium rectangles

    private void BuildView(MaxSdk.ViewState view)
    {
        var frame = MaxAdLayout.ViewFrame(view.Format, view.Position, view.Adaptive);
        var go = new GameObject(MaxSdk.FormatName(view.Format) + " " + view.Id) { layer = 5 };
        MaxAdLayout.Apply(go.AddComponent<RectTransform>(), frame);
        go.transform.SetParent(_views.transform, false);
        string id = view.Id;
        var format = view.Format;
        if (format == MaxAdFormat.Banner)
        {
            VendorUi.Paint(go, view.Background);
            var ad = new GameObject("AdBody") { layer = 5 };
            MaxAdLayout.Apply(ad.AddComponent<RectTransform>(), MaxAdLayout.BannerAdFrame(view.Position));
            ad.transform.SetParent(go.transform, false);
            var img = VendorUi.Paint(ad, Paper, 10);
            img.outlineWidth = 3;
            img.outlineColor = Edge;
            VendorUi.Label(VendorUi.Fill(ad, "Caption", 10), "Demo banner - " + MaxSdk.NetworkName, 42, Ink, bold: true);
            VendorUi.ButtonOn(ad, () => _sdk.ClickView(format, id));
            return;
        }
        var body = VendorUi.Fill(go, "AdBody", MaxAdLayout.CardMargin);
        var card = VendorUi.Paint(body, Color.FromHex("#FFF3D6"), 24);
        card.outlineWidth = 4;
        card.outlineColor = Edge;
        VendorUi.Label(VendorUi.Element(body, "Title", new Vector2(0.5f, 1f), new Vector2(0, -72), new Vector2(820, 120)), "Medium rectangle", 70, Ink, bold: true);
        VendorUi.Label(VendorUi.Element(body, "Message", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(800, 300)),
            "A simulated ad from " + MaxSdk.NetworkName + ". Tap it to visit the advertiser.", 44, Ink);
        VendorUi.ButtonOn(body, () => _sdk.ClickView(format, id));
    }

    // ---------------------------------------------------------------- debugger

    private void BuildDebugger()
    {
        VendorUi.Paint(VendorUi.Fill(_debugger, "Panel"), Color.FromHex("#F4F6FA"));
        VendorUi.Label(VendorUi.Element(_debugger, "Title", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1000, 110)), "Mediation debugger", 64, Ink, bold: true);
        var list = VendorUi.Element(_debugger, "Lines", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(980, 1400));
        _debuggerText = VendorUi.Label(list, "", 38, Ink, alignment: TextAnchor.UpperLeft);
        VendorUi.PushButton(_debugger, "CloseButton", "Close", Dark, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(420, 130), _sdk.CloseDebugger);
        RefreshDebugger();
    }

    private void RefreshDebugger()
    {
        _debuggerFrames = 0;
        if (_debuggerText is null) return;
        string text = string.Join("\n", _sdk.DebuggerLines());
        if (text != _debuggerText.text) _debuggerText.text = text;
    }
}
