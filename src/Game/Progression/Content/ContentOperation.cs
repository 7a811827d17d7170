namespace veltrane.tambola;

/// <summary>A content catalogue call in flight, polled once per frame: done with a result or an error, with its progress.</summary>
public sealed class ContentOperation<T>
{
    private readonly Func<ContentOperation<T>, bool>? step;
    private readonly Action? cancel;

    /// <param name="step">Runs on each poll; returns true once it has set the result or the error.</param>
    /// <param name="cancel">Releases what the call holds (a download) when it is given up before the end.</param>
    public ContentOperation(Func<ContentOperation<T>, bool> step, Action? cancel = null)
    {
        this.step = step;
        this.cancel = cancel;
    }

    private ContentOperation()
    {
    }

    public bool IsDone { get; private set; }

    public T? Result { get; private set; }

    public string? Error { get; private set; }

    public bool IsSucceeded => IsDone && Error is null;

    /// <summary>Share done, 0 to 1.</summary>
    public float PercentComplete { get; set; }

    public static ContentOperation<T> Completed(T result) => new() { IsDone = true, Result = result, PercentComplete = 1f };

    public static ContentOperation<T> Failed(string error) => new() { IsDone = true, Error = error };

    /// <summary>Advances the call; true once it is done.</summary>
    public bool Poll()
    {
        if (IsDone) return true;
        try
        {
            if (step is not null && step(this)) IsDone = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Fail(e.Message);
        }

        return IsDone;
    }

    /// <summary>Gives the call up: it ends failed and lets go of its download.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        cancel?.Invoke();
        Fail("cancelled");
    }

    public void Succeed(T result)
    {
        Result = result;
        PercentComplete = 1f;
        IsDone = true;
    }

    public void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }
}
