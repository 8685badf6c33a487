using System.Numerics;
using Dockside.Engine;

namespace Vell.Ad.Utils;

/// <summary>
/// Grows a transform to <see cref="openScale"/> and shrinks it back to <see cref="closeScale"/>
/// along a straight line, at <see cref="speed"/> scale units per second of real time, so it runs
/// alike at every time scale. A new Open or Close starts from the current scale.
/// </summary>
public class ScalableAnimation : MonoBehaviour, IOverlayAnimation
{
    /// <summary>The square of 1e-5 in single precision: closer than this counts as arrived.</summary>
    public const float ArrivedSqrDistance = 9.99999944e-11f;

    private Action? _onCompleted;
    private Action? onArrived;
    public Vector3 openScale = Vector3.One;
    public Vector3 closeScale = Vector3.Zero;
    /// <summary>The transform whose local scale is animated.</summary>
    public Transform tfmSelf = null!;
    /// <summary>Scale units per second of real time.</summary>
    public float speed = 1f;
    private Vector3 targetScale = Vector3.Zero;
    private bool isAnimating;

    public Action? onCompleted { get => _onCompleted; set => _onCompleted = value; }

    public bool IsAnimating => isAnimating;

    public void Open() => StartTo(openScale);

    public void Close() => StartTo(closeScale);

    private void StartTo(Vector3 target)
    {
        onArrived = InvokeCompleted;
        targetScale = target;
        isAnimating = true;
    }

    private void InvokeCompleted() => _onCompleted?.Invoke();

    protected override void Update()
    {
        if (!isAnimating) return;
        Vector3 s = tfmSelf.localScale;
        float m = Time.unscaledDeltaTime * speed;
        tfmSelf.localScale = MoveTowards(s, targetScale, m);
        if (Vector3.DistanceSquared(tfmSelf.localScale, targetScale) < ArrivedSqrDistance)
        {
            onArrived?.Invoke();
            isAnimating = false;
        }
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float sqr = d.LengthSquared();
        if (sqr == 0f || (maxDistance >= 0f && sqr <= maxDistance * maxDistance)) return target;
        return current + d / MathF.Sqrt(sqr) * maxDistance;
    }
}
