using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

/// <summary>One set of a test level: a straight path from <paramref name="Start"/> to <paramref name="End"/> on the board.</summary>
internal readonly record struct SetSpec(ColorType Color, Vector3 Start, Vector3 End);

/// <summary>
/// Small level templates built with the game's own authoring steps (path nodes, line, car and
/// container spawned from the templates, the level saved), detached like shipped templates.
/// </summary>
internal static class FlowLevels
{
    private static readonly float[] Columns = { -5f, -3f, -1f, 1f, 3f, 5f };

    /// <summary>
    /// Sets side by side on straight paths up the board, six to a row: the first row from
    /// z = −8 to z = −3, the second from z = −1 to z = 5. No path crosses another set.
    /// </summary>
    public static SetSpec[] Lanes(params ColorType[] colors)
    {
        var sets = new SetSpec[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            float x = Columns[i % Columns.Length];
            var (from, to) = i < Columns.Length ? (-8f, -3f) : (-1f, 5f);
            sets[i] = new SetSpec(colors[i], new Vector3(x, 0f, from), new Vector3(x, 0f, to));
        }
        return sets;
    }

    public static LevelMap Level(string name, ColorType[] ships, int moves, params SetSpec[] sets) =>
        Level(name, ships, moves, 75f, sets);

    public static LevelMap Level(string name, ColorType[] ships, int moves, float fieldOfView, params SetSpec[] sets)
    {
        var root = new GameObject(name);
        var map = root.AddComponent<LevelMap>();
        map.lstShipColor.AddRange(ships);
        map.levelMove = moves;
        map.camFieldOfView = fieldOfView;
        var tool = root.AddComponent<LevelToolSetup>();
        tool.levelController = map;

        for (int i = 0; i < sets.Length; i++)
        {
            var setGo = GameTemplates.CreateSetTemplate();
            setGo.name = $"Set{i}_{sets[i].Color}";
            setGo.transform.SetParent(root.transform, false);
            var set = setGo.GetComponent<SetController>()!;
            set.setColor = sets[i].Color;
            var path = set.curvedLine!;
            path.nodeCount = 2;
            path.curveResolution = 12;
            path.nodes = new[] { Node(path, "Node0", sets[i].Start), Node(path, "Node1", sets[i].End) };
            set.CreateLine();
            path.isOnTool = false;
            set.SpawnCarAndContainer();
        }
        tool.SaveLevel();
        return map;
    }

    /// <summary>A level with a tutorial hand (hidden at the first launch).</summary>
    public static LevelMap WithHand(LevelMap map)
    {
        var hand = new GameObject("TutorialHand");
        hand.transform.SetParent(map.transform, false);
        map.gobjHandTutorial = hand;
        return map;
    }

    private static Transform Node(CurvedLine path, string name, Vector3 at)
    {
        var node = new GameObject(name);
        node.transform.position = at;
        node.transform.SetParent(path.transform, true);
        return node.transform;
    }
}
