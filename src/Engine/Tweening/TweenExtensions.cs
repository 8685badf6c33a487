using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// Tween shortcuts on transforms and UI graphics. Each returns a running tween (default ease
/// <see cref="Ease.OutQuad"/>, scaled time) whose target is the transform or graphic, so
/// <c>engine.Tweens.Kill(target)</c> reaches it.
/// </summary>
public static class TweenExtensions
{
    private static TweenRunner Runner(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return (c.Engine ?? throw new InvalidOperationException($"Cannot tween '{c.name}': it is not in a running engine.")).Tweens;
    }

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween DOMove(this Transform t, Vector3 to, float duration) =>
        new MoveTween(Runner(t), t, to, duration, local: false);

    /// <summary>Moves the world x to <paramref name="x"/>, leaving y and z to whatever else moves them.</summary>
    public static Tween DOMoveX(this Transform t, float x, float duration) =>
        new MoveXTween(Runner(t), t, x, duration);

    /// <summary>Moves the position relative to the parent to <paramref name="to"/>.</summary>
    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) =>
        new MoveTween(Runner(t), t, to, duration, local: true);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween DOScale(this Transform t, Vector3 to, float duration) =>
        new ScaleTween(Runner(t), t, to, duration);

    public static Tween DOScale(this Transform t, float to, float duration) => t.DOScale(new Vector3(to), duration);

    /// <summary>Turns the world rotation to <paramref name="to"/>, the shortest way round.</summary>
    public static Tween DORotateQuaternion(this Transform t, Quaternion to, float duration) =>
        new RotateTween(Runner(t), t, to, duration);

    /// <summary>Turns the world rotation to the given Euler angles (degrees), the shortest way round.</summary>
    public static Tween DORotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.DORotateQuaternion(QuaternionExt.Euler(eulerDegrees), duration);

    /// <summary>
    /// Moves the world position to <paramref name="end"/> in <paramref name="numJumps"/> hops
    /// (at least one), each rising <paramref name="jumpPower"/> above the straight line from the
    /// start to the end. The ease shapes the progress along the ground; the hops are even in time.
    /// </summary>
    public static Tween DOJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        new JumpTween(Runner(t), t, end, jumpPower, numJumps, duration);

    /// <summary>Fades the graphic's alpha to <paramref name="alpha"/>, keeping its colour.</summary>
    public static Tween DOFade(this Graphic g, float alpha, float duration) =>
        new FadeTween(Runner(g), g, alpha, duration);

    /// <summary>Changes the image's fill amount to <paramref name="to"/>.</summary>
    public static Tween DOFillAmount(this Image img, float to, float duration) =>
        new FillTween(Runner(img), img, to, duration);
}
