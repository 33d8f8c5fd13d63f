namespace Engine.Tweening;

/// <summary>
/// Advances every active tween once per frame, before Update: scaled frame time, or real frame time for tweens
/// set to unscaled time. A tween made during a frame first moves on the next frame. No allocation per frame.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly World world;
    private readonly List<Tween> tweens = new(64);

    private TweenSystem(World world) { this.world = world; }

    public static TweenSystem Ensure()
    {
        // a static factory: a capturing one would allocate on every call, the system there or not
        return World.Current.GetOrAddSystem(static () => new TweenSystem(World.Current));
    }

    /// <summary>Generator for shakes (fixed seed, so runs repeat exactly).</summary>
    internal Random Random { get; } = new(0x5EED);

    /// <summary>Tweens still active (running, waiting or paused).</summary>
    public int ActiveCount
    {
        get { int n = 0; foreach (var t in tweens) if (t.IsActive) n++; return n; }
    }

    internal void Add(Tween t) => tweens.Add(t);

    public void BeforeUpdate()
    {
        var ts = world.TimeState;
        int frame = ts.FrameCount;
        int count = tweens.Count; // tweens added by callbacks below wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.CreatedFrame >= frame) continue;
            t.Step(t.UsesUnscaledTime ? ts.UnscaledDeltaTime : ts.DeltaTime);
        }
        int w = 0;
        for (int i = 0; i < tweens.Count; i++) if (tweens[i].IsActive) tweens[w++] = tweens[i];
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    internal int Kill(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++) if (tweens[i].IsActive) { tweens[i].Kill(complete); n++; }
        return n;
    }

    internal bool IsTweening(object target)
    {
        foreach (var t in tweens) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }
}
