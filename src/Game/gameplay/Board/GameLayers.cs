using Dockside.Engine;

namespace Dockside;

/// <summary>The physics layers of the board. Defined once, before any scene is built.</summary>
public static class GameLayers
{
    public const int Car = 8;
    public const int Container = 9;
    public const int Board = 10;

    /// <summary>The engine's built-in layer that rays from cars and taps leave out.</summary>
    public const int IgnoreRaycast = 2;

    public const string CarName = "Car";
    public const string ContainerName = "Container";
    public const string BoardName = "Board";

    /// <summary>Names the game's layers. Safe to call more than once.</summary>
    public static void Define()
    {
        LayerMask.DefineLayer(Car, CarName);
        LayerMask.DefineLayer(Container, ContainerName);
        LayerMask.DefineLayer(Board, BoardName);
    }
}
