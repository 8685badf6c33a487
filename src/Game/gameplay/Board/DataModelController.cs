using Vell.Utils;

namespace Dockside;

/// <summary>Holds the colour catalogue of the game.</summary>
public class DataModelController : Singleton<DataModelController>
{
    /// <summary>The catalogue; the game's default one unless the holder was given another.</summary>
    public DataModelCar dataModel = null!;

    public DataModelCar DataModel => dataModel;

    protected override void CustomAwake()
    {
        dataModel ??= DefaultCatalogue.Create();
    }
}
