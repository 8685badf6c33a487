using System.Numerics;
using Dockside.Engine;
using Storage;
using Vell.Utils;

namespace Dockside.Game.Tests.Board;

/// <summary>A fresh headless engine and captured log per test; the game's run-wide statics start empty.</summary>
public abstract class BoardTestBase : GameTestBase
{
    /// <summary>The board's tests share the game's statics, so they run one after another.</summary>
    public const string Statics = "Game statics";

    protected BoardTestBase()
    {
        StartEngine();
        GameLayers.Define();
    }

    /// <summary>One frame of exactly <paramref name="seconds"/> of game time (the time scale is 1 unless a test sets it).</summary>
    protected void Advance(double seconds) => host.Frame(seconds / engine.Time.timeScale);

    /// <summary>Runs frames of <paramref name="step"/> game seconds until <paramref name="seconds"/> of game time have passed.</summary>
    protected void RunGameSeconds(double seconds, double step = 0.02)
    {
        double end = engine.Time.timeAsDouble + seconds - 1e-9;
        while (engine.Time.timeAsDouble < end) Advance(Math.Min(step, end + 1e-9 - engine.Time.timeAsDouble));
    }

    /// <summary>
    /// Runs game code the way the engine does between frames: on the engine's main-thread
    /// context, so the routines it starts belong to the engine and not to the test runner.
    /// </summary>
    protected void OnMainThread(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(engine.Context);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
