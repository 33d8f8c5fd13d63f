using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Window.Tests;

/// <summary>The UI's own drawing: the typeface, icons and raised buttons, read from a screenshot of a test canvas.</summary>
[Collection(WindowCollection.Name)]
public sealed class UILookWindowTests
{
    private sealed record Ink(int Pixels, int Edge, int Solid, int X0, int X1, int Y0, int Y1);

    /// <summary>The white letters on black in a rectangle: every inked pixel, those part-covered (a smooth glyph edge)
    /// and those fully covered, and the ink's extent.</summary>
    private static Ink Read(Picture pic, Rect r)
    {
        int pixels = 0, edge = 0, solid = 0, x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                int v = pic[x, y].G;
                if (v < 30) continue;
                pixels++;
                if (v < 225) edge++; else solid++;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        return new Ink(pixels, edge, solid, x0, x1, y0, y1);
    }

    [WindowFact]
    public void Text_is_drawn_in_the_shipped_typeface_with_smooth_edges_at_every_size()
    {
        const string text = "Kelpstone Run 2048";
        var sizes = new[] { 14f, 28f, 56f, 100f };
        var regular = new TextLabel[sizes.Length];
        TextLabel? bold = null;
        var w = Shots.NewWorld(() =>
        {
            var canvas = Shots.AddCanvas();
            Shots.AddUI<Image>(canvas, "Back", Vector2.Zero, Vector2.Zero, new Vector2(1280, 720)).Color = Color.Black;
            float y = 20;
            for (int i = 0; i < sizes.Length; i++)
            {
                var l = Shots.AddUI<TextLabel>(canvas, $"Size{sizes[i]}", Vector2.Zero, new Vector2(20, y), new Vector2(1240, sizes[i] * 1.6f));
                l.Text = text; l.FontSize = sizes[i]; l.Color = Color.White; l.Alignment = TextAlignment.Left;
                regular[i] = l;
                y += sizes[i] * 1.6f + 10;
            }
            bold = Shots.AddUI<TextLabel>(canvas, "Bold", Vector2.Zero, new Vector2(20, y), new Vector2(1240, 28 * 1.6f));
            bold.Text = text; bold.FontSize = 28; bold.Color = Color.White; bold.Alignment = TextAlignment.Left; bold.Weight = FontWeight.Bold;
        });
        var path = Shots.Png("typeface.png");
        using var host = Shots.OpenWindow();
        Shots.Run(w, host, 2);
        host.Screenshot(path);
        Shots.Run(w, host, 1);

        using var pic = new Picture(path);
        Ink? mid = null;
        for (int i = 0; i < sizes.Length; i++)
        {
            var ink = Read(pic, regular[i].Rect.ScreenRect);
            // the built-in font is a bitmap blown up with point sampling: every inked pixel is fully covered
            Assert.True(ink.Edge > ink.Pixels / 8, $"size {sizes[i]}: {ink.Edge} of {ink.Pixels} pixels on a smooth edge");
            Assert.True(ink.Solid > ink.Pixels / 20, $"size {sizes[i]}: {ink.Solid} of {ink.Pixels} fully inked (not blurred)");
            // an atlas of about the drawn size, not a small one scaled up: the edges stay about a pixel wide,
            // so the share of edge pixels falls as the letters grow
            if (sizes[i] >= 100) Assert.True(ink.Edge < ink.Pixels * 0.35, $"size {sizes[i]}: edges blurred ({ink.Edge} of {ink.Pixels})");
            if (sizes[i] == 28) mid = ink;
        }
        var heavy = Read(pic, bold!.Rect.ScreenRect);
        Assert.True(heavy.Pixels > mid!.Pixels * 1.2, $"the bold face inks more ({heavy.Pixels} vs {mid.Pixels})");
    }
}
