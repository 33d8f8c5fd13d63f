namespace Clients;

public enum OperationStatus
{
    Running,
    Succeeded,
    Faulted,
    Canceled,
}

/// <summary>
/// An asynchronous client operation that finishes during a <see cref="ClientClock.Tick"/>. Its continuations
/// run on the main thread: at the moment it finishes, or in the next Tick when added after that.
/// </summary>
public class ClientOperation
{
    readonly ClientClock clock;
    List<Action>? continuations = [];

    internal ClientOperation(ClientClock clock) => this.clock = clock;

    public OperationStatus Status { get; private set; }

    /// <summary>True once the operation has ended in any way (succeeded, faulted or cancelled).</summary>
    public bool IsCompleted => Status != OperationStatus.Running;

    public bool IsCompletedSuccessfully => Status == OperationStatus.Succeeded;

    public bool IsFaulted => Status == OperationStatus.Faulted;

    public bool IsCanceled => Status == OperationStatus.Canceled;

    /// <summary>Why the operation faulted; null otherwise.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Runs <paramref name="continuation"/> on the main thread once the operation has ended.</summary>
    public void ContinueOnMainThread(Action<ClientOperation> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        AddContinuation(() => continuation(this));
    }

    private protected void AddContinuation(Action run)
    {
        if (continuations != null)
            continuations.Add(run);
        else
            clock.Post(run);
    }

    private protected void Finish(OperationStatus status, Exception? error)
    {
        if (IsCompleted)
            throw new InvalidOperationException("The operation has already ended.");
        Status = status;
        Error = error;
        var toRun = continuations!;
        continuations = null;
        foreach (var run in toRun)
            run();
    }

    internal void Succeed() => Finish(OperationStatus.Succeeded, null);

    internal void Fail(Exception error) => Finish(OperationStatus.Faulted, error);

    internal void Cancel() => Finish(OperationStatus.Canceled, null);
}

/// <summary>A <see cref="ClientOperation"/> with a result.</summary>
public sealed class ClientOperation<T> : ClientOperation
{
    T result = default!;

    internal ClientOperation(ClientClock clock) : base(clock) { }

    /// <summary>The result; only after the operation succeeded.</summary>
    public T Result => IsCompletedSuccessfully
        ? result
        : throw new InvalidOperationException($"The operation has no result (status {Status}).");

    public void ContinueOnMainThread(Action<ClientOperation<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        AddContinuation(() => continuation(this));
    }

    internal void Succeed(T value)
    {
        result = value;
        Succeed();
    }
}
