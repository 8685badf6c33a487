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
    /// <summary>Level templates in level order; level n uses element n − 1. The shipped list makes a template when it is first asked for.</summary>
    public IReadOnlyList<LevelMap> lstLevelMap = Array.Empty<LevelMap>();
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
        int level = Storage.Db.storage.UserInfo.level;
        int index = ChooseTemplateIndex(level, lstLevelMap.Count, GameRandom.Shared);
        levelMap = Instantiate(lstLevelMap[index].gameObject).GetComponent<LevelMap>()!;
        SpawnShip();
        var cam = Camera.Main(RequireEngine);
        if (cam is not null) cam.fieldOfView = levelMap.camFieldOfView;
        GamePlayState.moveCount = levelMap.levelMove;
        GamePlayState.setDoneCount = 0;
        GamePlayState.isAllSetDone = false;
        ScreenGamePlayUI.Instance.UpdateMove();
        TrackingController.Instance.StartSessionGamePlay();
        StartCoroutine(AdsController.Instance.StartAdByLevel(level));
    }

    /// <summary>
    /// The template for a level: level n uses template n − 1; past the end of the list a random
    /// one from the sixth template on. A list of five or fewer has no such range, so levels past
    /// its end replay the last template; a level below 1 plays the first.
    /// </summary>
    internal static int ChooseTemplateIndex(int level, int templateCount, Random random)
    {
        if (templateCount <= 0) throw new InvalidOperationException("The level controller has no level templates.");
        if (level > templateCount)
            return templateCount > FirstReplayIndex ? random.Next(FirstReplayIndex, templateCount) : templateCount - 1;
        return Math.Max(level, 1) - 1;
    }

    /// <summary>Levels past the end of the list are drawn from this template index on (the sixth).</summary>
    internal const int FirstReplayIndex = 5;

    /// <summary>Makes the ship queue of the running level.</summary>
    public void SpawnShip()
    {
        var colors = levelMap.lstShipColor;
        for (int i = 0; i < colors.Count; i++)
        {
            var go = Instantiate(shipPrefab);
            go.transform.SetParent(tfmLane, true);
            go.transform.position = QueuePlace(i);
            var ship = go.GetComponent<ShipController>()!;
            ship.SetUpShip(colors[i]);
            lstShip.Add(ship);
        }
        if (lstShip.Count > 0) lstShip[0].IsReady = true;
    }

    /// <summary>
    /// World position of queue place <paramref name="index"/>. A queue longer than the places of
    /// the scene goes on past the last place at the spacing of the last two.
    /// </summary>
    private Vector3 QueuePlace(int index)
    {
        int count = lstPosSpawnShip.Count;
        if (index < count) return lstPosSpawnShip[index].position;
        Vector3 last = lstPosSpawnShip[count - 1].position;
        Vector3 step = count >= 2 ? last - lstPosSpawnShip[count - 2].position : new Vector3(7f, 0f, 0f);
        return last + step * (index - count + 1);
    }

    /// <summary>
    /// Takes a leaving ship out of the queue, moves the others up and tests for the win; 1500 ms
    /// later sends parked containers of the new head colour on to the new head ship.
    /// </summary>
    public async Task ContainerMoveToNextPoint(ShipController ship)
    {
        lstShip.Remove(ship);
        for (int i = 0; i < lstShip.Count; i++)
            lstShip[i].MoveToPoint(QueuePlace(i), 0.5f).Forget(this);
        CheckWin();

        await Delay(1500);

        if (lstShip.Count == 0) return;
        foreach (var set in levelMap.lstSet)
        {
            var con = set.ConController;
            if (con is not null && con.containerState == ContainerState.Tray && con.setColor == lstShip[0].setColor)
                MoveContainerToTray(con);
        }
    }

    /// <summary>The win test: no ship left.</summary>
    public void CheckWin()
    {
        if (lstShip.Count == 0) PopupController.Instance.ShowWin();
    }

    /// <summary>
    /// Sends a closed container onto a free deck slot of the head ship (same colour, ship ready)
    /// or onto the first free parking tray; with no free place it stays where it is.
    /// </summary>
    public void MoveContainerToTray(ContainerController con)
    {
        if (lstShip.Count == 0) return;
        var head = lstShip[0];

        if (con.setColor != head.setColor)
        {
            var tray = FirstFreeTray();
            if (tray is null) return;
            ParkOn(tray, con, () => OnDropTrayThenCheck(con));
            return;
        }

        var slots = head.lstTray;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].IsFill) continue;
            if (head.IsReady)
            {
                Debug.Log("Move to ship");
                slots[i].Fill(true);
                shipController = head;
                con.ChangeState(ContainerState.Ship);
                Vector3 slot = slots[i].transform.position;
                int index = i;
                con.MoveToTray(new Vector3(slot.X, ShipLandingHeight, slot.Z), () => OnDropShip(con, slots, index));
                return;
            }

            // The head ship is still moving up the queue: park the container meanwhile.
            Debug.Log("Move to tray");
            var tray = FirstFreeTray();
            if (tray is null) continue;
            ParkOn(tray, con, () => OnDropTray(con));
            return;
        }
    }

    /// <summary>Height of the jump target above a deck slot.</summary>
    private const float ShipLandingHeight = 4f;

    private Tray? FirstFreeTray()
    {
        foreach (var tray in lstTray)
            if (!tray.IsFill) return tray;
        return null;
    }

    private static void ParkOn(Tray tray, ContainerController con, Action onLanded)
    {
        con.HoldTray = tray;
        Vector3 target = tray.transform.position;
        con.MoveToTray(new Vector3(target.X, con.transform.position.Y, target.Z), onLanded);
        con.ChangeState(ContainerState.Tray);
        tray.Fill(true);
    }

    private void OnDropShip(ContainerController con, List<Tray> slots, int index)
    {
        AudioController.Instance.PlaySound(SoundName.DropShip, false, false);
        con.transform.SetParent(slots[index].transform, true);
        shipController.lstCon.Add(con);
        shipController.CheckMoveToEnd(tfmPointEnd.position).Forget(this);
        CheckOutOfMove();
    }

    private static void OnDropTray(ContainerController con)
    {
        AudioController.Instance.PlaySound(SoundName.DropTray, false, false);
    }

    private void OnDropTrayThenCheck(ContainerController con)
    {
        AudioController.Instance.PlaySound(SoundName.DropTray, false, false);
        CheckOutOfTray().Forget(this);
    }

    /// <summary>
    /// The out-of-slots test after a container parked for lack of a matching ship lands: lost
    /// when every parking tray was filled and no parked container had the head ship's colour,
    /// decided 1000 ms later on what was seen now; otherwise the out-of-moves test.
    /// </summary>
    public async Task CheckOutOfTray()
    {
        if (lstShip.Count == 0) return;
        bool allFilled = true;
        foreach (var tray in lstTray)
            if (!tray.IsFill) { allFilled = false; break; }
        var headColor = lstShip[0].setColor;
        bool match = false;
        foreach (var set in levelMap.lstSet)
        {
            var con = set.ConController;
            if (con is not null && con.containerState == ContainerState.Tray && con.setColor == headColor) { match = true; break; }
        }
        Debug.LogFormat("isCompareColorShip: {0} - {1}", match, allFilled);

        await Delay(1000);

        // A level won during the wait is not lost afterwards.
        if (lstShip.Count == 0) return;
        if (allFilled && !match)
        {
            Debug.Log("Loseeeeeeeee CheckOutOfTray");
            PopupController.Instance.ShowOutOfSlot();
        }
        else
        {
            CheckOutOfMove();
        }
    }

    /// <summary>
    /// The out-of-moves test: lost when no moves are left, the head ship is not full, not every
    /// set is done and no car is running.
    /// </summary>
    public void CheckOutOfMove()
    {
        if (lstShip.Count == 0) return;
        bool noMoves = GamePlayState.moveCount == 0;
        bool headNotFull = !lstShip[0].IsShipFull();
        bool setsLeft = !GamePlayState.isAllSetDone;
        bool noCarRunning = GameManager.Instance.lstCarRunning.Count == 0;
        Debug.LogFormat("{0} - {1} - {2} - {3}", noMoves, headNotFull, setsLeft, noCarRunning);
        if (noMoves && headNotFull && setsLeft && noCarRunning)
        {
            Debug.Log("Loseeeeeeeee CheckOutOfMove");
            PopupController.Instance.ShowOutOfMove();
        }
    }
}
