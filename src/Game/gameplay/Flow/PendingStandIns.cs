// TEMPORARY: stand-ins for types that the board helper is building, so the flow
// code compiles on its own branch. Delete this whole file as soon as its real types are on main.
#pragma warning disable CS1591
using System.Numerics;
using Dockside.Engine;

namespace Dockside
{
    /// <summary>
    /// Keeps each layer's index and name side by side; Define registers them as pairs, so a new
    /// layer needs both constants and a call there.
    /// </summary>
    public static class GameLayers
    {
        public const int Car = 8, Container = 9, Board = 10;
        public const string CarName = "Car", ContainerName = "Container", BoardName = "Board";
        public static void Define()
        {
            LayerMask.DefineLayer(Car, CarName);
            LayerMask.DefineLayer(Container, ContainerName);
            LayerMask.DefineLayer(Board, BoardName);
        }
    }

    /// <summary>
    /// Serves both as a parking tray and as a ship's deck slot. LevelController passes over filled
    /// ones when it looks for a place, so Fill(false) puts a place back into the search.
    /// </summary>
    public class Tray : MonoBehaviour
    {
        public bool isFill;
        public bool IsFill => isFill;
        public void Fill(bool value) => isFill = value;
    }

    public class CarController : MonoBehaviour
    {
        public CarState carState;
        public CarState CarState => carState;
        /// <summary>
        /// Accepts any state without checking the transition; GameManager.OnClickUp turns away cars
        /// in Run or Clash before it asks for Run.
        /// </summary>
        public void ChangeState(CarState state) => carState = state;
    }

    public class ContainerController : MonoBehaviour
    {
        public ContainerState containerState;
        public ColorType setColor;
        public ContainerState ContainerState => containerState;
        public ColorType SetColor => setColor;
        /// <summary>
        /// Null until LevelController.ParkOn assigns the parking tray; a container sent straight to
        /// a ship gets none.
        /// </summary>
        public Tray? HoldTray { get; set; }
        public void ChangeState(ContainerState state) => containerState = state;
        /// <summary>
        /// Runs onComplete before returning, so state the callback reads must be set before the
        /// call, as MoveContainerToTray does with shipController.
        /// </summary>
        public void MoveToTray(Vector3 position, Action onComplete) => onComplete();
    }

    public class SetController : MonoBehaviour
    {
        /// <summary>
        /// May be null: LevelController checks for that whenever it looks through the sets for
        /// parked containers.
        /// </summary>
        public ContainerController? conController;
        public CarController? carController;
        public ColorType setColor;
        public ContainerController? ConController => conController;
        public CarController? CarController => carController;
    }

    public class LevelMap : MonoBehaviour
    {
        public List<SetController> lstSet = new();
        /// <summary>
        /// One ship is made per entry, in queue order: entry 0 becomes the head ship, and a colour
        /// listed twice gives two ships.
        /// </summary>
        public List<ColorType> lstShipColor = new();
        public float camFieldOfView = 75f;
        /// <summary>
        /// Copied into GamePlayState.moveCount by InitLevel; launches lower that copy, not this
        /// field.
        /// </summary>
        public int levelMove;
        public GameObject? gobjHandTutorial;
        public List<SetController> LstSet => lstSet;
        public List<ColorType> LstShipColor => lstShipColor;
        public float CamFieldOfView => camFieldOfView;
        public int LevelMove => levelMove;
        public GameObject? GobjHandTutorial => gobjHandTutorial;
    }

    public class DataModelCar
    {
        public Mesh? GetMeshShip(ColorType color) => null;
        public Mesh? GetMeshTray(ColorType color) => null;
    }

    public class DataModelController : Vell.Utils.Singleton<DataModelController>
    {
        public DataModelCar? dataModel;
        public DataModelCar? DataModel => dataModel;
    }
}

