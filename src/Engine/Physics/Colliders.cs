using System.Numerics;

namespace Dockside.Engine;

/// <summary>Base of all colliders. A trigger reports overlaps but never pushes.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger { get; set; }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    protected internal override void OnAttach() => Engine!.Tracked<Collider>().Add(this);
    protected internal override void OnDetach() => Engine?.Tracked<Collider>().Remove(this);
}

/// <summary>An oriented box: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;
}

/// <summary>
/// A body moved by the physics step. Game code writes <see cref="velocity"/> and
/// <see cref="angularVelocity"/>; each step integrates them, applies drag and keeps touching
/// bodies from passing through each other.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity { get; set; }
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity { get; set; }
    public float mass { get; set; } = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    /// <summary>A kinematic body is moved by code only; it pushes others but is not pushed.</summary>
    public bool isKinematic { get; set; }
    public bool useGravity { get; set; }
    /// <summary>Keeps the body upright (no tipping), as a board game's cars want.</summary>
    public bool freezeRotationXZ { get; set; } = true;

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    protected internal override void OnAttach() => Engine!.Tracked<Rigidbody>().Add(this);
    protected internal override void OnDetach() => Engine?.Tracked<Rigidbody>().Remove(this);
}
