using Dockside.Engine;

namespace Dockside;

/// <summary>Shows the car's body mesh.</summary>
public class CarModel : MonoBehaviour
{
    public MeshFilter? meshFilter;

    /// <summary>Gives the car one of its colour's car meshes, drawn at random.</summary>
    public void SetUpModelCar(ColorType color)
    {
        var mesh = DataModelController.Instance?.dataModel?.GetMeshCar(color);
        if (mesh is null)
        {
            Debug.LogWarning($"No car mesh for {color}; '{name}' keeps its mesh.");
            return;
        }
        if (meshFilter is not null) meshFilter.mesh = mesh;
    }
}
