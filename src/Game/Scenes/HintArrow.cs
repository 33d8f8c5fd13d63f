using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>
/// An arrow beside a hint's hole that points at the button in it: on the side of the button that faces the middle of
/// the screen, nudging towards it. It hides while the hole has no button or is growing away as the hint closes.
/// </summary>
public sealed class HintArrow : Component
{
    public Unmask? hole;
    public VectorImage? arrow;
    /// <summary>Space between the arrow's tip and the button, in canvas units.</summary>
    public float gap = 14;

    public override void LateUpdate()
    {
        if (arrow is null) return;
        var target = hole?.FitTarget;
        bool show = hole is not null && hole.ShowsHole && target.IsAlive() && target!.GameObject.ActiveInHierarchy && hole.Transform.LocalScale.X < 1.01f;
        arrow.Enabled = show;
        if (!show) return;
        var canvas = target!.Canvas;
        var t = target.CanvasRect;
        float middle = (canvas?.CanvasSize.X ?? Screen.Width) / 2;
        bool fromLeft = t.Center.X > middle;
        arrow.Shape = fromLeft ? Icons.ArrowRight : Icons.ArrowLeft;
        var rect = arrow.Rect;
        var size = rect.SizeDelta;
        float nudge = 6f * MathF.Sin(Time.UnscaledSeconds * 6f);
        float x = fromLeft ? t.X - gap - size.X / 2 - nudge : t.X + t.Width + gap + size.X / 2 + nudge;
        var parent = Transform.Parent?.GameObject.GetComponent<UIRect>();
        var origin = parent is null ? Vector2.Zero : new Vector2(parent.CanvasRect.X, parent.CanvasRect.Y);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, t.Center.Y) - origin;
    }
}
