using System.Numerics;

namespace Dockside.Engine.Tests;

/// <summary>How a test box takes part in physics.</summary>
public enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>Small builders for physics scenes: boxes, bodies and behaviours that drive or listen.</summary>
internal static class PhysicsScene
{
    public static GameObject Box(HeadlessHost host, string name, Vector3 position, BodyKind kind = BodyKind.Static,
        Vector3? size = null, bool trigger = false, Quaternion? rotation = null, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        var box = go.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.One;
        box.isTrigger = trigger;
        if (kind != BodyKind.Static)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = kind == BodyKind.Kinematic;
        }
        go.AddComponent<ContactLog>();
        host.Engine.Add(go);
        return go;
    }

    /// <summary>A dynamic box whose velocity is set to <paramref name="velocity"/> every physics step.</summary>
    public static GameObject Driven(HeadlessHost host, string name, Vector3 position, Vector3 velocity, Vector3? size = null, Quaternion? rotation = null)
    {
        var go = Box(host, name, position, BodyKind.Dynamic, size, rotation: rotation);
        go.AddComponent<Drive>().velocity = velocity;
        return go;
    }

    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>()!;
    public static Rigidbody Body(this GameObject go) => go.GetComponent<Rigidbody>()!;

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>Game code steering a body: rewrites its velocity before every physics step.</summary>
internal sealed class Drive : MonoBehaviour
{
    public Vector3 velocity;
    protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = velocity;
}

/// <summary>Records every contact and trigger notification its object receives.</summary>
internal sealed class ContactLog : MonoBehaviour
{
    public readonly List<Collision> collisions = new();
    public readonly List<Collider> triggers = new();
    protected internal override void OnCollisionEnter(Collision collision) => collisions.Add(collision);
    protected internal override void OnTriggerEnter(Collider other) => triggers.Add(other);
}
