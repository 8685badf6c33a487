using System.Numerics;

namespace Dockside.Engine;

/// <summary>Tween shortcuts on transforms and UI images.</summary>
public static class TweenExtensions
{
    private static TweenRunner Runner(Component c) =>
        (c.Engine ?? throw new InvalidOperationException($"Cannot tween '{c.name}': it is not in a running engine.")).Tweens;

    public static Tween DOMove(this Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return new FloatTween(Runner(t), () => { from = t.position; return 0f; }, k => t.position = Vector3.Lerp(from, to, k), 1f, duration).SetTarget(t);
    }

    public static Tween DOMoveX(this Transform t, float x, float duration) =>
        new FloatTween(Runner(t), () => t.position.X, v => t.position = t.position.WithX(v), x, duration).SetTarget(t);

    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return new FloatTween(Runner(t), () => { from = t.localPosition; return 0f; }, k => t.localPosition = Vector3.Lerp(from, to, k), 1f, duration).SetTarget(t);
    }

    public static Tween DOScale(this Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return new FloatTween(Runner(t), () => { from = t.localScale; return 0f; }, k => t.localScale = Vector3.Lerp(from, to, k), 1f, duration).SetTarget(t);
    }

    public static Tween DOScale(this Transform t, float to, float duration) => t.DOScale(new Vector3(to), duration);

    public static Tween DORotateQuaternion(this Transform t, Quaternion to, float duration)
    {
        Quaternion from = default;
        return new FloatTween(Runner(t), () => { from = t.rotation; return 0f; }, k => t.rotation = Quaternion.Slerp(from, to, k), 1f, duration).SetTarget(t);
    }

    public static Tween DORotate(this Transform t, Vector3 eulerDegrees, float duration) => t.DORotateQuaternion(QuaternionExt.Euler(eulerDegrees), duration);

    /// <summary>Moves to <paramref name="end"/> while hopping <paramref name="numJumps"/> times, <paramref name="jumpPower"/> high.</summary>
    public static Tween DOJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration)
    {
        Vector3 from = default;
        return new FloatTween(Runner(t), () => { from = t.position; return 0f; }, k =>
        {
            var p = Vector3.Lerp(from, end, k);
            float phase = k * Math.Max(1, numJumps);
            float frac = phase - MathF.Floor(phase);
            if (k >= 1f) frac = 0f;
            p.Y += jumpPower * 4f * frac * (1f - frac);
            t.position = p;
        }, 1f, duration).SetTarget(t);
    }

    public static Tween DOFade(this Graphic g, float alpha, float duration) =>
        new FloatTween(Runner(g), () => g.color.a, a => g.color = g.color.WithAlpha(a), alpha, duration).SetTarget(g);

    public static Tween DOFillAmount(this Image img, float to, float duration) =>
        new FloatTween(Runner(img), () => img.fillAmount, v => img.fillAmount = v, to, duration).SetTarget(img);
}
