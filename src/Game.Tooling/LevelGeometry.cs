using Dockside.Engine;

namespace Dockside;

/// <summary>
/// How each car of a level would drive if it were launched now: how close it would come to
/// every other set's standing car and waiting container, and whether it reaches its own
/// container. Read from the level's live (or template) objects: their placements, colliders
/// and the cars' points.
/// </summary>
public sealed class LevelGeometry
{
    /// <summary>How far from a drive pieces are measured: a closest approach beyond it reads +infinity.</summary>
    public const float Horizon = 1f;

    /// <summary>Closest approach of car i's drive to set j's pieces (negative: they meet); +infinity for i = j, pieces not standing, or beyond <see cref="Horizon"/>.</summary>
    public required float[,] Separation { get; init; }

    /// <summary>The same for set j's container alone.</summary>
    public required float[,] ContainerSeparation { get; init; }

    /// <summary>Whether car i's drive ends in its own container's trigger volume.</summary>
    public required bool[] Arrives { get; init; }

    public int SetCount => Arrives.Length;

    /// <summary>The solid (non-trigger) box collider of an object, if any.</summary>
    public static BoxCollider? SolidBox(GameObject go)
    {
        foreach (var c in go.GetComponents<BoxCollider>())
            if (!c.isTrigger) return c;
        return null;
    }

    /// <summary>Replays every car's drive of <paramref name="level"/> against the pieces standing now.</summary>
    public static LevelGeometry Measure(LevelMap level, float stepSeconds = 0.02f)
    {
        int n = level.lstSet.Count;
        var sep = new float[n, n];
        var byContainer = new float[n, n];
        var arrives = new bool[n];
        var sweep = new PathSweep { StepSeconds = stepSeconds, RunSpeed = CarController.RunSpeed, Horizon = Horizon };
        var carBoxes = new GroundBox?[n];
        var conBoxes = new GroundBox?[n];
        for (int j = 0; j < n; j++)
        {
            var set = level.lstSet[j];
            if (set.carController is CarController car && car.gameObject.activeInHierarchy && SolidBox(car.gameObject) is BoxCollider cb)
                carBoxes[j] = GroundBox.From(cb);
            if (set.conController is ContainerController con && con.gameObject.activeInHierarchy
                && con.containerState == ContainerState.Line && con.boxCollider is BoxCollider box && box.enabled)
                conBoxes[j] = GroundBox.From(box);
        }

        var obstacles = new List<GroundBox>(2 * n);
        var owners = new List<int>(2 * n);
        var isContainer = new List<bool>(2 * n);
        var arrival = new List<GroundBox>();
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++) sep[i, j] = byContainer[i, j] = float.PositiveInfinity;
            var set = level.lstSet[i];
            var car = set.carController;
            if (car is null || !car.gameObject.activeInHierarchy || SolidBox(car.gameObject) is not BoxCollider body) continue;
            obstacles.Clear();
            owners.Clear();
            isContainer.Clear();
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                if (carBoxes[j] is GroundBox a) { obstacles.Add(a); owners.Add(j); isContainer.Add(false); }
                if (conBoxes[j] is GroundBox b) { obstacles.Add(b); owners.Add(j); isContainer.Add(true); }
            }
            arrival.Clear();
            if (set.conController is ContainerController own)
                foreach (var c in own.GetComponentsInChildren<BoxCollider>())
                    if (c.isTrigger) arrival.Add(GroundBox.From(c));
            var t = car.transform;
            var run = sweep.Run(t.position, t.rotation, t.lossyScale, body.center, body.size, car.curvePoints,
                Math.Max(0, car.currentPointIndex), car.rotateSpeed, obstacles, arrival);
            arrives[i] = run.Arrived;
            for (int k = 0; k < obstacles.Count; k++)
            {
                sep[i, owners[k]] = MathF.Min(sep[i, owners[k]], run.Separation[k]);
                if (isContainer[k]) byContainer[i, owners[k]] = run.Separation[k];
            }
        }
        return new LevelGeometry { Separation = sep, ContainerSeparation = byContainer, Arrives = arrives };
    }

    /// <summary>The level as a launch puzzle: car i waits for set j when its drive comes within <paramref name="skin"/> of j's pieces.</summary>
    public LaunchPuzzle ToPuzzle(LevelMap level, float skin = 0.02f, int trays = 6)
    {
        int n = SetCount;
        var colours = new ColorType[n];
        var blocked = new ulong[n];
        for (int i = 0; i < n; i++)
        {
            colours[i] = level.lstSet[i].setColor;
            for (int j = 0; j < n; j++)
                if (Separation[i, j] < skin) blocked[i] |= 1UL << j;
        }
        return new LaunchPuzzle(level.lstShipColor, colours, blocked, level.levelMove, trays);
    }
}
