using System.Diagnostics;

namespace Dockside.Engine;

/// <summary>A source of elapsed time in seconds. The engine reads it once per frame.</summary>
public interface IClock
{
    double CurrentTime { get; }
}

/// <summary>Real time since the clock was made.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _sw = Stopwatch.StartNew();
    public double CurrentTime => _sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to: tests and the headless host drive it.</summary>
public sealed class ManualClock : IClock
{
    public double CurrentTime { get; set; }
    public void Advance(double seconds) => CurrentTime += seconds;
}
