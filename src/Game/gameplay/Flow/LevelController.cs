using System.Numerics;
using Dockside.Engine;
using Vell.Utils;

namespace Dockside;

/// <summary>
/// The manager of one level in the gameplay scene: builds the level from its template, owns
/// the ship queue, routes every closed container to a ship or a parking tray, and runs the
/// win and lose tests. Built anew with every load of the gameplay scene.
/// </summary>
public class LevelController : Singleton<LevelController>
{
    /// <summary>Level templates in level order; level n uses element n − 1.</summary>
    public List<LevelMap> lstLevelMap = new();
    /// <summary>The running level, made from one template by <see cref="InitLevel"/>.</summary>
    public LevelMap levelMap = null!;
    /// <summary>One ship (carries a <see cref="ShipController"/>).</summary>
    public GameObject shipPrefab = null!;
    /// <summary>The ship queue; element 0 is the head ship, the only one that takes containers.</summary>
    public List<ShipController> lstShip = new();
    /// <summary>Parent of the ships made for the level.</summary>
    public Transform tfmLane = null!;
    /// <summary>Queue places: the ship at queue index i stands at place i.</summary>
    public List<Transform> lstPosSpawnShip = new();
    /// <summary>Parking trays, in search order.</summary>
    public List<Tray> lstTray = new();
    /// <summary>Where a leaving ship sails to (only its x counts).</summary>
    public Transform tfmPointEnd = null!;
    /// <summary>The ship that last took a container.</summary>
    public ShipController shipController = null!;

    public LevelMap LevelMap => levelMap;
    public List<ShipController> LstShip => lstShip;

    protected override void Start() => InitLevel();

    /// <summary>Builds the level for the stored level number. Runs once, at the first frame.</summary>
    public void InitLevel()
    {
        // TODO
    }

    /// <summary>Makes the ship queue of the running level.</summary>
    public void SpawnShip()
    {
        // TODO
    }

    /// <summary>Takes a leaving ship out of the queue and moves the others up.</summary>
    public async void ContainerMoveToNextPoint(ShipController ship)
    {
        await Task.CompletedTask; // TODO
    }

    /// <summary>The win test: no ship left.</summary>
    public void CheckWin()
    {
        // TODO
    }

    /// <summary>Sends a closed container onto a free deck slot of the head ship or onto a free parking tray.</summary>
    public void MoveContainerToTray(ContainerController con)
    {
        // TODO
    }

    /// <summary>The out-of-slots test, decided 1000 ms after a parked container lands.</summary>
    public async void CheckOutOfTray()
    {
        await Task.CompletedTask; // TODO
    }

    /// <summary>The out-of-moves test.</summary>
    public void CheckOutOfMove()
    {
        // TODO
    }
}
