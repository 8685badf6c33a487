namespace Dockside.Engine;

/// <summary>
/// Base of everything that lives in the scene graph. A destroyed object keeps its
/// C# identity (references to it stay valid) but reports <see cref="IsDestroyed"/>;
/// use <see cref="EngineObjectExtensions.IsAlive"/> for the liveness test.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    public int InstanceId { get; }

    public virtual string name { get; set; } = "";

    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
