using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// Base of all colliders. A collider takes part in contacts and raycasts while it is enabled and
/// its object is active. A collider with no <see cref="Rigidbody"/> on its object or any parent is
/// static: bodies bump into it, it never moves by itself. A trigger reports overlaps but never pushes.
/// </summary>
public abstract class Collider : Behaviour
{
    // attachedRigidbody is asked for by every physics step; the answer only changes when a body
    // joins or leaves the engine or an object is re-parented, which bump the world's version.
    private Rigidbody? _cachedBody;
    private int _cachedVersion;
    private GameEngine? _cachedEngine;

    public bool isTrigger { get; set; }

    /// <summary>Bumped when the collider's own shape changes (its centre or size), so the ray index measures it again.</summary>
    internal int shapeVersion;

    private protected void ShapeChanged()
    {
        shapeVersion++;
        Engine?.Physics.Rays.OnChanged();
    }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            var engine = Engine;
            if (engine is null) return gameObject.GetComponentInParent<Rigidbody>();
            int version = engine.Physics.hierarchyVersion;
            if (!ReferenceEquals(_cachedEngine, engine) || _cachedVersion != version)
            {
                _cachedBody = gameObject.GetComponentInParent<Rigidbody>();
                _cachedVersion = version;
                _cachedEngine = engine;
            }
            return _cachedBody;
        }
    }

    /// <summary>The collider's current placement in world space.</summary>
    internal abstract void GetWorldBox(out OrientedBox box);

    protected internal override void OnAttach()
    {
        _cachedEngine = null;
        _cachedBody = null;
        ForgetWorldBox();
        var engine = Engine!;
        engine.Tracked<Collider>().Add(this);
        engine.Physics.Rays.OnMembersChanged();
    }

    /// <summary>Drops any remembered world placement (a copy made from a template starts afresh).</summary>
    private protected virtual void ForgetWorldBox() { }

    protected internal override void OnDetach()
    {
        var engine = Engine;
        if (engine is null) return;
        engine.Tracked<Collider>().Remove(this);
        engine.Physics.Rays.OnMembersChanged();
    }
}

/// <summary>
/// An oriented box: <see cref="center"/> and <see cref="size"/> in the object's local space,
/// scaled by the object's world scale and turned with its world rotation.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    /// <summary>Half the box's world size along each of its own axes.</summary>
    internal Vector3 WorldHalfExtents() => Vector3.Abs(size * transform.lossyScale) * 0.5f;

    // The world box is kept until this object or one of its parents moves (the transform's
    // world version tells): rays (each car casts one every frame) ask for the same boxes over
    // and over while nothing moves.
    private Transform? _boxOf;
    private int _boxVersion;
    private Vector3 _cachedCenter, _cachedSize;
    private OrientedBox _cachedBox;

    private protected override void ForgetWorldBox() => _boxOf = null;

    internal override void GetWorldBox(out OrientedBox box)
    {
        var t = transform;
        Vector3 c = center, s = size;
        if (ReferenceEquals(_boxOf, t) && _boxVersion == t.worldVersion && c == _cachedCenter && s == _cachedSize)
        {
            box = _cachedBox;
            return;
        }
        Quaternion rotation = t.rotation;
        box = OrientedBox.FromPose(WorldCenter(t, c, rotation), rotation, WorldHalfExtents());
        _boxOf = t;
        _boxVersion = t.worldVersion;
        _cachedCenter = c;
        _cachedSize = s;
        _cachedBox = box;
    }

    /// <summary>The world position of a local offset; cheap for the common root object.</summary>
    internal static Vector3 WorldCenter(Transform t, Vector3 localCenter, Quaternion worldRotation)
    {
        if (localCenter == Vector3.Zero) return t.position;
        if (t.parent is null) return t.localPosition + Vector3.Transform(localCenter * t.localScale, worldRotation);
        return t.TransformPoint(localCenter);
    }
}

/// <summary>
/// A body moved by the physics step. Game code writes <see cref="velocity"/> and
/// <see cref="angularVelocity"/> (usually in FixedUpdate); each step adds gravity when
/// <see cref="useGravity"/> is set, applies drag, moves the body and keeps touching bodies
/// from passing through each other. Contacts change only the linear velocity: bodies are
/// not set spinning by impacts.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>World units per second.</summary>
    public Vector3 velocity { get; set; }
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity { get; set; }
    /// <summary>Shares out the push between two touching bodies: the lighter one gives way more.</summary>
    public float mass { get; set; } = 1f;
    /// <summary>Linear damping per second: each step the velocity is divided by (1 + drag · dt).</summary>
    public float drag { get; set; }
    /// <summary>Rotational damping per second, applied like <see cref="drag"/>.</summary>
    public float angularDrag { get; set; } = 0.05f;
    /// <summary>
    /// A kinematic body is moved by code only (its velocity is not applied); it pushes dynamic
    /// bodies but is not pushed, and counts as standing still in contacts.
    /// </summary>
    public bool isKinematic { get; set; }
    public bool useGravity { get; set; }
    /// <summary>Keeps the body upright (no tipping), as a board game's cars want: only turning about Y is applied.</summary>
    public bool freezeRotationXZ { get; set; } = true;

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    /// <summary>Index of this body in the current physics step, -1 when it takes no part.</summary>
    internal int solverIndex = -1;

    protected internal override void OnAttach()
    {
        var engine = Engine!;
        engine.Tracked<Rigidbody>().Add(this);
        engine.Physics.OnHierarchyChanged();
    }

    protected internal override void OnDetach()
    {
        var engine = Engine;
        if (engine is null) return;
        engine.Tracked<Rigidbody>().Remove(this);
        engine.Physics.OnHierarchyChanged();
    }
}
