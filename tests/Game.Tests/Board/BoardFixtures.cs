using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Board;

/// <summary>Small boards built from the game's own templates.</summary>
internal static class BoardFixtures
{
    /// <summary>A catalogue holder in the scene, built from the game's default catalogue.</summary>
    public static DataModelController AddCatalogue(GameEngine engine)
    {
        var go = new GameObject("DataModel");
        var holder = go.AddComponent<DataModelController>();
        holder.dataModel = DefaultCatalogue.Create();
        engine.Add(go);
        return holder;
    }

    /// <summary>A stored (not edited) path through the given world points.</summary>
    public static CurvedLine StoredPath(Transform parent, params Vector3[] points)
    {
        var go = new GameObject("Path");
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(points);
        var curve = go.AddComponent<CurvedLine>();
        curve.lineRenderer = line;
        curve.isOnTool = false;
        curve.curvePoints = points;
        go.transform.SetParent(parent, false);
        return curve;
    }

    /// <summary>A straight stored path from <paramref name="from"/> to <paramref name="to"/> sampled every <paramref name="step"/>.</summary>
    public static Vector3[] Straight(Vector3 from, Vector3 to, float step = 0.5f)
    {
        int n = Math.Max(2, (int)MathF.Round(Vector3.Distance(from, to) / step) + 1);
        return Enumerable.Range(0, n).Select(i => Vector3.Lerp(from, to, i / (float)(n - 1))).ToArray();
    }

    /// <summary>
    /// A set (not yet live) with a car from the game's template at the first point of a stored path,
    /// facing the second point, and optionally a container from the template at <paramref name="containerAt"/>.
    /// </summary>
    public static SetController Set(string name, ColorType color, Vector3[] points, Vector3? containerAt = null)
    {
        var root = new GameObject(name);
        var set = root.AddComponent<SetController>();
        set.setColor = color;
        var path = StoredPath(root.transform, points);
        set.curvedLine = path;

        var carGo = GameTemplates.CreateCarTemplate();
        carGo.name = name + ".car";
        carGo.transform.position = points[0];
        carGo.transform.rotation = QuaternionExt.LookRotation(points[1] - points[0]);
        var car = carGo.GetComponent<CarController>()!;
        car.curvedLine = path;
        car.curvePoints = points;
        car.carState = CarState.Idle;
        carGo.transform.SetParent(root.transform, true);
        set.carController = car;

        if (containerAt is { } at)
        {
            var conGo = GameTemplates.CreateContainerTemplate();
            conGo.name = name + ".container";
            conGo.transform.position = at;
            var con = conGo.GetComponent<ContainerController>()!;
            con.setColor = color;
            con.curvedLine = path;
            con.curvePoints = points;
            con.containerState = ContainerState.Line;
            conGo.transform.SetParent(root.transform, true);
            set.conController = con;
        }
        return set;
    }
}
