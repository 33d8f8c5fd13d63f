using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>
/// The UI's typeface (Inter, in the files the build puts in Fonts/ beside the program), one face per weight.
/// Small text is rasterised at exactly its pixel size and drawn texel for texel; larger text comes from a ladder of
/// sizes, each drawn from the atlas a little larger than it (scaled down with bilinear filtering: crisp, never blown
/// up from a small bitmap). An atlas is made the first time its size is drawn and kept. Without the font files text falls back to Raylib's built-in font, with one warning.
/// Measuring and drawing walk the string's characters themselves: nothing is allocated per call.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>A label's font size is the height of its capitals and digits over about 0.6, as in the built-in
    /// font; Inter's line box (ascent plus descent) is this much taller than that for the same capitals.</summary>
    internal const float SizeToLineHeight = 1.12f;

    /// <summary>Text up to this pixel size gets an atlas of its own size (rounded to a whole pixel).</summary>
    internal const int ExactUpTo = 40;

    /// <summary>Atlas pixel heights above that, about a third apart.</summary>
    internal static readonly int[] Sizes = [49, 65, 86, 114, 152];

    /// <summary>The face of each weight (index: <see cref="FontWeight"/>).</summary>
    internal static readonly string[] FaceFiles = ["Inter-Regular.ttf", "Inter-SemiBold.ttf", "Inter-Bold.ttf"];

    /// <summary>The characters each atlas holds: printable ASCII and a little typographic punctuation;
    /// anything else is drawn as '?'.</summary>
    private static readonly int[] Codepoints = MakeCodepoints();

    private sealed class Atlas
    {
        public Font Font;
        /// <summary>The largest atlas of the same face, whose advances are used at every size: the library rounds each
        /// glyph's advance down to a whole pixel of its own atlas, which at small sizes eats most of a space.</summary>
        public Atlas? Widths;
        /// <summary>Glyph index of each codepoint below 128; extras by lookup.</summary>
        public readonly short[] Ascii = new short[128];
    }

    private readonly string?[] paths = new string?[FaceFiles.Length];
    private readonly Dictionary<(int face, int size), Atlas> atlases = new();
    private readonly Atlas fallback;
    private bool warned;

    /// <summary>True when the typeface files were found (text is drawn with Inter, not the built-in font).</summary>
    public bool HasTypeface { get; }

    public FontLibrary(string? folder = null)
    {
        folder ??= Path.Combine(AppContext.BaseDirectory, "Fonts");
        for (int i = 0; i < FaceFiles.Length; i++)
        {
            var p = Path.Combine(folder, FaceFiles[i]);
            paths[i] = File.Exists(p) ? p : null;
        }
        // a missing bold or semibold face borrows the regular one
        for (int i = 1; i < paths.Length; i++) paths[i] ??= paths[0];
        HasTypeface = paths[0] is not null;
        fallback = Index(Raylib.GetFontDefault());
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        foreach (var c in "°×·•–—‘’“”…€") list.Add(c);
        return list.ToArray();
    }

    private static Atlas Index(Font font)
    {
        var a = new Atlas { Font = font };
        short question = 0;
        for (int i = 0; i < font.GlyphCount; i++) if (font.Glyphs[i].Value == '?') question = (short)i;
        Array.Fill(a.Ascii, question);
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value is >= 0 and < 128) a.Ascii[font.Glyphs[i].Value] = (short)i;
        return a;
    }

    /// <summary>The atlas that draws this weight at this pixel size: the smallest one at least as large.</summary>
    private Atlas For(FontWeight weight, float pixelSize)
    {
        int face = Math.Clamp((int)weight, 0, FaceFiles.Length - 1);
        if (paths[face] is not { } path)
        {
            if (!warned) { warned = true; Log.Warning("The UI typeface was not found in Fonts/: text is drawn in the built-in font."); }
            return fallback;
        }
        int size = (int)MathF.Round(pixelSize);
        if (size > ExactUpTo)
        {
            int s = 0;
            while (s < Sizes.Length - 1 && Sizes[s] < pixelSize - 0.5f) s++;
            size = Sizes[s];
        }
        if (atlases.TryGetValue((face, Math.Max(6, size)), out var atlas)) return atlas;
        size = Math.Max(6, size);
        var made = Load(face, path, size);
        if (size != Sizes[^1])
        {
            if (!atlases.TryGetValue((face, Sizes[^1]), out var widths)) widths = atlases[(face, Sizes[^1])] = Load(face, path, Sizes[^1]);
            made.Widths = widths;
        }
        return atlases[(face, size)] = made;
    }

    private static Atlas Load(int face, string path, int size)
    {
        // (Raylib warns of glyphs that reach past the line box, as '|' does; that is how the face is drawn)
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return Index(font);
    }

    /// <summary>How far a glyph moves the pen at a pixel size.</summary>
    private static float Advance(Atlas a, int g, float size)
    {
        var w = a.Widths ?? a;
        var info = w.Font.Glyphs[g];
        float scale = size / w.Font.BaseSize;
        return info.AdvanceX != 0 ? info.AdvanceX * scale : (w.Font.Recs[g].Width + info.OffsetX) * scale;
    }

    private static int Glyph(Atlas a, char c)
    {
        if (c < 128) return a.Ascii[c];
        var font = a.Font;
        for (int i = 0; i < font.GlyphCount; i++) if (font.Glyphs[i].Value == c) return i;
        return a.Ascii['?'];
    }

    /// <summary>The built-in font is drawn with the extra spacing it needs; Inter with its own.</summary>
    private float Spacing(Atlas a, float size, float tracking) => (ReferenceEquals(a, fallback) ? size / 10f : 0f) + tracking * size;

    /// <summary>Width and line height of a one-line text at a pixel size (letter spacing in ems).</summary>
    public Vector2 Measure(string text, FontWeight weight, float size, float tracking = 0)
    {
        var a = For(weight, size);
        float spacing = Spacing(a, size, tracking), width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            width += Advance(a, Glyph(a, text[i]), size);
            if (i < text.Length - 1) width += spacing;
        }
        return new Vector2(width, size);
    }

    /// <summary>Draws a one-line text with its line box's top-left corner at a point.</summary>
    public void Draw(string text, FontWeight weight, Vector2 at, float size, RlColor color, float tracking = 0)
    {
        var a = For(weight, size);
        var font = a.Font;
        float scale = size / font.BaseSize, spacing = Spacing(a, size, tracking), x = at.X;
        float pad = font.GlyphPadding;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int g = Glyph(a, c);
            var info = font.Glyphs[g];
            if (c != ' ' && c != '\t')
            {
                var rec = font.Recs[g];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                // whole pixels: text drawn at its atlas's size is copied texel for texel
                var dst = new Rectangle(MathF.Round(x + info.OffsetX * scale - pad * scale), MathF.Round(at.Y + info.OffsetY * scale - pad * scale),
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, color);
            }
            x += Advance(a, g, size) + spacing;
        }
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values) Raylib.UnloadFont(a.Font);
        atlases.Clear();
    }
}
