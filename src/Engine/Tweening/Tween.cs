using System.Numerics;

namespace Engine.Tweening;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A running animation of a value over time. Made by the static factories (<see cref="To(Func{float}, Action{float}, float, float)"/>,
/// <see cref="Count(int, int, float, Action{int})"/>...) or the extension methods on transforms and UI elements, and configured
/// fluently: <c>Tween.To(() => x, v => x = v, 100f, 1.5f).SetEase(Ease.OutQuad).OnComplete(...)</c>.
/// A tween starts advancing on the frame after it was made, in scaled time unless told otherwise. Start values are read
/// when it starts (after its delay). Handles stay valid after the tween ends (tweens are not recycled).
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of new tweens.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    private readonly TweenSystem system;
    private Ease ease = DefaultEase;
    private AnimationCurve? curve;
    private Func<float, float>? customEase;
    private int loops = 1;
    private LoopType loopType;
    private double delayLeft;
    private double position;
    private int completedLoops;
    private Action? onStart, onUpdate, onComplete, onKill;
    private EngineObject? link;
    internal readonly int CreatedFrame;

    protected Tween(float duration)
    {
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration cannot be negative.");
        Duration = duration;
        system = TweenSystem.Ensure();
        CreatedFrame = World.Current.TimeState.FrameCount;
        IsActive = true;
    }

    /// <summary>Hands a fully made tween to the system.</summary>
    internal static T Launch<T>(T tween) where T : Tween
    {
        tween.system.Add(tween);
        return tween;
    }

    public float Duration { get; }
    public float Delay { get; private set; }
    /// <summary>The object this tween belongs to (for <see cref="Kill(object, bool)"/>).</summary>
    public object? Target { get; private set; }
    /// <summary>Running or waiting: not yet completed or killed.</summary>
    public bool IsActive { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsStarted { get; private set; }
    public bool UsesUnscaledTime { get; private set; }
    /// <summary>Seconds played inside the current loop (the delay not counted).</summary>
    public float Elapsed => (float)position;
    public int CompletedLoops => completedLoops;

    // ---- configuration ------------------------------------------------------------------------

    public Tween SetEase(Ease value) { ease = value; curve = null; customEase = null; return this; }
    /// <summary>Eases by a curve over 0..1.</summary>
    public Tween SetEase(AnimationCurve value) { curve = value ?? throw new ArgumentNullException(nameof(value)); customEase = null; return this; }
    public Tween SetEase(Func<float, float> value) { customEase = value ?? throw new ArgumentNullException(nameof(value)); curve = null; return this; }

    public Tween SetDelay(float seconds)
    {
        if (IsStarted) throw new InvalidOperationException("The delay of a started tween cannot change.");
        Delay = MathF.Max(0, seconds);
        delayLeft = Delay;
        return this;
    }

    /// <summary>Plays the tween <paramref name="count"/> times (-1: for ever).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are -1 (for ever) or at least 1.");
        loops = count; loopType = type;
        return this;
    }

    /// <summary>Advances in real time, whatever the time scale.</summary>
    public Tween SetUnscaledTime(bool unscaled = true) { UsesUnscaledTime = unscaled; return this; }

    /// <summary>Names the tween's owner; an engine object (or a transform) as target also stops the tween silently when destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        link = target switch { EngineObject e => e, Transform t => t.GameObject, _ => link };
        return this;
    }

    /// <summary>Stops the tween silently when this object is destroyed (without changing its target).</summary>
    public Tween SetLink(EngineObject? obj) { link = obj; return this; }

    public Tween OnStart(Action a) { onStart += a; return this; }
    public Tween OnUpdate(Action a) { onUpdate += a; return this; }
    public Tween OnComplete(Action a) { onComplete += a; return this; }
    public Tween OnKill(Action a) { onKill += a; return this; }

    public Tween Pause() { IsPaused = true; return this; }
    public Tween Play() { IsPaused = false; return this; }

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && TargetAlive)
        {
            EnsureStarted();
            int total = loops < 0 ? 1 : loops;
            completedLoops = total;
            ApplyAt(EndProgress(total));
            Finish();
            return;
        }
        IsActive = false;
        Invoke(onKill);
    }

    /// <summary>Jumps to the end (as <c>Kill(true)</c>).</summary>
    public void Complete() => Kill(complete: true);

    // ---- the subclass contract ----------------------------------------------------------------

    /// <summary>Reads the start values (when the delay is over).</summary>
    protected abstract void Begin();
    /// <summary>Sets the animated values at raw progress t (0..1) of one loop.</summary>
    protected abstract void Apply(float t);
    /// <summary>The eased progress for raw progress t.</summary>
    protected float Eased(float t) =>
        customEase is not null ? customEase(t) : curve is not null ? curve.Evaluate(t) : Easing.Evaluate(ease, t);

    // ---- stepping (called by the system) ------------------------------------------------------

    private bool TargetAlive => link is null || !link.IsDestroyed;

    /// <summary>Advances by dt seconds; returns false once the tween is over.</summary>
    internal bool Step(double dt)
    {
        if (!IsActive) return false;
        if (!TargetAlive) { IsActive = false; return false; }
        if (IsPaused) return true;
        try
        {
            if (delayLeft > 0)
            {
                delayLeft -= dt;
                if (delayLeft > 0) return true;
                dt = -delayLeft;
                delayLeft = 0;
            }
            EnsureStarted();
            if (!IsActive) return false;
            position += dt;
            const double eps = 1e-7;
            while (position >= Duration - eps)
            {
                completedLoops++;
                if (Duration <= 0 || (loops >= 0 && completedLoops >= loops))
                {
                    if (loops >= 0) completedLoops = loops;
                    ApplyAt(EndProgress(completedLoops));
                    Finish();
                    return false;
                }
                position = Math.Max(0, position - Duration);
            }
            float t = (float)(position / Duration);
            if (loopType == LoopType.Yoyo && (completedLoops & 1) == 1) t = 1f - t;
            ApplyAt(t);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            IsActive = false;
            return false;
        }
        return IsActive;
    }

    private float EndProgress(int loopsDone) => loopType == LoopType.Yoyo && loopsDone > 0 && ((loopsDone - 1) & 1) == 1 ? 0f : 1f;

    private void EnsureStarted()
    {
        if (IsStarted) return;
        IsStarted = true;
        Begin();
        Invoke(onStart);
    }

    private void ApplyAt(float t)
    {
        Apply(t);
        Invoke(onUpdate);
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        Invoke(onComplete);
        Invoke(onKill);
    }

    private static void Invoke(Action? a)
    {
        if (a is null) return;
        try { a(); } catch (Exception e) { Log.Exception(e); }
    }

    // ---- factories ----------------------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Launch(new ValueTween<float>(getter, setter, endValue, duration, Lerps.Float));
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Launch(new ValueTween<int>(getter, setter, endValue, duration, Lerps.Int));
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Launch(new ValueTween<Vector2>(getter, setter, endValue, duration, Lerps.Vector2));
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Launch(new ValueTween<Vector3>(getter, setter, endValue, duration, Lerps.Vector3));
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Launch(new ValueTween<Color>(getter, setter, endValue, duration, Lerps.Color));
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Launch(new ValueTween<Quaternion>(getter, setter, endValue, duration, Lerps.Rotation));

    /// <summary>Counts a number from <paramref name="from"/> to <paramref name="to"/>, handing each step's value to <paramref name="onValue"/>.</summary>
    public static Tween Count(float from, float to, float duration, Action<float> onValue) =>
        Launch(new ValueTween<float>(from, onValue, to, duration, Lerps.Float));
    /// <summary>Counts a whole number (rounded each step; the last step is exactly <paramref name="to"/>).</summary>
    public static Tween Count(int from, int to, float duration, Action<int> onValue) =>
        Launch(new ValueTween<int>(from, onValue, to, duration, Lerps.Int));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds (a tween with no value).</summary>
    public static Tween DelayedCall(float delay, Action action) => Launch(new EmptyTween(MathF.Max(0, delay))).SetEase(Ease.Linear).OnComplete(action);

    /// <summary>Kills every active tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => World.Current.GetSystem<TweenSystem>()?.Kill(target, complete) ?? 0;
    public static int KillAll(bool complete = false) => World.Current.GetSystem<TweenSystem>()?.KillAll(complete) ?? 0;
    public static bool IsTweening(object target) => World.Current.GetSystem<TweenSystem>()?.IsTweening(target) ?? false;
}

internal sealed class EmptyTween(float duration) : Tween(duration)
{
    protected override void Begin() { }
    protected override void Apply(float t) { }
}

/// <summary>Animates one value between its start (read at start, or fixed) and an end value.</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly T end;
    private T start;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.end = end; this.lerp = lerp;
    }

    public ValueTween(T from, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        start = from; this.end = end; this.lerp = lerp;
    }

    protected override void Begin() { if (getter is not null) start = getter(); }
    protected override void Apply(float t) => setter(t >= 1f ? end : t <= 0f ? start : lerp(start, end, Eased(t)));
}

/// <summary>A punch: swings out towards <c>start + punch</c> and back, settling on the start value.</summary>
internal sealed class PunchTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 punch;
    private readonly int vibrato;
    private readonly float elasticity;
    private Vector3 start;

    public PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        this.getter = getter; this.setter = setter; this.punch = punch;
        this.vibrato = Math.Max(1, vibrato); this.elasticity = MathUtil.Clamp01(elasticity);
    }

    protected override void Begin() => start = getter();

    protected override void Apply(float t)
    {
        if (t >= 1f || t <= 0f) { setter(start); return; }
        // vibrato full swings, the backward half-swings scaled by elasticity, the whole fading out linearly
        float wave = MathF.Sin(2f * MathF.PI * vibrato * t);
        if (wave < 0) wave *= elasticity;
        setter(start + punch * (wave * (1f - t)));
    }
}

/// <summary>A shake: random offsets around the start value, changing about <c>vibrato</c> times a second, back to the start at the end.</summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] points;
    private readonly bool fadeOut;
    private Vector3 start;

    public ShakeTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, bool fadeOut, Random random) : base(duration)
    {
        this.getter = getter; this.setter = setter; this.fadeOut = fadeOut;
        int n = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, vibrato) * MathF.Max(duration, 0.01f)));
        points = new Vector3[n + 1];
        for (int i = 1; i < n; i++)
        {
            // a random point in the unit ball, scaled per axis
            Vector3 v;
            do v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            while (v.LengthSquared() > 1f || v.LengthSquared() < 0.04f);
            points[i] = v * strength;
        }
    }

    protected override void Begin() => start = getter();

    protected override void Apply(float t)
    {
        if (t >= 1f || t <= 0f) { setter(start); return; }
        float f = t * (points.Length - 1);
        int i = Math.Min((int)f, points.Length - 2);
        var offset = Vector3.Lerp(points[i], points[i + 1], f - i);
        if (fadeOut) offset *= 1f - t;
        setter(start + offset);
    }
}

internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<int, int, float, int> Int = static (a, b, t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => Quaternion.Slerp(a, b, t);
}
