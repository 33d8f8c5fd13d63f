using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle (x, y at the top-left; y grows downwards).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The rectangle of a UI element, anchored in its parent's rectangle (canvas units; y grows downwards):
/// anchors as fractions of the parent, a pivot, a position of the pivot from the anchors and a size delta.
/// The object's local scale scales the rectangle around its pivot.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Fills the parent completely.</summary>
    public UIRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero; SizeDelta = new(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Anchors at a point of the parent (0..1 each way) with a fixed size.</summary>
    public UIRect At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor; Pivot = pivot ?? anchor; AnchoredPosition = position; SizeDelta = size;
        return this;
    }

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            Rect parent;
            float parentScale = 1f;
            var p = Transform.Parent?.GameObject.GetComponent<UIRect>();
            if (p is not null) { parent = p.CanvasRect; parentScale = 1f; }
            else
            {
                var c = GameObject.GetComponent<Canvas>() ?? Canvas;
                var size = c?.CanvasSize ?? new Vector2(Screen.Width, Screen.Height);
                if (GameObject.GetComponent<Canvas>() is not null) return new Rect(0, 0, size.X, size.Y);
                parent = new Rect(0, 0, size.X, size.Y);
            }
            var min = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
            var max = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
            var size2 = max - min + SizeDelta;
            var pivotPoint = Vector2.Lerp(min, max, Pivot) + AnchoredPosition;
            var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y) * parentScale;
            var scaled = size2 * scale;
            return new Rect(pivotPoint.X - scaled.X * Pivot.X, pivotPoint.Y - scaled.Y * Pivot.Y, scaled.X, scaled.Y);
        }
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float k = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }
}

/// <summary>The root of a UI: scales a reference resolution to the screen so that the whole reference rectangle
/// fits (matching the height, or the width on a screen narrower than the reference's aspect).</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);
    public int SortOrder;
    /// <summary>Takes pointer input while the world is suspended (the advertisement overlay's canvas).</summary>
    public bool ActiveWhileSuspended;

    public float ScaleFactor => MathF.Min(Screen.Height / ReferenceResolution.Y, Screen.Width / ReferenceResolution.X);
    public Vector2 CanvasSize => new(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);

    public override void Awake() { if (GetComponent<UIRect>() is null) GameObject.AddComponent<UIRect>(); }
}

/// <summary>Fades and blocks a whole UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
