using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of transforms: scale, move, rotate, punch and shake. The transform is the tween's target.</summary>
public static class TransformTweens
{
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Moves the world position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);
    public static Tween TweenRotation(this Transform t, Quaternion to, float duration) =>
        Tween.To(() => t.Rotation, v => t.Rotation = v, to, duration).SetTarget(t);
    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, to, duration).SetTarget(t);

    /// <summary>Swings the local scale towards <c>scale + punch</c> and back, <paramref name="vibrato"/> times,
    /// the backward swings scaled by <paramref name="elasticity"/> (0..1); ends on the start scale.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Launch(new PunchTween(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity)).SetTarget(t);
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Launch(new PunchTween(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity)).SetTarget(t);
    /// <summary>Punch of the local Euler angles (degrees).</summary>
    public static Tween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var baseRotation = Quaternion.Identity;
        return Tween.Launch(new PunchTween(() => { baseRotation = t.LocalRotation; return Vector3.Zero; },
            v => t.LocalRotation = baseRotation * MathUtil.FromEuler(v), punch, duration, vibrato, elasticity)).SetTarget(t);
    }

    /// <summary>Random local-position offsets up to <paramref name="strength"/> per axis, fading out; ends on the start position.</summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Tween.Launch(new ShakeTween(() => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato, fadeOut, TweenSystem.Ensure().Random)).SetTarget(t);
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, fadeOut);
    public static Tween ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        Tween.Launch(new ShakeTween(() => t.LocalScale, v => t.LocalScale = v, new Vector3(strength), duration, vibrato, fadeOut, TweenSystem.Ensure().Random)).SetTarget(t);
    /// <summary>Random local rotation offsets up to <paramref name="strength"/> degrees per axis.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true)
    {
        var baseRotation = Quaternion.Identity;
        return Tween.Launch(new ShakeTween(() => { baseRotation = t.LocalRotation; return Vector3.Zero; },
            v => t.LocalRotation = baseRotation * MathUtil.FromEuler(v), strength, duration, vibrato, fadeOut, TweenSystem.Ensure().Random)).SetTarget(t);
    }

    /// <summary>Kills the tweens whose target is this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.Kill(t, complete);
}

/// <summary>Tweens of UI elements. The element is the tween's target.</summary>
public static class UITweens
{
    public static Tween TweenFill(this Image image, float to, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).SetTarget(image);
    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Tween.To(() => g.Color, v => g.Color = v, to, duration).SetTarget(g);
    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Tween.To(() => g.Color.A, v => g.Color = g.Color with { A = v }, to, duration).SetTarget(g);
    public static Tween TweenAlpha(this CanvasGroup g, float to, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, to, duration).SetTarget(g);
    /// <summary>Moves the anchored position of a UI rectangle.</summary>
    public static Tween TweenAnchorPosition(this UIRect r, Vector2 to, float duration) =>
        Tween.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration).SetTarget(r);
    public static int KillTweens(this Component c, bool complete = false) => Tween.Kill(c, complete);
}
