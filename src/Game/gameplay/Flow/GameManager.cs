using Dockside.Engine;
using Vell.Utils;

namespace Dockside;

/// <summary>
/// The tap controller: a press remembers the car under the pointer while moves are left; a
/// release over the same car launches it. Keeps the list of cars still under way.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    /// <summary>Nothing uses it.</summary>
    public LevelMap? level;
    /// <summary>The car remembered from the last press.</summary>
    public CarController? car;
    /// <summary>Cars launched and not yet stopped.</summary>
    public List<CarController> lstCarRunning = new();

    public List<CarController> LstCarRunning => lstCarRunning;

    protected override void Start()
    {
        InputHandler.Instance.actionClickDown += OnClickDown;
        InputHandler.Instance.actionClickUp += OnClickUp;
        Time.targetFrameRate = 60;
    }

    protected override void OnDisable()
    {
        var input = InputHandler.Instance;
        if (input is null) return;
        input.actionClickDown -= OnClickDown;
        input.actionClickUp -= OnClickUp;
    }

    /// <summary>A press: remembers the car under the pointer while moves are left.</summary>
    public void OnClickDown(RaycastHit hit)
    {
        if (hit.collider is null || GamePlayState.moveCount < 1) return;
        car = hit.collider.gameObject.GetComponent<CarController>();
    }

    /// <summary>
    /// A release: over the remembered car it clicks and, unless that car is already running or
    /// clashing, launches it and spends a move.
    /// </summary>
    public void OnClickUp(RaycastHit hit)
    {
        if (hit.collider is null) { car = null; return; }
        var hitCar = hit.collider.gameObject.GetComponent<CarController>();
        if (hitCar is null || !ReferenceEquals(hitCar, car)) { car = null; return; }

        AudioController.Instance.PlaySound(SoundName.ClickCar, false, false);
        if (hitCar.CarState is CarState.Run or CarState.Clash) return;

        lstCarRunning.Add(hitCar);
        hitCar.ChangeState(CarState.Run);
        car = null;
        GamePlayState.moveCount -= 1;
        ScreenGamePlayUI.Instance.UpdateMove();
        var hand = LevelController.Instance.levelMap.gobjHandTutorial;
        if (hand.IsAlive()) hand!.SetActive(false);
    }
}
