namespace Dockside.Engine;

/// <summary>
/// The engine's time for the current frame. Scaled values follow <see cref="timeScale"/>;
/// unscaled ones follow the clock. Everything is read from the injected <see cref="IClock"/>,
/// so a test or the headless host decides exactly how much time passes each frame.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since start-up (sum of scaled frame times).</summary>
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; internal set; }

    /// <summary>Scaled length of this frame, in seconds.</summary>
    public float deltaTime { get; internal set; }

    public float unscaledTime => (float)unscaledTimeAsDouble;
    public double unscaledTimeAsDouble { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since the engine started, read straight from the clock.</summary>
    public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public double realtimeSinceStartupAsDouble { get; internal set; }

    /// <summary>Speed of game time: 1 is normal, 0 freezes scaled time. Never negative.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time at the current physics step.</summary>
    public float fixedTime => (float)fixedTimeAsDouble;
    public double fixedTimeAsDouble { get; internal set; }

    /// <summary>Longest frame the engine accepts; longer gaps (a debugger stop, a hitch) are cut to this.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames wanted per second; -1 means as fast as possible. The host honours it.</summary>
    public int targetFrameRate { get; set; } = -1;

    public int frameCount { get; internal set; }

    /// <summary>True while the engine runs physics steps (FixedUpdate).</summary>
    public bool inFixedTimeStep { get; internal set; }
}
