/*
 * Turns a live level object back into the plain data that LevelLibrary.Build reads, and can write
 * that data out as JSON text. Capture walks the root, the optional hand and then each set in list
 * order, handing the car, path and container to their own helpers. Placements go through Relative,
 * so each is stored against the parent that Build will give the object. Capture only reads the
 * scene, and the arrays and lists it stores are copies. Save is Capture followed by serialising
 * and writing.
 */
using System.Numerics;
using Dockside.Engine;
using System.Globalization;

namespace Dockside;

/// <summary>
/// Captures a level template (the root object with its <see cref="LevelMap"/>, after
/// <see cref="LevelToolSetup.SaveLevel"/>) as a <see cref="LevelFile"/>: the level's own
/// fields, the tutorial hand's placement, and every set of <c>lstSet</c> with the stored fields
/// of its car, path and container.
/// </summary>
public static class LevelWriter
{
    /// <summary>Captures the level under <paramref name="levelRoot"/>.</summary>
    /// <param name="catalogue">The colour catalogue the cars were given their meshes from (to name each car's variant).</param>
    /// <exception cref="InvalidOperationException">The object is not a complete level template.</exception>
    public static LevelFile Capture(GameObject levelRoot, DataModelCar? catalogue = null)
    {
        ArgumentNullException.ThrowIfNull(levelRoot);
        var map = levelRoot.GetComponent<LevelMap>()
            ?? throw new InvalidOperationException($"'{levelRoot.name}' has no LevelMap.");
        // Variants are found by mesh identity, so this must be the very catalogue instance that
        // supplied the cars' meshes. The running game's catalogue is tried before the library's
        // shared one.
        catalogue ??= DataModelController.Instance?.dataModel ?? LevelLibrary.Catalogue;
        var root = levelRoot.transform;

        var file = new LevelFile
        {
            name = levelRoot.name,
            root = new Placement { localPosition = root.localPosition, localRotation = root.localRotation, localScale = root.localScale },
            lstShipColor = new List<ColorType>(map.lstShipColor),
            levelMove = map.levelMove,
            camFieldOfView = map.camFieldOfView,
        };
        // With no hand, handTutorial is left unset, and Build then makes none.
        if (map.gobjHandTutorial is GameObject hand)
            file.handTutorial = new HandTutorialFile { name = hand.name, placement = Relative(hand.transform, root) };

        for (int i = 0; i < map.lstSet.Count; i++)
        {
            var set = map.lstSet[i];
            string where = string.Create(CultureInfo.InvariantCulture, $"'{levelRoot.name}' set {i}");
            // A destroyed set can still be a non-null reference, hence both tests. A bad set stops
            // the capture, because skipping it would shift the index of the sets after it.
            if (set is null || set.IsDestroyed) throw new InvalidOperationException($"{where} is missing.");
            var car = set.carController ?? throw new InvalidOperationException($"{where} ('{set.name}') has no car.");
            var path = set.curvedLine ?? throw new InvalidOperationException($"{where} ('{set.name}') has no path.");
            var con = set.conController ?? throw new InvalidOperationException($"{where} ('{set.name}') has no container.");
            file.lstSet.Add(new SetFile
            {
                name = set.name,
                placement = Relative(set.transform, root),
                setColor = set.setColor,
                car = CaptureCar(car, set, catalogue),
                path = CapturePath(path, set.transform, where),
                container = CaptureContainer(con, set.transform),
            });
        }
        // Build runs the same check, so a level it would reject throws here, before Save has
        // written anything.
        LevelJson.Validate(file, levelRoot.name);
        return file;
    }

    /// <summary>Captures the level and writes it as JSON text to <paramref name="path"/>.</summary>
    public static void Save(GameObject levelRoot, string path, DataModelCar? catalogue = null)
    {
        // Capturing and serialising come first, so a failure there leaves an existing file at the
        // path untouched.
        var text = LevelJson.Serialize(Capture(levelRoot, catalogue));
        // The full path gives a bare file name a folder too: the current directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The mesh itself is not stored, only its index among the variants of the set's colour. Build
    /// looks it up again through CarMesh.
    /// </summary>
    private static CarFile CaptureCar(CarController car, SetController set, DataModelCar catalogue) => new()
    {
        name = car.name,
        placement = Relative(car.transform, set.transform),
        carSpeed = car.carSpeed,
        rotateSpeed = car.rotateSpeed,
        curvePoints = Copy(car.curvePoints),
        currentPointIndex = car.currentPointIndex,
        lstNodeIndex = new List<int>(car.lstNodeIndex),
        carState = car.carState,
        variant = VariantOf(car, set.setColor, catalogue),
    };

    private static PathFile CapturePath(CurvedLine path, Transform set, string where)
    {
        var nodes = path.nodes ?? Array.Empty<Transform>();
        var local = new Vector3[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i] ?? throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{where} path lost node {i}."));
            // Build puts every node directly under the path, so a node with another parent is
            // converted from its world position into the path's space.
            local[i] = n.parent == path.transform ? n.localPosition : path.transform.InverseTransformPoint(n.position);
        }
        var line = path.lineRenderer;
        // One width is stored, the line's start width, and Build applies it to both ends. Without
        // a line renderer the positions are empty and the width is 0.
        return new PathFile
        {
            name = path.name,
            placement = Relative(path.transform, set),
            nodes = local,
            curveResolution = path.curveResolution,
            nodeCount = path.nodeCount,
            nodeSpacing = path.nodeSpacing,
            linePositions = line is null ? Array.Empty<Vector3>() : line.Positions.ToArray(),
            lineWidth = line?.startWidth ?? 0f,
            curvePoints = Copy(path.curvePoints),
            isOnTool = path.isOnTool,
            retractSpeed = path.retractSpeed,
            isRetracting = path.isRetracting,
            startNodesPos = Copy(path.startNodesPos),
            startCurvePoints = Copy(path.startCurvePoints),
        };
    }

    /// <summary>
    /// No colour is stored here, since Build takes it from the set. A missing collider is recorded
    /// as disabled.
    /// </summary>
    private static ContainerFile CaptureContainer(ContainerController con, Transform set) => new()
    {
        name = con.name,
        placement = Relative(con.transform, set),
        containerState = con.containerState,
        curvePoints = Copy(con.curvePoints),
        boxColliderEnabled = con.boxCollider?.enabled ?? false,
    };

    /// <summary>Which of its colour's variants the car shows: the index of its mesh in the catalogue (0 when not found).</summary>
    private static int VariantOf(CarController car, ColorType color, DataModelCar catalogue)
    {
        var mesh = car.carModel?.meshFilter?.mesh;
        if (mesh is null) return 0;
        foreach (var entry in catalogue.datas)
        {
            if (entry.setColor != color) continue;
            // Identity decides the match: the mesh at index 2 gives 2, which CarMesh maps back to
            // that mesh.
            for (int v = 0; v < entry.lstCarModelData.Count; v++)
                if (ReferenceEquals(entry.lstCarModelData[v].meshCar, mesh)) return v;
            // CarMesh also stops at the first entry of a colour, so an index from a later entry
            // would name the wrong mesh.
            break;
        }
        return 0;
    }

    /// <summary>The placement of <paramref name="t"/> relative to <paramref name="parent"/> (its local values when that is its parent).</summary>
    private static Placement Relative(Transform t, Transform parent)
    {
        // A direct child keeps its exact local values, free of rounding from a trip through world
        // space.
        if (t.parent == parent)
            return new Placement { localPosition = t.localPosition, localRotation = t.localRotation, localScale = t.localScale };
        var ps = parent.lossyScale;
        var s = t.lossyScale;
        // Undoes the parent's transform: a world scale of 3 under a parent scale of 2 is stored as
        // 1.5. Normalising keeps the rotation at unit length after the product.
        return new Placement
        {
            localPosition = parent.InverseTransformPoint(t.position),
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * t.rotation),
            localScale = new Vector3(Div(s.X, ps.X), Div(s.Y, ps.Y), Div(s.Z, ps.Z)),
        };
    }

    /// <summary>
    /// A parent scale of almost zero would give infinity or NaN, so the world scale is kept: Div(3,
    /// 0) is 3.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Cloning keeps later changes to the live points out of the file, and null becomes an empty
    /// array.
    /// </summary>
    private static Vector3[] Copy(Vector3[]? points) => points is null ? Array.Empty<Vector3>() : (Vector3[])points.Clone();
}
