using Dockside.Engine;
using Dockside.Vendor.AppLovin;
using Dockside.Vendor.Ump;
using Vell.Ad;

namespace Dockside;

/// <summary>
/// The ad side's scene data: the wrapper's object in the Loading scene and the values set on it,
/// and the overlay's template among the engine's resources.
/// </summary>
public static class AdScene
{
    public const string WrapperObjectName = "ApplovinMaxController";

    // The scene's ad unit ids. They belong to the simulated network and open nothing real; a
    // setting replaces each.
    public const string SceneAppOpenAdUnitId = "d0c5a1de0a990001";
    public const string SceneInterstitialAdUnitId = "d0c5a1de0a990002";
    public const string SceneRewardedAdUnitId = "d0c5a1de0a990003";
    public const string SceneBannerAdUnitId = "d0c5a1de0a990004";
    public const string SceneMrecAdUnitId = "d0c5a1de0a990005";

    /// <summary>Registers the overlay's template, "InformCanvas", with the engine's resources.</summary>
    public static void RegisterResources(Resources resources) => resources.Register(InformCanvas.ResourceName, InformCanvas.Create);

    /// <summary>
    /// Adds the wrapper's object, kept across scene loads. Scene data set here: the ad unit ids
    /// (or the settings' ones), the banner at the bottom centre, not adaptive, no placements, the
    /// medium rectangle centred, do-not-sell off, ads waiting for the remote configuration, no test
    /// devices, the consent's debug geography off, not under age. The SDK key is the network's setting.
    /// </summary>
    public static ApplovinMaxController AddWrapper(SceneBuilder scene, AdSettings settings, AppLovinSettings network)
    {
        var root = scene.Add(WrapperObjectName);
        var wrapper = root.AddComponent<ApplovinMaxController>();
        wrapper.dontDestroyOnLoad = true;
        wrapper.apiKey = network.SdkKey ?? "";
        wrapper.openAdUnitId = settings.AppOpenAdUnitId ?? SceneAppOpenAdUnitId;
        wrapper.interstitialAdUnitId = settings.InterstitialAdUnitId ?? SceneInterstitialAdUnitId;
        wrapper.rewardAdUnitId = settings.RewardedAdUnitId ?? SceneRewardedAdUnitId;
        wrapper.bannerAdUnitId = settings.BannerAdUnitId ?? SceneBannerAdUnitId;
        wrapper.mrecAdUnitId = settings.MrecAdUnitId ?? SceneMrecAdUnitId;
        wrapper.useBannerAdaptive = false;
        wrapper.bannerPosition = MaxBannerPosition.BottomCenter;
        wrapper.mrecPosition = MaxAdViewPosition.Centered;
        wrapper.bannerPlacement = "";
        wrapper.mrecPlacement = "";
        wrapper.doNotSell = false;
        wrapper.asyncWithRemote = true;
        wrapper.lstDeviceTest = new List<string>();
        wrapper.debugGeography = DebugGeography.Disabled;
        wrapper.underAgeOfConsent = false;
        if (settings.AdTestShow is string kind) root.AddComponent<AdTestHook>().kind = kind;
        return wrapper;
    }
}
