using System.Numerics;
using Dockside.Engine;
using System.Globalization;

namespace Dockside.LevelAuthoring;

/// <summary>
/// Builds a designed level in a headless engine the way a level designer does in the editor:
/// a level root with its map, one set per designed set made from the set template, the path's
/// line created and its nodes moved into place, the car and container spawned on the path and
/// set up, the container turned to face away from its path, the cars given a few frames to
/// turn toward their paths, the paths taken out of editing, and the level saved.
/// </summary>
public sealed class LevelBuilder
{
    private readonly HeadlessHost _host;
    private readonly DataModelCar _catalogue;
    private readonly GameObject _setTemplate;

    /// <summary>
    /// Where a designed layout stands on the board: layouts are drawn about the board's middle
    /// and stand this much toward the parking trays, so that the nearest row stays clear of the
    /// banner along the bottom of the screen.
    /// </summary>
    public static readonly Vector3 LayoutOffset = new(0f, 0f, 0.5f);

    public LevelBuilder(HeadlessHost host, DataModelCar catalogue)
    {
        _host = host;
        _catalogue = catalogue;
        GameLayers.Define();
        var holder = new GameObject("DataModelController");
        holder.AddComponent<DataModelController>().dataModel = catalogue;
        _host.Engine.Add(holder);
        _setTemplate = GameTemplates.CreateSetTemplate();
    }

    public GameEngine Engine => _host.Engine;

    /// <summary>The sizes of the car and container templates (for laying levels out).</summary>
    public static PieceSizes MeasurePieces()
    {
        var car = GameTemplates.CreateCarTemplate();
        var con = GameTemplates.CreateContainerTemplate();
        var carBox = LevelGeometry.SolidBox(car) ?? throw new InvalidOperationException("The car template has no solid box.");
        var conBox = LevelGeometry.SolidBox(con) ?? throw new InvalidOperationException("The container template has no solid box.");
        var trigger = con.GetComponentsInChildren<BoxCollider>(true).FirstOrDefault(b => b.isTrigger)
            ?? throw new InvalidOperationException("The container template has no trigger volume.");
        return new PieceSizes
        {
            carCenter = carBox.center, carSize = carBox.size,
            containerCenter = conBox.center, containerSize = conBox.size,
            triggerCenter = trigger.transform.localPosition + trigger.center, triggerSize = trigger.size,
            containerHeight = SetController.ContainerHeight,
            carRotateSpeed = car.GetComponent<CarController>()!.rotateSpeed,
        };
    }

    /// <summary>Builds the level; returns its root (live in the engine), saved and ready to write.</summary>
    public GameObject Build(LevelPlan plan, Random variants)
    {
        var engine = _host.Engine;
        var root = new GameObject(plan.Name);
        var map = root.AddComponent<LevelMap>();
        var tool = root.AddComponent<LevelToolSetup>();
        tool.levelController = map;
        engine.Add(root);

        var sets = new List<SetController>();
        for (int k = 0; k < plan.sets.Count; k++)
        {
            var go = engine.Instantiate(_setTemplate);
            go.name = string.Create(CultureInfo.InvariantCulture, $"Set {k + 1:00}");
            go.transform.SetParent(root.transform, true);
            var set = go.GetComponent<SetController>()!;
            set.setColor = plan.sets[k].color;
            var path = set.curvedLine!;
            path.nodeCount = plan.sets[k].nodes.Length;
            path.curveResolution = plan.sets[k].curveResolution;
            sets.Add(set);
        }
        // The paths' first frame: they build their default lines while being edited.
        _host.Frame();

        for (int k = 0; k < sets.Count; k++)
        {
            var set = sets[k];
            var design = plan.sets[k];
            set.CreateLine();
            var nodes = set.curvedLine!.nodes!;
            for (int i = 0; i < nodes.Length; i++) nodes[i].position = design.nodes[i] + LayoutOffset;
            set.curvedLine.UpdateCurve();
            set.SpawnCarAndContainer();
            if (set.carController is null || set.conController is null)
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{plan.Name}: set {k + 1} did not get its car and container."));

            // The designer keeps one of the colour's car variants, picked from the level's seed.
            var model = set.carController.carModel?.meshFilter;
            var entry = _catalogue.datas.FirstOrDefault(d => d.setColor == design.color);
            if (model is not null && entry is not null && entry.lstCarModelData.Count > 0)
                model.mesh = entry.lstCarModelData[variants.Next(entry.lstCarModelData.Count)].meshCar;

            // Both turned by hand: the car toward its path (its authoring pose keeps turning it that
            // way), the container straight away from the path's end (its open side toward the path).
            var points = set.curvedLine.curvePoints!;
            var carT = set.carController.transform;
            carT.rotation = QuaternionExt.LookRotation((points[1] - carT.position).NormalizedOrZero(), Vector3.UnitY);
            var con = set.conController.transform;
            Vector3 away = con.position - points[^1];
            con.rotation = QuaternionExt.LookRotation(new Vector3(away.X, 0f, away.Z).NormalizedOrZero(), Vector3.UnitY);
        }

        // A second of editing: each car in its authoring pose settles facing its path.
        _host.RunSeconds(1.0);
        for (int k = 0; k < sets.Count; k++)
        {
            var car = sets[k].carController!;
            if (Vector3.Distance(car.transform.position, plan.sets[k].nodes[0] + LayoutOffset) > 1e-3f || car.carState != CarState.Tool)
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{plan.Name}: the car of set {k + 1} was pushed while the level was being made."));
            sets[k].curvedLine!.isOnTool = false;
        }

        map.lstShipColor = new List<ColorType>(plan.ships);
        map.levelMove = plan.moves;
        map.camFieldOfView = CameraFit.FieldOfView(CameraFit.PointsOf(map));
        if (plan.tutorialSet is int t)
        {
            var hand = HandTutorial.Create();
            hand.transform.SetParent(root.transform, false);
            var car = sets[t].carController!.transform.position;
            hand.transform.localPosition = new Vector3(car.X + 0.25f, 0.9f, car.Z - 0.35f);
            map.gobjHandTutorial = hand;
        }
        tool.SaveLevel();
        if (map.lstSet.Count != plan.sets.Count)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{plan.Name}: the level lists {map.lstSet.Count} sets, {plan.sets.Count} were designed."));
        return root;
    }
}
