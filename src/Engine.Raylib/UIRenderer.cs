using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>
/// The UI pass: every root canvas by sort order, each walked in hierarchy order (children after their parent,
/// later siblings on top), drawing images and text labels at their screen rectangles.
/// </summary>
internal sealed class UIRenderer(TextureLibrary textures)
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Vector2> fan = new();

    public void Draw()
    {
        canvases.Clear();
        foreach (var c in EngineObject.FindObjectsOfType<Canvas>())
            if (c.Enabled && (c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null)) canvases.Add(c);
        // Insertion sort is stable: canvases of the same order keep their hierarchy order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        foreach (var c in canvases) Walk(c.GameObject, 1f);
    }

    private void Walk(GameObject go, float alpha)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha <= 0) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].Enabled) continue;
            if (comps[i] is Image img) DrawImage(img, alpha);
            else if (comps[i] is TextLabel label) DrawLabel(label, alpha);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, alpha);
    }

    private void DrawImage(Image img, float alpha)
    {
        var r = img.Rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = img.Color.ToRl(alpha);
        if (color.A == 0) return;
        bool textured = textures.TryGet(img.Sprite, out var tex);
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(r, img.FillAmount, img.FillOrigin, color);
            return;
        }
        var full = r;
        var fill = r;
        if (img.Type == ImageType.Filled)
        {
            float f = img.FillAmount;
            if (f <= 0) return;
            fill = img.FillMethod == FillMethod.Horizontal
                ? (img.FillOrigin == 1 ? r with { X = r.X + r.Width * (1 - f), Width = r.Width * f } : r with { Width = r.Width * f })
                : (img.FillOrigin == 1 ? r with { Height = r.Height * f } : r with { Y = r.Y + r.Height * (1 - f), Height = r.Height * f });
        }
        if (img.RoundedCorners)
        {
            bool clip = fill != full;
            if (clip) Raylib.BeginScissorMode((int)MathF.Floor(fill.X), (int)MathF.Floor(fill.Y), (int)MathF.Ceiling(fill.Width), (int)MathF.Ceiling(fill.Height));
            float radius = MathF.Min(full.Width, full.Height) * 0.25f;
            Raylib.DrawRectangleRounded(Rl(full), 2 * radius / MathF.Min(full.Width, full.Height), 8, color);
            if (clip) Raylib.EndScissorMode();
        }
        else if (textured)
        {
            // The part of the texture that matches the filled part of the rectangle.
            var src = new Rectangle(
                (fill.X - full.X) / full.Width * tex.Width, (fill.Y - full.Y) / full.Height * tex.Height,
                fill.Width / full.Width * tex.Width, fill.Height / full.Height * tex.Height);
            Raylib.DrawTexturePro(tex, src, Rl(fill), Vector2.Zero, 0, color);
        }
        else Raylib.DrawRectangleRec(Rl(fill), color);
    }

    /// <summary>A clockwise radial fill from the top (origin 0), right (1), bottom (2) or left (3).</summary>
    private void DrawRadial(Rect r, float amount, int origin, RlColor color)
    {
        if (amount <= 0) return;
        var c = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        float start = (((origin % 4) + 4) % 4) * MathF.PI / 2, sweep = amount * MathF.Tau;
        // Between two consecutive angles with no corner between them the filled shape is one triangle.
        var angles = new List<float> { start };
        float corner = MathF.Atan2(hw, hh);
        foreach (var a in new[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner })
        {
            float rel = ((a - start) % MathF.Tau + MathF.Tau) % MathF.Tau;
            if (rel > 0 && rel < sweep) angles.Add(start + rel);
        }
        angles.Add(start + sweep);
        angles.Sort();
        fan.Clear();
        foreach (var a in angles)
        {
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            fan.Add(c + d * t);
        }
        for (int i = 0; i + 1 < fan.Count; i++) Raylib.DrawTriangle(c, fan[i + 1], fan[i], color);
    }

    private static void DrawLabel(TextLabel label, float alpha)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var rect = label.Rect;
        var r = rect.ScreenRect;
        var color = label.Color.ToRl(alpha);
        if (color.A == 0) return;
        float k = rect.Canvas?.ScaleFactor ?? 1f;
        float size = MathF.Max(1f, label.FontSize * k * MathF.Abs(label.Transform.LocalScale.Y));
        var font = Raylib.GetFontDefault();
        float spacing = size / 10f;
        var measured = Raylib.MeasureTextEx(font, label.Text, size, spacing);
        float x = label.Alignment switch
        {
            TextAlignment.Left => r.X,
            TextAlignment.Right => r.X + r.Width - measured.X,
            _ => r.X + (r.Width - measured.X) / 2,
        };
        float y = r.Y + (r.Height - measured.Y) / 2;
        Raylib.DrawTextEx(font, label.Text, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
    }

    private static Rectangle Rl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
