using System.Numerics;

namespace Dockside.Engine;

/// <summary>Interpolation for tweens: unclamped (so Back curves overshoot) and exact at both ends.</summary>
internal static class TweenMath
{
    // a·(1−k) + b·k rather than a + (b−a)·k: at k = 1 it gives b itself, not b plus rounding.
    public static float Lerp(float a, float b, float k) => a * (1f - k) + b * k;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float k) => a * (1f - k) + b * k;

    /// <summary>
    /// Spherical interpolation the short way round (a rotation and its negated quaternion are the
    /// same rotation; the one nearer <paramref name="a"/> is used). Fractions past 0..1 keep turning
    /// along the same arc. Gives exactly <paramref name="a"/> at 0 and <paramref name="b"/> at 1.
    /// </summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float k)
    {
        if (k == 0f) return a;
        if (k == 1f) return b;
        float dot = Quaternion.Dot(a, b);
        Quaternion target = b;
        if (dot < 0f)
        {
            target = Quaternion.Negate(b);
            dot = -dot;
        }
        float wa, wb;
        if (dot > 0.9999f)
        {
            // Nearly the same rotation: the arc is a straight line to float precision.
            wa = 1f - k;
            wb = k;
        }
        else
        {
            float angle = MathF.Acos(MathF.Min(dot, 1f));
            float sin = MathF.Sin(angle);
            wa = MathF.Sin((1f - k) * angle) / sin;
            wb = MathF.Sin(k * angle) / sin;
        }
        return Quaternion.Normalize(new Quaternion(
            wa * a.X + wb * target.X,
            wa * a.Y + wb * target.Y,
            wa * a.Z + wb * target.Z,
            wa * a.W + wb * target.W));
    }
}
