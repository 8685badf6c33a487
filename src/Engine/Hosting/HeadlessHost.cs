using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// Runs an engine without a window: fixed frames of 1/60 s of clock time each, as fast as the
/// processor allows, on a virtual screen. Tests drive it frame by frame; the program's
/// --headless mode drives it for a number of frames or seconds.
/// </summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    public HeadlessHost(int screenWidth = 540, int screenHeight = 960, ErrorPolicy errors = ErrorPolicy.Rethrow)
        : this(new EngineOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight, Errors = errors })
    {
    }

    /// <summary>An engine made from <paramref name="options"/>, on the options' clock if it is a <see cref="ManualClock"/>, else on a new one.</summary>
    public HeadlessHost(EngineOptions options)
    {
        Clock = options.Clock as ManualClock ?? new ManualClock();
        Engine = new GameEngine(new EngineOptions
        {
            Clock = Clock,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Errors = options.Errors,
            DataDirectory = options.DataDirectory,
        });
        if (Engine.Audio.Backend is RecordingAudioBackend rec) rec.FrameSource = () => Engine.Time.frameCount;
    }

    public HeadlessHost(GameEngine engine, ManualClock clock)
    {
        Engine = engine;
        Clock = clock;
    }

    public GameEngine Engine { get; }
    public ManualClock Clock { get; }
    public RecordingAudioBackend? Sounds => Engine.Audio.Backend as RecordingAudioBackend;

    /// <summary>Runs one frame of exactly <paramref name="seconds"/> of clock time.</summary>
    public void Frame(double seconds = FrameSeconds)
    {
        Clock.Advance(seconds);
        Engine.Step();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.Application.QuitRequested; i++) Frame();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real (clock) time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Clock.CurrentTime + seconds - 1e-9;
        while (Clock.CurrentTime < end && !Engine.Application.QuitRequested) Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Engine.Application.QuitRequested) return false;
            Frame();
        }
        return condition();
    }

    /// <summary>Presses the primary button at a screen position for one frame, releases it the next.</summary>
    public void Tap(Vector2 screen)
    {
        Engine.Input.InjectTap(screen);
        RunFrames(2);
    }
}
