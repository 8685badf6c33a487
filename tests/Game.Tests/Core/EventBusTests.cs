/*
 * Pins down the event bus: which operations log an error, the order in which callbacks run, and
 * what happens when listeners change or throw during a push. The tests register First and Second,
 * which write their name and argument into one shared list, then push and compare that list. The
 * bus is static, so the tests depend on the base class to start them with an empty one. Error
 * texts are read from the captured log.
 */
using Dockside.Engine;

namespace Dockside.Game.Tests.Core;

public class EventBusTests : CoreTestBase
{
    private readonly List<string> calls = new();

    private void First(object? arg) => calls.Add("first:" + arg);
    private void Second(object? arg) => calls.Add("second:" + arg);

    /// <summary>
    /// The operation runs twice to show that the error is logged each time and not just once.
    /// MakeCoinFly has a listener throughout, which proves that a failed operation on one
    /// identifier leaves another's entry alone; First is registered there, yet removing it under
    /// the wrong identifier is still an error.
    /// </summary>
    [Theory]
    [InlineData("push", EventId.ShowNetworkError, "Can not push. The event ShowNetworkError not exist.")]
    [InlineData("push", EventId.MoveByBanner, "Can not push. The event MoveByBanner not exist.")]
    [InlineData("removeListener", EventId.UpdateUICoin, "Can not remove callback. The event UpdateUICoin not exist.")]
    [InlineData("removeEvent", EventId.TurnOffAllHighlightWillClear, "Can not remove event. The event TurnOffAllHighlightWillClear not exist.")]
    public void An_identifier_without_an_entry_only_logs_its_error(string operation, EventId id, string message)
    {
        EventBus.AddListener(EventId.MakeCoinFly, First);
        for (int i = 0; i < 2; i++)
        {
            switch (operation)
            {
                case "push": EventBus.Push(id, "x"); break;
                case "removeListener": EventBus.RemoveListener(id, First); break;
                case "removeEvent": EventBus.RemoveEvent(id); break;
            }
        }

        Assert.Equal(new[] { message, message }, Errors);
        Assert.Empty(calls);
        Assert.False(EventBus.HasEvent(id));
        Assert.True(EventBus.HasEvent(EventId.MakeCoinFly));
    }

    /// <summary>
    /// The entry goes with its last listener, so a second removal of the same callback finds no
    /// event and logs the error.
    /// </summary>
    [Fact]
    public void Removing_the_only_listener_removes_the_event()
    {
        EventBus.AddListener(EventId.UpdateUIAvatar, First);
        EventBus.RemoveListener(EventId.UpdateUIAvatar, First);

        Assert.False(EventBus.HasEvent(EventId.UpdateUIAvatar));
        Assert.Empty(Errors);
        EventBus.RemoveListener(EventId.UpdateUIAvatar, First);
        Assert.Equal(new[] { "Can not remove callback. The event UpdateUIAvatar not exist." }, Errors);
    }

    /// <summary>
    /// The event has an entry here, so removing an unknown callback is silent; only a missing entry
    /// is an error. Checking log.Lines instead of Errors rules out warnings as well.
    /// </summary>
    [Fact]
    public void Removing_a_callback_that_was_never_added_changes_nothing()
    {
        EventBus.AddListener(EventId.ShowNetworkError, First);
        EventBus.RemoveListener(EventId.ShowNetworkError, Second);
        EventBus.Push(EventId.ShowNetworkError, 1);

        Assert.Empty(log.Lines);
        Assert.Equal(new[] { "first:1" }, calls);
    }

    /// <summary>
    /// The list goes from First, Second, First to First, Second. Had the first occurrence been
    /// removed, the second push would give "second:b" before "first:b".
    /// </summary>
    [Fact]
    public void A_callback_added_twice_runs_twice_and_one_removal_leaves_one()
    {
        EventBus.AddListener(EventId.ShowNetworkError, First);
        EventBus.AddListener(EventId.ShowNetworkError, Second);
        EventBus.AddListener(EventId.ShowNetworkError, First);
        EventBus.Push(EventId.ShowNetworkError, "a");
        Assert.Equal(new[] { "first:a", "second:a", "first:a" }, calls);

        // A new delegate for the same handler is equal to the registered one; the last occurrence goes.
        calls.Clear();
        EventBus.RemoveListener(EventId.ShowNetworkError, new Action<object?>(First));
        EventBus.Push(EventId.ShowNetworkError, "b");
        Assert.Equal(new[] { "first:b", "second:b" }, calls);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A push runs the listeners registered when it began. First is removed during push 1 but still
    /// runs in it, while Second, added then, waits for push 2. Push 2 adds Second once more, which
    /// does not show in its own calls.
    /// </summary>
    [Fact]
    public void Listeners_changed_during_a_push_take_effect_from_the_next_push()
    {
        void Rewire(object? arg)
        {
            calls.Add("rewire:" + arg);
            EventBus.RemoveListener(EventId.ShowNetworkError, First);
            EventBus.AddListener(EventId.ShowNetworkError, Second);
        }
        EventBus.AddListener(EventId.ShowNetworkError, Rewire);
        EventBus.AddListener(EventId.ShowNetworkError, First);

        EventBus.Push(EventId.ShowNetworkError, 1);
        Assert.Equal(new[] { "rewire:1", "first:1" }, calls);

        calls.Clear();
        EventBus.Push(EventId.ShowNetworkError, 2);
        Assert.Equal(new[] { "rewire:2", "second:2" }, calls);
    }

    /// <summary>
    /// Callbacks run in order with nothing caught between them: First has run, the exception
    /// reaches the caller of Push, and Second is not reached.
    /// </summary>
    [Fact]
    public void A_failing_callback_ends_the_push_and_reaches_the_caller()
    {
        EventBus.AddListener(EventId.ShowNetworkError, First);
        EventBus.AddListener(EventId.ShowNetworkError, _ => throw new InvalidOperationException("boom"));
        EventBus.AddListener(EventId.ShowNetworkError, Second);

        Assert.Throws<InvalidOperationException>(() => EventBus.Push(EventId.ShowNetworkError, 3));
        Assert.Equal(new[] { "first:3" }, calls);
    }
}
