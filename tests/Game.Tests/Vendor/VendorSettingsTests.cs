/*
 * Checks how named values become the ad network's and the consent platform's settings, either
 * through their own From methods or through GameSettings.From, which reads both. The tests cover
 * parsing, defaults, values that must be refused, and keeping the key out of printed text. The
 * last one compares the setting definitions with the documentation page, so it has to run from a
 * folder inside the repository.
 */
using Dockside.Engine;
using Dockside.Vendor.AppLovin;
using Dockside.Vendor.Ump;

namespace Dockside.Game.Tests.Vendor;

public class VendorSettingsTests
{
    // A made-up key of the network's form (86 letters, digits, '-' or '_'), built here rather than written out.
    private static readonly string Key = string.Concat(Enumerable.Repeat("Zq8-Zq8_", 11))[..86];

    [Fact]
    public void The_ad_networks_settings_are_read_and_their_text_never_holds_the_key()
    {
        // Makes sure the sample has the accepted form before the rest relies on it.
        Assert.True(MaxSdk.IsValidSdkKey(Key));
        var s = AppLovinSettings.From(SettingsValues.Of(
            ("ApplovinSdkKey", Key), ("ApplovinLatency", 2.0), ("ApplovinFillRewarded", 0.5), ("ApplovinLoadError", "networkerror"),
            ("ApplovinDisplayFailure", "interstitial, appopen"), ("ApplovinDisplayError", "NoNetwork"), ("ApplovinRevenue", 0.02),
            ("ApplovinCountdown", 3.0), ("ApplovinRewardedCountdown", 0.0), ("ApplovinTestAd", "Interstitial")));

        // FillBanner was not given and shows the default of 1.0. "networkerror" and "Interstitial"
        // show that case does not matter, the test ad being kept in lower case.
        Assert.Equal((Key, 2.0, 0.5, 1.0, MaxErrorCode.NetworkError, MaxErrorCode.NoNetwork, 0.02, 3.0, 0.0, "interstitial"),
            (s.SdkKey, s.Latency, s.FillRewarded, s.FillBanner, s.LoadError, s.DisplayError, s.Revenue, s.Countdown, s.RewardedCountdown, s.TestAd));
        // Sorted first, so the check does not depend on the order in which the formats were listed
        // or are held.
        Assert.Equal(new[] { MaxAdFormat.AppOpen, MaxAdFormat.Interstitial }, s.DisplayFailure.OrderBy(f => f));
        // Looking for the first 12 characters also catches a key that is printed cut short.
        Assert.DoesNotContain(Key[..12], s.ToString());
        Assert.DoesNotContain(Key[..12], GameSettings.From(SettingsValues.Of(("ApplovinSdkKey", Key))).AppLovin.ToString());
    }

    /// <summary>
    /// A null leaves the setting out, so the headless flag decides; a given value wins in both
    /// directions.
    /// </summary>
    [Theory]
    // headless, auto-close given → auto-close
    [InlineData(false, null, false)]
    [InlineData(true, null, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void Full_screen_ads_close_themselves_headless_unless_told_otherwise(bool headless, bool? autoClose, bool expected)
    {
        var values = new List<(string, object)> { ("Headless", headless) };
        if (autoClose is bool a) values.Add(("ApplovinAutoClose", a));
        Assert.Equal(expected, AppLovinSettings.From(SettingsValues.Of(values.ToArray())).AutoClose);
    }

    /// <summary>
    /// "204" is refused although it is a number: error codes are taken by name here, unlike the
    /// consent status. "banner" is refused as a display failure.
    /// </summary>
    [Theory]
    // setting, bad value → the option named in the message
    [InlineData("ApplovinLoadError", "Nofil", "--applovin-load-error")]
    [InlineData("ApplovinLoadError", "204", "--applovin-load-error")]
    [InlineData("ApplovinDisplayError", "late", "--applovin-display-error")]
    [InlineData("ApplovinDisplayFailure", "banner", "--applovin-display-failure")]
    [InlineData("ApplovinTestAd", "video", "--applovin-test-ad")]
    [InlineData("UmpRegion", "Mars", "--ump-region")]
    [InlineData("UmpStatus", "Maybe", "--ump-status")]
    [InlineData("UmpAnswer", "later", "--ump-answer")]
    public void A_value_the_stand_ins_do_not_know_stops_the_program_with_the_settings_name(string name, string value, string option)
    {
        var e = Assert.Throws<SettingsException>(() => GameSettings.From(SettingsValues.Of((name, value))));
        // The message has to name the command-line option, not the internal setting name, and
        // repeat the bad value.
        Assert.Contains(option, e.Message);
        Assert.Contains(value, e.Message);
    }

    [Fact]
    public void Every_stand_in_setting_is_in_the_settings_table_and_in_the_games_list()
    {
        string table = File.ReadAllText(FindSettingsPage());
        foreach (var definition in AppLovinSettings.Definitions.Concat(UmpSettings.Definitions))
        {
            Assert.Contains(definition, GameSettings.Definitions);
            // The closing backtick is left out so that the table may show an argument after the
            // option.
            Assert.Contains($"| `{definition.Option}", table);
            Assert.Contains($"| `{definition.Env(TestProduct.Info)}` | `{definition.Name}` |", table);
        }
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding both the page and the
    /// solution file, so a docs folder elsewhere on the way is not mistaken for the repository's.
    /// Throws once the drive's root has been passed.
    /// </summary>
    private static string FindSettingsPage()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "docs", "settings.md");
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Dockside.sln"))) return path;
        }
        throw new FileNotFoundException("docs/settings.md of the repository");
    }
}
