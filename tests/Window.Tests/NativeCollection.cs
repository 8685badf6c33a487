namespace Dockside.Window.Tests;

/// <summary>Tests that call into the native Raylib library run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeCollection
{
    public const string Name = "Native Raylib";
}
