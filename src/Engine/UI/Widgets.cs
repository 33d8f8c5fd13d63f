using System.Numerics;

namespace Engine.UI;

/// <summary>Listeners of a UI event, called in the order they were added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) { int i = listeners.LastIndexOf(a); if (i >= 0) listeners.RemoveAt(i); }
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;
    public void Invoke() { foreach (var l in listeners.ToArray()) l(); }
}

/// <summary>Listeners of a UI event with a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) { int i = listeners.LastIndexOf(a); if (i >= 0) listeners.RemoveAt(i); }
    public void RemoveAllListeners() => listeners.Clear();
    public void Invoke(T v) { foreach (var l in listeners.ToArray()) l(v); }
}

public sealed class PointerEventData
{
    public int PointerId { get; init; }
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; init; }
    public Vector2 Delta { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>Something drawn on a canvas: a colour, and whether pointer hits stop at it.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;
    public UIRect Rect => GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();

    /// <summary>Drawn dimmed: this element or one above it is a button that cannot be pressed now.</summary>
    public bool Dimmed
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Button>() is { Enabled: true, Interactable: false }) return true;
            return false;
        }
    }

    /// <summary>Multiplied alpha of the canvas groups above this element.</summary>
    public float GroupAlpha
    {
        get
        {
            float a = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
            return a;
        }
    }
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured or textured rectangle; a filled image shows only its fill amount.</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of a texture the host knows (empty: plain colour).</summary>
    public string Sprite = "";
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left/bottom/top (radial), 1 from the right/top.</summary>
    public int FillOrigin;
    public bool RoundedCorners;
    /// <summary>A second colour that the image fades to from its top to its bottom edge (transparent: none).</summary>
    public Color Gradient = Color.Clear;
    /// <summary>Drawn raised by this many canvas units: a darker rim shows below the face. On a button, the face
    /// and everything on it sink onto the rim while the button is held down.</summary>
    public float Depth;
    /// <summary>Radial fills are drawn in the ellipse the rectangle holds: a full fill sweeps this many degrees,
    /// starting <see cref="RadialOffset"/> degrees clockwise past the origin.</summary>
    public float RadialArc = 360f;
    public float RadialOffset;
    /// <summary>Radial fills: the share of the radius left open in the middle (0 a pie slice, towards 1 a thin arc).</summary>
    public float RadialHole;
    private float fillAmount = 1f;
    public float FillAmount { get => fillAmount; set => fillAmount = MathUtil.Clamp01(value); }
}

public enum TextAlignment { Left, Center, Right }

/// <summary>How heavy a label's face is: body text, buttons and read-outs, titles.</summary>
public enum FontWeight { Regular, SemiBold, Bold }

/// <summary>A text label: one line, centred vertically in its rectangle.</summary>
public sealed class TextLabel : Graphic
{
    public string Text = "";
    public float FontSize = 28;
    public TextAlignment Alignment = TextAlignment.Center;
    public FontWeight Weight = FontWeight.Regular;
    /// <summary>Extra space between letters, in ems (negative tightens).</summary>
    public float Tracking;
    /// <summary>A drop shadow under the letters (transparent: none).</summary>
    public Color Shadow = Color.Clear;
    public TextLabel() { RaycastTarget = false; }
}

/// <summary>
/// A clickable element: click listeners, an interactable switch, and pointer down and up events. While it is not
/// interactable the button and everything on it are drawn dimmed (<see cref="Dim"/>), so it looks as dead as it is.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The colour a graphic of a button that cannot be pressed is drawn in: greyed, darker and fainter.</summary>
    public static Color Dim(Color c)
    {
        float grey = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Color((c.R + (grey - c.R) * 0.7f) * 0.55f, (c.G + (grey - c.G) * 0.7f) * 0.55f, (c.B + (grey - c.B) * 0.7f) * 0.55f, c.A * 0.8f);
    }

    public UIEvent OnClick { get; } = new();
    public UIEvent<PointerEventData> OnDown { get; } = new();
    public UIEvent<PointerEventData> OnUp { get; } = new();
    public bool Interactable = true;
    public bool IsPressed { get; private set; }

    public void OnPointerDown(PointerEventData e) { if (!Interactable) return; IsPressed = true; OnDown.Invoke(e); }
    public void OnPointerUp(PointerEventData e) { bool was = IsPressed; IsPressed = false; if (was) OnUp.Invoke(e); }
    public void OnPointerClick(PointerEventData e) { if (Interactable) OnClick.Invoke(); }
    public override void OnDisable() { IsPressed = false; }
}

/// <summary>A value between a minimum and a maximum shown as a filled bar.</summary>
public sealed class Slider : Component
{
    public float MinValue;
    public float MaxValue = 1f;
    private float value;
    public UIEvent<float> OnValueChanged { get; } = new();
    public Image? Fill;

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, MinValue, MaxValue);
            if (v == this.value) return;
            this.value = v;
            if (Fill is not null) Fill.FillAmount = MaxValue > MinValue ? (v - MinValue) / (MaxValue - MinValue) : 0;
            OnValueChanged.Invoke(v);
        }
    }
}
