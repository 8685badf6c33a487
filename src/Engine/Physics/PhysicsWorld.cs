using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// Deterministic 3D physics over the engine's box colliders and rigid bodies.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine _engine;

    internal PhysicsWorld(GameEngine engine) => _engine = engine;

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        // Filled in by the physics implementation.
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, against colliders on the mask's layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = true)
    {
        hit = default;
        return false;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = true)
        => Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, hitTriggers);
}
