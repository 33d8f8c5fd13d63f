using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>Small builders for the scenes' screens (canvas units: 1280x720 reference, y grows downwards).</summary>
public static class UiBuilder
{
    // one palette for every screen: dark panels, amber for the usual action, green to go on, red to stop or leave,
    // blue for settings and information, purple for what an advertisement pays for
    public static readonly Color PanelColor = new(0.09f, 0.14f, 0.17f, 0.92f);
    public static readonly Color ButtonColor = new(0.96f, 0.62f, 0.13f);
    public static readonly Color GoColor = new(0.3f, 0.75f, 0.35f);
    public static readonly Color StopColor = new(0.85f, 0.25f, 0.2f);
    public static readonly Color InfoColor = new(0.25f, 0.5f, 0.85f);
    public static readonly Color AdColor = new(0.55f, 0.3f, 0.85f);
    public static readonly Color NeutralColor = new(0.35f, 0.38f, 0.42f);
    public static readonly Color TextColor = new(0.97f, 0.97f, 0.95f);
    /// <summary>The soft shadow under button captions and titles.</summary>
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.35f);

    public static GameObject Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIRect>();
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    public static UIRect Rect(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();
        return r.At(anchor, position, size);
    }

    public static GameObject Panel(Transform parent, string name, Color color, bool stretch = true)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UIRect>();
        if (stretch) r.Stretch();
        go.AddComponent<Image>().Color = color;
        return go;
    }

    public static GameObject Panel(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Panel(parent, name, color, stretch: false);
        Rect(go, anchor, position, size);
        return go;
    }

    public static TextLabel Text(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment align = TextAlignment.Center, Color? color = null)
    {
        var go = new GameObject(name, parent);
        Rect(go, anchor, position, size);
        var t = go.AddComponent<TextLabel>();
        t.Text = text; t.FontSize = fontSize; t.Alignment = align; t.Color = color ?? TextColor;
        return t;
    }

    /// <summary>A title: the bold face, spaced a little, with a drop shadow.</summary>
    public static TextLabel Title(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var t = Text(parent, name, text, fontSize, anchor, position, size, color: color);
        t.Weight = FontWeight.Bold;
        t.Tracking = 0.02f;
        t.Shadow = new Color(0f, 0f, 0f, 0.55f);
        return t;
    }

    /// <summary>An icon in a rectangle of its own (it takes no clicks).</summary>
    public static VectorImage Icon(Transform parent, string name, VectorShape shape, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var go = new GameObject(name, parent);
        Rect(go, anchor, position, size);
        var icon = go.AddComponent<VectorImage>();
        icon.Shape = shape;
        icon.Color = color ?? Color.White;
        return icon;
    }

    /// <summary>An arrow on a hint's overlay that points at the button in the hint's hole.</summary>
    public static void HintArrow(Transform overlay, Unmask hole)
    {
        var icon = Icon(overlay, "HintArrow", Icons.ArrowRight, Vector2.Zero, Vector2.Zero, new Vector2(64, 52), ButtonColor);
        var arrow = icon.GameObject.AddComponent<HintArrow>();
        arrow.hole = hole;
        arrow.arrow = icon;
    }

    /// <summary>A square button marked with a cross that closes what it sits on.</summary>
    public static Button CloseButton(Transform parent, string name, Vector2 anchor, Vector2 position, float size, Color? color = null) =>
        IconButton(parent, name, Icons.Close, anchor, position, new Vector2(size, size), color ?? StopColor);

    /// <summary>A button that shows an icon in place of a caption.</summary>
    public static Button IconButton(Transform parent, string name, VectorShape icon, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null) =>
        Button(parent, name, "", anchor, position, size, color, icon: icon);

    /// <summary>
    /// A raised, rounded button in the palette: a rim below its face, which sinks onto it while held; its caption in
    /// the semibold face, with an icon before it when one is given.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null,
        float? fontSize = null, VectorShape? icon = null)
    {
        var go = new GameObject(name, parent);
        Rect(go, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color ?? ButtonColor;
        img.RoundedCorners = true;
        img.Depth = MathF.Min(6f, MathF.Max(3f, size.Y * 0.08f));
        var b = go.AddComponent<Button>();
        if (label.Length > 0)
        {
            float textSize = fontSize ?? MathF.Min(34, size.Y * 0.45f);
            var t = Text(go.Transform, "Label", label, textSize, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            t.Weight = FontWeight.SemiBold;
            t.Shadow = TextShadow;
            var r = t.GetComponent<UIRect>()!.Stretch();
            if (icon is not null)
            {
                // the icon sits left of the caption, the pair centred together (the caption's width is about
                // 0.6 of its size per letter)
                float iconSize = textSize * 1.15f, gap = textSize * 0.3f;
                float half = (iconSize + gap + label.Length * textSize * 0.6f) / 2;
                Icon(go.Transform, "Icon", icon, new(0.5f, 0.5f), new(-half + iconSize / 2, 0), new(iconSize, iconSize));
                r.AnchoredPosition = new Vector2((iconSize + gap) / 2, 0);
            }
        }
        else if (icon is not null) Icon(go.Transform, "Icon", icon, new(0.5f, 0.5f), Vector2.Zero, size * 0.62f);
        return b;
    }
}
