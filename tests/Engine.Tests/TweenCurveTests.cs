namespace Dockside.Engine.Tests;

public class TweenCurveTests
{
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 4f)]
    [InlineData(2.5f, 5f)]
    [InlineData(3f, 6f)]
    [InlineData(4f, 6f)]     // after the last key: held
    [InlineData(-10f, 2f)]   // before the first key: held
    public void Linear_curve_is_a_straight_line_clamped_outside_its_keys(float time, float expected)
    {
        var curve = AnimationCurve.Linear(1f, 2f, 3f, 6f);
        Assert.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]  // 3s² − 2s³
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOut_curve_is_an_s_shape(float time, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(expected, curve.Evaluate(time), 1e-5f);
        // Flat at both ends: the first and last hundredth barely move.
        Assert.InRange(curve.Evaluate(0.01f), 0f, 0.001f);
        Assert.InRange(curve.Evaluate(0.99f), 0.999f, 1f);
    }

    [Fact]
    public void Tangents_shape_the_segment_between_equal_values()
    {
        // Leaves 0 rising with slope 1 and arrives back at 0 falling with slope −1: the bump s − s².
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 0f, -1f, 0f));
        Assert.Equal(0.25f, curve.Evaluate(0.5f), 1e-5f);
        Assert.Equal(0.1875f, curve.Evaluate(0.25f), 1e-5f);
        // The same segment stretched over two seconds: slopes are per second, so the bump doubles.
        var wide = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f, -1f, 0f));
        Assert.Equal(0.5f, wide.Evaluate(1f), 1e-5f);
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_each_segment_uses_its_own_pair()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 10f, 10f, 10f), new Keyframe(0f, 0f, 0f, 0f));
        Assert.Equal(1, curve.AddKey(new Keyframe(1f, 0f)));
        Assert.Equal(-1, curve.AddKey(1f, 99f)); // a key already sits at t = 1
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.keys.Select(k => k.time));
        Assert.Equal(0f, curve.Evaluate(0.5f), 1e-5f);  // flat between the two zero keys
        Assert.Equal(0f, curve.Evaluate(1f), 1e-5f);
        Assert.Equal(10f, curve.Evaluate(2f), 1e-5f);
        // Second segment (1,0)→(2,10), flat out of 1 and slope 10 into 2: at the middle 3.75.
        Assert.Equal(3.75f, curve.Evaluate(1.5f), 1e-4f);
    }

    [Fact]
    public void Keys_handed_out_or_in_are_copies()
    {
        var source = new[] { new Keyframe(0f, 0f), new Keyframe(1f, 1f) };
        var curve = new AnimationCurve(source);
        source[1].value = 5f;
        curve.keys[1].value = 7f;
        Assert.Equal(1f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.999f, 0f)]
    [InlineData(1f, 3f)]
    public void Infinite_tangent_makes_a_step(float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f), new Keyframe(2f, 3f));
        Assert.Equal(expected, curve.Evaluate(time));
    }

    [Fact]
    public void Curves_without_keys_or_with_one_key_are_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        var one = new AnimationCurve(new Keyframe(1f, 4f));
        Assert.Equal(4f, one.Evaluate(0f));
        Assert.Equal(4f, one.Evaluate(9f));
    }

    private sealed class HoldsCurve : MonoBehaviour
    {
        public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    }

    [Fact]
    public void Each_instance_of_a_template_gets_its_own_curve()
    {
        var host = new HeadlessHost();
        var template = new GameObject("template");
        var original = template.AddComponent<HoldsCurve>();
        var copy = host.Engine.Instantiate(template).GetComponent<HoldsCurve>()!;

        Assert.NotSame(original.curve, copy.curve);
        copy.curve.AddKey(0.5f, 0f);
        Assert.Equal(0.5f, original.curve.Evaluate(0.5f), 1e-6f);
    }
}
