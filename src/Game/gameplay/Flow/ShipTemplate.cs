using Dockside.Engine;

namespace Dockside;

/// <summary>The ship template: a hull with three deck slots.</summary>
public static class ShipTemplate
{
    /// <summary>Makes a detached ship template.</summary>
    public static GameObject Create()
    {
        var root = new GameObject("Ship");
        // TODO
        return root;
    }
}
