using System.Globalization;
using System.Numerics;
using Dockside.Engine;
using Vell.Utils;

namespace Dockside;

/// <summary>
/// Polls the pointer every frame and casts a ray from the camera through it when the primary
/// button goes down and when it comes up; each hit goes to the listeners.
/// </summary>
public class InputHandler : Singleton<InputHandler>
{
    /// <summary>The camera the rays start from; the scene's main camera when not set.</summary>
    public Camera? mainCamera;
    public LayerMask raycastLayerMask = LayerMask.Everything;
    public float rayDistance = 100f;

    /// <summary>Raised on a press whose ray hits something.</summary>
    public event Action<RaycastHit>? actionClickDown;
    /// <summary>Raised on a release whose ray hits something.</summary>
    public event Action<RaycastHit>? actionClickUp;

    protected override void Start()
    {
        var engine = RequireEngine;
        engine.Input.multiTouchEnabled = false;
        if (mainCamera is null) mainCamera = Camera.Main(engine);
    }

    protected override void Update() => HandleInput();

    private void HandleInput()
    {
        var input = RequireEngine.Input;
        if (input.GetMouseButtonDown(0) && CastFromPointer(input.PressPosition, out var down))
            actionClickDown?.Invoke(down);
        if (input.GetMouseButtonUp(0) && CastFromPointer(input.ReleasePosition, out var up))
            actionClickUp?.Invoke(up);
    }

    private bool CastFromPointer(Vector2 screen, out RaycastHit hit)
    {
        hit = default;
        if (mainCamera is null) return false;
        var ray = mainCamera.ScreenPointToRay(screen);
        return RequireEngine.Physics.Raycast(ray, out hit, rayDistance, raycastLayerMask);
    }

    /// <summary>Writes where a ray hit (a debugging aid).</summary>
    public void LogRaycastHit(RaycastHit hit)
    {
        Debug.Log("Raycast hit at point: " + hit.point.ToString(null, CultureInfo.InvariantCulture));
    }
}
