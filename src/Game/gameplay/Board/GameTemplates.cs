/*
 * Assembles object trees in code and wires their component references by hand, so that
 * SetController can later copy the car and container into a level. CreateSetTemplate calls the
 * other two builders and stores their results as the set's prefabs. Colour, meshes and path nodes
 * are left unset here; the caller supplies colour and nodes before the line is created and the car
 * and container are spawned.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>The car, container and set templates, built by code.</summary>
public static class GameTemplates
{
    public static GameObject CreateCarTemplate()
    {
        // The mask below is looked up by layer name, so the names must be defined first.
        GameLayers.Define();
        var root = new GameObject("Car") { tag = CarController.Tag, layer = GameLayers.Car };
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.4f, 0f);
        box.size = new Vector3(0.9f, 0.8f, 1.7f);
        var car = root.AddComponent<CarController>();
        car.raycastLayerMask = LayerMask.GetMask(GameLayers.CarName, GameLayers.ContainerName);

        var model = new GameObject("Model") { layer = GameLayers.Car };
        var filter = model.AddComponent<MeshFilter>();
        model.AddComponent<MeshRenderer>();
        var carModel = model.AddComponent<CarModel>();
        carModel.meshFilter = filter;
        model.transform.SetParent(root.transform, false);
        car.carModel = carModel;
        BoardVisuals.CreateShadow(new System.Numerics.Vector2(1.15f, 1.95f), GameLayers.Car).transform.SetParent(root.transform, false);
        return root;
    }

    public static GameObject CreateContainerTemplate()
    {
        GameLayers.Define();
        var root = new GameObject("Container") { tag = ContainerController.Tag, layer = GameLayers.Container };
        var solid = root.AddComponent<BoxCollider>();
        // A spawned container sits 1.6 above its set, so this box spans heights 1.6 - 1.0 ± 0.6,
        // that is 0 to 1.2, level with the car's box at 0 to 0.8.
        solid.center = new Vector3(0f, -1.0f, 0f);
        solid.size = new Vector3(1.3f, 1.2f, 2.0f);
        var container = root.AddComponent<ContainerController>();
        container.boxCollider = solid;

        var model = new GameObject("Model") { layer = GameLayers.Container };
        var filter = model.AddComponent<MeshFilter>();
        model.AddComponent<MeshRenderer>();
        var conModel = model.AddComponent<ContainerModel>();
        conModel.meshFilter = filter;
        model.transform.SetParent(root.transform, false);
        container.containerModel = conModel;

        // On its own layer, outside the car's ray mask, so the car's ray meets the solid box and
        // not this larger volume.
        var volume = new GameObject("TriggerVolume") { layer = GameLayers.IgnoreRaycast };
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, -1.0f, 0f);
        trigger.size = new Vector3(1.5f, 1.4f, 2.3f);
        // The trigger sits on a child object, so entries are passed on to the container on the
        // root.
        volume.AddComponent<ContainerTrigger>().container = container;
        volume.transform.SetParent(root.transform, false);
        return root;
    }

    public static GameObject CreateSetTemplate()
    {
        var root = new GameObject("Set");
        var set = root.AddComponent<SetController>();
        var path = new GameObject("Path");
        var line = path.AddComponent<LineRenderer>();
        line.startWidth = 0.25f;
        line.endWidth = 0.25f;
        var curve = path.AddComponent<CurvedLine>();
        curve.lineRenderer = line;
        path.transform.SetParent(root.transform, false);
        set.curvedLine = curve;
        // Both stay outside the set's hierarchy, as sources that SpawnCarAndContainer copies.
        set.carPrefab = CreateCarTemplate();
        set.containerPrefab = CreateContainerTemplate();
        return root;
    }
}
