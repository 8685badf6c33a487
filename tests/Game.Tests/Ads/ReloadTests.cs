/*
 * Makes ad loads fail by setting fill rates and measures when the next load is tried. Three of the
 * tests register a Stamps sink before StartSetUp, so that the first failure is caught, and read
 * the waits as gaps between the noted log lines. The sink hangs on the static Debug class, so each
 * of them removes it in a finally block even when an assertion fails. The app-open test counts
 * messages instead, since it expects no second attempt.
 */
using Dockside.Engine;
using Dockside.Vendor.AppLovin;

namespace Dockside.Game.Tests.Ads;

/// <summary>Reloads after failed loads: the back-off in game time, its reset, and no app-open retry.</summary>
public class ReloadTests : AdTestBase
{
    /// <summary>Notes the game and real time of every log line that starts with one of the texts.</summary>
    private sealed class Stamps(GameEngine engine, params string[] starts) : ILogSink
    {
        /// <summary>
        /// Both clocks are kept for each line because the waits must match in game time, while real
        /// time shrinks or grows with the time scale.
        /// </summary>
        public readonly List<(string line, double game, double real)> Lines = new();
        public void Write(LogLevel level, string message)
        {
            if (starts.Any(s => message.StartsWith(s, StringComparison.Ordinal)))
                Lines.Add((message, engine.Time.timeAsDouble, engine.Time.realtimeSinceStartupAsDouble));
        }
    }

    /// <summary>
    /// A sixteenth of a second is exact in binary, so adding up thousands of frames brings no
    /// rounding drift into the gaps.
    /// </summary>
    private const double Frame = 1.0 / 16;

    [Theory]
    // format, time scale → the waits between failed loads follow 2, 4, 8, 16, 32, 64, 64 s of game time
    [InlineData(MaxAdFormat.Interstitial, 1.0)]
    [InlineData(MaxAdFormat.Interstitial, 2.5)]
    [InlineData(MaxAdFormat.Rewarded, 2.5)]
    public void Failed_loads_are_retried_after_a_doubling_wait_in_game_time(MaxAdFormat format, double timeScale)
    {
        // Zero fill makes the loads fail and zero latency keeps loading time out of the gaps,
        // leaving the retry wait itself.
        network = new AppLovinSettings { SdkKey = TestSdkKey, Latency = 0, FillInterstitial = 0, FillRewarded = 0 };
        string failure = format == MaxAdFormat.Interstitial ? "Interstitial failed to load with error code: NoFill" : "Rewarded ad failed to load with error code: NoFill";
        var stamps = new Stamps(engine, failure);
        Debug.AddSink(stamps);
        try
        {
            StartSetUp();
            engine.Time.timeScale = (float)timeScale;
            double frameGame = Frame * timeScale;
            // Eight failures give seven gaps. They add up to 190 s of game time, which is 3040
            // frames at time scale 1, so the limit of 20,000 stops only a run that has got stuck.
            for (int frames = 0; stamps.Lines.Count < 8; frames++)
            {
                Assert.True(frames < 20_000, "fewer than eight failed loads");
                host.Frame(Frame);
            }

            // The wait doubles with each failure in a row and stops growing at 64 s, so the sixth
            // and seventh gaps are equal.
            double[] waits = { 2, 4, 8, 16, 32, 64, 64 };
            for (int i = 0; i < waits.Length; i++)
            {
                double gameGap = stamps.Lines[i + 1].game - stamps.Lines[i].game;
                double realGap = stamps.Lines[i + 1].real - stamps.Lines[i].real;
                // A retry may not come early but may be up to two frames late, since events fall
                // on frame boundaries. At time scale 2.5 a frame is 0.15625 s of game time, so a 2
                // s wait may measure up to 2.3125 s, and about 0.8 s on the real clock.
                Assert.InRange(gameGap - waits[i], -1e-6, 2 * frameGame + 1e-6);
                Assert.InRange(realGap - waits[i] / timeScale, -1e-6, 2 * Frame + 1e-6);
            }
            if (format == MaxAdFormat.Rewarded)
            {
                var started = Events().Where(e => e.Service == "amplitude" && e.Name == "reward ad started").ToList();
                Assert.True(started.Count >= 8);
                // Raw returns the JSON text with its quotes, so the status is compared as the
                // string "False", not as a boolean.
                Assert.All(started, e => Assert.Equal("\"False\"", e.Raw("ad_status")));
                Assert.All(started, e => Assert.Equal($"\"{UnitOf(MaxAdFormat.Rewarded)}\"", e.Raw("ad_unit_id")));
            }
        }
        finally { Debug.RemoveSink(stamps); }
    }

    /// <summary>
    /// Counts on the host clock, which keeps running at time scale 0. The small tolerance prevents
    /// an extra frame when rounding leaves the clock a hair short of the end.
    /// </summary>
    private void HostFrames(double realSeconds)
    {
        double end = host.Clock.CurrentTime + realSeconds;
        while (host.Clock.CurrentTime < end - 1e-9) host.Frame(Frame);
    }

    [Fact]
    public void A_pending_retry_waits_while_the_time_scale_is_zero()
    {
        network = new AppLovinSettings { SdkKey = TestSdkKey, Latency = 0, FillInterstitial = 0 };
        var stamps = new Stamps(engine, "Interstitial failed to load");
        Debug.AddSink(stamps);
        try
        {
            StartSetUp();
            RunUntil(() => stamps.Lines.Count == 1, "the first failed load");
            engine.Time.timeScale = 0f;
            // A hundred real seconds are fifty times the pending two-second wait; a retry running
            // on real time would have failed again by now.
            HostFrames(100);
            Assert.Single(stamps.Lines);
            Assert.Equal("NotLoaded", StateText(MaxAdFormat.Interstitial));

            engine.Time.timeScale = 1f;
            // Once game time moves again the wait needs its two seconds, plus the two frames of
            // slack allowed above.
            HostFrames(2 + 2 * Frame);
            Assert.Equal(2, stamps.Lines.Count);
            Assert.InRange(stamps.Lines[1].game - stamps.Lines[0].game, 2.0, 2.0 + 2 * Frame + 1e-6);
        }
        finally { Debug.RemoveSink(stamps); }
    }

    [Fact]
    public void A_successful_load_resets_the_count_so_the_next_failure_waits_two_seconds_again()
    {
        // Every other load fills: fail, fill, (shown and closed) fail, fill.
        network = new AppLovinSettings { SdkKey = TestSdkKey, Latency = 0, FillInterstitial = 0.5, Countdown = 0 };
        var stamps = new Stamps(engine, "Interstitial failed to load", "Interstitial loaded");
        Debug.AddSink(stamps);
        try
        {
            StartSetUp();
            RunUntilReady(MaxAdFormat.Interstitial);
            Assert.Equal(new[] { "Interstitial failed to load with error code: NoFill", "Interstitial loaded" }, stamps.Lines.Select(l => l.line));

            wrapper.ShowInterstitial(null);
            TapClose();
            RunUntilReady(MaxAdFormat.Interstitial);

            Assert.Equal(4, stamps.Lines.Count);
            Assert.StartsWith("Interstitial failed", stamps.Lines[2].line);
            Assert.InRange(stamps.Lines[3].game - stamps.Lines[2].game, 2.0, 2.0 + 3.0 / 60);
        }
        finally { Debug.RemoveSink(stamps); }
    }

    [Fact]
    public void A_failed_app_open_load_is_never_retried_and_a_return_to_the_app_opens_nothing()
    {
        network = new AppLovinSettings { SdkKey = TestSdkKey, Latency = 0, FillAppOpen = 0 };
        StartSetUp();
        wrapper.SetFocusAd(true);
        // Longer than the 190 s in which a retried format goes through all seven waits, so even a
        // late retry would be counted.
        HostFrames(300);

        Assert.Equal(1, Count("open ad load failed event with code NoFill: No fill"));
        Assert.Equal("NotLoaded", StateText(MaxAdFormat.AppOpen));

        ReturnToApp();
        HostFrames(3);
        // The permission was granted above, so the missing ad alone has to keep the cover off when
        // the player returns.
        Assert.False(engine.Find("[InformMax]")!.transform.Find("Cover")!.gameObject.activeSelf);
        Assert.Equal("NotLoaded", StateText(MaxAdFormat.AppOpen));
        Assert.Equal(1, Count("open ad load failed event with code NoFill: No fill"));
    }
}
