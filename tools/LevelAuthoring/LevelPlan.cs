using System.Numerics;
using System.Globalization;

namespace Dockside.LevelAuthoring;

/// <summary>One set as designed: its colour and the world positions of its path's nodes on the ground.</summary>
public sealed class SetPlan
{
    public required ColorType color;
    public required Vector3[] nodes;
    public required int curveResolution;
}

/// <summary>A level as designed, before it is built in the engine.</summary>
public sealed class LevelPlan
{
    public required int number;
    public required List<ColorType> ships;
    public required int moves;
    public required List<SetPlan> sets;

    /// <summary>The set whose car the tutorial hand points at, if the level has a hand.</summary>
    public int? tutorialSet;

    /// <summary>One line on what the level asks of the player.</summary>
    public string teaches = "";

    public string FileName => string.Create(CultureInfo.InvariantCulture, $"level_{number:00}.json");
    public string Name => string.Create(CultureInfo.InvariantCulture, $"Level {number:00}");
}

/// <summary>The sizes of the car and container templates that the layout needs.</summary>
public sealed class PieceSizes
{
    public required Vector3 carCenter;
    public required Vector3 carSize;
    public required Vector3 containerCenter;
    public required Vector3 containerSize;
    public required Vector3 triggerCenter;
    public required Vector3 triggerSize;
    public required float containerHeight;
    public required float carRotateSpeed;
}
