namespace Dockside.Engine;

/// <summary>A failure that game code raises through the engine's own exception type.</summary>
public sealed class EngineException : Exception
{
    public EngineException(string message) : base(message) { }
}
