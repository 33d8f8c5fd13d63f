using System.Diagnostics;

namespace Engine;

/// <summary>Source of real time for the frame loop.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since the clock started.</summary>
    double Now { get; }
}

/// <summary>Wall clock for the window.</summary>
public sealed class WallClock : IClock
{
    private readonly Stopwatch sw = Stopwatch.StartNew();
    public double Now => sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to: the headless host advances it by a fixed step per frame.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Frame times of the current frame. Scaled time follows <see cref="TimeScale"/>; real time does not.</summary>
public static class Time
{
    internal static TimeState S => World.Current.TimeState;

    public static float DeltaTime => (float)S.DeltaTime;
    public static float UnscaledDeltaTime => (float)S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => (float)S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float Seconds => (float)S.Time;
    public static double SecondsAsDouble => S.Time;
    public static float UnscaledSeconds => (float)S.UnscaledTime;
    public static double UnscaledSecondsAsDouble => S.UnscaledTime;
    public static float RealtimeSinceStartup => (float)S.RealtimeSinceStartup;
    public static double RealtimeSinceStartupAsDouble => S.RealtimeSinceStartup;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;

    public static float TimeScale
    {
        get => (float)S.TimeScale;
        set => S.TimeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.") : value;
    }
}

public sealed class TimeState
{
    public IClock Clock { get; set; } = new ManualClock();
    public double DeltaTime;
    public double UnscaledDeltaTime;
    public double Time;
    public double UnscaledTime;
    public double RealtimeSinceStartup;
    public double TimeScale = 1;
    public double FixedDeltaTime = 1.0 / 60.0;
    public double MaximumDeltaTime = 1.0 / 3.0;
    public int FrameCount;
    public bool InFixedStep;
    internal double FixedTime;
    private double lastClock = double.NaN;

    /// <summary>Starts a new frame from the clock.</summary>
    /// <param name="suspended">A suspended frame advances real time only (see <see cref="World.Suspended"/>).</param>
    internal void BeginFrame(bool suspended = false)
    {
        double now = Clock.Now;
        double raw = double.IsNaN(lastClock) ? 0 : Math.Max(0, now - lastClock);
        lastClock = now;
        RealtimeSinceStartup = now;
        UnscaledDeltaTime = Math.Min(raw, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        DeltaTime = suspended ? 0 : UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }

    /// <summary>A frame that does not run (the application is in the background): the clock is followed, so
    /// that the first frame after it does not count the time away, but no time passes and no frame is counted.</summary>
    internal void HoldFrame()
    {
        double now = Clock.Now;
        lastClock = now;
        RealtimeSinceStartup = now;
        UnscaledDeltaTime = 0;
        DeltaTime = 0;
    }
}
