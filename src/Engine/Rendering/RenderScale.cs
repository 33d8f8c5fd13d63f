namespace Engine.Rendering;

/// <summary>
/// The share of the window's resolution the 3D scene is drawn at (the UI is always drawn at full resolution).
/// Fixed, or adapting to hold the frame budget: the slowest frames of the last moment decide. Over the budget's
/// upper mark it steps down at once; it steps up only after a longer stretch well under the lower mark, and after a
/// step up that had to be taken back it waits longer before trying again, so that it does not flicker between two
/// steps. It never goes below the lowest step that keeps <see cref="MinimumLines"/> lines of the window (<see
/// cref="Floor"/> while the window's height is not known). Above full resolution there is one more rung, where the
/// edges are smoothed as well (<see cref="AntiAliased"/>): reached from full resolution by a calmer stretch, and
/// the first to go when the frames grow.
/// </summary>
public sealed class RenderScale
{
    /// <summary>The steps the adaptive scale moves between, largest first. None just below 1: below full resolution
    /// the scene is drawn offscreen and stretched, which costs about what an eighth fewer pixels save.</summary>
    public static readonly float[] Steps = [1f, 0.75f, 0.625f, 0.5f, 0.4375f, 0.375f];
    /// <summary>The lowest step while the window's height is not known.</summary>
    public const float Floor = 0.5f;
    /// <summary>The scene keeps at least this many lines: a small window stops higher up the steps, a large one lower.</summary>
    public const int MinimumLines = 360;
    /// <summary>Smallest scale a fixed setting may ask for.</summary>
    public const float Minimum = 0.25f;
    /// <summary>Frames looked at together (the 90th percentile of their times decides).</summary>
    public const int Window = 20;
    /// <summary>Above this share of the budget the scale steps down. Well below 1: the frames keep room for what
    /// else the machine runs, so a burst of other work does not make them late.</summary>
    public const double High = 0.55;
    /// <summary>Below this share of the budget, held for a while, it steps up.</summary>
    public const double Low = 0.4;
    /// <summary>Below this share, held as long, full resolution gets the smoothed edges: their pass costs about a
    /// sixth of the budget on a software renderer, and the frames keep their room after it.</summary>
    public const double SmoothLow = 0.3;
    /// <summary>Above this share the smoothing goes again, before the resolution would: frames keep the room the
    /// plain steps keep.</summary>
    public const double SmoothHigh = 0.45;
    /// <summary>Frames under <see cref="Low"/> before a step up; doubled after each step up taken back (up to 8×).</summary>
    public const int UpAfterFrames = 90;
    /// <summary>A frame longer than this many budgets is a hitch (a load, a pause), not the drawing's cost.</summary>
    private const double Hitch = 3;

    private readonly double[] times = new double[Window];
    private readonly double[] sorted = new double[Window];
    private int filled, next, calm, upWait = UpAfterFrames;
    // an index into Steps; -1 is the smoothed rung above full resolution
    private int step, top, lowest = Array.IndexOf(Steps, Floor);
    private bool justStepped;

    /// <summary>Adapts, starting one step below full resolution; with <paramref name="antiAliasing"/>, up to the
    /// smoothed rung above it.</summary>
    public RenderScale(bool antiAliasing = true)
    {
        step = 1;
        top = antiAliasing ? -1 : 0;
    }

    /// <summary>Held at this scale (clamped to <see cref="Minimum"/>..1); <paramref name="antiAliased"/> holds full
    /// resolution with smoothed edges (it has no effect below full resolution).</summary>
    public RenderScale(float fixedScale, bool antiAliased = false)
    {
        Fixed = true;
        fixedValue = Math.Clamp(fixedScale, Minimum, 1f);
        step = antiAliased && fixedValue == 1f ? -1 : 0;
    }

    public bool Fixed { get; }
    private readonly float fixedValue;
    public float Value => Fixed ? fixedValue : step < 0 ? 1f : Steps[step];
    /// <summary>The scene is drawn at full resolution and its edges smoothed.</summary>
    public bool AntiAliased => step < 0;

    /// <summary>Takes the smoothed rung away (where it cannot be drawn); steps down to full resolution if on it.</summary>
    public void WithoutAntiAliasing()
    {
        top = 0;
        if (step < 0) Change(0);
    }

    /// <summary>The lowest step it may take now.</summary>
    public float Lowest => Steps[lowest];

    /// <summary>Takes the window's height in pixels: the lowest step becomes the smallest that keeps <see
    /// cref="MinimumLines"/> lines (the last step at most); a scale below it is raised to it.</summary>
    public void FitWindow(int heightPixels)
    {
        if (Fixed || heightPixels <= 0) return;
        int to = 0;
        while (to + 1 < Steps.Length && Steps[to + 1] * heightPixels >= MinimumLines - 0.5f) to++;
        if (to == lowest) return;
        lowest = to;
        if (step > lowest) Change(lowest);
    }

    /// <summary>Takes the measured time of a frame's work (its update and drawing, not the wait for the next frame)
    /// and the budget of a frame; returns true when the scale or the smoothing changed.</summary>
    public bool Report(double frameSeconds, double budgetSeconds)
    {
        if (Fixed || !(budgetSeconds > 0) || !(frameSeconds >= 0)) return false;
        if (frameSeconds > Hitch * budgetSeconds) return false;
        times[next] = frameSeconds;
        next = (next + 1) % Window;
        if (filled < Window) { filled++; return false; }
        Array.Copy(times, sorted, Window);
        Array.Sort(sorted);
        double p90 = sorted[(int)(Window * 0.9) - 1];
        if (p90 > (step < 0 ? SmoothHigh : High) * budgetSeconds)
        {
            if (step >= lowest) return false;
            // a step up that had to be taken back: wait longer before the next try
            if (justStepped) upWait = Math.Min(upWait * 2, UpAfterFrames * 8);
            return Change(step + 1);
        }
        justStepped = false;
        calm = p90 < (step == 0 ? SmoothLow : Low) * budgetSeconds ? calm + 1 : 0;
        if (calm < upWait || step <= top) return false;
        bool changed = Change(step - 1);
        justStepped = true;
        return changed;
    }

    private bool Change(int to)
    {
        step = to;
        filled = 0;
        calm = 0;
        justStepped = false;
        return true;
    }
}
