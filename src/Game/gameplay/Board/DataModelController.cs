using Dockside.Engine;

namespace Dockside;

/// <summary>Holds the colour catalogue of the game.</summary>
public class DataModelController : MonoBehaviour
{
    public static DataModelController? Instance { get; private set; }

    public DataModelCar? dataModel;

    public DataModelCar? DataModel => dataModel;

    internal static void ResetForTests() => Instance = null;

    protected override void Awake()
    {
        if (Instance.IsAlive()) { Destroy(gameObject); return; }
        Instance = this;
    }
}
