using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// One ship of the queue: wants containers of one colour, carries three on its deck slots and
/// sails off when it is complete.
/// </summary>
public class ShipController : MonoBehaviour
{
    public ShipModel shipModel = null!;
    public ColorType setColor;
    /// <summary>Deck slots in deck order.</summary>
    public List<Tray> lstTray = new();
    /// <summary>Containers on board, in landing order.</summary>
    public List<ContainerController> lstCon = new();
    /// <summary>The ship may take containers now.</summary>
    public bool isReady;

    public List<Tray> LstTray => lstTray;
    public ColorType SetColor => setColor;
    public List<ContainerController> LstCon => lstCon;
    public bool IsReady { get => isReady; set => isReady = value; }

    public void SetUpShip(ColorType color)
    {
        setColor = color;
        shipModel.SetUpMesh(color);
    }

    /// <summary>True when every deck slot is filled (or reserved by a container in the air).</summary>
    public bool IsShipFull()
    {
        foreach (var slot in lstTray)
            if (!slot.IsFill) return false;
        return true;
    }

    /// <summary>The leave test and the departure to <paramref name="pos"/>.</summary>
    /// <remarks>
    /// The test is made once, at the call: it passes only on the landing that brings the third
    /// container aboard a full ship, so a ship departs once.
    /// </remarks>
    public async Task CheckMoveToEnd(Vector3 pos)
    {
        if (!IsShipFull() || lstCon.Count != ContainersToLeave) return;
        await Delay(500);
        Debug.Log("MoveToFoward");
        LevelController.Instance.ContainerMoveToNextPoint(this).Forget(this);
        await MoveToPoint(pos, 3f);
    }

    /// <summary>A ship sails off with exactly this many containers aboard.</summary>
    public const int ContainersToLeave = 3;

    /// <summary>Moves the ship along x to the x of <paramref name="pos"/>; ready when the move ends.</summary>
    public async Task MoveToPoint(Vector3 pos, float duration)
    {
        await transform.DOMoveX(pos.X, duration).SetEase(Ease.OutSine).OnComplete(SetReady);
    }

    public void SetReady() => isReady = true;
}
