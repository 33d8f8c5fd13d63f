using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>Small builders for the scenes' screens (canvas units: 1280x720 reference, y grows downwards).</summary>
public static class UiBuilder
{
    public static readonly Color PanelColor = new(0.09f, 0.14f, 0.17f, 0.92f);
    public static readonly Color ButtonColor = new(0.96f, 0.62f, 0.13f);
    public static readonly Color TextColor = new(0.97f, 0.97f, 0.95f);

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

    /// <summary>A square button marked with a cross that closes what it sits on (the font's capital X reads as an H).</summary>
    public static Button CloseButton(Transform parent, string name, Vector2 anchor, Vector2 position, float size, Color? color = null) =>
        Button(parent, name, "x", anchor, position, new Vector2(size, size), color, fontSize: size * 0.8f);

    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float? fontSize = null)
    {
        var go = new GameObject(name, parent);
        Rect(go, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color ?? ButtonColor;
        img.RoundedCorners = true;
        var b = go.AddComponent<Button>();
        if (label.Length > 0)
        {
            var t = Text(go.Transform, "Label", label, fontSize ?? MathF.Min(34, size.Y * 0.45f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            t.GetComponent<UIRect>()!.Stretch();
        }
        return b;
    }
}
