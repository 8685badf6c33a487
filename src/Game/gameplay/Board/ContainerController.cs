using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The container at the end of a set's path. Its solid collider blocks other sets' cars until
/// its own car's ray switches it off; its own car driving into the trigger volume closes it,
/// and the level controller then sends it to a ship's deck slot or a parking tray.
/// </summary>
public class ContainerController : MonoBehaviour
{
    public const string Tag = "container";
    public const int RouteDelayMs = 500;
    public const int RetryDelayMs = 2000;
    public const float JumpPower = 5f;
    public const float JumpSeconds = 1f;
    /// <summary>A jump ends this far above the point it is sent to.</summary>
    public const float LandingLift = 0.5f;

    public ContainerModel? containerModel;
    public ContainerState containerState;
    public CurvedLine? curvedLine;
    public Vector3[] curvePoints = Array.Empty<Vector3>();
    public ColorType setColor;
    public BoxCollider? boxCollider;
    private Tray? holdTray;

    public ContainerState ContainerState => containerState;
    public ColorType SetColor => setColor;
    public Tray? HoldTray { get => holdTray; set => holdTray = value; }

    protected override void OnTriggerEnter(Collider other) => HandleArrival(other);

    /// <summary>Stores the state, then runs its entry effect.</summary>
    public void ChangeState(ContainerState state)
    {
        containerState = state;
        ContainerLifeCycle();
    }

    /// <summary>The entry effect of the current state.</summary>
    public void ContainerLifeCycle()
    {
        switch (containerState)
        {
            case ContainerState.Tool:
                RotateToLine();
                break;
            case ContainerState.Line:
                OnEnableCollider(true);
                break;
            case ContainerState.Tray:
                holdTray?.Fill(true);
                OnEnableCollider(false);
                break;
            case ContainerState.Ship:
                holdTray?.Fill(false);
                OnEnableCollider(false);
                break;
        }
    }

    /// <summary>Jumps to half a unit above <paramref name="position"/> over 1 s, turning upright on the way.</summary>
    public void MoveToTray(Vector3 position, Action onComplete)
    {
        transform.DOJump(position + new Vector3(0f, LandingLift, 0f), JumpPower, 1, JumpSeconds).OnComplete(onComplete);
        transform.DORotateQuaternion(Quaternion.Identity, JumpSeconds);
    }

    /// <summary>Authoring set-up: colour and mesh, the path, the collider off and the Tool pose.</summary>
    public void SetUpContainer(ColorType color, CurvedLine path)
    {
        setColor = color;
        containerModel?.SetUpModelContainer(color);
        curvedLine = path;
        curvePoints = path.curvePoints ?? Array.Empty<Vector3>();
        OnEnableCollider(false);
        containerState = ContainerState.Tool;
        ContainerLifeCycle();
    }

    /// <summary>
    /// Swallowing the car: hides the path, counts the set as done, asks for a place 500 ms
    /// later and once more 2000 ms after that if none was free.
    /// </summary>
    public async Task CloseContainer()
    {
        curvedLine?.gameObject.SetActive(false);
        GamePlayState.setDoneCount += 1;
        if (GamePlayState.setDoneCount == BoardServices.SetCount) GamePlayState.isAllSetDone = true;
        await Delay(RouteDelayMs);
        BoardServices.MoveContainerToTray(this);
        await Delay(RetryDelayMs);
        if (containerState == ContainerState.Line) BoardServices.MoveContainerToTray(this);
    }

    public void OnEnableCollider(bool value)
    {
        if (boxCollider is not null) boxCollider.enabled = value;
    }

    /// <summary>A collider entered the trigger volume: only the own set's car closes the container.</summary>
    internal void HandleArrival(Collider other)
    {
        var car = other.gameObject;
        if (!car.CompareTag(CarController.Tag) || car.transform.parent != transform.parent) return;
        car.SetActive(false);
        var controller = car.GetComponent<CarController>();
        if (controller is not null) BoardServices.RemoveRunningCar(controller);
        CloseContainer().Forget(this);
    }

    /// <summary>Turns part of the way toward facing away from the path's end.</summary>
    private void RotateToLine()
    {
        if (curvePoints.Length == 0) return;
        Vector3 d = curvePoints[^1] - transform.position;
        float length = d.Length();
        Vector3 direction = length > 0.00001f ? new Vector3(-d.X / length, 0f, -d.Z / length) : Vector3.Zero;
        Quaternion look = QuaternionExt.LookRotation(direction, Vector3.UnitY);
        float step = Engine?.Time.fixedDeltaTime ?? 0.02f;
        transform.rotation = QuaternionExt.Slerp(transform.rotation, look, step * 5f);
    }
}
