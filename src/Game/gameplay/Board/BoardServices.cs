namespace Dockside;

/// <summary>The managers of the gameplay scene a car or container reaches.</summary>
internal static class BoardServices
{
    public static void RemoveRunningCar(CarController car)
    {
        // TODO: GameManager.Instance.lstCarRunning
    }

    public static void PlayCarHit()
    {
        // TODO: AudioController.Instance.PlaySound(SoundName.CarHit, false, false)
    }

    public static void CheckOutOfMove()
    {
        // TODO: LevelController.Instance.CheckOutOfMove()
    }

    public static void MoveContainerToTray(ContainerController container)
    {
        // TODO: LevelController.Instance.MoveContainerToTray(container)
    }

    public static int SetCount => 0; // TODO: LevelController.Instance.levelMap.lstSet.Count
}
