using System.Globalization;
using System.Reflection;
using Dockside.Engine;
using Dockside.Game.Tests.Flow;
using Vell.Ad;

namespace Dockside.Game.Tests.Ads;

/// <summary>
/// The whole game (Loading and Gameplay scenes) with a data folder of its own, for the ad rules.
/// Remote values come from an answer an earlier run cached in the preferences: each fetch of the
/// run applies it first, and with no experiment endpoint the fetch then fails, so those values
/// stay. The ad network is either without a key (every wrapper answer is an immediate refusal)
/// or with one, answering at once with ads that close themselves.
/// </summary>
public abstract class AdRulesTestBase : FlowTestBase
{
    protected AdRulesTestBase() : base(NewDataFolder("dockside-rules-")) { }

    protected AdsController ads => AdsController.Instance;
    protected ApplovinMaxController wrapper => ApplovinMaxController.Instance;
    protected AmplitudeRemote remote => AmplitudeController.Instance.remote;

    /// <summary>The settings of a network that serves ads: a key, no latency, ads that close by themselves.</summary>
    protected static GameSettings ServingNetwork(params (string, object)[] more) => GameSettings.From(SettingsValues.Of(new (string, object)[]
    {
        ("ApplovinSdkKey", AdTestBase.TestSdkKey),
        ("ApplovinLatency", 0.0),
        ("ApplovinCountdown", 0.0),
        ("ApplovinRewardedCountdown", 0.5),
        ("ApplovinAutoClose", true),
        ("UmpLatency", 0.0),
        ("UmpAnswer", "consent"),
    }.Concat(more).ToArray()));

    /// <summary>
    /// An earlier run's answer, cached: each flag with a variant and its payload, e.g.
    /// ("inter_end", 3) or ("lvl_start_ad", LevelStartAd(0, 0, -1)).
    /// </summary>
    protected void CacheAnswer(params (string flag, object payload)[] flags) =>
        engine.Prefs!.SetString("JSON_RESPONSE", Answer(flags));

    /// <summary>An experiment answer: every flag with the variant "on" and the payload given.</summary>
    protected static string Answer(params (string flag, object payload)[] flags)
    {
        var parts = flags.Select(f =>
        {
            string inner = f.payload switch
            {
                string group => group,
                bool b => $"{{\"{f.flag}\":{(b ? "true" : "false")}}}",
                _ => $"{{\"{f.flag}\":{Convert.ToString(f.payload, CultureInfo.InvariantCulture)}}}",
            };
            return $"\"{f.flag}\":{{\"key\":\"on\",\"expKey\":\"exp-{f.flag}\",\"payload\":{inner}}}";
        });
        return "{" + string.Join(",", parts) + "}";
    }

    protected static string LevelStartAd(long inter, long banner, long focus) =>
        string.Format(CultureInfo.InvariantCulture, "{{\"inter\":{0},\"banner\":{1},\"focus\":{2}}}", inter, banner, focus);

    /// <summary>Twelve plain levels (stored levels up to 12 play one of them).</summary>
    protected static LevelMap[] PlainLevels() => Enumerable.Range(1, 12)
        .Select(i => FlowLevels.Level("L" + i.ToString(CultureInfo.InvariantCulture), new[] { ColorType.Red }, 12, FlowLevels.Lanes(ColorType.Red, ColorType.Red, ColorType.Red)))
        .ToArray();

    /// <summary>Opens a plain level with this level stored, and runs until the remote configuration is ready.</summary>
    protected void OpenAt(int storedLevel)
    {
        OpenLevel(storedLevel, PlainLevels());
        RunUntil(() => remote.IsReadyRemote, "the remote configuration is ready");
        host.Frame();
    }

    /// <summary>
    /// Starts the game at the loading screen with this level stored and lets it open the level,
    /// as a player's start does; by then the remote configuration is ready and (with a serving
    /// network) the ads are set up and loaded, so the level start decides on a wrapper that can show.
    /// </summary>
    protected void OpenAfterSetUp(int storedLevel)
    {
        UseLevels(PlainLevels());
        StoreLevel(storedLevel);
        engine.Scenes.LoadNow(nameof(SceneName.Loading));
        RunUntil(() => engine.Scenes.ActiveScene.name == nameof(SceneName.Gameplay), "the loading screen opens the level");
        Assert.True(remote.IsReadyRemote);
        if (network) Assert.True(ApplovinMaxController.IsInitialized && wrapper.IsInterstitialAvailable() && wrapper.IsRewardAdAvailable());
        host.RunFrames(3);
    }

    /// <summary>Whether the game was registered with a serving network.</summary>
    protected bool network;

    /// <summary>Registers the game with a network that serves ads (settings of <see cref="ServingNetwork"/>).</summary>
    protected void UseServingNetwork(params (string, object)[] more)
    {
        RegisterGame(ServingNetwork(more));
        network = true;
    }

    /// <summary>Whether a full-screen ad is on screen.</summary>
    protected bool AdOnScreen => engine.Find(Dockside.Vendor.AppLovin.AppLovinNetwork.ObjectName)?.transform.Find("Fullscreen")?.gameObject.activeInHierarchy == true;

    /// <summary>Taps the full-screen ad's close button where the player would, once it offers one.</summary>
    protected void TapClose()
    {
        Button? Close()
        {
            var fullscreen = engine.Find(Dockside.Vendor.AppLovin.AppLovinNetwork.ObjectName)?.transform.Find("Fullscreen");
            var close = fullscreen is { gameObject.activeInHierarchy: true } ? fullscreen.Find("CloseButton") : null;
            return close is { gameObject.activeInHierarchy: true } ? close.gameObject.GetComponent<Button>() : null;
        }
        RunUntil(() => Close() is not null, "the ad offers its close button");
        host.Tap(UILayout.GetScreenCenter(Close()!));
        host.Frame();
    }

    /// <summary>Whether the banner is on screen.</summary>
    protected bool BannerShown => Dockside.Vendor.AppLovin.MaxSdk.Of(engine).Snapshot().Views.Any(v => v.Format == Dockside.Vendor.AppLovin.MaxAdFormat.Banner);

    /// <summary>Runs until the formats of the serving network are set up and its interstitial and rewarded ads are loaded.</summary>
    protected void WaitForAds()
    {
        RunUntil(() => ApplovinMaxController.IsInitialized && wrapper.IsInterstitialAvailable() && wrapper.IsRewardAdAvailable(), "the ads are loaded");
    }

    /// <summary>Runs frames until game time has reached <paramref name="target"/> (as the rules read it), the last frame cut to land on it.</summary>
    protected void RunToGameTime(float target)
    {
        for (int frames = 0; engine.Time.time < target; frames++)
        {
            Assert.True(frames < 100_000, $"game time stands still (time scale {engine.Time.timeScale})");
            double left = target - engine.Time.timeAsDouble;
            double scale = Math.Max(engine.Time.timeScale, 1e-6);
            host.Frame(Math.Clamp(left / scale, 1e-7, HeadlessHost.FrameSeconds));
        }
    }

    /// <summary>The wrapper keeps its app-open-on-resume permission to itself; the tests read it.</summary>
    protected bool FocusAdAllowed =>
        (bool)typeof(ApplovinMaxController).GetField("enableFocusAd", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(wrapper)!;

    /// <summary>The cover overlay's banner backdrop.</summary>
    protected GameObject Backdrop => engine.FindObjectsOfType<Vell.Ad.Utils.Inform>(true).Single().gobjBanner;
}
