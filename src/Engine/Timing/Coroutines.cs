/*
 * Runs iterator methods as routines spread over many frames. Starting a routine runs it at once up
 * to its first real wait, and it joins the scheduler's list only if it has not ended by then. What
 * the iterator yields is turned into wait fields on its Coroutine, which ResumeAll checks on each
 * call before stepping the routine again. Stopping only clears IsRunning; the next ResumeAll drops
 * the entry from the list.
 */
using System.Collections;

namespace Engine;

/// <summary>Waits a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (tested once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal Component Owner = null!;
    /// <summary>
    /// The routine given to Start lies at the bottom, the innermost nested one on top; only the top
    /// is advanced.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    /// <summary>
    /// Negative infinity means no time wait, since the comparison in ResumeAll then passes at any
    /// time.
    /// </summary>
    internal double ResumeScaled = double.NegativeInfinity;
    internal double ResumeReal = double.NegativeInfinity;
    internal Func<bool>? Until;
    internal Coroutine? WaitingFor;
    internal int ResumeFrame;
    public bool IsRunning { get; internal set; }
}

/// <summary>Resumes every routine once per frame, after Update.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Coroutine> running = new(256);
    private readonly World world;

    internal RoutineScheduler(World world) { this.world = world; }

    public int Count => running.Count;

    internal Coroutine? Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || owner.GameObjectOrNull is null || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            return null;
        }
        var co = new Coroutine { Owner = owner, IsRunning = true };
        co.Stack.Push(routine);
        // Runs before the list is touched, so a routine that ends without waiting is returned
        // already finished and never stored.
        Step(co);
        if (co.IsRunning) running.Add(co);
        return co;
    }

    internal void Stop(Coroutine? co) { if (co is not null) co.IsRunning = false; }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].Owner == owner) running[i].IsRunning = false;
    }

    internal void StopAllOf(GameObject go)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].Owner.GameObjectOrNull == go) running[i].IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over (while suspended, only those of marked owners).</summary>
    internal void ResumeAll(bool suspended = false)
    {
        var ts = world.TimeState;
        // Routines started by a step below land past n, so this pass leaves them alone; the
        // compaction afterwards runs to the full Count and keeps them.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (!co.IsRunning) continue;
            if (suspended && !RunsWhileSuspendedAttribute.IsOn(co.Owner.GetType())) continue;
            if (co.ResumeFrame > ts.FrameCount) continue;
            // The small tolerance absorbs rounding in summed frame times: a 0.5 s wait begun at
            // 2.0 ends once Time reaches about 2.499999, not a frame later.
            if (ts.Time + 1e-6 < co.ResumeScaled || ts.RealtimeSinceStartup + 1e-6 < co.ResumeReal) continue;
            if (co.WaitingFor is { IsRunning: true }) continue;
            if (co.Until is not null && !co.Until()) continue;
            Step(co);
        }
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsRunning) running[w++] = co;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    private void Step(Coroutine co)
    {
        var ts = world.TimeState;
        co.ResumeScaled = double.NegativeInfinity;
        co.ResumeReal = double.NegativeInfinity;
        co.Until = null;
        co.WaitingFor = null;
        while (co.IsRunning)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception ends the whole stack, outer routines included, but is logged here
                // so that the other routines still get their turn.
                co.IsRunning = false;
                Log.Exception(e);
                return;
            }
            // The routine may have been stopped from inside its own MoveNext; its yielded value is
            // then ignored.
            if (!co.IsRunning) return;
            if (!more)
            {
                // A finished nested routine hands control back to its parent within the same
                // frame.
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsRunning = false; return; }
                continue;
            }
            // A routine that yields null in frame 10 gets 11, so the ResumeAll of frame 10 skips
            // it even if it was started earlier in that frame.
            co.ResumeFrame = ts.FrameCount + 1;
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: co.ResumeScaled = ts.Time + w.Seconds; co.ResumeFrame = ts.FrameCount + 1; return;
                case WaitForSecondsRealtime r: co.ResumeReal = ts.RealtimeSinceStartup + r.Seconds; return;
                // Using the current frame lets a routine started before this frame's ResumeAll
                // have its condition tested in that same pass.
                case WaitUntil u: co.Until = u.Condition; co.ResumeFrame = ts.FrameCount; return;
                case Coroutine other: co.WaitingFor = other; co.ResumeFrame = ts.FrameCount; return;
                // The nested routine takes its first step immediately, without costing a frame.
                case IEnumerator nested: co.Stack.Push(nested); continue;
                default: return;
            }
        }
    }
}
