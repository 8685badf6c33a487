// TEMPORARY: stand-ins for types that the core and board helpers are building, so the flow
// code compiles on its own branch. Delete this whole file as soon as their real types are on main.
#pragma warning disable CS1591
using System.Numerics;
using Dockside.Engine;

namespace Vell.Utils
{
    public abstract class Singleton<T> : MonoBehaviour where T : Singleton<T>
    {
        private static T? instance;
        public bool dontDestroyOnLoad;
        static Singleton() => SingletonRegistrations.Track(() => instance = null);
        public static T Instance => instance!;

        protected override void Awake()
        {
            if (instance is not null && instance.IsAlive()) { Destroy(gameObject); return; }
            instance = (T)this;
            if (dontDestroyOnLoad) transform.root.gameObject.DontDestroyOnLoad = true;
            CustomAwake();
        }

        protected virtual void CustomAwake() { }
    }

    internal static class SingletonRegistrations
    {
        private static readonly List<Action> Resets = new();
        internal static void Track(Action reset) { lock (Resets) Resets.Add(reset); }
        internal static void ResetForTests() { lock (Resets) foreach (var r in Resets) r(); }
    }
}

namespace Storage.Model
{
    public class UserInfo
    {
        public int coin;
        public int score;
        public int level;
    }
}

namespace Storage
{
    public sealed class LocalStorage
    {
        public LocalStorage(PlayerPrefs prefs) { }
        private Storage.Model.UserInfo userInfo = new() { level = 1 };
        public Storage.Model.UserInfo UserInfo { get => userInfo; set => userInfo = value; }
        public bool IsSound { get; set; } = true;
    }

    public sealed class Db : MonoBehaviour
    {
        public static LocalStorage storage = null!;
        protected override void Awake() { storage ??= new LocalStorage(new PlayerPrefs()); }
        internal static void ResetForTests() => storage = null!;
    }
}

namespace Dockside
{
    public enum SceneName { Loading = 0, MainMenu = 1, Gameplay = 2 }

    public enum SoundName { Click = 0, Win = 1, Lose = 2, CarHit = 3, DropShip = 4, DropTray = 5, ClickCar = 6 }

    public class SceneController : Vell.Utils.Singleton<SceneController>
    {
        public void ChangeScene(SceneName scene, Action? callBack = null) => RequireEngine.Scenes.LoadScene(scene.ToString());
    }

    public class AudioController : Vell.Utils.Singleton<AudioController>
    {
        public void PlaySound(SoundName name, bool isRandomPitch = false, bool isLoop = false) { }
    }

    public class Installer : MonoInstaller
    {
        public override void InstallBindings(Microsoft.Extensions.DependencyInjection.IServiceCollection services) { }
    }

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
        public void ChangeState(CarState state) => carState = state;
    }

    public class ContainerController : MonoBehaviour
    {
        public ContainerState containerState;
        public ColorType setColor;
        public ContainerState ContainerState => containerState;
        public ColorType SetColor => setColor;
        public Tray? HoldTray { get; set; }
        public void ChangeState(ContainerState state) => containerState = state;
        public void MoveToTray(Vector3 position, Action onComplete) => onComplete();
    }

    public class SetController : MonoBehaviour
    {
        public ContainerController? conController;
        public CarController? carController;
        public ColorType setColor;
        public ContainerController? ConController => conController;
        public CarController? CarController => carController;
    }

    public class LevelMap : MonoBehaviour
    {
        public List<SetController> lstSet = new();
        public List<ColorType> lstShipColor = new();
        public float camFieldOfView = 75f;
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

namespace Dockside
{
    internal static class PendingCoreScene
    {
        public static void AddPersistentManagers(SceneBuilder scene)
        {
            var db = new GameObject("Db");
            db.AddComponent<Storage.Db>();
            db.DontDestroyOnLoad = true;
            scene.Add(db);
            var sc = new GameObject("SceneController");
            sc.AddComponent<SceneController>().dontDestroyOnLoad = true;
            scene.Add(sc);
            var audio = new GameObject("AudioController");
            audio.AddComponent<AudioController>().dontDestroyOnLoad = true;
            scene.Add(audio);
        }
    }
}
