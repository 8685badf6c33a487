using Dockside.Engine;

namespace Dockside;

/// <summary>Identifiers of the events that travel on <see cref="EventBus"/>.</summary>
public enum EventId
{
    ShowNetworkError = 0,
    TurnOffAllHighlight = 1,
    TurnOffAllHighlightWillClear = 2,
    UpdateUIAvatar = 3,
    UpdateUICoin = 4,
    MakeCoinFly = 5,
    MoveByBanner = 6,
}

/// <summary>
/// The process-wide publish/subscribe table: callbacks registered under an <see cref="EventId"/>
/// are called in registration order when that identifier is pushed. An identifier exists from
/// its first listener until its last listener leaves or the event is removed.
/// </summary>
public static class EventBus
{
    private static readonly Dictionary<EventId, List<Action<object?>>> events = new();

    /// <summary>Appends the callback to the identifier's list (a callback already there is added again).</summary>
    public static void AddListener(EventId id, Action<object?> callback)
    {
        if (events.TryGetValue(id, out var list)) list.Add(callback);
        else events[id] = new List<Action<object?>> { callback };
    }

    /// <summary>Removes the last equal occurrence of the callback; the identifier goes when its list is empty.</summary>
    public static void RemoveListener(EventId id, Action<object?> callback)
    {
        if (!events.TryGetValue(id, out var list))
        {
            Debug.LogErrorFormat("Can not remove callback. The event {0} not exist.", id.ToString());
            return;
        }
        int at = list.LastIndexOf(callback);
        if (at >= 0) list.RemoveAt(at);
        if (list.Count == 0) RemoveEvent(id);
    }

    /// <summary>Removes the identifier with all its callbacks.</summary>
    public static void RemoveEvent(EventId id)
    {
        if (!events.Remove(id))
            Debug.LogErrorFormat("Can not remove event. The event {0} not exist.", id.ToString());
    }

    public static bool HasEvent(EventId id) => events.ContainsKey(id);

    /// <summary>
    /// Calls every callback of the identifier with the argument. Listeners added or removed by a
    /// callback take effect from the next push; a callback that throws ends the push.
    /// </summary>
    public static void Push(EventId id, object? argument = null)
    {
        if (!events.TryGetValue(id, out var list))
        {
            Debug.LogErrorFormat("Can not push. The event {0} not exist.", id.ToString());
            return;
        }
        foreach (var callback in list.ToArray()) callback(argument);
    }

    internal static void ResetForTests() => events.Clear();
}
