using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The ship template: a hull about six units long along x with three deck slots on top. The
/// hull and slot meshes come from the colour catalogue when a ship is set up with its colour.
/// </summary>
public static class ShipTemplate
{
    /// <summary>Local x of the deck slots, in deck order.</summary>
    public static readonly float[] SlotX = { -1.8f, 0f, 1.8f };

    /// <summary>Local height of the deck slots.</summary>
    public const float SlotHeight = 0.8f;

    /// <summary>Makes a detached ship template.</summary>
    public static GameObject Create()
    {
        var root = new GameObject("Ship");
        var ship = root.AddComponent<ShipController>();
        var model = root.AddComponent<ShipModel>();
        ship.shipModel = model;

        var hull = new GameObject("Hull");
        hull.transform.SetParent(root.transform, false);
        model.meshFilter = hull.AddComponent<MeshFilter>();
        hull.AddComponent<MeshRenderer>();

        for (int i = 0; i < SlotX.Length; i++)
        {
            var slot = new GameObject("Slot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            slot.transform.SetParent(root.transform, false);
            slot.transform.localPosition = new Vector3(SlotX[i], SlotHeight, 0f);
            ship.lstTray.Add(slot.AddComponent<Tray>());
            model.lstMeshTray.Add(slot.AddComponent<MeshFilter>());
            slot.AddComponent<MeshRenderer>();
        }
        return root;
    }
}
