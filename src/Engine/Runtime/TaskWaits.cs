namespace Mudlark.Engine.Runtime;

/// <summary>
/// The two ways engine and game code may take a task's outcome on the frame loop's thread: the result of work known
/// to be finished (checked, so a frame never blocks by mistake), and a wait where blocking is the point (a
/// deterministic run's loading point, start-up before the loop, the flush at exit).
/// </summary>
public static class TaskWaits
{
    /// <summary>The result of finished work, or its exception; throws if the work is still running.</summary>
    public static T FinishedResult<T>(this Task<T> task)
    {
        if (!task.IsCompleted) throw new InvalidOperationException("The result of unfinished work was taken: the frame would block on it.");
#pragma warning disable RS0030 // completed: this does not wait
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Blocks until the work is done and rethrows its exception: only where nothing else must run meanwhile.</summary>
    public static void BlockUntilDone(this Task task)
    {
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
#pragma warning disable RS0030 // done: this does not wait
        task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
