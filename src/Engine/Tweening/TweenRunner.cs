namespace Dockside.Engine;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenRunner
{
    private readonly GameEngine _engine;

    internal TweenRunner(GameEngine engine) => _engine = engine;

    internal void Update(float scaledDelta, float unscaledDelta)
    {
    }
}
