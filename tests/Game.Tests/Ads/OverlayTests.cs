/*
 * Builds an ad cover overlay by hand and drives it through Open and Close with one of two
 * animations: a box that scales between zero and one, or an icon with a text that is held for a
 * second on opening and ends at once on closing. Build has to run first in a test, because it
 * fills the fields the assertions read. The opened and closed counters record how often each
 * callback ran, which exposes missing and repeated reports. Durations are measured in real
 * seconds, so the game's time scale must not change them.
 */
using System.Numerics;
using Dockside.Engine;
using Dockside.Game.Tests.Core;
using Vell.Ad.Utils;

namespace Dockside.Game.Tests.Ads;

/// <summary>The ad cover overlay with each of its two animations, on the real-time clock.</summary>
public class OverlayTests : CoreTestBase
{
    private Inform inform = null!;
    private ScalableAnimation? scalable;
    private ShowAnimation? show;
    private GameObject icon = null!, text = null!;
    private Transform box = null!;
    private int opened, closed;

    /// <summary>
    /// Sets either scalable or show and leaves the other null; the tests use that to choose their
    /// animation-specific assertions. The speed and start scale affect only the scaling kind, which
    /// is why the icon rows can pass a speed of 0. The tree is wired completely before engine.Add
    /// receives it.
    /// </summary>
    private void Build(string kind, float speed = 1f, Vector3? startScale = null)
    {
        var root = new GameObject("[InformMax]");
        var cover = new GameObject("Cover");
        cover.transform.SetParent(root.transform, false);
        // Cover, icon and text start inactive, so finding them active later proves that Open
        // switched them on.
        cover.SetActive(false);
        var banner = new GameObject("BannerBackdrop");
        banner.AddComponent<RectTransform>().sizeDelta = new Vector2(1080, 160);
        banner.transform.SetParent(root.transform, false);
        box = new GameObject("Box").transform;
        box.SetParent(cover.transform, false);
        box.localScale = startScale ?? Vector3.Zero;
        icon = new GameObject("Icon");
        icon.transform.SetParent(cover.transform, false);
        icon.SetActive(false);
        text = new GameObject("LoadingText");
        text.transform.SetParent(cover.transform, false);
        text.SetActive(false);
        if (kind == "scalable")
        {
            scalable = root.AddComponent<ScalableAnimation>();
            scalable.tfmSelf = box;
            scalable.speed = speed;
        }
        else
        {
            show = root.AddComponent<ShowAnimation>();
            show.gobjIcon = icon;
            show.gobjLoadingTxt = text;
        }
        inform = root.AddComponent<Inform>();
        inform.gobjCover = cover;
        inform.gobjBanner = banner;
        engine.Add(root);
    }

    private bool CoverOn => inform.gobjCover.activeSelf;

    /// <summary>Runs frames until the count moves; the real seconds that took. The cover must stay on throughout.</summary>
    private double SecondsUntil(Func<int> count, int before)
    {
        // The cover is checked at each poll while the count is unchanged. Once the count has moved
        // the check is skipped, because a finished closing takes the cover off as well.
        double? t = RealSecondsUntil(() =>
        {
            if (count() == before) Assert.True(CoverOn, "the cover went off before the animation finished");
            return count() != before;
        });
        Assert.NotNull(t);
        return t!.Value;
    }

    /// <summary>
    /// The scaling box travels from (0,0,0) to (1,1,1), a distance of √3 = 1.7320508, at speed
    /// units per real second; speed 4 gives 1.7320508 / 4 = 0.4330127. Rows that differ only in
    /// time scale expect equal durations, even at 0, where game time stands still.
    /// </summary>
    [Theory]
    // animation, speed, time scale → real seconds of the opening, of the closing
    [InlineData("scalable", 1f, 1f, 1.7320508, 1.7320508)]
    [InlineData("scalable", 1f, 0f, 1.7320508, 1.7320508)]
    [InlineData("scalable", 1f, 2.5f, 1.7320508, 1.7320508)]
    [InlineData("scalable", 4f, 2.5f, 0.4330127, 0.4330127)]
    [InlineData("show", 0f, 1f, 1.0, 0.0)]
    [InlineData("show", 0f, 0f, 1.0, 0.0)]
    public void Open_then_close_keeps_the_cover_on_until_the_closing_ends_and_reports_each_once_in_real_time(
        string kind, float speed, float timeScale, double openSeconds, double closeSeconds)
    {
        Build(kind, speed);
        host.Frame(Step);
        engine.Time.timeScale = timeScale;

        inform.Open(() => opened++);
        Assert.True(CoverOn);
        if (show is not null) Assert.True(icon.activeSelf && text.activeSelf);
        Assert.Equal(openSeconds, SecondsUntil(() => opened, 0), 2);
        Assert.Equal((1, 0), (opened, closed));
        if (scalable is not null) Assert.Equal(Vector3.One, box.localScale);

        inform.Close(() => closed++);
        // No frame runs between Close and this check, so an immediate closing has to report inside
        // the call itself.
        if (closeSeconds == 0)
            Assert.Equal((false, 1), (CoverOn, closed));
        else
            Assert.Equal(closeSeconds, SecondsUntil(() => closed, 0), 2);
        Assert.False(CoverOn);
        if (show is not null) Assert.False(icon.activeSelf || text.activeSelf);
        // Longer than either animation takes, so a second report or a late callback would show up
        // in the counts.
        RunRealSeconds(2.5);
        Assert.Equal((1, 1), (opened, closed));
        Assert.False(inform.HasPendingCallback);
    }

    [Theory]
    [InlineData("scalable")]
    [InlineData("show")]
    public void A_close_before_the_first_open_closes_nothing_and_runs_its_callback_at_once(string kind)
    {
        Build(kind, speed: 4f);

        // Nothing is open yet, so there is no closing to wait for: the callback has to run before
        // Close returns, and the cover stays off.
        inform.Close(() => closed++);
        Assert.Equal((0, 1, false), (opened, closed, CoverOn));
        Assert.False(inform.HasPendingCallback);
        inform.Close(null);
        Assert.False(CoverOn);

        // The overlay works as usual afterwards.
        inform.Open(() => opened++);
        Assert.True(CoverOn);
        SecondsUntil(() => opened, 0);
        inform.Close(() => closed++);
        // With the icon the second close has already reported, so the condition holds from the
        // start; the scaling box needs about 0.43 s at speed 4. The returned time is ignored
        // because the counts below would reveal a timeout.
        RealSecondsUntil(() => closed == 2);
        Assert.Equal((1, 2, false), (opened, closed, CoverOn));
    }

    [Fact]
    public void With_the_icon_a_close_inside_the_first_second_answers_at_once_and_the_opening_never_reports()
    {
        Build("show");
        inform.Open(() => opened++);
        RunRealSeconds(0.5);

        // Half of the one-second opening is still to come, so the close must also drop the
        // opening's callback; otherwise opened would become 1 when that wait runs out.
        inform.Close(() => closed++);
        Assert.Equal((0, 1, false), (opened, closed, CoverOn));

        RunRealSeconds(1.0);   // the first Open's wait ends and finds no callback set
        Assert.Equal((0, 1), (opened, closed));
        Assert.Null(show!.onCompleted);
    }

    [Fact]
    public void A_close_during_the_scaling_opening_turns_back_from_where_it_is_and_the_opening_never_reports()
    {
        Build("scalable");
        inform.Open(() => opened++);
        RunRealSeconds(0.5);
        float reached = box.localScale.X;
        // At speed 1 each axis grows by 1/√3 per second, so half a second reaches about 0.289. The
        // range leaves room for whole frames.
        Assert.InRange(reached, 0.25f, 0.35f);   // 0.5 s along the diagonal of length √3

        inform.Close(() => closed++);
        double back = SecondsUntil(() => closed, 0);
        // The way back is √3 times the scale reached: 1.732 × 0.289 is about 0.5 s, not the full
        // 1.73 s of a closing from scale one.
        Assert.Equal(Math.Sqrt(3) * reached, back, 2);
        Assert.Equal(Vector3.Zero, box.localScale);
        RunRealSeconds(2);
        Assert.Equal((0, 1, false), (opened, closed, CoverOn));
    }

    [Fact]
    public void An_open_at_the_open_scale_reports_on_the_next_frame()
    {
        // The box already stands at its target, so there is no distance to cover. The report still
        // has to wait for a frame instead of running inside Open.
        Build("scalable", startScale: Vector3.One);
        inform.Open(() => opened++);
        Assert.Equal(0, opened);
        host.Frame(Step);
        Assert.Equal(1, opened);
        host.Frame(Step);
        Assert.Equal(1, opened);
        Assert.False(scalable!.IsAnimating);
    }

    [Theory]
    [InlineData("scalable")]
    [InlineData("show")]
    public void Null_callbacks_still_animate_and_switch_the_cover(string kind)
    {
        Build(kind);
        inform.Open(null);
        Assert.True(CoverOn);
        // Two seconds outlast the longer opening of 1.73 s, so the cover is checked after the
        // animation has ended, not during it.
        RunRealSeconds(2);
        Assert.True(CoverOn);
        inform.Close(null);
        RunRealSeconds(2);
        Assert.False(CoverOn);
        if (scalable is not null) Assert.Equal(Vector3.Zero, box.localScale);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_runs_once_and_the_overlay_goes_on()
    {
        Build("scalable", speed: 8f);
        // The count goes up before the throw, so a callback that was run again after failing would
        // be noticed.
        inform.Open(() => { opened++; throw new InvalidOperationException("caller broke"); });
        RunRealSeconds(1);
        Assert.Equal(1, opened);
        Assert.Contains(Errors, e => e.Contains("caller broke"));

        // The close must work normally after the exception, which shows that the failed callback
        // left no opening half finished.
        inform.Close(() => closed++);
        RunRealSeconds(1);
        Assert.Equal((1, 1, false), (opened, closed, CoverOn));
    }

    [Fact]
    public void The_banner_backdrop_switches_and_takes_a_height_keeping_its_width()
    {
        Build("show");
        inform.SetBannerCoverActive(false);
        Assert.False(inform.gobjBanner.activeSelf);
        inform.SetBannerCoverActive(true);
        Assert.True(inform.gobjBanner.activeSelf);
        inform.SetBannerHeight(210f);
        // The width of 1080 comes from Build and has to survive; only the height changes, from 160
        // to 210.
        Assert.Equal(new Vector2(1080, 210), inform.gobjBanner.GetComponent<RectTransform>()!.sizeDelta);
    }

    [Fact]
    public void The_overlay_keeps_its_object_across_scene_loads()
    {
        Build("show");
        Assert.True(inform.gameObject.DontDestroyOnLoad);
    }
}
