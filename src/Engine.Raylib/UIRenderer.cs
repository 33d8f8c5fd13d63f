using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>
/// The UI pass: every root canvas by sort order, each walked in hierarchy order (children after their parent,
/// later siblings on top), drawing images and text labels at their screen rectangles. A graphic that an unmask
/// cuts a hole into is drawn around the hole; the graphics of a button that is not interactable, and of everything
/// on it, are drawn dimmed.
/// </summary>
internal sealed class UIRenderer(TextureLibrary textures, FontLibrary fonts)
{
    private readonly List<Canvas> canvases = new();
    private List<Unmask> unmasks = new();

    public void Draw(SceneWalk walk)
    {
        unmasks = walk.Unmasks;
        canvases.Clear();
        canvases.AddRange(walk.RootCanvases);
        // Insertion sort is stable: canvases of the same order keep their hierarchy order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        for (int i = 0; i < canvases.Count; i++) Walk(canvases[i].GameObject, 1f, dim: false);
    }

    /// <summary>The hole an unmask cuts into this graphic now, if any (the first one found).</summary>
    private bool HoleIn(Graphic g, out Rect hole)
    {
        for (int i = 0; i < unmasks.Count; i++)
        {
            var u = unmasks[i];
            if (!u.ShowsHole || !ReferenceEquals(u.Overlay, g)) continue;
            hole = u.HoleRect;
            if (hole.Width > 0 && hole.Height > 0) return true;
        }
        hole = default;
        return false;
    }

    /// <summary>Draws a graphic, or with a hole the (up to) four bands around the hole, each clipped to its band.</summary>
    private void DrawGraphic(Graphic g, float alpha, bool dim)
    {
        var color = dim ? Button.Dim(g.Color) : g.Color;
        if (unmasks.Count == 0 || !HoleIn(g, out var hole)) { DrawClipped(g, color, alpha, null); return; }
        var r = g.Rect.ScreenRect;
        // Whole pixels, so that the bands meet without a seam or an overlap.
        float x0 = MathF.Floor(MathF.Min(r.X, hole.X)), y0 = MathF.Floor(MathF.Min(r.Y, hole.Y));
        float x1 = MathF.Ceiling(MathF.Max(r.X + r.Width, hole.X + hole.Width)), y1 = MathF.Ceiling(MathF.Max(r.Y + r.Height, hole.Y + hole.Height));
        float hx0 = MathF.Round(hole.X), hy0 = MathF.Round(hole.Y), hx1 = MathF.Round(hole.X + hole.Width), hy1 = MathF.Round(hole.Y + hole.Height);
        Band(g, color, alpha, x0, y0, x1, hy0);     // above
        Band(g, color, alpha, x0, hy1, x1, y1);     // below
        Band(g, color, alpha, x0, hy0, hx0, hy1);   // left
        Band(g, color, alpha, hx1, hy0, x1, hy1);   // right
    }

    private void Band(Graphic g, Color color, float alpha, float x0, float y0, float x1, float y1)
    {
        if (x1 - x0 < 0.5f || y1 - y0 < 0.5f) return;
        DrawClipped(g, color, alpha, new Rect(x0, y0, x1 - x0, y1 - y0));
    }

    private void DrawClipped(Graphic g, Color color, float alpha, Rect? clip)
    {
        if (g is Image img) DrawImage(img, color, alpha, clip);
        else if (g is TextLabel label)
        {
            if (clip is { } c) Scissor(c);
            DrawLabel(label, color, alpha);
            if (clip is not null) Raylib.EndScissorMode();
        }
    }

    private static void Scissor(Rect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <param name="dim">inside a button that cannot be pressed: drawn dimmed</param>
    private void Walk(GameObject go, float alpha, bool dim)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha <= 0) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { Enabled: true, Interactable: false }) dim = true;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].Enabled) continue;
            if (comps[i] is Image or TextLabel) DrawGraphic((Graphic)comps[i], alpha, dim);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, alpha, dim);
    }

    private void DrawImage(Image img, Color tint, float alpha, Rect? clip)
    {
        var r = img.Rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = tint.ToRl(alpha);
        if (color.A == 0) return;
        bool textured = textures.TryGet(img.Sprite, out var tex);
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            if (clip is { } cr) Scissor(cr);
            DrawRadial(r, img, color);
            if (clip is not null) Raylib.EndScissorMode();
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
            var limit = clip is { } cl ? Intersect(fill, cl) : fill;
            if (limit.Width <= 0 || limit.Height <= 0) return;
            bool scissor = limit != full;
            if (scissor) Scissor(limit);
            float radius = MathF.Min(full.Width, full.Height) * 0.25f;
            Raylib.DrawRectangleRounded(Rl(full), 2 * radius / MathF.Min(full.Width, full.Height), 8, color);
            if (scissor) Raylib.EndScissorMode();
            return;
        }
        if (clip is { } cut)
        {
            fill = Intersect(fill, cut);
            if (fill.Width <= 0 || fill.Height <= 0) return;
        }
        if (textured)
        {
            // The part of the texture that matches the filled part of the rectangle.
            var src = new Rectangle(
                (fill.X - full.X) / full.Width * tex.Width, (fill.Y - full.Y) / full.Height * tex.Height,
                fill.Width / full.Width * tex.Width, fill.Height / full.Height * tex.Height);
            Raylib.DrawTexturePro(tex, src, Rl(fill), Vector2.Zero, 0, color);
        }
        else Raylib.DrawRectangleRec(Rl(fill), color);
    }

    /// <summary>A clockwise radial fill from the top (origin 0), right (1), bottom (2) or left (3), drawn as a slice
    /// (or, with a hole, an arc) of the ellipse inside the rectangle.</summary>
    private static void DrawRadial(Rect r, Image img, RlColor color)
    {
        float amount = img.FillAmount;
        if (amount <= 0) return;
        var c = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2, hole = Math.Clamp(img.RadialHole, 0f, 0.99f);
        float start = (((img.FillOrigin % 4) + 4) % 4) * MathF.PI / 2 + img.RadialOffset * MathF.PI / 180f;
        float sweep = amount * Math.Clamp(img.RadialArc, 0f, 360f) * MathF.PI / 180f;
        if (sweep <= 0) return;
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep / (MathF.PI / 60)));
        Vector2 At(float a, float k) => c + new Vector2(MathF.Sin(a) * hw * k, -MathF.Cos(a) * hh * k);
        var outerPrev = At(start, 1);
        var innerPrev = At(start, hole);
        for (int i = 1; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            var outer = At(a, 1);
            if (hole <= 0) Triangle(c, outer, outerPrev, color);
            else
            {
                var inner = At(a, hole);
                Triangle(innerPrev, outer, outerPrev, color);
                Triangle(innerPrev, inner, outer, color);
                innerPrev = inner;
            }
            outerPrev = outer;
        }
    }

    /// <summary>A filled triangle whatever the order of its corners (Raylib draws one winding only).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    private void DrawLabel(TextLabel label, Color tint, float alpha)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var rect = label.Rect;
        var r = rect.ScreenRect;
        var color = tint.ToRl(alpha);
        if (color.A == 0) return;
        float k = rect.Canvas?.ScaleFactor ?? 1f;
        float size = MathF.Max(1f, label.FontSize * FontLibrary.SizeToLineHeight * k * MathF.Abs(label.Transform.LocalScale.Y));
        var measured = fonts.Measure(label.Text, label.Weight, size, label.Tracking);
        float x = label.Alignment switch
        {
            TextAlignment.Left => r.X,
            TextAlignment.Right => r.X + r.Width - measured.X,
            _ => r.X + (r.Width - measured.X) / 2,
        };
        float y = r.Y + (r.Height - measured.Y) / 2;
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        if (label.Shadow.A > 0)
        {
            var shadow = label.Shadow.ToRl(alpha * tint.A / MathF.Max(label.Color.A, 1e-3f));
            float drop = MathF.Max(1f, MathF.Round(size * 0.06f));
            fonts.Draw(label.Text, label.Weight, at + new Vector2(0, drop), size, shadow, label.Tracking);
        }
        fonts.Draw(label.Text, label.Weight, at, size, color, label.Tracking);
    }

    private static Rectangle Rl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
