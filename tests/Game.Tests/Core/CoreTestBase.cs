using Dockside.Engine;
using Storage;
using Vell.Utils;

namespace Dockside.Game.Tests.Core;

/// <summary>A fresh headless engine and captured log per test; the game's statics start empty.</summary>
public abstract class CoreTestBase : GameTestBase
{
    protected CoreTestBase(ErrorPolicy errors = ErrorPolicy.Rethrow) => StartEngine(errors);

    /// <summary>A tiny silent clip standing in for the game's sounds.</summary>
    protected static AudioClip Clip(string name) => new(name, new float[16], 44100);

    /// <summary>Short frames of an exact binary length, so sums of frame times carry no rounding.</summary>
    protected const double Step = 1.0 / 256;

    /// <summary>Runs frames until the condition holds; the real time it took, or null.</summary>
    protected double? RealSecondsUntil(Func<bool> condition, double step = Step, double limit = 10)
    {
        double start = host.Clock.CurrentTime;
        while (host.Clock.CurrentTime - start < limit)
        {
            host.Frame(step);
            if (condition()) return host.Clock.CurrentTime - start;
        }
        return null;
    }

    protected void RunRealSeconds(double seconds, double step = Step)
    {
        double end = host.Clock.CurrentTime + seconds - 1e-9;
        while (host.Clock.CurrentTime < end) host.Frame(step);
    }
}
