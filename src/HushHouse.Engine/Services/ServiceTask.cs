namespace HushHouse.Engine.Services;

/// <summary>
/// The handle of an asynchronous service call (a dependency check, a fetch, an activation). It ends
/// later on the main thread; continuations attached with <see cref="ContinueWithOnMainThread"/> run then,
/// or at the next frame end when attached after it ended.
/// </summary>
public class ServiceTask
{
    private readonly MainThreadQueue _queue;
    private readonly List<Action<ServiceTask>> _continuations = new();

    internal ServiceTask(MainThreadQueue queue) => _queue = queue;

    public bool IsCompleted { get; private set; }
    public bool IsCanceled { get; private set; }
    public bool IsFaulted { get; private set; }
    public bool IsCompletedSuccessfully => IsCompleted && !IsCanceled && !IsFaulted;

    /// <summary>Why the task faulted, for the log.</summary>
    public string? Error { get; private set; }

    public void ContinueWithOnMainThread(Action<ServiceTask> continuation)
    {
        if (IsCompleted) _queue.After(0f, () => continuation(this));
        else _continuations.Add(continuation);
    }

    internal void Succeed() => Finish(faulted: false, canceled: false, null);
    internal void Fault(string error) => Finish(faulted: true, canceled: false, error);
    internal void Cancel() => Finish(faulted: false, canceled: true, null);

    private void Finish(bool faulted, bool canceled, string? error)
    {
        if (IsCompleted) return;
        IsCompleted = true;
        IsFaulted = faulted;
        IsCanceled = canceled;
        Error = error;
        foreach (var c in _continuations) c(this);
        _continuations.Clear();
    }
}

/// <summary>A service call that ends with a result.</summary>
public sealed class ServiceTask<T> : ServiceTask
{
    internal ServiceTask(MainThreadQueue queue) : base(queue) { }

    public T Result { get; private set; } = default!;

    internal void Succeed(T result)
    {
        Result = result;
        Succeed();
    }
}
