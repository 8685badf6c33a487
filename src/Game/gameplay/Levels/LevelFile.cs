using System.Numerics;

namespace Dockside;

/// <summary>
/// One level template as it is stored on disk: what the authoring step left on the level's
/// root and in each of its sets (car, path, container), in <c>lstSet</c> order. Positions of
/// children are local to their parent, so a template can be moved as a whole.
/// </summary>
public sealed class LevelFile
{
    /// <summary>Format version; bumped when a field changes meaning.</summary>
    public int version { get; set; } = LevelJson.CurrentVersion;

    /// <summary>Name of the template's root object ("Level 01").</summary>
    public string name { get; set; } = "";

    /// <summary>Placement of the template's root in the world.</summary>
    public Placement root { get; set; } = new();

    /// <summary>One entry per ship, in queue order; the first is the head ship.</summary>
    public List<ColorType> lstShipColor { get; set; } = new();

    /// <summary>Moves (car launches) allowed in the level.</summary>
    public int levelMove { get; set; }

    /// <summary>Vertical field of view of the main camera for the level, in degrees.</summary>
    public float camFieldOfView { get; set; } = 75f;

    /// <summary>The optional tutorial hand; null when the level has none.</summary>
    public HandTutorialFile? handTutorial { get; set; }

    /// <summary>Every set of the level, in the order the level keeps them.</summary>
    public List<SetFile> lstSet { get; set; } = new();
}

/// <summary>Position, rotation and scale of an object relative to its parent.</summary>
public sealed class Placement
{
    public Vector3 localPosition { get; set; }
    public Quaternion localRotation { get; set; } = Quaternion.Identity;
    public Vector3 localScale { get; set; } = Vector3.One;
}

/// <summary>The tutorial hand: where it points (it is a child of the level's root).</summary>
public sealed class HandTutorialFile
{
    public string name { get; set; } = "HandTutorial";
    public Placement placement { get; set; } = new();
}

/// <summary>One set: a car, its path and its container, all of one colour.</summary>
public sealed class SetFile
{
    public string name { get; set; } = "";
    public Placement placement { get; set; } = new();
    public ColorType setColor { get; set; }
    public CarFile car { get; set; } = new();
    public PathFile path { get; set; } = new();
    public ContainerFile container { get; set; } = new();
}

/// <summary>The stored fields of a set's car.</summary>
public sealed class CarFile
{
    public string name { get; set; } = "Car";
    public Placement placement { get; set; } = new();
    public float carSpeed { get; set; } = 5f;
    public float rotateSpeed { get; set; } = 5f;
    public Vector3[] curvePoints { get; set; } = Array.Empty<Vector3>();
    public int currentPointIndex { get; set; }
    public List<int> lstNodeIndex { get; set; } = new();
    public CarState carState { get; set; } = CarState.Idle;

    /// <summary>Which of its colour's car variants the car shows (chosen at random at authoring).</summary>
    public int variant { get; set; }
}

/// <summary>The stored fields of a set's path.</summary>
public sealed class PathFile
{
    public string name { get; set; } = "Path";
    public Placement placement { get; set; } = new();

    /// <summary>Node positions, local to the path's object, in path order.</summary>
    public Vector3[] nodes { get; set; } = Array.Empty<Vector3>();
    public int curveResolution { get; set; } = 50;
    public int nodeCount { get; set; } = 4;
    public float nodeSpacing { get; set; } = 5f;

    /// <summary>The line renderer's positions (world space, as sampled).</summary>
    public Vector3[] linePositions { get; set; } = Array.Empty<Vector3>();
    public float lineWidth { get; set; } = 0.1f;

    /// <summary>The sampled curve (world space).</summary>
    public Vector3[] curvePoints { get; set; } = Array.Empty<Vector3>();
    public bool isOnTool { get; set; }
    public float retractSpeed { get; set; } = 1f;
    public bool isRetracting { get; set; }
    public Vector3[] startNodesPos { get; set; } = Array.Empty<Vector3>();
    public Vector3[] startCurvePoints { get; set; } = Array.Empty<Vector3>();
}

/// <summary>The stored fields of a set's container.</summary>
public sealed class ContainerFile
{
    public string name { get; set; } = "Container";
    public Placement placement { get; set; } = new();
    public ContainerState containerState { get; set; } = ContainerState.Line;
    public Vector3[] curvePoints { get; set; } = Array.Empty<Vector3>();

    /// <summary>Whether the solid collider is on (it blocks other sets' cars while on).</summary>
    public bool boxColliderEnabled { get; set; } = true;
}
