using System.Numerics;
using Dockside.Engine;
using System.Globalization;

namespace Dockside;

/// <summary>
/// The shipped level templates. Reads every <c>level_*.json</c> of the levels folder (copied
/// next to the program at build, <c>Levels/</c>) in file-name order and builds each into a
/// detached level template — a root with its <see cref="LevelMap"/> and its sets, cars, paths
/// and containers made from the game's templates — ready for <c>LevelController.lstLevelMap</c>.
/// The shipped list builds a template the first time it is asked for (a run plays one or two of
/// them); every file is still read and checked when the list is made.
/// </summary>
public static class LevelLibrary
{
    public const string FolderName = "Levels";
    public const string FilePattern = "level_*.json";

    private static readonly object Gate = new();
    private static IReadOnlyList<LevelMap>? _shipped;
    private static DataModelCar? _catalogue;
    private static GameObject? _carTemplate;
    private static GameObject? _containerTemplate;

    /// <summary>Where the shipped level files are: <c>Levels/</c> beside the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The colour catalogue the templates take their car and container meshes from.</summary>
    public static DataModelCar Catalogue
    {
        get { lock (Gate) return _catalogue ??= DefaultCatalogue.Create(); }
    }

    /// <summary>
    /// The shipped templates, made once per run and then shared: play only ever copies a
    /// template (the running level is an instance), so the same templates serve every load.
    /// Each is built from its file when first asked for; the files are all checked here, so a
    /// bad one stops the game at its first level, as it would if every template were built.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The folder is missing.</exception>
    /// <exception cref="InvalidDataException">It holds no level file, or a file is not a usable level.</exception>
    public static IReadOnlyList<LevelMap> Shipped()
    {
        lock (Gate) return _shipped ??= LazyTemplates(DefaultDirectory);
    }

    /// <summary>
    /// The templates of <paramref name="directory"/> as a list that builds each from its file the
    /// first time it is asked for (and keeps it). Every file is read and checked now.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The folder is missing.</exception>
    /// <exception cref="InvalidDataException">It holds no level file, or a file is not a usable level.</exception>
    public static IReadOnlyList<LevelMap> LazyTemplates(string directory)
    {
        var paths = LevelPaths(directory);
        foreach (var p in paths) Read(p);
        return new LevelTemplates(paths, path => Build(Read(path)));
    }

    /// <summary>Reads and builds every level file of <paramref name="directory"/>.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder is missing.</exception>
    /// <exception cref="InvalidDataException">It holds no level file, or a file is not a usable level.</exception>
    public static IReadOnlyList<LevelMap> LoadTemplates(string? directory = null)
    {
        var files = ReadAll(directory);
        var templates = new List<LevelMap>(files.Count);
        foreach (var f in files) templates.Add(Build(f));
        return templates;
    }

    /// <summary>The level files of <paramref name="directory"/> (the shipped folder when null), parsed and checked, in file-name order.</summary>
    public static IReadOnlyList<LevelFile> ReadAll(string? directory = null)
    {
        var paths = LevelPaths(directory ?? DefaultDirectory);
        var list = new List<LevelFile>(paths.Length);
        foreach (var p in paths) list.Add(Read(p));
        return list;
    }

    /// <summary>The level files of a folder, in file-name order.</summary>
    private static string[] LevelPaths(string directory)
    {
        if (!Directory.Exists(directory))
            throw new DirectoryNotFoundException(
                $"The level folder '{directory}' is missing. The level files (level_NN.json) are copied there when the game is built.");
        var paths = Directory.GetFiles(directory, FilePattern);
        if (paths.Length == 0)
            throw new InvalidDataException($"The level folder '{directory}' holds no level file ({FilePattern}).");
        Array.Sort(paths, StringComparer.Ordinal);
        return paths;
    }

    private static LevelFile Read(string path) => LevelJson.Deserialize(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Builds one level file into a detached level template.</summary>
    public static LevelMap Build(LevelFile file, DataModelCar? catalogue = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        LevelJson.Validate(file, string.IsNullOrEmpty(file.name) ? "level" : file.name);
        catalogue ??= Catalogue;
        GameObject carTemplate, containerTemplate;
        lock (Gate)
        {
            carTemplate = _carTemplate ??= GameTemplates.CreateCarTemplate();
            containerTemplate = _containerTemplate ??= GameTemplates.CreateContainerTemplate();
        }

        var root = new GameObject(file.name);
        Apply(root.transform, file.root);
        var map = root.AddComponent<LevelMap>();
        root.AddComponent<LevelToolSetup>().levelController = map;
        map.lstShipColor = new List<ColorType>(file.lstShipColor);
        map.levelMove = file.levelMove;
        map.camFieldOfView = file.camFieldOfView;

        foreach (var sf in file.lstSet)
        {
            var setObject = new GameObject(sf.name);
            var set = setObject.AddComponent<SetController>();
            set.setColor = sf.setColor;
            set.carPrefab = carTemplate;
            set.containerPrefab = containerTemplate;
            setObject.transform.SetParent(root.transform, false);
            Apply(setObject.transform, sf.placement);

            var path = BuildPath(sf.path, sf.setColor, setObject.transform);
            set.curvedLine = path;
            set.carController = BuildCar(sf.car, sf.setColor, path, carTemplate, setObject.transform, catalogue);
            set.conController = BuildContainer(sf.container, sf.setColor, path, containerTemplate, setObject.transform, catalogue);
            map.lstSet.Add(set);
        }

        if (file.handTutorial is HandTutorialFile hand)
        {
            var h = HandTutorial.Create(hand.name);
            h.transform.SetParent(root.transform, false);
            Apply(h.transform, hand.placement);
            map.gobjHandTutorial = h;
        }
        return map;
    }

    private static CurvedLine BuildPath(PathFile pf, ColorType color, Transform set)
    {
        var go = new GameObject(pf.name);
        var line = go.AddComponent<LineRenderer>();
        line.startWidth = pf.lineWidth;
        line.endWidth = pf.lineWidth;
        line.color = Palette.Line(color);
        line.endColor = line.color;
        line.positionCount = pf.linePositions.Length;
        line.SetPositions(pf.linePositions);
        var curve = go.AddComponent<CurvedLine>();
        curve.lineRenderer = line;
        curve.curveResolution = pf.curveResolution;
        curve.nodeCount = pf.nodeCount;
        curve.nodeSpacing = pf.nodeSpacing;
        curve.isOnTool = pf.isOnTool;
        curve.retractSpeed = pf.retractSpeed;
        curve.isRetracting = pf.isRetracting;
        curve.curvePoints = (Vector3[])pf.curvePoints.Clone();
        curve.startNodesPos = (Vector3[])pf.startNodesPos.Clone();
        curve.startCurvePoints = (Vector3[])pf.startCurvePoints.Clone();
        go.transform.SetParent(set, false);
        Apply(go.transform, pf.placement);
        var nodes = new Transform[pf.nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = new GameObject(string.Create(CultureInfo.InvariantCulture, $"Node{i}"));
            node.transform.SetParent(go.transform, false);
            node.transform.localPosition = pf.nodes[i];
            nodes[i] = node.transform;
        }
        curve.nodes = nodes;
        return curve;
    }

    private static CarController BuildCar(CarFile cf, ColorType color, CurvedLine path, GameObject template, Transform set, DataModelCar catalogue)
    {
        var go = template.CloneDetached();
        go.name = cf.name;
        var car = go.GetComponent<CarController>()
            ?? throw new InvalidOperationException("The car template has no CarController.");
        go.transform.SetParent(set, false);
        Apply(go.transform, cf.placement);
        car.curvedLine = path;
        car.carSpeed = cf.carSpeed;
        car.rotateSpeed = cf.rotateSpeed;
        car.curvePoints = (Vector3[])cf.curvePoints.Clone();
        car.currentPointIndex = cf.currentPointIndex;
        car.lstNodeIndex = new List<int>(cf.lstNodeIndex);
        car.carState = cf.carState;
        var mesh = CarMesh(catalogue, color, cf.variant);
        if (mesh is not null && car.carModel?.meshFilter is MeshFilter filter) filter.mesh = mesh;
        return car;
    }

    private static ContainerController BuildContainer(ContainerFile cf, ColorType color, CurvedLine path, GameObject template, Transform set, DataModelCar catalogue)
    {
        var go = template.CloneDetached();
        go.name = cf.name;
        var con = go.GetComponent<ContainerController>()
            ?? throw new InvalidOperationException("The container template has no ContainerController.");
        go.transform.SetParent(set, false);
        Apply(go.transform, cf.placement);
        con.setColor = color;
        con.curvedLine = path;
        con.curvePoints = (Vector3[])cf.curvePoints.Clone();
        con.containerState = cf.containerState;
        if (con.boxCollider is not null) con.boxCollider.enabled = cf.boxColliderEnabled;
        var mesh = catalogue.GetMeshContainer(color);
        if (mesh is not null && con.containerModel?.meshFilter is MeshFilter filter) filter.mesh = mesh;
        return con;
    }

    /// <summary>The car mesh of a colour's variant; the first variant when the index is past the catalogue's.</summary>
    public static Mesh? CarMesh(DataModelCar catalogue, ColorType color, int variant)
    {
        foreach (var entry in catalogue.datas)
        {
            if (entry.setColor != color) continue;
            var list = entry.lstCarModelData;
            if (list.Count == 0) return null;
            return list[variant >= 0 && variant < list.Count ? variant : 0].meshCar;
        }
        return null;
    }

    private static void Apply(Transform t, Placement p)
    {
        t.localPosition = p.localPosition;
        t.localRotation = p.localRotation;
        t.localScale = p.localScale;
    }
}

/// <summary>
/// Level templates in level order whose count is known from the start and whose elements are
/// made on first use, then kept: what the level controller needs is how many there are and the
/// one it plays.
/// </summary>
public sealed class LevelTemplates : IReadOnlyList<LevelMap>
{
    private readonly string[] _sources;
    private readonly Func<string, LevelMap> _build;
    private readonly LevelMap?[] _built;

    /// <param name="sources">One entry per template, in level order (e.g. file paths).</param>
    /// <param name="build">Makes the template of one entry.</param>
    public LevelTemplates(IReadOnlyList<string> sources, Func<string, LevelMap> build)
    {
        _sources = sources.ToArray();
        _build = build;
        _built = new LevelMap?[_sources.Length];
    }

    public int Count => _sources.Length;

    /// <summary>The template at <paramref name="index"/>, made now if it has not been yet.</summary>
    public LevelMap this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_sources.Length) throw new ArgumentOutOfRangeException(nameof(index), index, string.Create(CultureInfo.InvariantCulture, $"There are {_sources.Length} level templates."));
            lock (_built) return _built[index] ??= _build(_sources[index]);
        }
    }

    /// <summary>Whether the template at <paramref name="index"/> has been made.</summary>
    public bool IsBuilt(int index)
    {
        lock (_built) return _built[index] is not null;
    }

    public IEnumerator<LevelMap> GetEnumerator()
    {
        for (int i = 0; i < _sources.Length; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
