using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Feedback;

/// <summary>Plays a particle system (and its children) when the preset plays; stops its emission when the preset stops.</summary>
public sealed class ParticlesFeedback(ParticleSystem particles, bool withChildren = true) : IFeedbackPart
{
    public ParticleSystem Particles { get; } = particles;

    /// <summary>A looping effect has no end of its own; a one-shot lasts its cycle plus its longest particle life.</summary>
    public float Duration => Particles.Looping ? 0f : Particles.StartDelay + Particles.Duration + Particles.StartLifetime.Max;

    public void Play(FeedbackPreset owner)
    {
        if (Particles.IsAlive()) Particles.Play(withChildren);
    }

    public void Stop(FeedbackPreset owner)
    {
        if (Particles.IsAlive()) Particles.Stop(withChildren);
    }
}

public enum MotionKind { PunchScale, PunchPosition, ScaleTo, MoveBy }

/// <summary>
/// Moves a transform when the preset plays: a scale or position punch (settling back), a scale to a value, or a
/// local move by an offset. Stopping the preset kills the motion, putting a punch back at its start.
/// </summary>
public sealed class MotionFeedback : IFeedbackPart
{
    private Tween? running;

    private MotionFeedback(Transform target, MotionKind kind, Vector3 amount, float duration)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        if (duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A motion's duration cannot be negative.");
        Kind = kind; Amount = amount; MotionDuration = duration;
    }

    public Transform Target { get; }
    public MotionKind Kind { get; }
    public Vector3 Amount { get; }
    public float MotionDuration { get; }
    public int Vibrato { get; init; } = 10;
    public float Elasticity { get; init; } = 1f;
    public Ease Ease { get; init; } = Tween.DefaultEase;
    public float Duration => MotionDuration;

    public static MotionFeedback PunchScale(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(target, MotionKind.PunchScale, punch, duration) { Vibrato = vibrato, Elasticity = elasticity };
    public static MotionFeedback PunchPosition(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(target, MotionKind.PunchPosition, punch, duration) { Vibrato = vibrato, Elasticity = elasticity };
    public static MotionFeedback ScaleTo(Transform target, Vector3 scale, float duration, Ease ease = Ease.OutQuad) =>
        new(target, MotionKind.ScaleTo, scale, duration) { Ease = ease };
    public static MotionFeedback MoveBy(Transform target, Vector3 offset, float duration, Ease ease = Ease.OutQuad) =>
        new(target, MotionKind.MoveBy, offset, duration) { Ease = ease };

    public void Play(FeedbackPreset owner)
    {
        if (Target.GameObject.IsDestroyed) return;
        // a replay first settles the previous motion, so punches do not drift
        running?.Kill(complete: Kind is MotionKind.PunchScale or MotionKind.PunchPosition);
        running = Kind switch
        {
            MotionKind.PunchScale => Target.PunchScale(Amount, MotionDuration, Vibrato, Elasticity),
            MotionKind.PunchPosition => Target.PunchPosition(Amount, MotionDuration, Vibrato, Elasticity),
            MotionKind.ScaleTo => Target.TweenScale(Amount, MotionDuration).SetEase(Ease),
            _ => Target.TweenLocalMove(Target.LocalPosition + Amount, MotionDuration).SetEase(Ease),
        };
    }

    public void Stop(FeedbackPreset owner)
    {
        running?.Kill(complete: Kind is MotionKind.PunchScale or MotionKind.PunchPosition);
        running = null;
    }
}
