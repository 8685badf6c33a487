/*
 * Drives short tweens through a headless engine and checks how they end: by running out, by Kill,
 * through a destroyed target or after an exception. Each test builds its own TweenFixture, starts
 * tweens, advances time with Host.Frame or Host.RunSeconds, and then reads values, flags, call
 * counts and waiters. Nested behaviours start their tweens in Start, so that awaits and coroutine
 * waits run under the engine's own stepping. They record frame numbers in fields, which the tests
 * compare to fix the order of completion and resumption.
 */
using System.Collections;
using System.Numerics;

namespace Dockside.Engine.Tests;

/// <summary>Completion callbacks, kills, destroyed targets, awaiting and coroutine waits.</summary>
public class TweenLifecycleTests
{
    [Fact]
    public void Completion_callbacks_run_once_each_in_order_after_the_final_value()
    {
        var f = new TweenFixture();
        var img = f.Image(fill: 0f);
        var seen = new List<string>();
        // Each callback reads the fill when it runs, so "0.8" in both strings shows that the end
        // value was written before the first of them.
        var t = img.DOFillAmount(0.8f, 0.1f)
            .OnComplete(() => seen.Add($"first {img.fillAmount}"))
            .OnComplete(() => seen.Add($"second {img.fillAmount}"));
        int calls = 0;
        f.Tweens.DelayedCall(0.1f, () => calls++);

        // Runs far past the 0.1 s both tweens need, so a callback that repeated in later frames
        // would show up in the counts.
        f.Host.RunSeconds(1.0);

        Assert.Equal(new[] { "first 0.8", "second 0.8" }, seen);
        Assert.Equal(1, calls);
        Assert.True(t.IsComplete);
        Assert.False(t.IsKilled);
        Assert.Equal(0, f.Tweens.Count);
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter.
    /// </summary>
    public enum When { BeforeItsFirstFrame, HalfWay, AfterItsEnd }

    // Fill 0.2 → 1 over 0.5 s, linear; half way it stands at 0.6.
    [Theory]
    [InlineData(When.BeforeItsFirstFrame, false, 0.2f, 0, true)]
    [InlineData(When.BeforeItsFirstFrame, true, 1f, 1, false)]
    [InlineData(When.HalfWay, false, 0.6f, 0, true)]
    [InlineData(When.HalfWay, true, 1f, 1, false)]
    [InlineData(When.AfterItsEnd, false, 1f, 1, false)]
    [InlineData(When.AfterItsEnd, true, 1f, 1, false)]
    public void Kill_stops_where_it_is_or_completes_when_asked(When when, bool complete, float expectedFill, int expectedCalls, bool killed)
    {
        var f = new TweenFixture();
        var img = f.Image(fill: 0.2f);
        int calls = 0;
        var t = img.DOFillAmount(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => calls++);
        var waiting = t.AsTask();
        // One frame of 0.25 s is half of the 0.5 s duration: 0.2 + 0.8 · 0.5 = 0.6.
        // BeforeItsFirstFrame has no branch here, so the kill follows straight after creation.
        if (when == When.HalfWay) f.Host.Frame(0.25);
        if (when == When.AfterItsEnd) f.Host.RunSeconds(0.6);

        t.Kill(complete);
        t.Kill(complete); // a second kill changes nothing
        // Checked before another frame runs: Kill itself has to release the waiter, not the next
        // update.
        Assert.True(waiting.IsCompleted);
        // Gives a tween that was wrongly left running time to move the fill or call back again.
        f.Host.RunSeconds(1.0);

        Assert.Equal(expectedFill, img.fillAmount, 1e-5f);
        Assert.Equal(expectedCalls, calls);
        // A kill that completes counts as completion, and a kill after the end changes nothing, so
        // IsKilled is true only in the two cases that stopped early.
        Assert.Equal(killed, t.IsKilled);
        Assert.True(t.IsFinished);
    }

    [Fact]
    public void A_killed_delayed_call_is_dropped_and_a_completed_one_jumps_ahead()
    {
        var f = new TweenFixture();
        int dropped = 0, hurried = 0;
        f.Tweens.DelayedCall(0.5f, () => dropped++).Kill();
        f.Tweens.DelayedCall(0.5f, () => hurried++).Kill(complete: true);
        // No frame has run yet, so the completing kill must have made the call itself. The check
        // after the run shows it is not made again once the 0.5 s are over.
        Assert.Equal(1, hurried);
        f.Host.RunSeconds(1.0);
        Assert.Equal(0, dropped);
        Assert.Equal(1, hurried);
    }

    [Fact]
    public void Killing_by_target_reaches_every_tween_of_that_target_and_only_those()
    {
        var f = new TweenFixture();
        var a = f.Thing(Vector3.Zero, "a");
        var b = f.Thing(Vector3.Zero, "b");
        a.DOMove(new Vector3(10, 0, 0), 1f);
        // Moves a off its starting point, so the position kept on the next line tells a stop in
        // place from a return to the start.
        f.Host.Frame();
        Vector3 aWhenKilled = a.position;
        a.DOScale(3f, 1f); // made this frame, not started yet
        b.DOMove(new Vector3(10, 0, 0), 0.5f);
        bool delayedCallRan = false;
        f.Tweens.DelayedCall(0.2f, () => delayedCallRan = true);

        // Counts both the move already under way and the scale that has not had a frame. The
        // second call returns 0 because killed tweens are no longer found.
        Assert.Equal(2, f.Tweens.Kill(a));
        Assert.Equal(0, f.Tweens.Kill(a));
        Assert.Equal(0, f.Tweens.Kill(null!)); // untargeted tweens are not "the null target's"
        f.Host.RunSeconds(1.0);

        Assert.Equal(aWhenKilled, a.position);
        // The scale tween was killed before its first frame, so it must not have written anything.
        Assert.Equal(Vector3.One, a.localScale);
        Assert.Equal(new Vector3(10, 0, 0), b.position);
        Assert.True(delayedCallRan);
    }

    [Fact]
    public void Killing_by_target_with_complete_applies_the_ends_and_calls_back()
    {
        var f = new TweenFixture();
        var a = f.Thing(Vector3.Zero);
        int calls = 0;
        a.DOMove(new Vector3(1, 2, 3), 1f).OnComplete(() => calls++);
        // After the single frame below this tween is still inside its 5 s delay, yet a completing
        // kill must take it to its end and call back.
        a.DOScale(2f, 1f).SetDelay(5f).OnComplete(() => calls++);
        f.Host.Frame();

        Assert.Equal(2, f.Tweens.Kill(a, complete: true));
        Assert.Equal(new Vector3(1, 2, 3), a.position);
        Assert.Equal(new Vector3(2f), a.localScale);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_quietly_and_release_their_waiters()
    {
        var f = new TweenFixture(); // rethrows: any exception from a tween would fail the test
        var tr = f.Thing(Vector3.Zero);
        var child = new GameObject("child");
        // The image sits on a child, so its fade ends only if destroying the parent also ends
        // tweens that target components further down.
        var img = child.AddComponent<Image>();
        child.transform.SetParent(tr);
        int calls = 0;
        var move = tr.DOMove(new Vector3(5, 0, 0), 1f).OnComplete(() => calls++);
        var fade = img.DOFade(0f, 1f).OnComplete(() => calls++);
        var waiting = move.AsTask();
        f.Host.RunFrames(3);

        Component.Destroy(tr.gameObject);
        var late = tr.DOJump(Vector3.One, 1f, 1, 0.5f).OnComplete(() => calls++); // made after the end
        var hurried = tr.DOScale(2f, 0.5f).OnComplete(() => calls++);
        // Even a completing kill ends as killed here, without the callback, because the target is
        // already destroyed.
        hurried.Kill(complete: true); // nothing left to complete it on
        f.Host.RunSeconds(1.5);

        Assert.Equal(0, calls);
        Assert.True(move.IsKilled && fade.IsKilled && late.IsKilled && hurried.IsKilled);
        Assert.True(waiting.IsCompleted);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Fact]
    public void A_throwing_completion_callback_is_reported_and_still_ends_the_wait()
    {
        var f = new TweenFixture();
        var img = f.Image(fill: 0f);
        var t = img.DOFillAmount(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var waiting = t.AsTask();
        var other = f.Image(fill: 0f);
        other.DOFillAmount(1f, 0.5f);

        // The fixture rethrows by default, so the exception leaves RunSeconds and cuts this run
        // short. The 0.6 s run further down is by itself longer than the other tween's 0.5 s.
        var e = Record.Exception(() => f.Host.RunSeconds(0.2));
        Assert.IsType<InvalidOperationException>(e);
        // The tween stays complete although its callback threw: the failure is the callback's, not
        // the tween's.
        Assert.True(t.IsComplete);
        Assert.True(waiting.IsCompleted);
        f.Host.RunSeconds(0.6); // the other tween carries on
        Assert.Equal(1f, other.fillAmount);
    }

    [Fact]
    public void In_the_shipped_game_a_failing_tween_is_dropped_and_the_rest_of_the_frame_goes_on()
    {
        var f = new TweenFixture(ErrorPolicy.LogAndContinue);
        // Built directly rather than through a shortcut, so that the setter can throw the first
        // time the tween writes a value.
        var broken = new FloatTween(f.Tweens, () => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        var waiting = broken.AsTask();
        var img = f.Image(fill: 0f);
        img.DOFillAmount(1f, 1f).SetEase(Ease.Linear); // made after the broken one, so advanced after it

        f.Host.Frame(0.25);

        Assert.True(broken.IsKilled);
        Assert.True(waiting.IsCompleted);
        // 0.25 s of a 1 s linear fill: the later tween got its full step in the very frame in
        // which the broken one failed.
        Assert.Equal(0.25f, img.fillAmount, 1e-6f);
    }

    private sealed class AwaitsTweens : MonoBehaviour
    {
        public readonly List<string> resumed = new();
        public readonly Dictionary<string, int> completedInFrame = new();
        public int testThread;
        /// <summary>
        /// Starts true and is only ever and-ed, so one resumption in the wrong place leaves it
        /// false.
        /// </summary>
        public bool allOnTestThreadInsideStep = true;

        protected internal override void Start()
        {
            // The long tween starts first, so the order in resumed follows the ends and not the
            // starts. The tasks are discarded, so an exception inside Run shows only as an entry
            // missing from that list.
            _ = Run("long", 0.5f);
            _ = Run("short", 0.2f);
        }

        private async Task Run(string name, float seconds)
        {
            // The x target equals the duration, so "at 0.2" identifies the tween and also shows
            // that it stood at its end value on resuming.
            var target = new Vector3(seconds, 0, 0);
            var mover = new GameObject(name).transform;
            mover.SetParent(transform);
            var tween = mover.DOMove(target, seconds).OnComplete(() => completedInFrame[name] = Time.frameCount);
            await tween;
            // The engine's context being current is the sign that the continuation runs inside an
            // engine step.
            bool inStep = SynchronizationContext.Current == Engine!.Context;
            allOnTestThreadInsideStep &= inStep && Environment.CurrentManagedThreadId == testThread;
            resumed.Add($"{name} frame {Time.frameCount} at {mover.position.X}");
        }
    }

    [Fact]
    public void Awaited_tweens_resume_inside_the_frame_they_end_in_on_the_main_thread_in_order()
    {
        var f = new TweenFixture();
        var b = f.Behaviour<AwaitsTweens>();
        // Read only when an await resumes, so setting it before the frames run is early enough.
        b.testThread = Environment.CurrentManagedThreadId;

        f.Host.RunSeconds(1.0);

        // The expected frame numbers come from the completion callbacks, so a resumption one frame
        // late fails the comparison.
        Assert.Equal(new[]
        {
            $"short frame {b.completedInFrame["short"]} at 0.2",
            $"long frame {b.completedInFrame["long"]} at 0.5",
        }, b.resumed);
        Assert.True(b.completedInFrame["short"] < b.completedInFrame["long"]);
        Assert.True(b.allOnTestThreadInsideStep);
    }

    private sealed class AwaitsAKill : MonoBehaviour
    {
        public Tween? tween;
        public bool resumed;
        public bool resumedInsideStep;

        protected internal override void Start() => _ = Run();

        private async Task Run()
        {
            // Ten seconds is far longer than the few frames the test runs, so only the kill can
            // release this await.
            tween = transform.DOMove(new Vector3(9, 9, 9), 10f);
            await tween;
            resumed = true;
            resumedInsideStep = SynchronizationContext.Current == Engine!.Context;
        }
    }

    [Fact]
    public void Awaiting_a_killed_tween_resumes_in_the_next_frame_update()
    {
        var f = new TweenFixture();
        var b = f.Behaviour<AwaitsAKill>();
        f.Host.RunFrames(3);
        Assert.False(b.resumed);

        b.tween!.Kill(); // from outside any frame
        f.Host.Frame();

        Assert.True(b.resumed);
        Assert.True(b.resumedInsideStep);
    }

    private sealed class WaitsInCoroutine : MonoBehaviour
    {
        public Tween? kept, killed;
        /// <summary>
        /// -1 stands for "not yet", which lets the test tell a wait that is still pending from one
        /// that resumed.
        /// </summary>
        public int keptCompletedFrame = -1, keptResumedFrame = -1, killedResumedFrame = -1;
        public Vector3 positionAtResume;

        protected internal override void Start()
        {
            StartCoroutine(WaitForMove());
            StartCoroutine(WaitForKilled());
        }

        private IEnumerator WaitForMove()
        {
            // Both coroutines tween the same transform, but one its position and the other its
            // scale. The tweens are kept in fields so that the test can reach the second and kill
            // it.
            kept = transform.DOMove(new Vector3(2, 0, 0), 0.25f).OnComplete(() => keptCompletedFrame = Time.frameCount);
            yield return kept.WaitForCompletion();
            keptResumedFrame = Time.frameCount;
            positionAtResume = transform.position;
        }

        private IEnumerator WaitForKilled()
        {
            killed = transform.DOScale(5f, 10f);
            yield return killed.WaitForCompletion();
            killedResumedFrame = Time.frameCount;
        }
    }

    [Fact]
    public void A_coroutine_waiting_for_completion_resumes_at_its_next_step_after_the_end_or_a_kill()
    {
        var f = new TweenFixture();
        var b = f.Behaviour<WaitsInCoroutine>();
        f.Host.RunSeconds(0.5);

        // Coroutines step before tweens, so the wait sees the end in the following frame.
        Assert.True(b.keptCompletedFrame > 0);
        Assert.Equal(b.keptCompletedFrame + 1, b.keptResumedFrame);
        Assert.Equal(new Vector3(2, 0, 0), b.positionAtResume);
        Assert.Equal(-1, b.killedResumedFrame);

        b.killed!.Kill();
        // Read between frames, so the next frame carries this number plus one.
        int killFrame = f.Engine.Time.frameCount;
        f.Host.Frame();
        Assert.Equal(killFrame + 1, b.killedResumedFrame);
    }
}
