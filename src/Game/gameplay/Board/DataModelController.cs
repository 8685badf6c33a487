using Vell.Utils;

namespace Dockside;

/// <summary>Holds the colour catalogue of the game (scene data: whoever builds the holder gives it the catalogue).</summary>
public class DataModelController : Singleton<DataModelController>
{
    /// <summary>The catalogue.</summary>
    public DataModelCar? dataModel;

    public DataModelCar? DataModel => dataModel;
}
