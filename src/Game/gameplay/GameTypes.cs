namespace Dockside;

/// <summary>Colours of cars, containers, ships and trays.</summary>
public enum ColorType
{
    None = 0,
    Red = 1,
    Blue = 2,
    YellowBlur = 3,
    BlueCyan = 4,
    PinkBlur = 5,
    Yellow = 6,
    Green = 7,
    Orange = 8,
    Gray = 9,
    Purple = 10,
    PurpleBlur = 11,
    DeepBlue = 12,
}

/// <summary>State of a car. Tool is the authoring pose and the reset pose after a clash.</summary>
public enum CarState
{
    Tool = 0,
    Idle = 1,
    Run = 2,
    Clash = 3,
}

/// <summary>Where a container is.</summary>
public enum ContainerState
{
    Tool = 0,
    Line = 1,
    Tray = 2,
    Ship = 3,
}

/// <summary>How a level ended, as reported to analytics.</summary>
public enum LevelEndStatus
{
    win = 0,
    FAILED = 1,
    RESTART = 2,
    out_of_move = 3,
    out_of_slots = 4,
}

/// <summary>
/// Per-run values of the level in play. Kept across scene loads, never persisted.
/// A level start resets the first three; only level-end tracking resets the last two.
/// </summary>
public static class GamePlayState
{
    public static int moveCount;
    public static int setDoneCount;
    public static float levelStartTime;
    public static bool isAllSetDone;
    public static int retryCount;

    /// <summary>Back to the values of a fresh run (tests start from here).</summary>
    internal static void ResetForTests()
    {
        moveCount = 0;
        setDoneCount = 0;
        levelStartTime = 0f;
        isAllSetDone = false;
        retryCount = 0;
    }
}
