/*
 * Checks five remote settings through the adapter that owns them: the values they start with, how
 * a load converts remote texts, and the developer panel that lists them. Tests call AddAdapter to
 * get an adapter whose first frame has run, put texts into the shared device's RemoteConfigs with
 * SetRemote, and then trigger the load themselves. Results are compared as name and value texts in
 * listing order, so one array serves both the settings and the panel rows. The last test runs the
 * loading scene instead, to show that neither the load nor the panel happens on its own there.
 */
using Dockside.Engine;
using Dockside.Vendor.GameAnalytics;
using Vell.Analytic;
using Vell.Analytic.RemoteConfig;

namespace Dockside.Game.Tests.Analytics;

/// <summary>The GameAnalytics remote settings: their defaults, the loader's conversions, and the developer panel.</summary>
public class GameAnalyticsRemoteTests : AnalyticsTestBase
{
    /// <summary>
    /// Values are the texts the settings list, so booleans appear as "False" rather than "false".
    /// The order matters too, because the arrays are compared element by element.
    /// </summary>
    private static readonly (string name, string value)[] Defaults =
    {
        ("InterEnd", "1"), ("FocusAd", "False"), ("ShowReview", "5"), ("TurnOnAds", "False"), ("InterPause", "3"),
    };

    private GameAnalyticController AddAdapter()
    {
        var go = new GameObject("GameAnalyticController");
        var adapter = go.AddComponent<GameAnalyticController>();
        engine.Add(go);
        // The settings are created during this frame, so callers can use Remote() as soon as the
        // adapter is returned.
        host.Frame();
        return adapter;
    }

    private static (string, string)[] Listed(GameAnalyticRemoteSettings settings) =>
        settings.ListValues().Select(r => (r.name, r.value)).ToArray();

    [Fact]
    public void The_adapter_makes_the_settings_at_its_first_frame_and_they_list_five_rows_in_declaration_order()
    {
        var adapter = AddAdapter();
        Assert.Same(adapter.remoteSettings, adapter.Remote());
        Assert.Equal(Defaults, Listed(adapter.Remote()));
    }

    /// <summary>
    /// A key missing from the remote text gives its default, so "show_review=7" changes one row
    /// only. Booleans ignore case (TRUE lists as "True"), and zero and negative numbers are kept as
    /// they come.
    /// </summary>
    public static TheoryData<string, (string, string)[]> LoadCases() => new()
    {
        // remote texts (key=value; …) | rows after the load
        { "", Defaults },
        { "inter_end=4;focus_ad=TRUE;turn_on_ads=False;show_review=0;inter_pause=-2",
            new[] { ("InterEnd", "4"), ("FocusAd", "True"), ("ShowReview", "0"), ("TurnOnAds", "False"), ("InterPause", "-2") } },
        { "show_review=7", new[] { ("InterEnd", "1"), ("FocusAd", "False"), ("ShowReview", "7"), ("TurnOnAds", "False"), ("InterPause", "3") } },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void The_loader_reads_each_text_with_its_default_and_converts_it(string remote, (string, string)[] rows)
    {
        var adapter = AddAdapter();
        SetRemote(remote);
        adapter.Remote().LoadFromRemote();
        Assert.Equal(rows, Listed(adapter.Remote()));
    }

    /// <summary>
    /// The rows show the load order: inter_end, focus_ad, turn_on_ads, show_review, inter_pause,
    /// which is not the listing order. Values converted before the bad text stay and later ones are
    /// not reached: with turn_on_ads=yes, InterEnd is already 2 but ShowReview is still 5 despite
    /// show_review=9.
    /// </summary>
    public static TheoryData<string, string, (string, string)[]> FailureCases() => new()
    {
        // remote texts | the failure's own message | rows after the failed load
        { "inter_end=abc;focus_ad=true;show_review=9", "The input string 'abc' was not in a correct format.", Defaults },
        { "inter_end=2;focus_ad=true;turn_on_ads=yes;show_review=9", "String 'yes' was not recognized as a valid Boolean.",
            new[] { ("InterEnd", "2"), ("FocusAd", "True"), ("ShowReview", "5"), ("TurnOnAds", "False"), ("InterPause", "3") } },
        { "inter_end=2;show_review=1.5;inter_pause=9", "The input string '1.5' was not in a correct format.",
            new[] { ("InterEnd", "2"), ("FocusAd", "False"), ("ShowReview", "5"), ("TurnOnAds", "False"), ("InterPause", "3") } },
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void A_text_that_does_not_convert_stops_the_load_with_the_cast_message(string remote, string failure, (string, string)[] rows)
    {
        var adapter = AddAdapter();
        SetRemote(remote);

        var e = Assert.Throws<EngineException>(() => adapter.Remote().LoadFromRemote());

        // The prefix says "to int" for a boolean text as well, so the same start is expected in
        // each case. Only the start is compared, which leaves room for further exception detail
        // after it.
        Assert.StartsWith("Can not cast string to int \n Detail: System.FormatException: " + failure, e.Message, StringComparison.Ordinal);
        Assert.Equal(rows, Listed(adapter.Remote()));
    }

    [Fact]
    public void The_panel_opens_from_its_template_with_one_row_per_value_and_its_close_button_removes_it()
    {
        // The template has to be registered before UnitTest is called; without it no panel opens.
        GameAnalyticsRemotePanel.Register(engine.Resources);
        var adapter = AddAdapter();

        adapter.UnitTest();
        host.Frame();

        var panel = engine.FindObjectOfType<GameAnalyticRemoteTestUI>()!;
        // The panel must be an instance of its own, since closing it destroys its game object and
        // the template has to survive that.
        Assert.NotSame(engine.Resources.Load(GameAnalyticRemoteTestUI.ResourceName), panel.gameObject);
        var items = panel.content.gameObject.GetComponentsInChildren<GameAnalyticRemoteTestItem>();
        Assert.Equal(Defaults, items.Select(i => (i.nameTxt.text, i.valueTxt.text)).ToArray());
        // One under the other, in order, all on screen.
        var tops = items.Select(i => UILayout.GetScreenRect(i).center.Y).ToArray();
        Assert.Equal(tops.OrderBy(y => y), tops);
        Assert.All(items, i => Assert.True(new ScreenRect(0, 0, 540, 960).Contains(UILayout.GetScreenRect(i).center)));

        // The tap goes through the screen position, so it also needs the button to be laid out
        // where it can be hit.
        host.Tap(UILayout.GetScreenCenter(panel.GetComponentsInChildren<Button>().Single(b => b.name == "CloseButton")));

        Assert.True(panel.gameObject.IsDestroyed);
        Assert.Null(engine.FindObjectOfType<GameAnalyticRemoteTestUI>());
    }

    [Fact]
    public void Without_its_template_the_panel_does_not_open()
    {
        var adapter = AddAdapter();
        adapter.UnitTest();
        host.Frame();
        Assert.Null(engine.FindObjectOfType<GameAnalyticRemoteTestUI>());
    }

    [Fact]
    public void In_a_run_from_the_loading_screen_nothing_loads_the_settings_or_opens_the_panel()
    {
        // A value other than the default of 1 makes an unwanted load visible, as InterEnd would
        // then list 9.
        GameAnalytics.Device.RemoteConfigs["inter_end"] = "9";
        GameScenes.Register(engine, () => Array.Empty<LevelMap>());
        engine.Scenes.LoadNow(nameof(SceneName.Loading));
        host.RunFrames(120);

        Assert.Equal(Defaults, Listed(GameAnalyticController.Instance.Remote()));
        // Inactive objects are searched too, so a panel that was created but hidden would also
        // fail the test.
        Assert.Null(engine.FindObjectOfType<GameAnalyticRemoteTestUI>(includeInactive: true));
    }

    private static void SetRemote(string remote)
    {
        // Dropping empty entries lets "" set nothing at all, which is the all-defaults case.
        foreach (var pair in remote.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=');
            GameAnalytics.Device.RemoteConfigs[parts[0]] = parts[1];
        }
    }
}
