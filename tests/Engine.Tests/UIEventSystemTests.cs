/*
 * Checks how pointer and keyboard input reaches buttons and input fields: which element gets a
 * press, when a press and release make a click, and which field receives typed text. Each test
 * builds a fresh UiFixture, places elements on a canvas, then feeds input frame by frame through
 * Press, Hold, Release, Tap and TypeText. Results are read from click lists or counters, from the
 * element's own state and from the engine's EventSystem. Most positions are in canvas units, which
 * the default 540 x 960 screen halves into pixels, while pointer positions are in pixels.
 */
using System.Numerics;
using Dockside.Engine;
using Dockside.Engine.Tests.Platform;

namespace Dockside.Engine.Tests;

// One test here adds a sink to the global log and switches it on, as other tests of the log do:
// so these run in their collection, never beside them.
[Collection(GlobalLogCollection.Name)]
public class UIEventSystemTests
{
    /// <summary>
    /// Middle of the fixture's default 540 x 960 screen in pixels, where an element without an
    /// offset is centred. A test that changes the screen size can't use it.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Theory]
    // sorting orders of the first-made and the second-made canvas → which button gets the click
    [InlineData(0, 0, "second")]   // same order: the later canvas lies on top
    [InlineData(5, 0, "first")]
    [InlineData(0, 5, "second")]
    [InlineData(-1, -2, "first")]
    public void Overlapping_buttons_on_two_canvases_click_the_topmost(int firstOrder, int secondOrder, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var (first, _) = UiFixture.AddButton("first", ui.AddCanvas(firstOrder).transform, new Vector2(300, 300));
        var (second, _) = UiFixture.AddButton("second", ui.AddCanvas(secondOrder).transform, new Vector2(300, 300));
        first.onClick += () => clicks.Add("first");
        second.onClick += () => clicks.Add("second");

        // Both buttons cover this point at full size, so sorting order and creation order alone
        // decide; comparing the whole list also fails if both click.
        ui.Host.Tap(Centre);

        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void Within_a_canvas_the_later_sibling_is_on_top_and_a_child_over_its_parent()
    {
        var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var clicks = new List<string>();
        // In pixels "under" covers x from 170 to 370 and "over" from 220 to 320, so the second tap
        // at x = 360 meets just the lower button.
        var (under, _) = UiFixture.AddButton("under", canvas.transform, new Vector2(400, 400));
        var (over, _) = UiFixture.AddButton("over", canvas.transform, new Vector2(200, 200));
        var label = new GameObject("label");
        label.AddComponent<RectTransform>().sizeDelta = new Vector2(50, 50);
        // The label has an image but no button, so it can be hit by the pointer yet can't take the
        // click itself.
        label.AddComponent<Image>();
        label.transform.SetParent(over.transform, false);
        under.onClick += () => clicks.Add("under");
        over.onClick += () => clicks.Add("over");

        ui.Host.Tap(Centre);                       // on the child image: goes up to its button
        ui.Host.Tap(Centre + new Vector2(90, 0));  // outside "over" (100 px wide on screen), inside "under"

        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    [Theory]
    [InlineData(true, false)]   // a raycast-target image on top swallows the press
    [InlineData(false, true)]   // a decorative image lets it through
    public void An_image_on_top_blocks_only_when_it_is_a_raycast_target(bool raycastTarget, bool expectClick)
    {
        var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        int clicks = 0;
        var (button, _) = UiFixture.AddButton("button", canvas.transform, new Vector2(300, 300));
        button.onClick += () => clicks++;
        var cover = UiFixture.Element("cover", canvas.transform, Vector2.Zero);
        // Stretched over the whole canvas and added after the button, the cover lies above it at
        // the tapped point.
        cover.GetComponent<RectTransform>()!.Stretch();
        var img = cover.AddComponent<Image>();
        // Fully transparent in both cases, which shows that blocking depends on the raycastTarget
        // flag and not on what can be seen.
        img.color = Color.clear;
        img.raycastTarget = raycastTarget;

        ui.Host.Tap(Centre);

        Assert.Equal(expectClick ? 1 : 0, clicks);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        int clicksA = 0, clicksB = 0;
        var (a, _) = UiFixture.AddButton("a", canvas.transform, new Vector2(200, 200), new Vector2(0, 300));
        var (b, _) = UiFixture.AddButton("b", canvas.transform, new Vector2(200, 200), new Vector2(0, -300));
        a.onClick += () => clicksA++;
        b.onClick += () => clicksB++;
        // Offsets of 300 units up and down become 150 pixels, so the centres lie at (270, 330) and
        // (270, 630), and the 100-pixel squares don't overlap.
        var onA = UILayout.GetScreenCenter(a);
        var onB = UILayout.GetScreenCenter(b);

        ui.Press(onA);
        Assert.True(a.IsPressed);
        ui.Hold(onB);
        Assert.False(a.IsPressed);  // drawn released while the pointer is off it
        ui.Release(onB);

        Assert.Equal((0, 0), (clicksA, clicksB));
        Assert.False(a.IsPressed);
        // The event system must let go of the button on release even though no click came of it,
        // or the next press would start from stale state.
        Assert.Null(ui.Engine.EventSystem.pressedButton);
    }

    /// <summary>
    /// Places for the quick-click theory; Off is a corner of the screen that neither button covers.
    /// </summary>
    public enum Spot { A, B, Off }

    [Theory]
    // where the press and the release land, both between the same two frames → which button clicks
    [InlineData(Spot.A, Spot.A, "a")]
    [InlineData(Spot.B, Spot.B, "b")]
    [InlineData(Spot.A, Spot.B, "")]
    [InlineData(Spot.Off, Spot.A, "")]
    [InlineData(Spot.A, Spot.Off, "")]
    public void A_click_quicker_than_a_frame_clicks_the_button_it_pressed_and_released_on(Spot press, Spot release, string expected)
    {
        var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var clicks = new List<string>();
        var (a, _) = UiFixture.AddButton("a", canvas.transform, new Vector2(200, 200), new Vector2(0, 300));
        var (b, _) = UiFixture.AddButton("b", canvas.transform, new Vector2(200, 200), new Vector2(0, -300));
        a.onClick += () => clicks.Add("a");
        b.onClick += () => clicks.Add("b");
        Vector2 At(Spot s) => s switch { Spot.A => UILayout.GetScreenCenter(a), Spot.B => UILayout.GetScreenCenter(b), _ => new Vector2(10, 10) };

        // Both events are queued before a single frame runs. Inject through Press and Release
        // would spend a frame on each state and could not show a click that begins and ends
        // between two frames.
        ui.Engine.Input.QueuePress(At(press));
        ui.Engine.Input.QueueRelease(At(release));
        ui.Host.Frame();

        // Joining the names checks order and number at once: an empty string means no click, and a
        // double click would read "a,a".
        Assert.Equal(expected, string.Join(",", clicks));
        Assert.False(a.IsPressed || b.IsPressed);
        Assert.Null(ui.Engine.EventSystem.pressedButton);
    }

    [Fact]
    public void Sliding_off_and_back_onto_the_button_still_clicks()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var (button, _) = UiFixture.AddButton("b", ui.AddCanvas().transform, new Vector2(200, 200));
        button.onClick += () => clicks++;

        ui.Press(Centre);
        // The press stays down while the pointer is away, so the button keeps its claim to the
        // click and looks pressed again once the pointer returns.
        ui.Hold(new Vector2(10, 10));
        ui.Hold(Centre);
        Assert.True(button.IsPressed);
        ui.Release(Centre);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The first three apply before the press, the last three between press and release; the two
    /// switches in the test follow that split, and a new member needs a case in one of them or the
    /// button will click.
    /// </summary>
    public enum Blocker { InactiveObject, DisabledButton, NotInteractable, DeactivatedWhileHeld, NotInteractableWhileHeld, FocusLostWhileHeld }

    [Theory]
    [InlineData(Blocker.InactiveObject)]
    [InlineData(Blocker.DisabledButton)]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.DeactivatedWhileHeld)]
    [InlineData(Blocker.NotInteractableWhileHeld)]
    [InlineData(Blocker.FocusLostWhileHeld)]
    public void A_button_that_cannot_be_used_does_not_click(Blocker blocker)
    {
        var ui = new UiFixture();
        int clicks = 0;
        var (button, _) = UiFixture.AddButton("b", ui.AddCanvas().transform, new Vector2(200, 200));
        button.onClick += () => clicks++;
        switch (blocker)
        {
            case Blocker.InactiveObject: button.gameObject.SetActive(false); break;
            case Blocker.DisabledButton: button.enabled = false; break;
            case Blocker.NotInteractable: button.interactable = false; break;
        }

        ui.Press(Centre);
        switch (blocker)
        {
            case Blocker.DeactivatedWhileHeld: button.gameObject.SetActive(false); break;
            case Blocker.NotInteractableWhileHeld: button.interactable = false; break;
            case Blocker.FocusLostWhileHeld: ui.Engine.SetApplicationFocus(false); break;
        }
        // The release lands on the button itself, so without the blocker this sequence would be a
        // click.
        ui.Release(Centre);
        // Shown again before the checks, so that a press surviving the hidden time would be seen
        // in IsPressed.
        if (blocker == Blocker.DeactivatedWhileHeld) button.gameObject.SetActive(true);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_press_flag_tells_whether_this_frames_press_hit_the_ui()
    {
        var ui = new UiFixture();
        UiFixture.AddButton("b", ui.AddCanvas().transform, new Vector2(200, 200));
        var events = ui.Engine.EventSystem;

        ui.Press(Centre);
        Assert.True(events.pressWasOverUI);
        ui.Hold(Centre);
        Assert.False(events.pressWasOverUI);   // only the frame of the press
        Assert.True(events.IsPointerOverGameObject());
        // The release is needed before the next press: two frames in a row with the pointer down
        // count as one held press, and the flag would be false for that reason alone.
        ui.Release(Centre);
        ui.Press(new Vector2(10, 10));
        Assert.False(events.pressWasOverUI);
        Assert.False(events.IsPointerOverGameObject());
    }

    [Fact]
    public void A_throwing_click_handler_is_logged_and_the_frame_goes_on()
    {
        // The fixture's default policy rethrows, which would end the test inside Tap; this one
        // logs the exception and carries on.
        var ui = new UiFixture(errors: ErrorPolicy.LogAndContinue);
        var log = new MemoryLogSink();
        // Another test in this process may have switched the log off.
        Debug.logEnabled = true;
        Debug.AddSink(log);
        try
        {
            var (button, _) = UiFixture.AddButton("b", ui.AddCanvas().transform, new Vector2(200, 200));
            button.onClick += () => throw new InvalidOperationException("boom");
            int frames = 0;
            var counter = new GameObject("counter");
            counter.AddComponent<FrameCounter>().tick = () => frames++;
            ui.Engine.Add(counter);

            ui.Host.Tap(Centre);

            Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.message.Contains("boom"));
            // A tap takes two frames, press and release. The counter reaching 2 shows that the
            // frame with the throwing handler still ran Update on other objects.
            Assert.Equal(2, frames);
        }
        finally { Debug.RemoveSink(log); }
    }

    private sealed class FrameCounter : MonoBehaviour
    {
        public Action? tick;
        protected internal override void Update() => tick?.Invoke();
    }

    /// <summary>
    /// Builds a field of 400 x 100 units with an image for the pointer to hit. A limit of 0 leaves
    /// the length open: the typing test enters three characters with it.
    /// </summary>
    private static InputField AddField(Transform parent, Vector2 position, int limit = 0)
    {
        var go = UiFixture.Element("field", parent, new Vector2(400, 100), position);
        go.AddComponent<Image>();
        var f = go.AddComponent<InputField>();
        f.characterLimit = limit;
        return f;
    }

    [Fact]
    public void Typing_goes_to_the_field_last_pressed()
    {
        var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var first = AddField(canvas.transform, new Vector2(0, 200));
        var second = AddField(canvas.transform, new Vector2(0, -200));
        var changes = new List<string>();
        // Records the text after each change, so the test sees how many notifications came as well
        // as the final value.
        first.onValueChanged += changes.Add;

        ui.TypeText("x");                           // nothing focused yet
        ui.Host.Tap(UILayout.GetScreenCenter(first));
        Assert.True(first.isFocused);
        ui.TypeText("ab\u0007c");                   // control characters are dropped
        ui.TypeText("", backspace: true);
        ui.Host.Tap(UILayout.GetScreenCenter(second));
        ui.TypeText("z");

        Assert.Equal("ab", first.text);
        // Two entries for three typed inputs: "x" found no field, "ab", the bell and "c" arrived
        // in one frame as one change, and the backspace made the second.
        Assert.Equal(new[] { "abc", "ab" }, changes);
        Assert.Equal("z", second.text);
        Assert.False(first.isFocused);
        Assert.Same(second, ui.Engine.EventSystem.focusedField);
    }

    [Fact]
    public void Pressing_outside_drops_the_focus_and_a_hidden_field_loses_it()
    {
        var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var field = AddField(canvas.transform, Vector2.Zero, limit: 3);

        ui.Host.Tap(Centre);
        ui.TypeText("abcdef");
        Assert.Equal("abc", field.text);            // the character limit holds
        // A tap on the empty corner takes the focus away, so the "q" that follows has nowhere to
        // go.
        ui.Host.Tap(new Vector2(5, 5));
        ui.TypeText("q");
        Assert.Equal("abc", field.text);
        Assert.False(field.isFocused);

        ui.Host.Tap(Centre);
        // One backspace is sent while the field is hidden and another after it is back. The second
        // shows that the focus is really lost and not just suspended; either one getting through
        // would leave "ab".
        field.gameObject.SetActive(false);
        ui.TypeText("", backspace: true);
        field.gameObject.SetActive(true);
        ui.TypeText("", backspace: true);
        Assert.Equal("abc", field.text);
        Assert.Null(ui.Engine.EventSystem.focusedField);
    }
}
