using System.Numerics;

namespace Dockside.Engine;

// The shortcut tweens of TweenExtensions. Each keeps its target and values in fields, so
// advancing one costs no allocation; start values are read when the tween starts.

/// <summary>Moves a transform's world position (or its local position) to a point.</summary>
internal sealed class MoveTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _to;
    private readonly bool _local;
    private Vector3 _from;

    public MoveTween(TweenRunner runner, Transform transform, Vector3 to, float duration, bool local) : base(runner, duration)
    {
        _transform = transform;
        _to = to;
        _local = local;
        SetTarget(transform);
    }

    protected override void Begin() => _from = _local ? _transform.localPosition : _transform.position;

    protected override void Apply(float t)
    {
        var p = TweenMath.Lerp(_from, _to, Eased(t));
        if (_local) _transform.localPosition = p;
        else _transform.position = p;
    }
}

/// <summary>Moves a transform's world x alone; y and z are read afresh each frame, so other code may move them.</summary>
internal sealed class MoveXTween : Tween
{
    private readonly Transform _transform;
    private readonly float _to;
    private float _from;

    public MoveXTween(TweenRunner runner, Transform transform, float x, float duration) : base(runner, duration)
    {
        _transform = transform;
        _to = x;
        SetTarget(transform);
    }

    protected override void Begin() => _from = _transform.position.X;

    protected override void Apply(float t) =>
        _transform.position = _transform.position.WithX(TweenMath.Lerp(_from, _to, Eased(t)));
}

/// <summary>Scales a transform's local scale.</summary>
internal sealed class ScaleTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _to;
    private Vector3 _from;

    public ScaleTween(TweenRunner runner, Transform transform, Vector3 to, float duration) : base(runner, duration)
    {
        _transform = transform;
        _to = to;
        SetTarget(transform);
    }

    protected override void Begin() => _from = _transform.localScale;

    protected override void Apply(float t) => _transform.localScale = TweenMath.Lerp(_from, _to, Eased(t));
}

/// <summary>Turns a transform's world rotation to another, the shortest way round.</summary>
internal sealed class RotateTween : Tween
{
    private readonly Transform _transform;
    private readonly Quaternion _to;
    private Quaternion _from;

    public RotateTween(TweenRunner runner, Transform transform, Quaternion to, float duration) : base(runner, duration)
    {
        _transform = transform;
        _to = Quaternion.Normalize(to);
        SetTarget(transform);
    }

    protected override void Begin() => _from = _transform.rotation;

    protected override void Apply(float t) => _transform.rotation = TweenMath.Slerp(_from, _to, Eased(t));
}

/// <summary>
/// Moves a transform's world position to a point in hops. The ground track runs from the start
/// to the end along the ease; on top of the straight start-to-end line the transform rises in
/// <c>jumps</c> parabolic hops, evenly spaced in time, each <c>power</c> high at its middle and
/// touching the line between hops. The last hop lands exactly on the end point.
/// </summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _to;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _from;

    public JumpTween(TweenRunner runner, Transform transform, Vector3 to, float power, int jumps, float duration) : base(runner, duration)
    {
        _transform = transform;
        _to = to;
        _power = power;
        _jumps = jumps < 1 ? 1 : jumps;
        SetTarget(transform);
    }

    protected override void Begin() => _from = _transform.position;

    protected override void Apply(float t)
    {
        var p = TweenMath.Lerp(_from, _to, Eased(t));
        p.Y += Hop(t);
        _transform.position = p;
    }

    private float Hop(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float phase = t * _jumps;
        float f = phase - MathF.Floor(phase); // fraction of the current hop
        return 4f * _power * f * (1f - f);
    }
}

/// <summary>Fades a UI graphic's alpha (0..1); its colour is read afresh each frame, so other code may tint it.</summary>
internal sealed class FadeTween : Tween
{
    private readonly Graphic _graphic;
    private readonly float _to;
    private float _from;

    public FadeTween(TweenRunner runner, Graphic graphic, float alpha, float duration) : base(runner, duration)
    {
        _graphic = graphic;
        _to = alpha;
        SetTarget(graphic);
    }

    protected override void Begin() => _from = _graphic.color.a;

    protected override void Apply(float t) =>
        _graphic.color = _graphic.color.WithAlpha(Mathf.Clamp01(TweenMath.Lerp(_from, _to, Eased(t))));
}

/// <summary>Changes an image's fill amount (kept within 0..1 by the image).</summary>
internal sealed class FillTween : Tween
{
    private readonly Image _image;
    private readonly float _to;
    private float _from;

    public FillTween(TweenRunner runner, Image image, float to, float duration) : base(runner, duration)
    {
        _image = image;
        _to = to;
        SetTarget(image);
    }

    protected override void Begin() => _from = _image.fillAmount;

    protected override void Apply(float t) => _image.fillAmount = TweenMath.Lerp(_from, _to, Eased(t));
}
