/*
 * Checks how coroutines, awaited delays, posted work and physics steps follow the engine's two
 * clocks: game time, which timeScale stretches or freezes, and real time. The Probe component
 * starts waits and notes in a list what ended and at which real time. The tests start waits, drive
 * a HeadlessHost by frames or seconds and then read the list. Nothing advances by itself between
 * those calls, so results depend on simulated time and not on the machine's speed.
 */
using System.Collections;
using Dockside.Engine;

namespace Dockside.Engine.Tests;

public class TimeAndRoutineTests
{
    private sealed class Probe : MonoBehaviour
    {
        public readonly List<(string what, double realTime)> events = new();
        public double Now => Engine!.Clock.CurrentTime;

        public IEnumerator WaitScaled(float s)
        {
            yield return new WaitForSeconds(s);
            events.Add(("scaled", Now));
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            events.Add(("real", Now));
        }

        /// <summary>
        /// The tick is noted before the yield, so the number of ticks is the number of times the
        /// routine has been entered or resumed.
        /// </summary>
        public IEnumerator Counter()
        {
            while (true)
            {
                events.Add(("tick", Now));
                yield return null;
            }
        }

        public async Task AwaitDelay(int ms, string tag)
        {
            await Delay(ms);
            // The thread id is taken after the await, so it names the thread on which the delay
            // resumed. Tests that do not care about it match the tag as a prefix.
            events.Add((tag + "@" + Environment.CurrentManagedThreadId, Now));
        }
    }

    private static (HeadlessHost host, Probe probe) Make(float timeScale)
    {
        var host = new HeadlessHost();
        var go = new GameObject("probe");
        var p = go.AddComponent<Probe>();
        host.Engine.Add(go);
        host.Frame();
        // The scale is set after the first frame, so that frame does not run under it.
        host.Engine.Time.timeScale = timeScale;
        return (host, p);
    }

    // Real time at which one second of game time has passed, within one 60 Hz frame.
    [Theory]
    [InlineData(1.0f, 1.0)]
    [InlineData(2.5f, 0.4)]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not(float scale, double expectedScaledSeconds)
    {
        var (host, p) = Make(scale);
        double start = p.Now;
        p.StartCoroutine(p.WaitScaled(1f));
        p.StartCoroutine(p.WaitReal(1f));
        _ = p.AwaitDelay(1000, "delay");
        host.RunSeconds(1.5);

        // Single throws if the wait has not ended or has ended twice, so this also checks that it
        // happened exactly once.
        double Elapsed(string prefix) => p.events.Single(e => e.what.StartsWith(prefix)).realTime - start;
        // A wait is noticed at a frame, so it may end up to 1/60 s late but not early. The 1e-6
        // allows for rounding. At scale 2.5, one game second takes 1 / 2.5 = 0.4 real seconds.
        Assert.InRange(Elapsed("scaled"), expectedScaledSeconds - 1e-6, expectedScaledSeconds + 1.0 / 60 + 1e-6);
        Assert.InRange(Elapsed("delay"), expectedScaledSeconds - 1e-6, expectedScaledSeconds + 1.0 / 60 + 1e-6);
        Assert.InRange(Elapsed("real"), 1.0 - 1e-6, 1.0 + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_but_not_real_ones()
    {
        var (host, p) = Make(0f);
        p.StartCoroutine(p.WaitScaled(0.1f));
        p.StartCoroutine(p.WaitReal(0.1f));
        _ = p.AwaitDelay(100, "delay");
        bool invoked = false;
        p.Invoke(() => invoked = true, 0.1f);
        // Five real seconds are fifty times the wait, yet no game time passes at scale 0.
        host.RunSeconds(5);
        Assert.Equal(new[] { "real" }, p.events.Select(e => e.what));
        Assert.False(invoked);

        host.Engine.Time.timeScale = 1f;
        // The frozen waits are kept, not lost: they still need 0.1 s of game time and now get 0.2.
        host.RunSeconds(0.2);
        Assert.Contains(p.events, e => e.what == "scaled");
        Assert.Contains(p.events, e => e.what.StartsWith("delay"));
        Assert.True(invoked);
    }

    [Fact]
    public void Routines_and_delays_end_with_their_object()
    {
        var (host, p) = Make(1f);
        p.StartCoroutine(p.Counter());
        _ = p.AwaitDelay(100, "delay");
        // Three frames are about 0.05 s, so the 0.1 s delay is still pending when the object is
        // destroyed.
        host.RunFrames(3);
        int ticks = p.events.Count(e => e.what == "tick");
        Component.Destroy(p.gameObject);
        host.RunSeconds(1);
        Assert.Equal(ticks, p.events.Count(e => e.what == "tick"));
        Assert.DoesNotContain(p.events, e => e.what.StartsWith("delay"));
        // The routine must also have left the engine's list, not just have stopped ticking.
        Assert.Equal(0, host.Engine.Coroutines.Count);
    }

    private sealed class StartsInUpdate : MonoBehaviour
    {
        public Probe probe = null!;
        public bool go;

        protected internal override void Update()
        {
            if (!go) return;
            // Cleared before the start, so later frames do not start another counter.
            go = false;
            probe.StartCoroutine(probe.Counter());
        }
    }

    [Fact]
    public void A_routine_started_in_a_frame_goes_on_past_its_first_yield_in_the_next_frame_only()
    {
        var (host, p) = Make(1f);
        var starter = p.gameObject.AddComponent<StartsInUpdate>();
        starter.probe = p;
        // Gives the new component a frame with go still false, so the start below falls in a known
        // frame.
        host.Frame();

        starter.go = true;
        host.Frame();
        // One tick: the routine ran to its first yield and was not resumed later in the same
        // frame, which would have given two.
        Assert.Single(p.events);
        host.Frame();
        Assert.Equal(2, p.events.Count);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated()
    {
        var (host, p) = Make(1f);
        p.StartCoroutine(p.Counter());
        host.RunFrames(2);
        p.gameObject.SetActive(false);
        int ticks = p.events.Count;
        host.RunFrames(5);
        p.gameObject.SetActive(true);
        // Activating the object again must not revive the routine, so the count stays as it was at
        // deactivation.
        host.RunFrames(5);
        Assert.Equal(ticks, p.events.Count);
    }

    [Fact]
    public void Awaited_delays_resume_on_the_main_thread_in_the_order_they_fall_due()
    {
        var (host, p) = Make(2.5f);
        int mainThread = Environment.CurrentManagedThreadId;
        // Started first but due last, so start order alone cannot give the expected result; "a"
        // and "b" fall due together and keep their start order. One real second at scale 2.5 is
        // 2.5 s of game time, enough for the 1500 ms.
        _ = p.AwaitDelay(1500, "c");
        _ = p.AwaitDelay(500, "a");
        _ = p.AwaitDelay(500, "b");
        host.RunSeconds(1);
        Assert.Equal(new[] { $"a@{mainThread}", $"b@{mainThread}", $"c@{mainThread}" }, p.events.Select(e => e.what));
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_in_the_next_frame_on_the_main_thread()
    {
        var (host, p) = Make(1f);
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var ctx = host.Engine.Context;
        await Task.Run(() => ctx.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        // Read again because the test may continue on a different thread after the await; the
        // thread that counts is the one that calls Frame.
        mainThread = Environment.CurrentManagedThreadId;
        // Post just queues the work: it has not run yet, although the posting task is finished.
        Assert.Equal(-1, ranOn);
        host.Frame();
        Assert.Equal(mainThread, ranOn);
    }

    [Theory]
    [InlineData(0.0, 0)]   // frozen: no physics steps
    [InlineData(1.0, 50)]  // one second of game time at 0.02 s a step
    [InlineData(2.5, 125)]
    public void Physics_steps_follow_game_time(double scale, int expectedSteps)
    {
        var host = new HeadlessHost();
        var go = new GameObject("f");
        var counter = go.AddComponent<FixedCounter>();
        host.Engine.Add(go);
        host.Engine.Time.timeScale = (float)scale;
        host.RunFrames(60);
        // Sixty frames are one real second, so at scale 2.5 there are 2.5 / 0.02 = 125 steps. One
        // step either way is allowed, because frame times do not divide evenly into steps.
        Assert.InRange(counter.steps, expectedSteps - 1, expectedSteps + 1);
    }

    private sealed class FixedCounter : MonoBehaviour
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }
}
