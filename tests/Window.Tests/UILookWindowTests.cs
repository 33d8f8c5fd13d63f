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

    [WindowFact]
    public void A_raised_button_sinks_with_its_icon_while_held_and_a_hole_over_it_is_rounded_like_it()
    {
        var back = new Color(0.1f, 0.1f, 0.12f);
        var face = new Color(0.2f, 0.5f, 0.9f);
        var shade = new Color(0f, 0f, 0f, 0.6f);
        Button? button = null;
        Image? overlay = null;
        var w = Shots.NewWorld(() =>
        {
            var canvas = Shots.AddCanvas();
            Shots.AddUI<Image>(canvas, "Back", Vector2.Zero, Vector2.Zero, new Vector2(1280, 720)).Color = back;
            var img = Shots.AddUI<Image>(canvas, "Button", Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80));
            img.Color = face; img.RoundedCorners = true; img.Depth = 6;
            button = img.GameObject.AddComponent<Button>();
            var icon = new GameObject("Icon", img.Transform);
            icon.AddComponent<UIRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
            icon.AddComponent<VectorImage>().Shape = new VectorShape("cross")
                .Line(0.15f, null, new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f)).Line(0.15f, null, new Vector2(0.8f, 0.2f), new Vector2(0.2f, 0.8f));
            // a second, rounded element on a white card under a dark overlay whose hole is fitted to it
            Shots.AddUI<Image>(canvas, "Card", Vector2.Zero, new Vector2(480, 80), new Vector2(240, 120)).Color = Color.White;
            var target = Shots.AddUI<Image>(canvas, "Target", Vector2.Zero, new Vector2(500, 100), new Vector2(200, 80));
            target.Color = face; target.RoundedCorners = true;
            var cover = new GameObject("Overlay", canvas.Transform);
            cover.AddComponent<UIRect>().At(Vector2.Zero, new Vector2(400, 0), new Vector2(400, 300));
            overlay = cover.AddComponent<Image>();
            overlay.Color = shade;
            new GameObject("Hole", cover.Transform).AddComponent<Unmask>().FitTarget = target.Rect;
        });
        string up = Shots.Png("button-up.png"), down = Shots.Png("button-down.png");
        using var host = Shots.OpenWindow();
        Shots.Run(w, host, 2);
        host.Screenshot(up);
        Shots.Run(w, host, 1);
        button!.OnPointerDown(new PointerEventData());
        Shots.Run(w, host, 1);
        host.Screenshot(down);
        Shots.Run(w, host, 1);

        static int Bright(Raylib_cs.Color c) => Math.Max(c.R, Math.Max(c.G, c.B));
        using (var pic = new Picture(up))
        {
            Assert.True(pic[200, 103].B > 180, "the face reaches its top edge");
            var rim = pic[200, 183];
            Assert.True(rim.B > 60 && rim.B < pic[200, 170].B - 40, $"a darker rim shows under the face ({rim.R},{rim.G},{rim.B})");
            Picture.Near(back, pic[101, 101], 6, "the button's corner is rounded off");
            Assert.True(Bright(pic[200, 140]) > 240, "the icon's cross is drawn in the middle");
            Assert.True(pic[200, 120].B > 180 && pic[200, 120].R < 120, "the face shows between the cross's arms");
            // the hole shows the element's middle and the overlay fills the hole's corners outside its round corner
            Picture.Near(face, pic[600, 140], 4, "the element in the hole");
            var corner = pic[501, 101];
            Assert.True(Bright(corner) < 130, $"the overlay covers the hole's corner ({corner.R},{corner.G},{corner.B})");
            Assert.True(Bright(pic[490, 140]) < 130, "the overlay around the hole");
        }
        using (var pic = new Picture(down))
        {
            // sunk by three quarters of its depth (5 px): its top edge shows the background, and the cross moved down with it
            Picture.Near(back, pic[200, 102], 6, "the held face has left its top edge");
            Assert.True(Bright(pic[200, 145]) > 240, "the cross sank with the face");
            Assert.True(pic[200, 125].B > 150 && Bright(pic[200, 125]) < 240, "the held face, a shade darker");
        }
    }
}
