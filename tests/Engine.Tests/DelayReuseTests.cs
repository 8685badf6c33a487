/*
 * Runs small scripts of delays against a headless engine and compares the log each leaves with the
 * expected lines. A case gets a fresh Rig, whose Run moves the clock in 10 ms frames; code that
 * awaited a delay goes on during those frames and notes its tag with the time. The cases are built
 * around reuse: a delay completes, another is started, and the old handle is then read or awaited
 * again. Because the log is one list in order of arrival, it checks the order of events as well as
 * their times.
 */
using Dockside.Engine;

namespace Dockside.Engine.Tests;

/// <summary>
/// Delays are served from a pool: a completed delay's entry serves the next one. A handle must
/// keep meaning the delay it was given for, whatever its entry does afterwards.
/// </summary>
public class DelayReuseTests
{
    /// <summary>
    /// Has no steps of its own; it only gives a delay an owner, which can be destroyed.
    /// </summary>
    private sealed class Probe : MonoBehaviour { }

    /// <summary>One engine, two behaviours to own delays, and a log of "tag@ms" (clock time since the start).</summary>
    public sealed class Rig
    {
        private readonly HeadlessHost _host = new();
        private readonly double _start;
        public readonly List<string> log = new();
        public readonly MonoBehaviour a, b;

        public Rig()
        {
            a = Add("a");
            b = Add("b");
            _host.Frame();
            // Taken after the first frame, so that frame's length does not count and a script
            // starts at 0 ms.
            _start = _host.Clock.CurrentTime;
        }

        private MonoBehaviour Add(string name)
        {
            var go = new GameObject(name);
            var p = go.AddComponent<Probe>();
            _host.Engine.Add(go);
            return p;
        }

        public float TimeScale { set => _host.Engine.Time.timeScale = value; }

        /// <summary>
        /// Rounded, because summed 0.01 s steps are not exact: 99.9999 must read as 100, where a
        /// plain cast would give 99.
        /// </summary>
        private long Ms => (long)Math.Round((_host.Clock.CurrentTime - _start) * 1000);

        public void Note(string what) => log.Add($"{what}@{Ms}");

        /// <summary>Awaits the handle in a method of its own and notes when that method goes on.</summary>
        public void Await(Awaitable handle, string tag) => _ = AwaitAsync(handle, tag);

        /// <summary>
        /// An async method runs in its caller until it meets an await that is not complete. With a
        /// completed handle the note is therefore logged before Await returns, which is why
        /// "again@200" comes ahead of "next pending@200" in the first case.
        /// </summary>
        private async Task AwaitAsync(Awaitable handle, string tag)
        {
            await handle;
            Note(tag);
        }

        /// <summary>Waits <paramref name="times"/> delays of <paramref name="ms"/> one after the other, noting each.</summary>
        public void Loop(MonoBehaviour owner, int ms, int times, string tag) => _ = LoopAsync(owner, ms, times, tag);

        private async Task LoopAsync(MonoBehaviour owner, int ms, int times, string tag)
        {
            for (int i = 0; i < times; i++)
            {
                // From the second round on, the next delay is asked for in the continuation of the
                // one that just ended, the moment when an entry is changing hands.
                await owner.Delay(ms);
                Note(tag);
            }
        }

        /// <summary>Runs 10 ms frames for <paramref name="ms"/> milliseconds of clock time.</summary>
        public void Run(int ms)
        {
            // Whole frames only: 150 gives 15 frames, and a remainder below 10 ms would be
            // dropped.
            for (int i = 0; i < ms / 10; i++) _host.Frame(0.01);
        }

        public void Destroy(MonoBehaviour owner)
        {
            Component.Destroy(owner.gameObject);
            // A zero-length frame runs the engine without moving the clock, so a delay started
            // next still counts from the same time.
            _host.Frame(0.0);
        }
    }

    public static TheoryData<string, Action<Rig>, string[]> Cases => new()
    {
        {
            "a completed delay awaited again goes on at once, not when its entry's next delay falls due",
            r =>
            {
                // Due at 100, so it is long complete when "next" starts at 200 and falls due at
                // 500. If the handle followed its entry, "again" would be noted at 500 instead of
                // 200.
                var d = r.a.Delay(100);
                r.Await(d, "first");
                r.Run(200);
                var next = r.a.Delay(300);
                r.Await(d, "again");
                r.Note(next.IsCompleted ? "next done" : "next pending");
                r.Await(next, "next");
                r.Run(400);
            },
            new[] { "first@100", "again@200", "next pending@200", "next@500" }
        },
        {
            "a handle kept, not awaited, while its entry serves another delay reads as completed",
            r =>
            {
                // Nobody awaits this one before it completes at 100; its state is first read at
                // 150, with "next" already running until 350.
                var d = r.a.Delay(100);
                r.Run(150);
                var next = r.a.Delay(200);
                r.Note(d.IsCompleted ? "d done" : "d pending");
                r.Await(d, "stale");
                r.Await(next, "next");
                r.Run(300);
            },
            new[] { "d done@150", "stale@150", "next@350" }
        },
        {
            "two delays at once, one awaited twice, each go on at their own time in the order they fall due",
            r =>
            {
                // The longer delay is started first, so the expected order can only come from the
                // due times. The two waits on one handle go on in the order they were added.
                var slow = r.a.Delay(100);
                var fast = r.b.Delay(50);
                r.Await(slow, "slow 1");
                r.Await(slow, "slow 2");
                r.Await(fast, "fast");
                r.Run(200);
            },
            new[] { "fast@50", "slow 1@100", "slow 2@100" }
        },
        {
            "two loops, each starting its next delay as the last one ends, keep their own beat",
            r =>
            {
                // The beats are 100, 200, 300 and 250, 500. The loops restart at different
                // moments, so a mixed-up entry would shift one of them.
                r.Loop(r.a, 100, 3, "a");
                r.Loop(r.b, 250, 2, "b");
                r.Run(600);
            },
            new[] { "a@100", "a@200", "b@250", "a@300", "b@500" }
        },
        {
            "a scaled delay's entry reused for a real-time one runs on real time",
            r =>
            {
                // At half speed a 100 ms scaled delay takes 200 ms of clock time. From 200 on, the
                // real-time delay ends at 300 and the new scaled one at 400.
                r.TimeScale = 0.5f;
                r.Loop(r.a, 100, 1, "scaled");
                r.Run(200);
                r.Await(r.a.DelayRealtime(100), "real");
                r.Await(r.a.Delay(100), "scaled again");
                r.Run(400);
            },
            new[] { "scaled@200", "real@300", "scaled again@400" }
        },
        {
            "a delay dropped with its owner never goes on, not even awaited later after other delays came and went",
            r =>
            {
                // Would fall due at 100, but its owner goes at 50. The loop then starts at 50 and
                // notes 150, 250 and 350; at 450 the dropped handle must still read as pending,
                // and the last 200 ms must add no line.
                var dropped = r.b.Delay(100);
                r.Await(dropped, "dropped");
                r.Run(50);
                r.Destroy(r.b);
                r.Loop(r.a, 100, 3, "a");
                r.Run(400);
                r.Await(dropped, "dropped later");
                r.Note(dropped.IsCompleted ? "dropped done" : "dropped pending");
                r.Run(200);
            },
            new[] { "a@150", "a@250", "a@350", "dropped pending@450" }
        },
        {
            "a task of a completed handle is completed; one of the delay now on its entry waits for it",
            r =>
            {
                // Completes at 100, while "next" runs from 150 to 250. The task is taken from
                // "next" while it is pending and must complete along with it.
                var d = r.a.Delay(100);
                r.Run(150);
                var next = r.a.Delay(100);
                r.Note(d.AsTask().IsCompleted ? "d task done" : "d task pending");
                var task = next.AsTask();
                r.Note(task.IsCompleted ? "next task done" : "next task pending");
                r.Run(100);
                r.Note(task.IsCompleted ? "next task done" : "next task pending");
            },
            new[] { "d task done@150", "next task pending@150", "next task done@250" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_handle_means_the_delay_it_was_given_for(string scenario, Action<Rig> script, string[] expected)
    {
        // The text only names the case in the test list.
        _ = scenario;
        var rig = new Rig();
        script(rig);
        // Compares the full list, so a missing, extra or early line fails the case too.
        Assert.Equal(expected, rig.log);
    }
}
