using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The reload of one advertisement format after a failed load: the n-th counted failure waits Clamp(2^n, min, max)
/// seconds of real time (the wait goes on behind a full-screen advertisement), then loads again. The count, a field
/// of the manager, starts again at each successful load, unless the format counts every failure of the run. The
/// running wait is held, so that a load asked for meanwhile can cancel it.
/// </summary>
internal sealed class AdLoadRetry(Component owner, Action load, Func<(float min, float max)> bounds, AdLoadRetry.Counter count,
    bool countsEveryFailure = false)
{
    /// <summary>The manager's field that counts the failures (n).</summary>
    public delegate ref int Counter();

    private Coroutine? pending;

    /// <summary>2^n seconds after the n-th failure, clamped to the bounds.</summary>
    public static float Backoff(int failures, float min, float max)
    {
        float delay = (float)Math.Pow(2, failures);
        return delay < min ? min : delay > max ? max : delay;
    }

    public void Loaded()
    {
        if (!countsEveryFailure) count() = 0;
    }

    /// <summary>Counts the failure and loads again after the back-off.</summary>
    public void Failed()
    {
        int failures = ++count();
        var (min, max) = bounds();
        ReloadAfter(Backoff(failures, min, max));
    }

    /// <summary>Loads again after a fixed wait, counting no failure.</summary>
    public void ReloadAfter(float seconds) => pending = owner.StartCoroutine(Wait(seconds));

    /// <summary>Stops a reload wait that is still running.</summary>
    public void CancelPending()
    {
        if (pending is null) return;
        owner.StopCoroutine(pending);
        pending = null;
    }

    private IEnumerator Wait(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        pending = null;
        load();
    }
}
