using Dockside.Engine;

namespace Dockside;

/// <summary>The root of a level template: its sets, its ships, its camera and its move budget.</summary>
public class LevelMap : MonoBehaviour
{
    /// <summary>Every set of the level, in the order parked containers are re-sent.</summary>
    public List<SetController> lstSet = new();

    /// <summary>One colour per ship, head ship first.</summary>
    public List<ColorType> lstShipColor = new();

    /// <summary>Vertical field of view of the main camera for this level, in degrees.</summary>
    public float camFieldOfView = 75f;

    /// <summary>Car launches allowed in the level.</summary>
    public int levelMove;

    /// <summary>Optional tutorial hand, hidden at the first launch.</summary>
    public GameObject? gobjHandTutorial;

    public List<SetController> LstSet => lstSet;
    public List<ColorType> LstShipColor => lstShipColor;
    public float CamFieldOfView => camFieldOfView;
    public int LevelMove => levelMove;
    public GameObject? GobjHandTutorial => gobjHandTutorial;
}
