using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dockside.Engine;
using Dockside.Vendor.Amplitude;
using Vell.Ad;

namespace Dockside;

/// <summary>
/// The game's remote-configuration values: one field per value, a default for each, and a
/// read-only property per value through which the game reads it.
/// <list type="bullet">
/// <item>Every apply reads every value afresh from the answer it is given; a value the answer
/// lacks takes its default, never the value it held before. Waking applies no answer, so every
/// default is in force from the start.</item>
/// <item>Reading a value through its property reports an exposure for its key, at most once per
/// run and only after a successful fetch (<see cref="SendExposure"/>).</item>
/// <item>Every apply ends with the log block of the values and then hands the ad switch to the ad
/// wrapper.</item>
/// </list>
/// The fetch (<see cref="GetRemoteConfig"/>) applies the cached answer first, then the network's.
/// Main thread only.
/// </summary>
public class AmplitudeRemote : MonoBehaviour
{
    /// <summary>Path and query of the experiment request, after the endpoint's base address.</summary>
    public const string VardataPath = "/v1/vardata?&device_id=";

    /// <summary>The most bytes of an experiment answer that are read (1 MiB): a longer one is a failed fetch.</summary>
    public const int MaxAnswerBytes = 1024 * 1024;

    // A name twice in one object is malformed, at every depth, like any other broken answer.
    private static readonly JsonDocumentOptions AnswerOptions = new() { AllowDuplicateProperties = false };

    // Run-time state. The value fields start at their construction values, which differ from the
    // apply defaults; the apply at wake replaces them before anyone can read them.
    private JsonObject? jsonObject;
    private string? remoteConfigUrl;
    private string jsonResponse = "";
    private AmplitudeStore? db;
    private readonly Dictionary<RemoteKey, bool> exposureSent = new();
    private bool isAsssignAmplitude;
    private int interEnd = 1;
    private int numToShowReview = 3;
    private bool isAdOn;
    private int interPause = 3;
    private int interHome = 2;
    private int interCd = 120;
    private int rwSkipInter;
    private bool isReadyRemote;
    private bool isShowStartLevelPopup;
    private int lifeFull = 5;
    private int levelBackHome = 5;
    private bool bannerBot = true;
    private int levelPack = 1;
    private int multiCoinWin = 3;
    private LevelStartFeature levelStartFeature = null!;
    private LevelStartAd levelStartAd = null!;
    private LifeCountDownLevel lifeCountDownLevel = null!;
    private ConfigPopupMoreLife configPopupMoreLife = null!;

    /// <summary>Base address (scheme and host) of the experiment endpoint; a setting. Unset: every fetch fails as offline.</summary>
    public string? experimentEndpoint;

    protected override void Awake()
    {
        ApplyRemote(null);
    }

    // ------------------------------------------------------------------ values

    public int GameplayToShowInterAd { get { SendExposure(RemoteKey.inter_end); return interEnd; } }
    public bool IsAdOn { get { SendExposure(RemoteKey.turn_on_ads); return isAdOn; } }
    public int NumToShowReview { get { SendExposure(RemoteKey.show_review); return numToShowReview; } }
    public int NumShowInterAtPause { get { SendExposure(RemoteKey.inter_pause); return interPause; } }
    public int InterHome { get { SendExposure(RemoteKey.inter_home); return interHome; } }
    /// <summary>Seconds.</summary>
    public int InterCd { get { SendExposure(RemoteKey.inter_cd); return interCd; } }
    /// <summary>Seconds.</summary>
    public int RwSkipInter { get { SendExposure(RemoteKey.rw_skipinter); return rwSkipInter; } }
    public bool IsShowStartLevelPopup { get { SendExposure(RemoteKey.show_popup_start); return isShowStartLevelPopup; } }
    public int LifeFull { get { SendExposure(RemoteKey.life_full); return lifeFull; } }
    public int LevelBackHome { get { SendExposure(RemoteKey.lvl_back_home); return levelBackHome; } }
    public bool BannerBot { get { SendExposure(RemoteKey.banner_pos); return bannerBot; } }
    public int LevelPack { get { SendExposure(RemoteKey.level_pack); return levelPack; } }
    public int MultiCoinWin { get { SendExposure(RemoteKey.multi_coin_win); return multiCoinWin; } }

    /// <summary>The live record of the last apply (not a copy).</summary>
    public LevelStartFeature LevelStartFeature { get { SendExposure(RemoteKey.lvl_start_feature); return levelStartFeature; } }
    /// <summary>The live record of the last apply (not a copy).</summary>
    public LevelStartAd LevelStartAd { get { SendExposure(RemoteKey.lvl_start_ad); return levelStartAd; } }
    /// <summary>The live record of the last apply (not a copy).</summary>
    public LifeCountDownLevel LifeCountDownLevel { get { SendExposure(RemoteKey.life_cd_lvl); return lifeCountDownLevel; } }
    /// <summary>The live record of the last apply (not a copy).</summary>
    public ConfigPopupMoreLife ConfigPopupMoreLife { get { SendExposure(RemoteKey.pop_more_life); return configPopupMoreLife; } }

    /// <summary>The text of the latest successful answer of this run; "" before one. Reports nothing.</summary>
    public string JsonResponse => jsonResponse;

    /// <summary>A fetch of this run has finished, whatever its outcome. Reports nothing.</summary>
    public bool IsReadyRemote => isReadyRemote;

    // ------------------------------------------------------------------ apply

    private void ApplyRemote(JsonObject? jsonObject)
    {
        interEnd = GetValueFromJson(jsonObject, Key(RemoteKey.inter_end), 1);
        isAdOn = GetValueFromJson(jsonObject, Key(RemoteKey.turn_on_ads), true);
        numToShowReview = GetValueFromJson(jsonObject, Key(RemoteKey.show_review), 5);
        interPause = GetValueFromJson(jsonObject, Key(RemoteKey.inter_pause), 3);
        interHome = GetValueFromJson(jsonObject, Key(RemoteKey.inter_home), 3);
        interCd = GetValueFromJson(jsonObject, Key(RemoteKey.inter_cd), 0);
        rwSkipInter = GetValueFromJson(jsonObject, Key(RemoteKey.rw_skipinter), 0);
        isShowStartLevelPopup = GetValueFromJson(jsonObject, Key(RemoteKey.show_popup_start), true);
        lifeFull = GetValueFromJson(jsonObject, Key(RemoteKey.life_full), 5);
        levelBackHome = GetValueFromJson(jsonObject, Key(RemoteKey.lvl_back_home), 5);
        bannerBot = GetValueFromJson(jsonObject, Key(RemoteKey.banner_pos), false);
        levelPack = GetValueFromJson(jsonObject, Key(RemoteKey.level_pack), 2);
        multiCoinWin = GetValueFromJson(jsonObject, Key(RemoteKey.multi_coin_win), 3);

        // The 64-bit fields are read as 32-bit values and widened with their sign.
        string feature = Key(RemoteKey.lvl_start_feature);
        var newFeature = new LevelStartFeature();
        newFeature.cannon = GetValueFromJson(jsonObject, feature, "cannon", -1);
        newFeature.hammer = GetValueFromJson(jsonObject, feature, "hammer", 0);
        newFeature.shuffle = GetValueFromJson(jsonObject, feature, "shuffle", 0);
        newFeature.tnt = GetValueFromJson(jsonObject, feature, "tnt", 0);
        levelStartFeature = newFeature;

        string startAd = Key(RemoteKey.lvl_start_ad);
        var newStartAd = new LevelStartAd();
        newStartAd.interLvl = GetValueFromJson(jsonObject, startAd, "inter", 5);
        newStartAd.bannerLvl = GetValueFromJson(jsonObject, startAd, "banner", 0);
        newStartAd.focusLvl = GetValueFromJson(jsonObject, startAd, "focus", -1);
        levelStartAd = newStartAd;

        string lifeCd = Key(RemoteKey.life_cd_lvl);
        var newLifeCd = new LifeCountDownLevel();
        newLifeCd.newUserLvl = GetValueFromJson(jsonObject, lifeCd, "new_user_lvl", 1);
        newLifeCd.newUserCd = GetValueFromJson(jsonObject, lifeCd, "new_user_cd", 420);
        newLifeCd.stickyUserLvl = GetValueFromJson(jsonObject, lifeCd, "sticky_user_lvl", 11);
        newLifeCd.stickyUserCd = GetValueFromJson(jsonObject, lifeCd, "sticky_user_cd", 1800);
        newLifeCd.superLoyaltyUserLvl = GetValueFromJson(jsonObject, lifeCd, "supper_user_lvl", 30);
        newLifeCd.superLoyaltyUserCd = GetValueFromJson(jsonObject, lifeCd, "supper_user_cd", 3600);
        lifeCountDownLevel = newLifeCd;

        string moreLife = Key(RemoteKey.pop_more_life);
        var newMoreLife = new ConfigPopupMoreLife();
        newMoreLife.lifeRewardAds = GetValueFromJson(jsonObject, moreLife, "life_btn_rw", 1);
        newMoreLife.lifeCoin = GetValueFromJson(jsonObject, moreLife, "life_btn_coin", 1);
        newMoreLife.coinPrice = GetValueFromJson(jsonObject, moreLife, "coin_price", 250);
        configPopupMoreLife = newMoreLife;

        LogValues();

        // The field itself, not the property: handing the switch over is not a read.
        var wrapper = ApplovinMaxController.Instance;
        if (wrapper.IsAlive()) wrapper.SetTurnOnAd(isAdOn);
    }

    private void LogValues()
    {
        Info("Amp-> interEnd: {0}", interEnd);
        Info("Amp-> isAdOn: {0}", isAdOn);
        Info("Amp-> numToShowReview: {0}", numToShowReview);
        Info("Amp-> interPause: {0}", interPause);
        Info("Amp-> interHome: {0}", interHome);
        Info("Amp-> interCd: {0}", interCd);
        Info("Amp-> rwSkipInter: {0}", rwSkipInter);
        Info("Amp-> isShowPopupStart: {0}", isShowStartLevelPopup);
        Info("Amp-> cannon: {0}", levelStartFeature.cannon);
        Info("Amp-> hammer: {0}", levelStartFeature.hammer);
        Info("Amp-> shuffle: {0}", levelStartFeature.shuffle);
        Info("Amp-> tnt: {0}", levelStartFeature.tnt);
        Info("Amp-> interStartTime: {0}", levelStartAd.interLvl);
        Info("Amp-> bannerLvl: {0}", levelStartAd.bannerLvl);
        Info("Amp-> focusLvl: {0}", levelStartAd.focusLvl);
        Info("Amp-> bannerBot : {0}", bannerBot);
        Info("Amp-> levelPack : {0}", levelPack);
        Info("Amp-> levelBackHome : {0}", levelBackHome);
        Info("Amp-> lifeCountDownLevel-newUserLvl : {0}", lifeCountDownLevel.newUserLvl);
        Info("Amp-> lifeCountDownLevel-newUserCd : {0}", lifeCountDownLevel.newUserCd);
        Info("Amp-> lifeCountDownLevel-stickyUserLvl : {0}", lifeCountDownLevel.stickyUserLvl);
        Info("Amp-> lifeCountDownLevel-stickyUserCd : {0}", lifeCountDownLevel.stickyUserCd);
        Info("Amp-> lifeCountDownLevel-superLoyaltyUserLvl : {0}", lifeCountDownLevel.superLoyaltyUserLvl);
        Info("Amp-> lifeCountDownLevel-superLoyaltyUserCd : {0}", lifeCountDownLevel.superLoyaltyUserCd);
        Info("Amp-> configPopupMoreLife-btnReward : {0}", configPopupMoreLife.lifeRewardAds);
        Info("Amp-> configPopupMoreLife-btnCoin : {0}", configPopupMoreLife.lifeCoin);
        Info("Amp-> configPopupMoreLife-coinPrice : {0}", configPopupMoreLife.coinPrice);
    }

    // Booleans print as True/False, numbers in plain decimal.
    private static void Info(string format, object value) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, format, value));

    private static string Key(RemoteKey key) => key.ToString();

    // ------------------------------------------------------------------ fetch and cache

    /// <summary>
    /// Keeps the store whose cached answer the next fetch applies first. When this run already
    /// has a successful answer, that answer is written through (it is the one the store holds);
    /// before one, nothing is written, so an earlier run's cached answer survives.
    /// </summary>
    public void SetRemoteToDB(AmplitudeStore db)
    {
        this.db = db;
        if (jsonResponse.Length > 0) db.JsonResponse = jsonResponse;
    }

    /// <summary>
    /// The fetch routine. Its first step (run within the start call) builds the request, logs and
    /// applies the cached answer and sends; it resumes when the request has finished, applies and
    /// caches a successful answer, and marks the configuration ready in any case. No retry and no
    /// time limit of its own: a server that never answers ends in the HTTP client's time-out.
    /// </summary>
    public IEnumerator GetRemoteConfig(string apiKey)
    {
        // Escaped: a device id is ours and plain, so for every real one the bytes are unchanged.
        string deviceId = Amplitude.GetInstance().GetDeviceId() ?? "";
        remoteConfigUrl = BaseAddress(experimentEndpoint) + VardataPath + Uri.EscapeDataString(deviceId);
        var request = WebRequest.Get(remoteConfigUrl);
        request.maxResponseBytes = MaxAnswerBytes;
        request.SetRequestHeader("Authorization", "Api-Key " + apiKey);

        string stored = db?.JsonResponse ?? "";
        Debug.Log("DB JSON: " + stored);
        if (stored.Length > 0 && TryParseAnswer(stored, out var cached))
            ApplyRemote(cached);

        yield return request.SendWebRequest(RequireEngine.Application.http);

        if (request.result == WebRequestResult.Success)
        {
            string body = request.text;
            Debug.Log("Response JSON: " + body);
            if (request.textError is not null) Debug.LogError("Error while parsing JSON: " + request.textError);
            else if (TryParseAnswer(body, out var answer))
            {
                jsonResponse = body;
                jsonObject = answer;
                ApplyRemote(answer);
                if (db is not null) db.JsonResponse = jsonResponse;
                isAsssignAmplitude = true;
            }
        }
        else
        {
            Debug.LogError("Error fetching remote config: " + request.error);
        }
        isReadyRemote = true;
    }

    /// <summary>A base address without its trailing slash; "" when none is set.</summary>
    internal static string BaseAddress(string? address) => string.IsNullOrWhiteSpace(address) ? "" : address.Trim().TrimEnd('/');

    private static bool TryParseAnswer(string text, out JsonObject answer)
    {
        try
        {
            var node = JsonNode.Parse(text, documentOptions: AnswerOptions) ?? throw new InvalidOperationException("The answer is JSON null, not an object.");
            answer = node.AsObject();
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            Debug.LogError("Error while parsing JSON: " + e.Message);
            answer = null!;
            return false;
        }
    }

    private T GetValueFromJson<T>(JsonObject? jsonObject, string outerKey, T defaultValue) =>
        GetValueFromJson(jsonObject, outerKey, outerKey, defaultValue);

    /// <summary>
    /// answer[outerKey]["payload"][innerKey] as <typeparamref name="T"/>, or the default: silently
    /// when a member is missing or not an object, after an error line when the value does not
    /// convert. Never throws.
    /// </summary>
    private T GetValueFromJson<T>(JsonObject? jsonObject, string outerKey, string innerKey, T defaultValue)
    {
        if (jsonObject is null)
        {
            Debug.Log("JSON object is null.");
            return defaultValue;
        }
        try
        {
            if (!jsonObject.TryGetPropertyValue(outerKey, out var flag) || flag is not JsonObject flagObject) return defaultValue;
            if (!flagObject.TryGetPropertyValue("payload", out var payload) || payload is not JsonObject payloadObject) return defaultValue;
            if (!payloadObject.TryGetPropertyValue(innerKey, out var value)) return defaultValue;
            if (value is null) throw new InvalidOperationException($"The value of '{innerKey}' is null and cannot be converted to {typeof(T).Name}.");
            return value.GetValue<T>();
        }
        catch (Exception e)
        {
            Debug.LogError("Error while parsing JSON: " + e.Message);
            return defaultValue;
        }
    }

    /// <summary>
    /// The variant the latest network answer gives the device for a flag: its "key", when the flag
    /// has an "expKey" that is not null. None otherwise. The cached answer is never consulted.
    /// </summary>
    public string? GetKeyFromJson(string outerKey)
    {
        if (jsonObject is null)
        {
            Debug.Log("JSON object is null.");
            return null;
        }
        try
        {
            if (!jsonObject.TryGetPropertyValue(outerKey, out var flag) || flag is not JsonObject flagObject) return null;
            if (!flagObject.TryGetPropertyValue("expKey", out var expKey)) return null;
            if (AsText(expKey, "expKey") is null) return null;
            if (!flagObject.TryGetPropertyValue("key", out var key)) return null;
            return AsText(key, "key");
        }
        catch (Exception e)
        {
            Debug.LogError("Error while parsing JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>A member's value as text: a string as it is, a number or boolean as written, null as none.</summary>
    private static string? AsText(JsonNode? node, string name)
    {
        switch (node)
        {
            case null: return null;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String: return v.GetValue<string>();
            case JsonValue v: return v.ToJsonString();
            default: throw new InvalidOperationException($"The value of '{name}' is {node.GetValueKind()} and cannot be read as text.");
        }
    }

    // ------------------------------------------------------------------ exposures

    /// <summary>
    /// The first read of a key after this run's first successful fetch marks the key and hands
    /// it to the adapter, which posts an exposure when the answer names a variant. The key is
    /// marked before that lookup, so it is never tried again in the run.
    /// </summary>
    private void SendExposure(RemoteKey flagKey)
    {
        if (exposureSent.ContainsKey(flagKey)) return;
        if (!isAsssignAmplitude) return;
        exposureSent[flagKey] = true;
        Debug.LogFormat("SendExposure: {0}", flagKey);
        AmplitudeController.Instance.SendExposureEvent(flagKey);
    }
}
