using System.Runtime.ExceptionServices;
using Dockside.Engine;

namespace Dockside;

internal static class TaskExtensions
{
    /// <summary>
    /// Lets a started routine run on by itself. Its fault, if it has one, is not lost in the task:
    /// it is raised on the main thread during the owner's next frame, like any error of a frame.
    /// </summary>
    public static void Forget(this Task task, Component owner)
    {
        if (task.IsCompletedSuccessfully) return;
        var engine = owner.Engine;
        task.ContinueWith(static (t, state) =>
        {
            var error = t.Exception!.InnerException ?? t.Exception;
            var context = (state as GameEngine)?.Context;
            if (context is null) return;
            context.Post(static e => ExceptionDispatchInfo.Capture((Exception)e!).Throw(), error);
        }, engine, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
