using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Cuts a rectangular hole into an overlay image. The unmask sits on its own object under the overlay; its own
/// rectangle is the hole, fitted each frame (LateUpdate) to <see cref="FitTarget"/> when one is set, and further scaled
/// by its object's local scale around its centre. Pointer hits inside the hole pass through the overlay to whatever
/// lies below it. For the window host: draw <see cref="Overlay"/> as usual except inside <see cref="HoleRect"/>
/// (screen pixels) while <see cref="ShowsHole"/>.
/// </summary>
public sealed class Unmask : Component
{
    private static readonly List<Unmask> live = new();
    private Graphic? overlay;

    /// <summary>The overlay that gets the hole (default: the first graphic on the parent object).</summary>
    public Graphic? Overlay
    {
        get => overlay.IsAlive() ? overlay : overlay = Transform.Parent?.GameObject.GetComponent<Graphic>();
        set => overlay = value;
    }

    /// <summary>The rectangle the hole follows; null leaves the hole where and as big as it is.</summary>
    public UIRect? FitTarget
    {
        get;
        set { field = value; Fit(); }
    }

    public UIRect Rect => GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();

    /// <summary>The hole in screen pixels.</summary>
    public Rect HoleRect => Rect.ScreenRect;

    /// <summary>True while the hole is cut (enabled on an active object).</summary>
    public bool ShowsHole => IsActiveAndEnabled;

    public override void Awake() { if (GetComponent<UIRect>() is null) GameObject.AddComponent<UIRect>(); }

    public override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
        UIMasking.ClickThroughTest ??= PassesThrough;
        Fit();
    }

    public override void OnDisable() => live.Remove(this);

    public override void LateUpdate() => Fit();

    /// <summary>Fits the hole to the target's current rectangle (kept centred, so scaling grows it evenly).</summary>
    public void Fit()
    {
        var target = FitTarget;
        if (!target.IsAlive() || GameObjectOrNull is null) return;
        var rect = Rect;
        var t = target!.CanvasRect;
        var parent = Transform.Parent?.GameObject.GetComponent<UIRect>();
        var origin = parent is null ? Vector2.Zero : new Vector2(parent.CanvasRect.X, parent.CanvasRect.Y);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = t.Center - origin;
        rect.SizeDelta = new Vector2(t.Width, t.Height);
    }

    /// <summary>Whether a pointer at a screen point passes through this graphic because of an unmask hole.</summary>
    public static bool PassesThrough(Graphic graphic, Vector2 screenPoint)
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var u = live[i];
            if (u.IsDestroyed || u.GameObjectOrNull is null) { live.RemoveAt(i); continue; }
            if (!u.ShowsHole || !ReferenceEquals(u.Overlay, graphic)) continue;
            if (u.HoleRect.Contains(screenPoint)) return true;
        }
        return false;
    }
}
