using Dockside.Engine;

namespace Dockside;

/// <summary>The managers of the gameplay scene that cars and containers call on; any of them may be missing while authoring.</summary>
internal static class BoardServices
{
    /// <summary>Takes a car off the tap controller's running list, if it is there.</summary>
    public static void RemoveRunningCar(CarController car)
    {
        var taps = GameManager.Instance;
        if (taps.IsAlive()) taps.lstCarRunning.Remove(car);
    }

    public static void PlayCarHit()
    {
        var audio = AudioController.Instance;
        if (audio.IsAlive()) audio.PlaySound(SoundName.CarHit, false, false);
    }

    public static void CheckOutOfMove()
    {
        var level = LevelController.Instance;
        if (level.IsAlive()) level.CheckOutOfMove();
    }

    public static void MoveContainerToTray(ContainerController container)
    {
        var level = LevelController.Instance;
        if (level.IsAlive()) level.MoveContainerToTray(container);
    }

    /// <summary>The number of sets of the running level (0 with no level running).</summary>
    public static int SetCount
    {
        get
        {
            var level = LevelController.Instance;
            return level.IsAlive() && level.levelMap is not null ? level.levelMap.lstSet.Count : 0;
        }
    }
}
