namespace helper.firebase;

/// <summary>A cloud call in flight, started once and then polled every frame on the main thread until it is done.</summary>
/// <remarks>The work runs on the thread pool; callers read <see cref="Result"/> only after <see cref="IsDone"/>.</remarks>
public sealed class CloudOperation<T>
{
    private readonly Task<T>? task;
    private readonly T? result;
    private readonly string? error;
    private readonly bool done;

    private CloudOperation(Task<T>? task, T? result, string? error, bool done)
    {
        this.task = task;
        this.result = result;
        this.error = error;
        this.done = done;
    }

    public static CloudOperation<T> Run(Func<Task<T>> work) => new(Task.Run(work), default, null, false);

    public static CloudOperation<T> Completed(T value) => new(null, value, null, true);

    public static CloudOperation<T> Failed(string message) => new(null, default, message, true);

    /// <summary>Finished: completed, failed or cancelled.</summary>
    public bool IsDone => done || task!.IsCompleted;

    public bool IsSucceeded => IsDone && (task is null ? error is null : task.IsCompletedSuccessfully);

    public bool IsCancelled => task is { IsCanceled: true };

    /// <summary>The value of a successful call; default otherwise.</summary>
    public T? Result => task is null ? result : task.IsCompletedSuccessfully ? task.Result : default;

    /// <summary>Blocks until the call is done or the time is up; only for the last save while the game quits.</summary>
    public bool WaitUntilDone(TimeSpan timeout)
    {
        if (IsDone) return true;
        try
        {
            task!.Wait(timeout);
        }
        catch (AggregateException)
        {
            // A failed call is done; Error says why.
        }
        return IsDone;
    }

    /// <summary>Why the call failed; null while running or after success.</summary>
    public string? Error
    {
        get
        {
            if (task is null) return error;
            if (task.IsCanceled) return "cancelled";
            return task.IsFaulted ? task.Exception?.GetBaseException().Message ?? "failed" : null;
        }
    }
}
