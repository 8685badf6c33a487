/*
 * Pins down Easing.Evaluate with fixed numbers and with properties shared by whole groups of
 * eases. Two tests draw their cases from the Ease enum at run time, so a new member is picked up
 * there without an edit, while mid values, mirroring and overshoot are listed by hand. Evaluate is
 * called directly, with no engine or clock, and the tests share no state.
 */
namespace Dockside.Engine.Tests;

public class TweenEasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    /// <summary>The eases that neither overshoot nor bounce.</summary>
    public static TheoryData<Ease> SteadyEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            string name = e.ToString();
            // The choice goes by the member's name, case-sensitively: an ease that swings past the
            // range or bounces must carry Back or Bounce in its name, or the steady-rise test
            // takes it in and fails.
            if (!name.Contains("Back") && !name.Contains("Bounce")) data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        // Compared without tolerance, so a formula that only comes near its end does not pass. For
        // example 2^(10(t − 1)) still gives about 0.001 at t = 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Out-of-range fractions are held at the ends rather than extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// The two InOutQuad cases sit on either side of the middle: 2 · 0.25² = 0.125 in the first
    /// half, 1 − 2 · 0.25² = 0.875 in the second.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 1f / 3f, 0.1339746f)]      // 1 − cos(π/6)
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]           // sin(π/6)
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]     // (1 − cos(π/4)) / 2
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]          // 1 − 2⁻⁵
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]               // 1 − √(1 − 0.36)
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]        // the first landing
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]       // on the way up from it
    public void Mid_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);
    }

    // In, Out and InOut of one family; whether the InOut is the In squeezed into the first half.
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine, true)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, true)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, true)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, true)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint, true)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo, true)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc, true)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack, false)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce, true)]
    public void Out_mirrors_In_and_InOut_is_point_symmetric(Ease inEase, Ease outEase, Ease inOutEase, bool inOutIsHalvedIn)
    {
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            // Out is In turned by half a circle about (0.5, 0.5). With the quadratics at t = 0.25,
            // 1 − 0.75² = 0.4375 on both sides.
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 1e-5f);
            Assert.Equal(1f - Easing.Evaluate(inOutEase, 1f - t), Easing.Evaluate(inOutEase, t), 1e-5f);
            // For the quadratics at t = 0.5, 0.5² / 2 = 0.125 equals InOut at 0.25. Back is
            // exempt: halving its swing of about 0.1 would leave 0.05, while the test below
            // expects 1.1 from InOutBack.
            if (inOutIsHalvedIn)
                Assert.Equal(Easing.Evaluate(inEase, t) / 2f, Easing.Evaluate(inOutEase, t / 2f), 1e-5f);
        }
        Assert.Equal(0.5f, Easing.Evaluate(inOutEase, 0.5f), 1e-5f);
    }

    [Theory]
    [InlineData(Ease.OutBack, 1.1f)]
    [InlineData(Ease.InOutBack, 1.1f)]
    [InlineData(Ease.InBack, -0.1f)]
    public void Back_curves_swing_about_ten_percent_past_the_range(Ease ease, float extreme)
    {
        float max = float.MinValue, min = float.MaxValue;
        for (int i = 0; i <= 10000; i++)
        {
            float v = Easing.Evaluate(ease, i / 10000f);
            max = MathF.Max(max, v);
            min = MathF.Min(min, v);
        }
        // An extreme above 1 selects the highest sample, otherwise the lowest, so InOutBack is
        // checked on its upper side only.
        float reached = extreme > 1f ? max : min;
        Assert.Equal(extreme, reached, 0.001f);
    }

    [Theory]
    [MemberData(nameof(SteadyEases))]
    public void Curves_without_overshoot_or_bounce_rise_steadily_within_the_range(Ease ease)
    {
        float previous = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            // InRange includes its bounds, so a flat step between two samples passes and only a
            // fall, or a value above 1, fails.
            Assert.InRange(v, previous, 1f);
            previous = v;
        }
    }
}
