namespace Dockside.Engine;

/// <summary>Named easing curves.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    OutBounce,
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            default: return t; // the full set lives with the tween library
        }
    }
}

/// <summary>A keyframed curve mapping time to value (used as an ease: 0..1 → 0..1).</summary>
public sealed class AnimationCurve
{
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new();
    public float Evaluate(float t) => t;
}
