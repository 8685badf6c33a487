using Dockside.Engine;

namespace Dockside;

/// <summary>The managers of the gameplay scene that cars and containers call on; any of them may be missing while authoring.</summary>
internal static class BoardServices
{
    /// <summary>Takes a car off the tap controller's running list, if it is there.</summary>
    public static void RemoveRunningCar(CarController car)
    {
        // TODO: GameManager.Instance.lstCarRunning once the tap controller is in.
    }

    public static void PlayCarHit()
    {
        var audio = AudioController.Instance;
        if (audio.IsAlive()) audio.PlaySound(SoundName.CarHit, false, false);
    }

    public static void CheckOutOfMove()
    {
        // TODO: LevelController.Instance.CheckOutOfMove() once the level controller is in.
    }

    public static void MoveContainerToTray(ContainerController container)
    {
        // TODO: LevelController.Instance.MoveContainerToTray(container) once the level controller is in.
    }

    /// <summary>The number of sets of the running level (0 with no level running).</summary>
    public static int SetCount => 0;
}
