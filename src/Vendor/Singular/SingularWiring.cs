namespace Dockside.Vendor.Singular;

// Host-side wiring a real binding replaces: where this run's accepted events are recorded, handed
// over once by the game's start-up. The game's wrappers use only SingularSDK's events and reports.

public static partial class SingularSDK
{
    private static volatile EventsFile events = EventsFile.None;

    /// <summary>Where this run's accepted events are recorded. Set once at start-up.</summary>
    public static EventsFile Events
    {
        get => events;
        set => events = value ?? throw new ArgumentNullException(nameof(value));
    }
}
