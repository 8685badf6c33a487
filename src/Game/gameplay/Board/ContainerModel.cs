/*
 * Swaps in the catalogue's mesh for a given colour; when the catalogue or the colour's mesh is
 * missing, it warns and leaves the current mesh showing.
 */
using Dockside.Engine;

namespace Dockside;

/// <summary>Shows the container's mesh.</summary>
public class ContainerModel : MonoBehaviour
{
    public MeshFilter? meshFilter;

    public void SetUpModelContainer(ColorType color)
    {
        var mesh = DataModelController.Instance?.dataModel?.GetMeshContainer(color);
        if (mesh is null)
        {
            Debug.LogWarning($"No container mesh for {color}; '{name}' keeps its mesh.");
            return;
        }
        if (meshFilter is not null) meshFilter.mesh = mesh;
    }
}
