namespace Dockside.Vendor.Firebase;

// Host-side wiring a real binding replaces: the device the SDK runs on (how its dependency check
// answers, where accepted events are recorded), handed over once by the game's start-up.
// The game's wrappers use only FirebaseApp's check and FirebaseAnalytics.

public static partial class FirebaseApp
{
    private static volatile FirebaseDevice device = FirebaseDevice.Nowhere;

    /// <summary>The device the SDK runs on. Set once at start-up, before any call; read from any thread.</summary>
    public static FirebaseDevice Device
    {
        get => device;
        set => device = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>
/// What the Firebase services of this device do in one run: how the dependency check answers,
/// how long it takes, and where accepted events are recorded. The game's start-up hands one to
/// <see cref="FirebaseApp.Device"/>; until then the SDK runs on <see cref="Nowhere"/>.
/// </summary>
public sealed class FirebaseDevice
{
    /// <param name="events">Where each accepted event is appended.</param>
    /// <param name="checkAnswer">The status the dependency check answers; null makes the check fail without a status.</param>
    /// <param name="checkMilliseconds">How long the check runs on its worker thread before it answers.</param>
    public FirebaseDevice(EventsFile events, DependencyStatus? checkAnswer = DependencyStatus.Available, int checkMilliseconds = 0)
    {
        ArgumentNullException.ThrowIfNull(events);
        ArgumentOutOfRangeException.ThrowIfNegative(checkMilliseconds);
        Events = events;
        CheckAnswer = checkAnswer;
        CheckMilliseconds = checkMilliseconds;
    }

    /// <summary>A device whose check answers available at once and whose events are kept nowhere.</summary>
    public static FirebaseDevice Nowhere { get; } = new(EventsFile.None);

    internal EventsFile Events { get; }
    internal DependencyStatus? CheckAnswer { get; }
    internal int CheckMilliseconds { get; }

    /// <summary>Tests hold the check's answer until this completes, to act while the check is running.</summary>
    internal Task? AnswerAfter { get; init; }

    /// <summary>Runs the check on a worker thread of the task system: waits the check time, then answers or fails.</summary>
    internal Task<DependencyStatus> Check() => Task.Factory.StartNew(() =>
    {
        // The stand-in's own working time, spent on its worker thread (never on the game's).
        if (CheckMilliseconds > 0) Thread.Sleep(CheckMilliseconds);
        AnswerAfter?.Wait();
        return CheckAnswer ?? throw new InvalidOperationException("The dependency check could not run on this device.");
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
