using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, relative to its parent.
/// Forward is +Z, up is +Y. World values are computed from the parent chain on demand.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    /// <summary>Bumped by every change of this transform's own placement or parent.</summary>
    internal int version;

    // World values are worked out from the parent chain when first asked for and kept until this
    // transform or one of its parents changes (a clean transform always has clean parents, so a
    // change stops walking down where it meets a transform that has nothing kept). The kept values
    // are exactly what the chain gives, so keeping them changes no result.
    private const int KnowsMatrix = 1, KnowsPosition = 2, KnowsRotation = 4, KnowsScale = 8;
    private int _known;
    private Matrix4x4 _worldMatrix;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;

    /// <summary>
    /// Bumped whenever this transform's world placement may have changed (its own change or a
    /// parent's): a cache of something worked out from the world placement compares it.
    /// </summary>
    internal int worldVersion;

    private void Changed()
    {
        version++;
        Invalidate();
        Engine?.Physics.Rays.OnChanged();
    }

    // A destroyed transform is taken out of its parent's children but keeps its parent: from
    // then on it and everything under it keep nothing (a move of the parent could not tell them).
    private bool _unlisted;

    private void Invalidate()
    {
        worldVersion++;
        if (_known == 0 && !_unlisted) return;
        _known = 0;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    internal bool IsUnlisted => _unlisted;

    private void Know(int what)
    {
        if (!_unlisted) _known |= what;
    }

    /// <summary>Called when the transform has been taken out of its parent's children without a re-parent (destruction).</summary>
    internal void Unlisted()
    {
        _unlisted = true;
        for (int i = 0; i < children.Count; i++) children[i].Unlisted();
        Invalidate();
        gameObject.ForgetActive();
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Changed(); } }

    public Vector3 localEulerAngles
    {
        set => localRotation = QuaternionExt.Euler(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if ((_known & KnowsMatrix) != 0) return _worldMatrix;
            Matrix4x4 m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _worldMatrix = _parent is null ? m : m * _parent.localToWorldMatrix;
            Know(KnowsMatrix);
            return _worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get
        {
            if ((_known & KnowsPosition) != 0) return _worldPosition;
            _worldPosition = _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
            Know(KnowsPosition);
            return _worldPosition;
        }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            Changed();
        }
    }

    public Quaternion rotation
    {
        get
        {
            if ((_known & KnowsRotation) != 0) return _worldRotation;
            _worldRotation = _parent is null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
            Know(KnowsRotation);
            return _worldRotation;
        }
        set
        {
            _localRotation = _parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            Changed();
        }
    }

    /// <summary>Approximate world scale: the product of the local scales up the chain.</summary>
    public Vector3 lossyScale
    {
        get
        {
            if ((_known & KnowsScale) != 0) return _worldScale;
            _worldScale = _parent is null ? _localScale : _localScale * _parent.lossyScale;
            Know(KnowsScale);
            return _worldScale;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void LookAt(Vector3 worldTarget) => rotation = QuaternionExt.LookRotation(worldTarget - position, Vector3.UnitY);

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement
    /// is kept; otherwise the local values are kept. Parenting a detached object under an object
    /// that lives in a running engine brings it (and its children) to life.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (Transform? p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to itself or its children.");

        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;

        bool wasRoot = _parent is null;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            if (newParent is not null)
            {
                Vector3 ps = newParent.lossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
            else
            {
                _localScale = worldScale;
            }
        }

        Changed();
        gameObject.ForgetActive();
        gameObject.OnParentChanged(wasRoot);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Finds a direct child by name (a '/'-separated path descends).</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent is null ? (gameObject.Engine?.RootIndexOf(gameObject) ?? 0) : _parent.children.IndexOf(this);

    /// <summary>Links a parent without touching placement or life (used while copying templates).</summary>
    internal void SetParentRaw(Transform p)
    {
        _parent = p;
        p.children.Add(this);
        Changed();
        gameObject.ForgetActive();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Changed();
    }
}
