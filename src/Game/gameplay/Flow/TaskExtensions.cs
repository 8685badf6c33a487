namespace Dockside;

internal static class TaskExtensions
{
    /// <summary>
    /// Lets a started routine run on by itself. A fault is not lost in the task: it surfaces
    /// on the main thread like any other error of a frame.
    /// </summary>
    public static async void Forget(this Task task) => await task;
}
