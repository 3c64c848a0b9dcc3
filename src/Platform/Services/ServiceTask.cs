namespace Platform.Services;

/// <summary>How a service task ended.</summary>
public enum TaskOutcome
{
    Succeed,
    Cancel,
    Fail,
}

/// <summary>
/// An asynchronous answer of a hosted service: running, then completed, cancelled or faulted.
/// Continuations run on the main thread, through the service queue, never inside the call that adds them.
/// </summary>
public class ServiceTask : IWaitable
{
    private List<Action<ServiceTask>>? continuations;

    public bool IsCompleted { get; private set; }

    public bool IsCanceled { get; private set; }

    public bool IsFaulted { get; private set; }

    /// <summary>The failure's text when faulted.</summary>
    public string? Error { get; private set; }

    public bool IsCompletedSuccessfully => IsCompleted && !IsCanceled && !IsFaulted;

    bool IWaitable.IsDone => IsCompleted;

    /// <summary>A task that completes after <paramref name="delay"/> real seconds with <paramref name="outcome"/>.</summary>
    public static ServiceTask After(float delay, TaskOutcome outcome, string? error = null)
    {
        var task = new ServiceTask();
        ServiceQueue.Post(delay, () => task.Finish(outcome, error));
        return task;
    }

    public void ContinueOnMainThread(Action<ServiceTask> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (IsCompleted)
        {
            ServiceQueue.Post(() => continuation(this));
            return;
        }

        (continuations ??= new List<Action<ServiceTask>>()).Add(continuation);
    }

    /// <summary>Ends the task; a task ends once, later calls change nothing.</summary>
    public void Finish(TaskOutcome outcome, string? error = null)
    {
        if (IsCompleted)
        {
            return;
        }

        IsCanceled = outcome == TaskOutcome.Cancel;
        IsFaulted = outcome == TaskOutcome.Fail;
        Error = IsFaulted ? error ?? "The operation failed" : null;
        OnFinished(outcome);
        IsCompleted = true;
        List<Action<ServiceTask>>? list = continuations;
        continuations = null;
        if (list == null)
        {
            return;
        }

        foreach (Action<ServiceTask> c in list)
        {
            ServiceQueue.Post(() => c(this));
        }
    }

    protected virtual void OnFinished(TaskOutcome outcome)
    {
    }
}

/// <summary>A service task with a result, set when it completes successfully.</summary>
public sealed class ServiceTask<T> : ServiceTask
{
    private T? pending;

    public T? Result { get; private set; }

    public void ContinueOnMainThread(Action<ServiceTask<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        base.ContinueOnMainThread(_ => continuation(this));
    }

    public void Complete(T result)
    {
        pending = result;
        Finish(TaskOutcome.Succeed);
    }

    protected override void OnFinished(TaskOutcome outcome)
    {
        Result = outcome == TaskOutcome.Succeed ? pending : default;
        pending = default;
    }
}
