namespace Vorn.Engine;

/// <summary>Work run on a worker task of the thread pool, whose result the main thread picks up by polling.
/// Worker tasks only compute: they touch their own inputs and results, never scene objects. Routines can wait
/// on it by yielding it.</summary>
public sealed class WorkerTask<T> : IAsyncOperation
{
    private readonly Task<T> _task;

    internal WorkerTask(Task<T> task)
    {
        _task = task;
        task.ContinueWith(static _ => OutsideWork.Ended(), TaskContinuationOptions.ExecuteSynchronously);
    }

    public bool IsDone => _task.IsCompleted;

    /// <summary>True when the work finished without an exception.</summary>
    public bool Succeeded => _task.IsCompletedSuccessfully;

    /// <summary>The result; throws when the work is not done or failed.</summary>
    public T Result => Succeeded ? _task.Result : throw new InvalidOperationException(IsDone ? "The work failed: " + Error!.Message : "The work is not done yet");

    /// <summary>The failure of the work, or null.</summary>
    public Exception? Error => _task.Exception?.InnerException ?? _task.Exception;

    public Task<T> Task => _task;
}

public static class WorkerTask
{
    public static WorkerTask<T> Run<T>(Func<T> work) => new(System.Threading.Tasks.Task.Run(work));

    /// <summary>The same for work that waits on other outside work (a request) between its steps.</summary>
    public static WorkerTask<T> Run<T>(Func<Task<T>> work) => new(System.Threading.Tasks.Task.Run(work));
}
