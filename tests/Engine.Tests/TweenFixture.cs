using System.Numerics;

namespace Dockside.Engine.Tests;

/// <summary>A headless engine with helpers to make live things to tween.</summary>
internal sealed class TweenFixture
{
    public const double Frame = HeadlessHost.FrameSeconds;

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public TweenRunner Tweens => Host.Engine.Tweens;

    public TweenFixture(ErrorPolicy errors = ErrorPolicy.Rethrow)
    {
        Host = new HeadlessHost(errors: errors);
        Host.Frame(); // past the first frame, so nothing below depends on frame 0
    }

    public Transform Thing(Vector3 at = default, string name = "thing")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        Engine.Add(go);
        return go.transform;
    }

    public Image Image(float alpha = 1f, float fill = 1f)
    {
        var go = new GameObject("image");
        var img = go.AddComponent<Image>();
        img.color = Color.red.WithAlpha(alpha);
        img.fillAmount = fill;
        Engine.Add(go);
        return img;
    }

    public T Behaviour<T>(string name = "behaviour") where T : MonoBehaviour, new()
    {
        var go = new GameObject(name);
        var b = go.AddComponent<T>();
        Engine.Add(go);
        return b;
    }

    /// <summary>Runs frames until the condition holds; returns the real seconds that took, or null if it never did.</summary>
    public double? SecondsUntil(Func<bool> condition, double limitSeconds = 3.0)
    {
        double start = Host.Clock.CurrentTime;
        while (Host.Clock.CurrentTime - start < limitSeconds)
        {
            Host.Frame();
            if (condition()) return Host.Clock.CurrentTime - start;
        }
        return null;
    }
}
