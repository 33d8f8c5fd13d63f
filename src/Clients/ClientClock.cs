namespace Clients;

/// <summary>
/// The clients' main-thread clock and work queue. The game calls <see cref="Tick"/> once per frame with
/// the real time since start-up; every delayed action and every posted action runs from inside Tick,
/// ordered by due time and then by the order in which it was scheduled. Nothing runs on another thread.
/// </summary>
public sealed class ClientClock
{
    // Tolerance for due times that are equal to a frame time but rounded differently.
    const double DueTolerance = 1e-9;

    readonly PriorityQueue<ScheduledCall, (double Due, long Sequence)> queue = new();
    readonly DateTime startUtc;
    long nextSequence;

    public ClientClock(DateTime? startUtc = null)
    {
        this.startUtc = startUtc ?? DateTime.UtcNow;
        if (this.startUtc.Kind != DateTimeKind.Utc)
            this.startUtc = DateTime.SpecifyKind(this.startUtc, DateTimeKind.Utc);
    }

    /// <summary>Real time in seconds, as last passed to <see cref="Tick"/> (0 before the first).</summary>
    public double Now { get; private set; }

    /// <summary>Wall-clock time of the simulation: the start time plus <see cref="Now"/>.</summary>
    public DateTime UtcNow => startUtc.AddSeconds(Now);

    /// <summary>True while <see cref="Tick"/> is running its due actions.</summary>
    public bool IsTicking { get; private set; }

    /// <summary>Number of actions waiting (cancelled ones may still be counted until their time comes).</summary>
    public int PendingCount => queue.Count;

    /// <summary>
    /// Advances the clock to <paramref name="realTimeSeconds"/> (real time since start-up, never going back)
    /// and runs every action that is due by then. Actions scheduled while this Tick runs wait for a later Tick,
    /// so a posted action always runs in the next frame at the earliest.
    /// </summary>
    public void Tick(double realTimeSeconds)
    {
        if (double.IsNaN(realTimeSeconds) || double.IsInfinity(realTimeSeconds))
            throw new ArgumentOutOfRangeException(nameof(realTimeSeconds), realTimeSeconds, "Real time must be a finite number.");
        if (realTimeSeconds < Now)
            throw new ArgumentOutOfRangeException(nameof(realTimeSeconds), realTimeSeconds, $"Real time went back from {Now} s.");
        if (IsTicking)
            throw new InvalidOperationException("Tick called from inside a client callback.");

        Now = realTimeSeconds;
        long barrier = nextSequence;
        IsTicking = true;
        try
        {
            while (queue.TryPeek(out var call, out var key) && key.Due <= Now + DueTolerance && key.Sequence < barrier)
            {
                queue.Dequeue();
                call.Run();
            }
        }
        finally
        {
            IsTicking = false;
        }
    }

    /// <summary>Runs <paramref name="action"/> from the first Tick at or after <paramref name="delaySeconds"/> of real time from now.</summary>
    public ScheduledCall Schedule(double delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (double.IsNaN(delaySeconds) || delaySeconds < 0)
            delaySeconds = 0;
        var call = new ScheduledCall(action, Now + delaySeconds);
        queue.Enqueue(call, (call.DueTime, nextSequence++));
        return call;
    }

    /// <summary>Runs <paramref name="action"/> in the next Tick.</summary>
    public ScheduledCall Post(Action action) => Schedule(0, action);
}

/// <summary>A handle of an action waiting in the <see cref="ClientClock"/>.</summary>
public sealed class ScheduledCall
{
    Action? action;

    internal ScheduledCall(Action action, double dueTime)
    {
        this.action = action;
        DueTime = dueTime;
    }

    public double DueTime { get; }

    /// <summary>True until the action has run or was cancelled.</summary>
    public bool IsPending => action != null;

    /// <summary>Stops the action from running. Harmless after it ran.</summary>
    public void Cancel() => action = null;

    internal void Run()
    {
        var toRun = action;
        action = null;
        toRun?.Invoke();
    }
}
