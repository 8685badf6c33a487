using Dockside.Engine;

namespace Dockside;

/// <summary>Holds the colour catalogue of the game.</summary>
public class DataModelController : MonoBehaviour
{
    public static DataModelController? Instance { get; private set; }

    /// <summary>The catalogue; set when the holder is made.</summary>
    public DataModelCar dataModel = null!;

    public DataModelCar DataModel => dataModel;

    internal static void ResetForTests() => Instance = null;

    protected override void Awake()
    {
        if (Instance.IsAlive()) { Destroy(gameObject); return; }
        Instance = this;
    }
}
