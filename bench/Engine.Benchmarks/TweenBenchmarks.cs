using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Dockside.Engine.Benchmarks;

/// <summary>The tween kinds the shortcuts make, for setting up a frame full of one kind.</summary>
public enum TweenKind { Move, MoveX, LocalMove, Jump, Rotate, Scale, Fade, Fill, CurveFill, Float, DelayedCall }

/// <summary>A headless engine with many running tweens of one kind that will not end soon.</summary>
public sealed class TweenScene
{
    // Long enough that no tween ends while it is measured.
    private const float Forever = 1e6f;

    public HeadlessHost Host { get; } = new();
    private float _value;

    public TweenScene(TweenKind kind, int count)
    {
        var engine = Host.Engine;
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("t" + i.ToString(CultureInfo.InvariantCulture));
            var img = go.AddComponent<Image>();
            engine.Add(go);
            var t = go.transform;
            switch (kind)
            {
                case TweenKind.Move: t.DOMove(new Vector3(i, 1, 2), Forever); break;
                case TweenKind.MoveX: t.DOMoveX(i, Forever).SetEase(Ease.OutSine); break;
                case TweenKind.LocalMove: t.DOLocalMove(new Vector3(i, 1, 2), Forever).SetEase(Ease.InOutBack); break;
                case TweenKind.Jump: t.DOJump(new Vector3(i, 0, 3), 5f, 2, Forever); break;
                case TweenKind.Rotate: t.DORotate(new Vector3(0, 170, 30), Forever).SetEase(Ease.OutBounce); break;
                case TweenKind.Scale: t.DOScale(2f, Forever).SetUpdate(true); break;
                case TweenKind.Fade: img.DOFade(0f, Forever); break;
                case TweenKind.Fill: img.DOFillAmount(0f, Forever).SetEase(Ease.Linear); break;
                case TweenKind.CurveFill: img.DOFillAmount(0f, Forever).SetEase(curve); break;
                case TweenKind.Float: new FloatTween(engine.Tweens, () => _value, v => _value = v, 1f, Forever); break;
                case TweenKind.DelayedCall: engine.Tweens.DelayedCall(Forever, static () => { }); break;
            }
        }
        // Let every tween start and the runner's lists settle at their working size.
        Host.RunFrames(3);
    }
}

/// <summary>
/// One frame of an engine whose only work is advancing running tweens. The Allocated column
/// should read 0 B for every kind: advancing tweens allocates nothing once they run.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private TweenScene _scene = null!;

    [Params(TweenKind.Move, TweenKind.MoveX, TweenKind.Jump, TweenKind.Rotate, TweenKind.Fade, TweenKind.CurveFill, TweenKind.DelayedCall)]
    public TweenKind Kind { get; set; }

    [Params(1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup() => _scene = new TweenScene(Kind, Count);

    [Benchmark]
    public void Frame() => _scene.Host.Frame();
}
