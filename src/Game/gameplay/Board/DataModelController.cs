namespace Dockside;

/// <summary>Holds the colour catalogue of the game.</summary>
public class DataModelController : Dockside.Engine.MonoBehaviour
{
    public static DataModelController? Instance { get; private set; }

    public DataModelCar? dataModel;

    public DataModelCar? DataModel => dataModel;
}
