using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The car the player taps. Physics-driven: every physics step sets the rigid body's velocity
/// and turns the car toward the next point of its path. Its forward ray switches off its own
/// container's solid collider; touching another car or another set's container is a clash.
/// </summary>
public class CarController : MonoBehaviour
{
    public const string Tag = "car";

    /// <summary>Speed factor while running; the car moves carSpeed × physics step units per second.</summary>
    public const float RunSpeed = 250f;
    public const float RayHeight = 1f;
    public const float RayLength = 3f;
    public const float BounceSpeed = 5f;
    public const int ClashBounceMs = 500;
    public const int ClashStandMs = 2000;
    public const int ClashResetMs = 500;

    public CurvedLine? curvedLine;
    public float carSpeed = 5f;
    public float rotateSpeed = 5f;
    private Rigidbody? carRigidbody;
    public Vector3[] curvePoints = Array.Empty<Vector3>();
    public int currentPointIndex;
    public List<int> lstNodeIndex = new();
    public CarState carState;
    public CarModel? carModel;
    private Vector3 startPosition;
    public LayerMask raycastLayerMask;

    public CarState CarState => carState;
    public CurvedLine? CurvedLine => curvedLine;

    /// <summary>Where the car stood at its first frame; a clash puts it back here.</summary>
    internal Vector3 StartPosition => startPosition;
    internal Rigidbody? CarRigidbody => carRigidbody;

    protected override void Start()
    {
        carRigidbody = GetComponent<Rigidbody>();
        startPosition = transform.position;
    }

    protected override void FixedUpdate() => UpdateState();

    protected override void Update() => CastForwardRay();

    protected override void OnCollisionEnter(Collision collision) => HandleContact(collision);

    /// <summary>Stores the state; entering Idle takes the car off the running list.</summary>
    public void ChangeState(CarState state)
    {
        carState = state;
        if (state == CarState.Idle) BoardServices.RemoveRunningCar(this);
    }

    /// <summary>Puts the car back where it started, heading for path point 1.</summary>
    public void ResetCar()
    {
        transform.position = startPosition;
        currentPointIndex = 1;
        RotateToCurrentPoint();
    }

    /// <summary>Authoring set-up: the path, the Tool pose and a mesh of the colour.</summary>
    public void SetUpCar(ColorType color, CurvedLine path)
    {
        curvedLine = path;
        curvePoints = path.curvePoints ?? Array.Empty<Vector3>();
        carState = CarState.Tool;
        carModel?.SetUpModelCar(color);
        lstNodeIndex.Add(0);
    }

    /// <summary>
    /// The clash: a bump sound, a bounce along the contact normal, 500 ms later standing
    /// still, 2000 ms later back at the start, 500 ms later idle and the out-of-moves test.
    /// </summary>
    public async Task Detected(Collision contact)
    {
        BoardServices.PlayCarHit();
        ChangeState(CarState.Clash);
        if (carRigidbody is not null)
        {
            Vector3 normal = contact.contactCount > 0 ? contact.GetContact(0).normal : Vector3.Zero;
            carRigidbody.velocity = normal * BounceSpeed;
            carRigidbody.angularVelocity = Vector3.Zero;
        }
        await Delay(ClashBounceMs);
        ChangeState(CarState.Idle);
        await Delay(ClashStandMs);
        ChangeState(CarState.Tool);
        ResetCar();
        await Delay(ClashResetMs);
        ChangeState(CarState.Idle);
        BoardServices.CheckOutOfMove();
    }

    /// <summary>One physics step of the state machine.</summary>
    internal void UpdateState()
    {
        if (carState == CarState.Tool)
        {
            carSpeed = 0f;
            SetVelocity(Vector3.Zero);
            currentPointIndex = 1;
            RotateToCurrentPoint();
        }
        if (carState == CarState.Idle)
        {
            carSpeed = 0f;
            SetVelocity(Vector3.Zero);
        }
        if (carState == CarState.Run)
        {
            MoveAlongCurve();
        }
        if (carState == CarState.Clash)
        {
            carSpeed = 0f;
        }
    }

    private void MoveAlongCurve()
    {
        carSpeed = RunSpeed;
        if (currentPointIndex >= curvePoints.Length)
        {
            ChangeState(CarState.Idle);
            return;
        }
        Vector3 target = curvePoints[currentPointIndex];
        Vector3 direction = (target - transform.position).NormalizedOrZero();
        SetVelocity(direction * carSpeed * Time.fixedDeltaTime);
        RotateToCurrentPoint();
        if (Vector3.Distance(transform.position, target) < 0.1f)
        {
            currentPointIndex++;
            if (currentPointIndex >= curvePoints.Length) ChangeState(CarState.Idle);
        }
    }

    private void RotateToCurrentPoint()
    {
        if (currentPointIndex < 0 || currentPointIndex >= curvePoints.Length) return;
        Vector3 direction = (curvePoints[currentPointIndex] - transform.position).NormalizedOrZero();
        Quaternion look = QuaternionExt.LookRotation(direction, Vector3.UnitY);
        transform.rotation = QuaternionExt.Slerp(transform.rotation, look, Time.fixedDeltaTime * rotateSpeed);
    }

    private void SetVelocity(Vector3 v)
    {
        if (carRigidbody is not null) carRigidbody.velocity = v;
    }

    /// <summary>The ray at height 1 along the car's heading that opens its own container.</summary>
    private void CastForwardRay()
    {
        Vector3 p = transform.position;
        Vector3 origin = new(p.X, RayHeight, p.Z);
        Vector3 direction = transform.forward.NormalizedOrZero();
        Debug.DrawLine(origin, origin + direction * 3.5f, Color.red, 1f);
        if (direction == Vector3.Zero) return;
        if (!RequireEngine.Physics.Raycast(origin, direction, out RaycastHit hit, RayLength, raycastLayerMask.value)) return;
        var other = hit.collider.gameObject;
        if (!other.CompareTag(ContainerController.Tag) || !IsSameSet(other)) return;
        var container = other.GetComponent<ContainerController>();
        if (container?.boxCollider is not null) container.boxCollider.enabled = false;
    }

    /// <summary>The car's own contact handling: a car, or another set's container, is a clash.</summary>
    internal void HandleContact(Collision collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag(Tag)) Detected(collision).Forget(this);
        if (other.CompareTag(ContainerController.Tag) && !IsSameSet(other)) Detected(collision).Forget(this);
    }

    private bool IsSameSet(GameObject other) => other.transform.parent == transform.parent;
}
