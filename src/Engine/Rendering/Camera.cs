using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// A perspective camera looking along its transform's forward axis. The camera tagged
/// "MainCamera" (or the first camera) is the scene's main camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public static Camera? Main(GameEngine engine)
    {
        Camera? first = null;
        foreach (var c in engine.Tracked<Camera>())
        {
            if (!c.isActiveAndEnabled) continue;
            if (c.gameObject.CompareTag(MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>
    /// The ray from the camera through a screen point (pixels, origin top-left) on a screen of
    /// the given size. Screen right is the camera's view right (forward × up), matching how
    /// the window backend draws.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        Vector3 f = transform.forward;
        Vector3 u = transform.up;
        Vector3 r = Vector3.Normalize(Vector3.Cross(f, u));
        u = Vector3.Cross(r, f);
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float ndcX = screen.X / screenWidth * 2f - 1f;
        float ndcY = 1f - screen.Y / screenHeight * 2f;
        Vector3 dir = f + r * (ndcX * tanHalf * aspect) + u * (ndcY * tanHalf);
        return new Ray(transform.position, Vector3.Normalize(dir));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Engine!.Screen.width, Engine.Screen.height);

    /// <summary>The screen point (pixels, origin top-left) of a world point; Z is the depth along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        Vector3 f = transform.forward;
        Vector3 u = transform.up;
        Vector3 r = Vector3.Normalize(Vector3.Cross(f, u));
        u = Vector3.Cross(r, f);
        Vector3 d = world - transform.position;
        float z = Vector3.Dot(d, f);
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float ndcX = Vector3.Dot(d, r) / (z * tanHalf * aspect);
        float ndcY = Vector3.Dot(d, u) / (z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight, z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Engine!.Screen.width, Engine.Screen.height);

    protected internal override void OnAttach() => Engine!.Tracked<Camera>().Add(this);
    protected internal override void OnDetach() => Engine?.Tracked<Camera>().Remove(this);
}
