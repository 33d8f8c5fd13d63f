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
internal sealed unsafe class UIRenderer : IDisposable
{
    /// <summary>The largest corner radius, in canvas units: big panels get the same modest corners as buttons.</summary>
    public const float MaxCornerRadius = 24f;
    /// <summary>Frames an icon's drawn size may go unused before its texture is freed.</summary>
    private const int IconUnloadAfterFrames = 600;

    private readonly TextureLibrary textures;
    private readonly FontLibrary fonts;
    private readonly List<Canvas> canvases = new();
    private List<Unmask> unmasks = new();
    // a disc with a smooth edge: its quarters are the corners of rounded shapes; and its inverse, for a hole's corners
    private readonly Texture2D disc, discCut;
    private readonly Dictionary<(VectorShape, int, int), (Texture2D tex, long used)> icons = new();
    private readonly List<(VectorShape, int, int)> staleIcons = new();
    private Engine.Rendering.Color32[] iconPixels = new Engine.Rendering.Color32[64 * 64];
    private long frame;

    public UIRenderer(TextureLibrary textures, FontLibrary fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        disc = MakeDisc(128, inverse: false);
        discCut = MakeDisc(128, inverse: true);
    }

    private static Texture2D MakeDisc(int size, bool inverse)
    {
        var pixels = Raylib.New<RlColor>((uint)(size * size));
        float radius = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - radius) * (x + 0.5f - radius) + (y + 0.5f - radius) * (y + 0.5f - radius));
                float cover = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (inverse) cover = 1 - cover;
                pixels[y * size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)MathF.Round(cover * 255));
            }
        var image = new Raylib_cs.Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Draw(SceneWalk walk)
    {
        frame++;
        if (frame % 120 == 0) FreeStaleIcons();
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

    /// <summary>The corner radius (screen pixels) of a rounded rectangle of this size on a canvas of this scale.</summary>
    internal static float CornerRadius(float width, float height, float canvasScale) =>
        MathF.Min(MathF.Min(width, height) * 0.25f, MaxCornerRadius * canvasScale);

    /// <summary>The hole an unmask cuts into this graphic now, if any (the first one found).</summary>
    private bool HoleIn(Graphic g, out Rect hole, out Unmask? by)
    {
        for (int i = 0; i < unmasks.Count; i++)
        {
            var u = unmasks[i];
            if (!u.ShowsHole || !ReferenceEquals(u.Overlay, g)) continue;
            hole = u.HoleRect;
            by = u;
            if (hole.Width > 0 && hole.Height > 0) return true;
        }
        hole = default;
        by = null;
        return false;
    }

    /// <summary>Draws a graphic, or with a hole the (up to) four bands around the hole, each clipped to its band.</summary>
    private void DrawGraphic(Graphic g, float alpha, bool dim)
    {
        var color = dim ? Button.Dim(g.Color) : g.Color;
        if (unmasks.Count == 0 || !HoleIn(g, out var hole, out var by)) { DrawClipped(g, color, alpha, null, 0); return; }
        var r = g.Rect.ScreenRect;
        // Whole pixels, so that the bands meet without a seam or an overlap.
        float x0 = MathF.Floor(MathF.Min(r.X, hole.X)), y0 = MathF.Floor(MathF.Min(r.Y, hole.Y));
        float x1 = MathF.Ceiling(MathF.Max(r.X + r.Width, hole.X + hole.Width)), y1 = MathF.Ceiling(MathF.Max(r.Y + r.Height, hole.Y + hole.Height));
        float hx0 = MathF.Round(hole.X), hy0 = MathF.Round(hole.Y), hx1 = MathF.Round(hole.X + hole.Width), hy1 = MathF.Round(hole.Y + hole.Height);
        Band(g, color, alpha, x0, y0, x1, hy0);     // above
        Band(g, color, alpha, x0, hy1, x1, y1);     // below
        Band(g, color, alpha, x0, hy0, hx0, hy1);   // left
        Band(g, color, alpha, hx1, hy0, x1, hy1);   // right
        // a hole over a rounded element takes its rounded shape: the overlay fills the hole's corners outside it
        if (g is Image { Type: ImageType.Simple } && by!.FitTarget?.GetComponent<Image>() is { RoundedCorners: true } target && target.GameObject.ActiveInHierarchy)
        {
            float k = target.Rect.Canvas?.ScaleFactor ?? 1f;
            float radius = MathF.Round(CornerRadius(hx1 - hx0, hy1 - hy0, k));
            var c = color.ToRl(alpha);
            if (radius >= 1) Corners(discCut, hx0, hy0, hx1, hy1, radius, c, c, c, c);
        }
    }

    private void Band(Graphic g, Color color, float alpha, float x0, float y0, float x1, float y1)
    {
        if (x1 - x0 < 0.5f || y1 - y0 < 0.5f) return;
        DrawClipped(g, color, alpha, new Rect(x0, y0, x1 - x0, y1 - y0), 0);
    }

    /// <param name="pressed">how far the element is drawn sunk (its button is held down): its rim stays put</param>
    private void DrawClipped(Graphic g, Color color, float alpha, Rect? clip, float pressed)
    {
        if (g is Image img) DrawImage(img, color, alpha, clip, pressed);
        else if (g is TextLabel or VectorImage)
        {
            if (clip is { } c) Scissor(c);
            if (g is TextLabel label) DrawLabel(label, color, alpha);
            else DrawVector((VectorImage)g, color, alpha);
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
        bool held = false;
        float pressed = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { Enabled: true } b)
            {
                if (!b.Interactable) dim = true;
                else if (b.IsPressed) held = true;
            }
        if (held)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Image { Enabled: true, Depth: > 0 } face)
                {
                    pressed = MathF.Round(face.Depth * 0.75f * (face.Rect.Canvas?.ScaleFactor ?? 1f));
                    break;
                }
        if (pressed > 0) { Rlgl.PushMatrix(); Rlgl.Translatef(0, pressed, 0); }
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].Enabled) continue;
            if (comps[i] is Image or TextLabel or VectorImage)
            {
                var g = (Graphic)comps[i];
                if (pressed > 0 && g is Image) DrawClipped(g, dim ? Button.Dim(g.Color) : g.Color, alpha, null, pressed);
                else DrawGraphic(g, alpha, dim);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, alpha, dim);
        if (pressed > 0) Rlgl.PopMatrix();
    }

    private void DrawImage(Image img, Color tint, float alpha, Rect? clip, float pressed)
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
        float k = img.Rect.Canvas?.ScaleFactor ?? 1f;
        var (top, bottom) = Shades(img, tint, alpha, pressed > 0);
        if (img.RoundedCorners)
        {
            var limit = clip is { } cl ? Intersect(fill, cl) : fill;
            if (limit.Width <= 0 || limit.Height <= 0) return;
            bool scissor = limit != full;
            // the scissor box ignores the sunk offset: it is set where the face is drawn
            if (scissor) Scissor(limit with { Y = limit.Y + pressed });
            float radius = CornerRadius(full.Width, full.Height, k);
            if (img.Depth > 0)
            {
                // only the rim's lower band shows under the face: the shifted shape's bottom, its top hidden
                var rim = Rim(tint).ToRl(alpha);
                float drop = MathF.Round(img.Depth * k) - pressed, band = MathF.Min(full.Height, 2 * MathF.Max(radius, drop));
                Rounded(new Rect(full.X, full.Y + full.Height + drop - band, full.Width, band), radius, rim, rim);
            }
            Rounded(full, radius, top, bottom);
            if (scissor) Raylib.EndScissorMode();
            return;
        }
        if (img.Depth > 0 && !textured && clip is null)
            Raylib.DrawRectangleRec(Rl(fill with { Y = fill.Y + MathF.Round(img.Depth * k) - pressed }), Rim(tint).ToRl(alpha));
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
        else if (Same(top, bottom)) Raylib.DrawRectangleRec(Rl(fill), color);
        else
        {
            var f = Snap(fill);
            float h = full.Height;
            Raylib.DrawRectangleGradientV((int)f.X, (int)f.Y, (int)f.Width, (int)f.Height,
                Lerp(top, bottom, (f.Y - full.Y) / h), Lerp(top, bottom, (f.Y + f.Height - full.Y) / h));
        }
    }

    /// <summary>The darker rim under a raised face.</summary>
    private static Color Rim(Color face) => new(face.R * 0.58f, face.G * 0.58f, face.B * 0.6f, face.A);

    /// <summary>The colours at an image's top and bottom edge: its gradient, or on a raised face a light from above;
    /// a held-down face is a shade darker.</summary>
    private static (RlColor top, RlColor bottom) Shades(Image img, Color tint, float alpha, bool held)
    {
        Color top = tint, bottom = tint;
        if (img.Gradient.A > 0)
        {
            var g = img.Gradient;
            if (!tint.Equals(img.Color)) g = Button.Dim(g);
            bottom = g;
        }
        else if (img.Depth > 0)
        {
            top = new Color(MathF.Min(1, tint.R * 1.1f + 0.04f), MathF.Min(1, tint.G * 1.1f + 0.04f), MathF.Min(1, tint.B * 1.1f + 0.04f), tint.A);
            bottom = tint * 0.92f;
        }
        if (held) { top *= 0.88f; bottom *= 0.88f; }
        return (top.ToRl(alpha), bottom.ToRl(alpha));
    }

    // (Raylib's colour has no typed Equals: the object one would box both)
    private static bool Same(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static RlColor Lerp(RlColor a, RlColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new RlColor((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    private static Rect Snap(Rect r)
    {
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y);
        return new Rect(x0, y0, MathF.Round(r.X + r.Width) - x0, MathF.Round(r.Y + r.Height) - y0);
    }

    /// <summary>A rounded rectangle on whole pixels with smooth corners, fading from the top colour to the bottom one.</summary>
    private void Rounded(Rect r, float radius, RlColor top, RlColor bottom)
    {
        var s = Snap(r);
        int x0 = (int)s.X, y0 = (int)s.Y, w = (int)s.Width, h = (int)s.Height;
        if (w <= 0 || h <= 0) return;
        int rad = Math.Min((int)MathF.Round(radius), Math.Min(w / 2, h / 2));
        if (rad < 1) { Raylib.DrawRectangleGradientV(x0, y0, w, h, top, bottom); return; }
        Raylib.DrawRectangleGradientV(x0 + rad, y0, w - 2 * rad, h, top, bottom);
        var bandTop = Lerp(top, bottom, rad / (float)h);
        var bandBottom = Lerp(top, bottom, 1 - rad / (float)h);
        if (h > 2 * rad)
        {
            Raylib.DrawRectangleGradientV(x0, y0 + rad, rad, h - 2 * rad, bandTop, bandBottom);
            Raylib.DrawRectangleGradientV(x0 + w - rad, y0 + rad, rad, h - 2 * rad, bandTop, bandBottom);
        }
        Corners(disc, x0, y0, x0 + w, y0 + h, rad, top, bandTop, bandBottom, bottom);
    }

    /// <summary>The four quarters of a disc texture in the corners of a rectangle, each <paramref name="rad"/> square,
    /// shaded from the colour at each corner's top edge to the one at its bottom edge.</summary>
    private static void Corners(Texture2D tex, float x0, float y0, float x1, float y1, float rad, RlColor top, RlColor topInner, RlColor bottomInner, RlColor bottom)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Quad(x0, y0, rad, 0, 0, top, topInner);
        Quad(x1 - rad, y0, rad, 0.5f, 0, top, topInner);
        Quad(x0, y1 - rad, rad, 0, 0.5f, bottomInner, bottom);
        Quad(x1 - rad, y1 - rad, rad, 0.5f, 0.5f, bottomInner, bottom);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One quarter of the disc (texture corner u, v) as a square with a colour at its top and its bottom.</summary>
    private static void Quad(float x, float y, float size, float u, float v, RlColor top, RlColor bottom)
    {
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u, v); Rlgl.Vertex2f(x, y);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(u, v + 0.5f); Rlgl.Vertex2f(x, y + size);
        Rlgl.TexCoord2f(u + 0.5f, v + 0.5f); Rlgl.Vertex2f(x + size, y + size);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u + 0.5f, v); Rlgl.Vertex2f(x + size, y);
    }

    /// <summary>An icon: its shape painted once per drawn size (a little rounded up) into a texture and kept.</summary>
    private void DrawVector(VectorImage v, Color tint, float alpha)
    {
        if (v.Shape is null) return;
        var r = v.Rect.ScreenRect;
        if (r.Width < 1 || r.Height < 1) return;
        var color = tint.ToRl(alpha);
        if (color.A == 0) return;
        int w = Quantise(r.Width), h = Quantise(r.Height);
        var key = (v.Shape, v.PreserveAspect ? w : -w, h);
        if (!icons.TryGetValue(key, out var entry))
        {
            if (iconPixels.Length < w * h) iconPixels = new Engine.Rendering.Color32[w * h];
            v.Shape.Rasterize(w, h, iconPixels.AsSpan(0, w * h), v.PreserveAspect);
            fixed (Engine.Rendering.Color32* p = iconPixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.tex = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(entry.tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(entry.tex, TextureWrap.Clamp);
        }
        entry.used = frame;
        icons[key] = entry;
        Raylib.DrawTexturePro(entry.tex, new Rectangle(0, 0, w, h), Rl(r), Vector2.Zero, 0, color);
    }

    /// <summary>Sizes of drawn icons are rounded up to steps, so an icon that grows and shrinks makes few textures.</summary>
    private static int Quantise(float pixels)
    {
        int n = (int)MathF.Ceiling(pixels);
        int step = n <= 48 ? 2 : n <= 128 ? 8 : 32;
        // a shape shown larger than this (a backdrop) is painted at this size and scaled up
        return Math.Min(512, (n + step - 1) / step * step);
    }

    private void FreeStaleIcons()
    {
        staleIcons.Clear();
        foreach (var (key, e) in icons) if (frame - e.used > IconUnloadAfterFrames) staleIcons.Add(key);
        foreach (var key in staleIcons) { Raylib.UnloadTexture(icons[key].tex); icons.Remove(key); }
    }

    public void Dispose()
    {
        foreach (var e in icons.Values) Raylib.UnloadTexture(e.tex);
        icons.Clear();
        Raylib.UnloadTexture(disc);
        Raylib.UnloadTexture(discCut);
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
