using Dockside.Engine;

namespace Dockside;

/// <summary>One place for a container: a parking tray of the scene or a deck slot of a ship.</summary>
public class Tray : MonoBehaviour
{
    /// <summary>A container stands here or is on its way here.</summary>
    public bool isFill;

    public bool IsFill => isFill;

    public void Fill(bool value) => isFill = value;
}
