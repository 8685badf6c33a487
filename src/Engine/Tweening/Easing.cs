namespace Dockside.Engine;

/// <summary>
/// Named easing curves: each maps the elapsed fraction of a tween (0..1) to the fraction of
/// the way done. Every curve starts exactly at 0 and ends exactly at 1; the Back curves
/// overshoot in between. New names go at the end so stored values keep their meaning.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    OutBounce,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBounce, InOutBounce,
}

public static class Easing
{
    /// <summary>How far the Back curves swing past their ends (about 10 %).</summary>
    public const float BackOvershoot = 1.70158f;

    // The in-out Back curve swings with a larger constant on each half, so that its overshoot,
    // squeezed into half the time and half the range, is still about 10 % of the whole range.
    private const float InOutBackOvershoot = BackOvershoot * 1.525f;

    /// <summary>
    /// The fraction of the way done after the fraction <paramref name="t"/> of the time.
    /// <paramref name="t"/> is clamped to 0..1, and the ends are exact: 0 gives 0, 1 gives 1.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return (1f - MathF.Cos(t * MathF.PI)) / 2f;

            case Ease.InQuad: return InPower(t, 2);
            case Ease.OutQuad: return OutPower(t, 2);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return InPower(t, 3);
            case Ease.OutCubic: return OutPower(t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return InPower(t, 4);
            case Ease.OutQuart: return OutPower(t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return InPower(t, 5);
            case Ease.OutQuint: return OutPower(t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);

            case Ease.InBack: return InBack(t, BackOvershoot);
            case Ease.OutBack: return 1f - InBack(1f - t, BackOvershoot);
            case Ease.InOutBack:
                return t < 0.5f
                    ? InBack(2f * t, InOutBackOvershoot) / 2f
                    : 1f - InBack(2f - 2f * t, InOutBackOvershoot) / 2f;

            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? MathF.Pow(2f, 20f * t - 10f) / 2f
                    : 1f - MathF.Pow(2f, 10f - 20f * t) / 2f;

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (1f - t) * (1f - t));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (1f + MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t))) / 2f;

            case Ease.OutBounce: return OutBounce(t);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.InOutBounce:
                return t < 0.5f
                    ? (1f - OutBounce(1f - 2f * t)) / 2f
                    : (1f + OutBounce(2f * t - 1f)) / 2f;

            default: return t;
        }
    }

    private static float InPower(float t, int power)
    {
        float r = t;
        for (int i = 1; i < power; i++) r *= t;
        return r;
    }

    private static float OutPower(float t, int power) => 1f - InPower(1f - t, power);

    private static float InOutPower(float t, int power) =>
        t < 0.5f ? InPower(2f * t, power) / 2f : 1f - InPower(2f - 2f * t, power) / 2f;

    // Dips below 0 first (the deeper the larger s), then accelerates to exactly 1 at t = 1.
    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    // A ball dropped onto the floor: the first fall takes 1/2.75 of the time and lands at 1,
    // then three ever smaller bounces (each lasting half the previous arc's span).
    private static float OutBounce(float t)
    {
        const float k = 7.5625f;   // 2.75², so the first fall reaches 1 exactly at t = 1/2.75
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
