using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// A tiny level made in code with the authoring steps (path nodes, line, car and container,
/// save): one red ship and three short red paths. The game plays it when it is given no level
/// templates.
/// </summary>
public static class FallbackLevel
{
    public static IReadOnlyList<LevelMap> Templates() => new[] { Create() };

    public static LevelMap Create()
    {
        var root = new GameObject("FallbackLevel");
        var map = root.AddComponent<LevelMap>();
        map.lstShipColor.Add(ColorType.Red);
        map.levelMove = 3;
        map.camFieldOfView = 55f;
        var tool = root.AddComponent<LevelToolSetup>();
        tool.levelController = map;

        foreach (float x in new[] { -3f, 0f, 3f })
        {
            var setObject = GameTemplates.CreateSetTemplate();
            setObject.transform.SetParent(root.transform, false);
            var set = setObject.GetComponent<SetController>()!;
            set.setColor = ColorType.Red;
            var path = set.curvedLine!;
            path.nodeCount = 2;
            path.curveResolution = 12;
            path.nodes = new[] { Node(path, "Node0", new Vector3(x, 0f, -6f)), Node(path, "Node1", new Vector3(x, 0f, 1f)) };
            set.CreateLine();
            path.isOnTool = false;
            set.SpawnCarAndContainer();
        }
        tool.SaveLevel();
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
