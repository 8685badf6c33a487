using Dockside.Engine;
using Vell.Utils;

namespace Dockside;

/// <summary>
/// The tap controller: a press remembers the car under the pointer while moves are left; a
/// release over the same car launches it. Keeps the list of cars still under way.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    /// <summary>Nothing uses it.</summary>
    public LevelMap? level;
    /// <summary>The car remembered from the last press.</summary>
    public CarController? car;
    /// <summary>Cars launched and not yet stopped.</summary>
    public List<CarController> lstCarRunning = new();

    public List<CarController> LstCarRunning => lstCarRunning;

    protected override void Start()
    {
        // TODO
    }

    protected override void OnDisable()
    {
        // TODO
    }

    public void OnClickDown(RaycastHit hit)
    {
        // TODO
    }

    public void OnClickUp(RaycastHit hit)
    {
        // TODO
    }
}
