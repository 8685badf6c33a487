/*
 * Feeds scripted presses and releases to the engine's input and compares what each frame shows
 * with an expected line of text. For each arrival string the test queues the events, runs one
 * frame and has Seen describe the input. One host serves the whole case, so events that did not
 * fit into a frame wait in its queue and show up in a later one. That is why some cases end with
 * empty arrivals.
 */
using System.Globalization;
using System.Numerics;

namespace Dockside.Engine.Tests;

/// <summary>Presses and releases queued between frames, as the window hands them over, and what each frame shows of them.</summary>
public sealed class InputEventTests
{
    /// <summary>
    /// Each entry is what arrives before one frame: "p10,20" a press at (10, 20), "r10,20" a
    /// release. Each frame is seen as "down@…" (the press and its position), "up@…" (the
    /// release and its position), then "held" or "free" and the pointer's position.
    /// </summary>
    [Theory]
    [InlineData("a click quicker than a frame",
        new[] { "p10,20 r10,20", "" },
        new[] { "down@10,20 up@10,20 free@10,20", "free@10,20" })]
    [InlineData("pressed in one place, released in another, within one frame",
        new[] { "p10,20 r30,40" },
        new[] { "down@10,20 up@30,40 free@30,40" })]
    [InlineData("a press held across frames",
        new[] { "p10,20", "", "r30,40" },
        new[] { "down@10,20 held@10,20", "held@10,20", "up@30,40 free@30,40" })]
    [InlineData("the release of a held press and a new press within one frame: the press comes in the next frame",
        new[] { "p10,20", "r30,40 p50,60", "", "r50,60" },
        new[] { "down@10,20 held@10,20", "up@30,40 free@30,40", "down@50,60 held@50,60", "up@50,60 free@50,60" })]
    [InlineData("two clicks within one frame: one a frame, none lost",
        new[] { "p1,1 r1,1 p2,2 r2,2", "" },
        new[] { "down@1,1 up@1,1 free@1,1", "down@2,2 up@2,2 free@2,2" })]
    [InlineData("a click and a press within one frame: the press waits for the next frame and is held there",
        new[] { "p1,1 r1,1 p2,2", "", "r3,3" },
        new[] { "down@1,1 up@1,1 free@1,1", "down@2,2 held@2,2", "up@3,3 free@3,3" })]
    [InlineData("events that change nothing are dropped",
        new[] { "r5,5", "p1,1 p2,2 r3,3 r4,4", "" },
        new[] { "free@0,0", "down@1,1 up@3,3 free@3,3", "free@3,3" })]
    public void Queued_presses_and_releases_come_in_order_a_press_then_a_release_per_frame(string what, string[] arrivals, string[] expected)
    {
        var host = new HeadlessHost();
        var input = host.Engine.Input;
        var seen = new List<string>();
        foreach (var arrival in arrivals)
        {
            // An empty arrival gives no events, yet its frame still runs and is recorded.
            foreach (var e in arrival.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The first letter is the kind and the rest the position: "p10,20" splits into 'p'
                // and 10, 20. Any letter but 'p' is taken as a release.
                var xy = e[1..].Split(',');
                var at = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
                if (e[0] == 'p') input.QueuePress(at);
                else input.QueueRelease(at);
            }
            host.Frame();
            // Read after the frame and before the next events are queued, so the text belongs to
            // this frame alone.
            seen.Add(Seen(input));
        }
        // The message prints both sequences in full, since one wrong frame often shifts those
        // after it.
        Assert.True(expected.SequenceEqual(seen), $"{what}: expected [{string.Join(" | ", expected)}], saw [{string.Join(" | ", seen)}]");
    }

    private static string Seen(Input input)
    {
        static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y}");
        var parts = new List<string>();
        // Down and up can both be true in one frame. Each has its own position, because the
        // pointer is by then at the later one: pressing at 10,20 and releasing at 30,40 gives
        // "down@10,20 up@30,40 free@30,40".
        if (input.GetMouseButtonDown(0)) parts.Add("down@" + At(input.PressPosition));
        if (input.GetMouseButtonUp(0)) parts.Add("up@" + At(input.ReleasePosition));
        // Added for every frame, so an idle frame still gives a text, such as "free@0,0" before
        // any accepted event.
        parts.Add((input.GetMouseButton(0) ? "held@" : "free@") + At(input.mousePosition));
        return string.Join(" ", parts);
    }
}
