using Dockside.Engine;

namespace Dockside;

/// <summary>The ship's visuals: the hull and the deck slots take the meshes of the ship's colour.</summary>
public class ShipModel : MonoBehaviour
{
    /// <summary>Mesh filter of the hull.</summary>
    public MeshFilter meshFilter = null!;
    /// <summary>Mesh filters of the deck slots.</summary>
    public List<MeshFilter> lstMeshTray = new();

    public void SetUpMesh(ColorType color)
    {
        var catalogue = DataModelController.Instance?.dataModel;
        var ship = catalogue?.GetMeshShip(color);
        var tray = catalogue?.GetMeshTray(color);
        // A colour missing from the catalogue leaves the meshes as they are.
        if (ship is null) Debug.LogWarning($"No ship mesh for {color}; '{name}' keeps its hull.");
        else meshFilter.mesh = ship;
        if (tray is null)
        {
            Debug.LogWarning($"No tray mesh for {color}; '{name}' keeps its deck slots.");
            return;
        }
        foreach (var filter in lstMeshTray) filter.mesh = tray;
    }
}
