namespace Dockside;

internal static class BoardTasks
{
    /// <summary>
    /// Lets a routine run on by itself. A fault is not lost: it is raised again on the main
    /// thread's context, where the engine reports it.
    /// </summary>
    public static async void RunOn(this Task task) => await task;
}
