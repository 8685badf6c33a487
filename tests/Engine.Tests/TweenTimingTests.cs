/*
 * Checks how tweens count time: on the scaled or the real clock, from which frame they first move,
 * and how delays and easing enter the result. Each test builds its own TweenFixture, starts a
 * tween or delayed call, then steps the headless host by hand and compares the value on the object
 * with one worked out from the elapsed time. Start and ScaleCases feed the first theory, which
 * runs the same clock rules over each Kind. MakesTweenInUpdate creates its tween inside a frame,
 * where the order of Update, tween update and LateUpdate matters.
 */
using System.Numerics;

namespace Dockside.Engine.Tests;

public class TweenTimingTests
{
    /// <summary>
    /// ScaleCases walks this enum, so a new member gets its five rows without further work, but in
    /// Start it would land in the default branch and be tested as a delayed call.
    /// </summary>
    public enum Kind { Fade, Move, DelayedCall }

    /// <summary>Starts a 0.3 s tween of the given kind; returns "has it ended" and "is it still at its start".</summary>
    private static (Func<bool> ended, Func<bool> atStart) Start(TweenFixture f, Kind kind, bool realTime)
    {
        // The end check asks for the completed flag and the exact end value together, so a tween
        // that reports completion short of its target does not count as ended.
        switch (kind)
        {
            case Kind.Fade:
            {
                var img = f.Image(alpha: 1f);
                var t = img.DOFade(0f, 0.3f).SetUpdate(realTime);
                return (() => t.IsComplete && img.color.a == 0f, () => img.color.a == 1f);
            }
            case Kind.Move:
            {
                var tr = f.Thing(new Vector3(1, 2, 3));
                var t = tr.DOMove(new Vector3(5, 2, 3), 0.3f).SetUpdate(realTime);
                return (() => t.IsComplete && tr.position == new Vector3(5, 2, 3), () => tr.position == new Vector3(1, 2, 3));
            }
            default:
            {
                // A delayed call changes no object, so this flag, shared by both lambdas, stands
                // in for the start and end values.
                bool called = false;
                f.Tweens.DelayedCall(0.3f, () => called = true, ignoreTimeScale: realTime);
                return (() => called, () => !called);
            }
        }
    }

    public static TheoryData<Kind, float, bool, double> ScaleCases()
    {
        var data = new TheoryData<Kind, float, bool, double>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            data.Add(kind, 2.5f, false, 0.12);  // scaled: 0.3 s of game time is 0.12 s of real time
            data.Add(kind, 1f, false, 0.3);
            data.Add(kind, 0f, false, -1);      // scaled time frozen: never
            data.Add(kind, 0f, true, 0.3);      // real time ignores the scale
            data.Add(kind, 2.5f, true, 0.3);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void Scaled_tweens_follow_the_time_scale_and_real_time_ones_do_not(Kind kind, float timeScale, bool realTime, double expectedRealSeconds)
    {
        var f = new TweenFixture();
        f.Engine.Time.timeScale = timeScale;
        var (ended, atStart) = Start(f, kind, realTime);

        // The result is null when the limit passes first. Two seconds is far above the longest
        // expected 0.3 s, so null can stand for "never".
        double? took = f.SecondsUntil(ended, limitSeconds: 2.0);

        if (expectedRealSeconds < 0)
        {
            Assert.Null(took);
            Assert.True(atStart(), "a frozen tween must not move");
        }
        else
        {
            Assert.NotNull(took);
            // The end is noticed at a frame boundary, so a frame of slack is needed: 0.12 s is 7.2
            // frames of 1/60 s, seen after the eighth at about 0.133 s. The 1e-9 absorbs rounding.
            Assert.InRange(took!.Value, expectedRealSeconds - TweenFixture.Frame, expectedRealSeconds + TweenFixture.Frame + 1e-9);
        }
    }

    [Theory]
    [InlineData(1f, false, 6, 0.1)]    // 6 frames of 1/60 s of a 1 s tween
    [InlineData(2.5f, false, 6, 0.25)]
    [InlineData(0.5f, false, 6, 0.05)]
    [InlineData(0f, false, 6, 0.0)]
    [InlineData(2.5f, true, 6, 0.1)]
    [InlineData(0f, true, 6, 0.1)]
    public void Progress_is_exactly_the_elapsed_time_of_the_tween_clock(float timeScale, bool realTime, int frames, double fraction)
    {
        var f = new TweenFixture();
        f.Engine.Time.timeScale = timeScale;
        var img = f.Image(fill: 0f);
        // Linear ease over 1 s from 0 to 1 makes the fill amount equal to the tween's elapsed
        // seconds: 6/60 s at scale 2.5 gives 0.25.
        img.DOFillAmount(1f, 1f).SetEase(Ease.Linear).SetUpdate(realTime);
        f.Host.RunFrames(frames);
        Assert.Equal(fraction, img.fillAmount, 1e-5f);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var f = new TweenFixture();
        var img = f.Image(fill: 0f);
        var t = img.DOFillAmount(1f, 1f);
        Assert.Equal(Ease.OutQuad, t.EaseType);
        // Two quarters bring the 1 s tween to its middle, where out-quad gives 1 - (1 - 0.5)² =
        // 0.75; a linear ease would give 0.5.
        f.Host.Frame(0.25);
        f.Host.Frame(0.25);
        Assert.Equal(0.75f, img.fillAmount, 1e-5f);
    }

    private sealed class MakesTweenInUpdate : MonoBehaviour
    {
        public Image image = null!;
        /// <summary>
        /// Starts below any fill amount used here, so a negative value means "not yet recorded" and
        /// LateUpdate stores just its first reading.
        /// </summary>
        public float seenAtLateUpdate = -1f;
        private bool _made;
        protected internal override void Update()
        {
            if (_made) return;
            _made = true;
            image.DOFillAmount(1f, 1f).SetEase(Ease.Linear);
        }
        protected internal override void LateUpdate()
        {
            if (seenAtLateUpdate < 0f) seenAtLateUpdate = image.fillAmount;
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame_by_one_frame_of_time()
    {
        var f = new TweenFixture();
        var img = f.Image(fill: 0.2f);
        var maker = f.Behaviour<MakesTweenInUpdate>();
        maker.image = img;

        f.Host.Frame(0.1); // Start, then Update makes the tween; the tween update of this frame leaves it alone
        Assert.Equal(0.2f, maker.seenAtLateUpdate);
        Assert.Equal(0.2f, img.fillAmount);

        f.Host.Frame(0.25);
        // A quarter of the way from 0.2 to 1 is 0.4. Had the 0.1 s of the creating frame counted
        // as well, the result would be 0.48.
        Assert.Equal(0.2f + 0.8f * 0.25f, img.fillAmount, 1e-5f);
    }

    [Fact]
    public void A_tween_made_between_frames_moves_by_exactly_the_next_frame()
    {
        var f = new TweenFixture();
        var img = f.Image(fill: 0f);
        img.DOFillAmount(1f, 1f).SetEase(Ease.Linear);
        f.Host.Frame(0.25);
        Assert.Equal(0.25f, img.fillAmount, 1e-6f);
    }

    [Fact]
    public void A_tween_started_by_a_completion_callback_begins_in_the_following_frame()
    {
        var f = new TweenFixture();
        var img = f.Image(fill: 0f);
        var first = img.DOFillAmount(0.5f, 0.25f).SetEase(Ease.Linear);
        Tween? second = null;
        first.OnComplete(() => second = img.DOFillAmount(1f, 0.5f).SetEase(Ease.Linear));

        f.Host.Frame(0.25);
        Assert.NotNull(second);
        // Compared without tolerance: any step of the second tween within this frame would already
        // have pushed the value past 0.5.
        Assert.Equal(0.5f, img.fillAmount);
        f.Host.Frame(0.25);
        // The second tween runs from 0.5 to 1 in 0.5 s, so one frame of 0.25 s takes it halfway,
        // to 0.75.
        Assert.Equal(0.75f, img.fillAmount, 1e-5f);
    }

    [Theory]
    [InlineData(1f, false, 0.5)]
    [InlineData(2.5f, false, 0.2)]   // a scaled delay is scaled too
    [InlineData(2.5f, true, 0.5)]
    public void A_delay_passes_in_the_tween_clock_and_the_start_is_read_when_it_ends(float timeScale, bool realTime, double delayRealSeconds)
    {
        var f = new TweenFixture();
        f.Engine.Time.timeScale = timeScale;
        var tr = f.Thing(Vector3.Zero);
        double start = f.Host.Clock.CurrentTime;
        tr.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetUpdate(realTime);

        // Half the delay, in real seconds: with scale 2.5 the 0.5 s delay lasts 0.2 s, so this
        // runs 0.1 s and the tween must still be waiting.
        f.Host.RunSeconds(delayRealSeconds / 2);
        Assert.Equal(0f, tr.position.X);
        tr.position = new Vector3(4, 0, 0); // moved by other code during the delay

        Assert.True(f.Host.RunUntil(() => tr.position.X != 4f));
        double startedAfter = f.Host.Clock.CurrentTime - start;
        Assert.InRange(startedAfter, delayRealSeconds - 1e-9, delayRealSeconds + TweenFixture.Frame + 1e-9);
        // A start value read when the tween was created would put X near 0 on the first step, well
        // outside this range.
        Assert.InRange(tr.position.X, 4f, 4.5f); // from where it stood when the delay ended
    }
}
