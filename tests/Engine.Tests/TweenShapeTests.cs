/*
 * Runs the shortcut tweens on transforms and images in a headless engine and reads the targets
 * back. Where a value at a known fraction is wanted, tests step in single frames of 0.25 s; where
 * something must hold all the way, they check after each of many default frames. Several ends are
 * compared exactly, because a tween should land on the value it was given. Tolerances serve where
 * a parent's transform, a rotation or a computed mid value brings rounding.
 */
using System.Numerics;

namespace Dockside.Engine.Tests;

/// <summary>What each shortcut tween does to its target along the way and at its end.</summary>
public class TweenShapeTests
{
    /// <summary>
    /// Compares by straight-line distance rather than axis by axis. A NaN in the actual position
    /// fails too, since the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Move_local_move_and_scale_end_exactly_on_their_values()
    {
        var f = new TweenFixture();
        var parent = f.Thing(new Vector3(100, 0, 0), "parent");
        parent.localScale = new Vector3(2f);
        var child = new GameObject("child").transform;
        // With worldPositionStays false the child keeps its local position instead of its world
        // position, so it starts at the parent's origin.
        child.SetParent(parent, worldPositionStays: false);
        var free = f.Thing(new Vector3(1, 1, 1));

        free.DOMove(new Vector3(0.1f, -7.3f, 2.9f), 0.5f).SetEase(Ease.OutBack);
        child.DOLocalMove(new Vector3(1, 2, 3), 0.5f);
        free.DOScale(new Vector3(0.3f, 1.7f, 2.1f), 0.5f).SetEase(Ease.InOutSine);
        f.Host.RunSeconds(0.6);

        // No tolerance: in floats, start + (end − start) need not give back a number such as 0.1,
        // so a plain sum could miss. OutBack also passes the target before it settles there.
        Assert.Equal(new Vector3(0.1f, -7.3f, 2.9f), free.position);
        Assert.Equal(new Vector3(0.3f, 1.7f, 2.1f), free.localScale);
        Assert.Equal(new Vector3(1, 2, 3), child.localPosition);
        // Parent at x = 100 with scale 2: 100 + 2 · 1 = 102, 2 · 2 = 4, 2 · 3 = 6.
        Near(new Vector3(102, 4, 6), child.position);
    }

    [Fact]
    public void Move_reaches_a_world_point_under_a_turned_and_scaled_parent()
    {
        var f = new TweenFixture();
        var parent = f.Thing(new Vector3(5, 0, 0), "parent");
        parent.rotation = QuaternionExt.Euler(0, 90, 0);
        parent.localScale = new Vector3(3f);
        var child = new GameObject("child").transform;
        child.SetParent(parent, worldPositionStays: false);

        // The target is a world point. Its offset from the parent, (−7, 4, 8), has to be turned
        // back by 90° and divided by 3 to become the child's local position.
        child.DOMove(new Vector3(-2, 4, 8), 0.3f);
        f.Host.RunSeconds(0.4);
        Near(new Vector3(-2, 4, 8), child.position);
    }

    private sealed class Bobber : MonoBehaviour
    {
        public float y;
        protected internal override void Update()
        {
            y += 0.5f;
            // Takes x and z from the current position, so the x the tween has written survives
            // this update.
            transform.position = transform.position.WithY(y);
        }
    }

    [Fact]
    public void MoveX_changes_world_x_alone_so_other_code_keeps_moving_y_and_z()
    {
        var f = new TweenFixture();
        var bob = f.Behaviour<Bobber>();
        var tr = bob.transform;
        tr.position = new Vector3(0, 0, 7);
        tr.DOMoveX(3f, 0.25f).SetEase(Ease.OutSine);

        // These frames together must last longer than the tween's 0.25 s, or the exact check on x
        // after the loop fails.
        for (int i = 0; i < 20; i++)
        {
            f.Host.Frame();
            Assert.Equal(bob.y, tr.position.Y); // the tween does not write back a stale y
            Assert.Equal(7f, tr.position.Z);
        }
        Assert.Equal(3f, tr.position.X);
    }

    [Fact]
    public void MoveX_follows_the_world_x_under_a_turned_parent()
    {
        var f = new TweenFixture();
        var parent = f.Thing(Vector3.Zero, "parent");
        parent.rotation = QuaternionExt.Euler(0, 90, 0);
        var child = new GameObject("child").transform;
        child.SetParent(parent, worldPositionStays: false);
        // Under a parent turned by 90° the world x axis lies along the child's local z, so a tween
        // that changed local x would move it along the wrong world axis.
        child.position = new Vector3(1, 2, 3);

        child.DOMoveX(-4f, 0.2f);
        f.Host.RunSeconds(0.3);
        Near(new Vector3(-4, 2, 3), child.position);
    }

    [Theory]
    [InlineData(170f, 0f, -170f, 20f)]   // across 180: 20° the short way, not 340°
    [InlineData(350f, 0f, 0f, 10f)]      // Euler (0,0,0) from 350: through 355
    [InlineData(10f, 0f, 200f, 170f)]    // 190° one way is 170° the other
    [InlineData(0f, 90f, 0f, 90f)]       // a pitch
    public void Rotate_turns_the_shortest_way(float fromYaw, float toPitch, float toYaw, float shortestAngle)
    {
        var f = new TweenFixture();
        var tr = f.Thing();
        var from = QuaternionExt.Euler(0, fromYaw, 0);
        var to = QuaternionExt.Euler(toPitch, toYaw, 0);
        tr.rotation = from;
        tr.DORotate(new Vector3(toPitch, toYaw, 0), 1f).SetEase(Ease.Linear);

        f.Host.Frame(0.25);
        Assert.Equal(shortestAngle * 0.25f, QuaternionExt.Angle(from, tr.rotation), 0.05f);
        // The two angles add up to the whole shortest angle, which places the rotation on the
        // direct arc. From 170 to −170 that is 5° done and 15° left.
        Assert.Equal(shortestAngle * 0.75f, QuaternionExt.Angle(tr.rotation, to), 0.05f);
        f.Host.Frame(0.25);
        Assert.Equal(shortestAngle * 0.5f, QuaternionExt.Angle(from, tr.rotation), 0.05f);
        f.Host.Frame(0.25);
        f.Host.Frame(0.25);
        Assert.Equal(0f, QuaternionExt.Angle(tr.rotation, to), 0.01f);
    }

    [Fact]
    public void Rotate_with_overshoot_swings_past_and_settles_on_the_target()
    {
        var f = new TweenFixture();
        var tr = f.Thing();
        var to = QuaternionExt.Euler(0, 90, 0);
        tr.DORotateQuaternion(to, 1f).SetEase(Ease.OutBack);
        float farthest = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Frame();
            float a = QuaternionExt.Angle(Quaternion.Identity, tr.rotation);
            Assert.False(float.IsNaN(a));
            farthest = MathF.Max(farthest, a);
        }
        // An overshoot of about ten percent on 90° peaks near 99°, and the lower bound of 95 rules
        // out a rotation that is held at its target.
        Assert.InRange(farthest, 95f, 100f);
        Assert.Equal(0f, QuaternionExt.Angle(tr.rotation, to), 0.01f);
    }

    // Start (0,1,0), end (4,3,0), jump power 2, over 1 s sampled at quarter seconds.
    // The straight start-to-end line at fraction k is (4k, 1 + 2k, 0).
    [Theory]
    [InlineData(1, Ease.Linear, 0.5f, 2f, 4f)]      // peak of the only hop: line height 2, plus 2
    [InlineData(1, Ease.Linear, 0.25f, 1f, 3f)]     // three quarters of the hop height: 1.5 + 1.5
    [InlineData(2, Ease.Linear, 0.5f, 2f, 2f)]      // two hops touch down at mid-time
    [InlineData(2, Ease.Linear, 0.25f, 1f, 3.5f)]   // top of the first of two hops
    [InlineData(0, Ease.Linear, 0.5f, 2f, 4f)]      // no jumps asked: still one hop
    [InlineData(1, Ease.OutQuad, 0.5f, 3f, 4.5f)]   // the ease drives the ground track; hops stay even in time
    public void Jump_hops_above_the_straight_line(int jumps, Ease ease, float fraction, float expectedX, float expectedY)
    {
        var f = new TweenFixture();
        var tr = f.Thing(new Vector3(0, 1, 0));
        tr.DOJump(new Vector3(4, 3, 0), 2f, jumps, 1f).SetEase(ease);
        // One frame per quarter: a fraction of 0.5 takes two. Quarters add up exactly in floats,
        // so the loop cannot slip in an extra frame.
        for (float done = 0f; done < fraction; done += 0.25f) f.Host.Frame(0.25);
        // In the OutQuad case the ease gives 0.75 at half time, so x = 3 and the line stands at
        // 2.5. The hop, still at its mid-time peak, adds 2 and makes 4.5.
        Near(new Vector3(expectedX, expectedY, 0), tr.position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Jump_lands_exactly_on_the_end_point(int jumps)
    {
        var f = new TweenFixture();
        var tr = f.Thing(new Vector3(0.3f, 1.1f, -2.7f));
        var end = new Vector3(4.1f, 4.5f, 9.9f);
        // Filled by the callback, so the landing is checked at the moment of completion as well as
        // after the run. It stays null, and fails the comparison, if the callback never runs.
        Vector3? atCompletion = null;
        tr.DOJump(end, 5f, jumps, 1f).OnComplete(() => atCompletion = tr.position);
        f.Host.RunSeconds(1.1);
        Assert.Equal(end, atCompletion);
        Assert.Equal(end, tr.position);
    }

    [Fact]
    public void Fade_changes_alpha_alone_and_keeps_it_within_0_to_1()
    {
        var f = new TweenFixture();
        var img = f.Image(alpha: 0.5f);
        // OutBack would carry alpha to about 0.5 + 0.5 · 1.1 = 1.05, so the highest value seen is
        // exactly 1 only if alpha is held within its range.
        img.DOFade(1f, 0.5f).SetEase(Ease.OutBack);
        float highest = 0f;
        for (int i = 0; i < 40; i++)
        {
            f.Host.Frame();
            // A tween that wrote back the colour it saw at its start would turn the image red
            // again, so it has to change alpha on the current colour.
            if (i == 5) img.color = Color.blue.WithAlpha(img.color.a); // recoloured mid-fade
            highest = MathF.Max(highest, img.color.a);
        }
        Assert.Equal(1f, highest);
        Assert.Equal(Color.blue.WithAlpha(1f), img.color);
    }

    [Fact]
    public void Fill_eased_by_a_curve_takes_the_curve_value_as_the_fraction_done()
    {
        var f = new TweenFixture();
        var sCurve = f.Image(fill: 0f);
        var halfway = f.Image(fill: 0.2f);
        sCurve.DOFillAmount(1f, 1f).SetEase(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        halfway.DOFillAmount(0.6f, 1f).SetEase(AnimationCurve.Linear(0f, 0f, 1f, 0.5f));

        f.Host.Frame(0.25);
        Assert.Equal(0.15625f, sCurve.fillAmount, 1e-5f);
        // A quarter of the way along, the line to 0.5 gives 0.125, so an eighth of the 0.4
        // distance is done and the fill stands at 0.25.
        Assert.Equal(0.2f + 0.4f * 0.125f, halfway.fillAmount, 1e-5f);
        f.Host.Frame(0.25);
        f.Host.Frame(0.25);
        f.Host.Frame(0.25);
        Assert.Equal(1f, sCurve.fillAmount);
        // The last value also goes through the curve: 0.2 + 0.4 · 0.5 = 0.4, so the tween must not
        // snap to its 0.6 target on completion.
        Assert.Equal(0.4f, halfway.fillAmount, 1e-6f); // a curve ending at 0.5 stops half way
    }
}
