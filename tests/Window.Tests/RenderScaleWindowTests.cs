using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.RaylibHost;
using Engine.Rendering;
using Engine.UI;

namespace Window.Tests;

/// <summary>The 3D scene drawn below the window's resolution is stretched over the whole window with filtering, while
/// the UI over it stays at full resolution.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderScaleWindowTests
{
    private static readonly Color Orange = new(0.96f, 0.62f, 0.13f);

    private static string Shoot(float scale)
    {
        var w = Shots.NewWorld(() =>
        {
            WhiteCubeOnBlack(0);
            var canvas = Shots.AddCanvas();
            Shots.AddUI<Image>(canvas, "Panel", Vector2.Zero, new Vector2(100, 100), new Vector2(300, 160)).Color = Orange;
        });
        var path = Shots.Png($"scale-{scale:0.##}.png");
        using var host = new RaylibHost(new RaylibHostOptions { FixedStep = true, Audio = false, RenderScale = scale });
        Assert.Equal(scale, host.SceneScale);
        Shots.Run(w, host, 3);
        host.Screenshot(path);
        Shots.Run(w, host, 1);
        return path;
    }

    /// <summary>An unlit white cube seen face on against black, turned by this many degrees on the view axis.</summary>
    internal static void WhiteCubeOnBlack(float turn)
    {
        var cam = Shots.AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.Black;
        var cube = new GameObject("Cube");
        cube.Transform.LocalScale = new Vector3(2);
        cube.Transform.EulerAngles = new Vector3(0, 0, turn);
        var r = cube.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cube;
        r.Material = new Material(Color.White, "Unlit");
        r.CastShadows = false;
    }

    /// <summary>Pixels of a row that are neither the black background nor the white cube: the blend of a filtered edge.</summary>
    private static int Blended(Picture p, int y, int from, int to)
    {
        int n = 0;
        for (int x = from; x < to; x++) { var c = p[x, y]; if (c.R is > 25 and < 230) n++; }
        return n;
    }

    [WindowFact]
    public void The_scene_at_half_resolution_fills_the_window_softened_and_the_UI_stays_sharp()
    {
        string full = Shoot(1f), half = Shoot(0.5f);
        using var a = new Picture(full);
        using var b = new Picture(half);
        Assert.Equal(a.Width, b.Width);
        // the cube in the middle and the background at the corners, at either scale
        foreach (var p in new[] { a, b })
        {
            Picture.Near(Color.White, p[p.Width / 2, p.Height / 2], 4, "cube");
            Picture.Near(Color.Black, p[p.Width - 5, p.Height - 5], 4, "background");
        }
        // full resolution leaves the cube's edges hard; the stretched half-resolution scene blends them
        int y = a.Height / 2;
        Assert.Equal(0, Blended(a, y, a.Width / 2 - 300, a.Width / 2 + 300));
        Assert.True(Blended(b, y, b.Width / 2 - 300, b.Width / 2 + 300) >= 2, "the half-resolution scene's edges are filtered");
        // the panel is drawn over the window at its own resolution: the same pixels, edge and all
        for (int x = 96; x <= 104; x++)
        {
            var (pa, pb) = (a[x, 180], b[x, 180]);
            Assert.True(pa.R == pb.R && pa.G == pb.G && pa.B == pb.B, $"panel row at x {x}: ({pa.R},{pa.G},{pa.B}) at full scale, ({pb.R},{pb.G},{pb.B}) at half");
        }
        Picture.Near(Orange, b[101, 180], 4, "panel's first column");
    }
}

/// <summary>With the edges smoothed, the 3D scene's hard edges get blended pixels while the UI over it is drawn the same.</summary>
[Collection(WindowCollection.Name)]
public sealed class AntiAliasingWindowTests
{
    private static string Shoot(bool smooth)
    {
        var w = Shots.NewWorld(() =>
        {
            // a square turned on the view axis: every edge is a diagonal
            RenderScaleWindowTests.WhiteCubeOnBlack(30);
            var canvas = Shots.AddCanvas();
            var label = Shots.AddUI<TextLabel>(canvas, "Label", Vector2.Zero, new Vector2(40, 40), new Vector2(400, 60));
            label.Text = "Smooth edges 42";
            label.FontSize = 32;
            label.Color = Color.White;
            label.Alignment = TextAlignment.Left;
        });
        var path = Shots.Png(smooth ? "smoothed.png" : "hard.png");
        using var host = new RaylibHost(new RaylibHostOptions { FixedStep = true, Audio = false, AntiAliasing = smooth });
        Assert.Equal((1f, smooth), (host.SceneScale, host.SceneAntiAliased));
        Shots.Run(w, host, 3);
        host.Screenshot(path);
        Shots.Run(w, host, 1);
        return path;
    }

    /// <summary>Pixels of a box that are neither the black background nor the white cube.</summary>
    private static int Blended(Picture p, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) { var c = p[x, y]; if (c.R is > 25 and < 230) n++; }
        return n;
    }

    [WindowFact]
    public void Smoothing_blends_the_scenes_diagonal_edges_and_leaves_the_UI_text_as_it_is()
    {
        string hardPath = Shoot(false), smoothPath = Shoot(true);
        using var hard = new Picture(hardPath);
        using var smooth = new Picture(smoothPath);
        foreach (var p in new[] { hard, smooth })
        {
            Picture.Near(Color.White, p[p.Width / 2, p.Height / 2], 0, "inside the cube");
            Picture.Near(Color.Black, p[p.Width - 5, p.Height - 5], 0, "background");
        }
        // the cube's square, with its corners, lies within this box
        int cx = hard.Width / 2, cy = hard.Height / 2, half = hard.Height / 2 - 10;
        int hardBlends = Blended(hard, cx - half, cy - half, cx + half, cy + half);
        int smoothBlends = Blended(smooth, cx - half, cy - half, cx + half, cy + half);
        Assert.Equal(0, hardBlends);
        // four edges of some 250 pixels each: most of their steps get a blended pixel
        Assert.True(smoothBlends > 500, $"{smoothBlends} blended pixels along the smoothed edges");
        // the text is drawn over the scene at the window's resolution, the same pixels either way
        int lit = 0;
        for (int y = 40; y < 100; y++)
            for (int x = 40; x < 440; x++)
            {
                var (a, b) = (hard[x, y], smooth[x, y]);
                Assert.True(a.R == b.R && a.G == b.G && a.B == b.B, $"text at ({x},{y}): ({a.R},{a.G},{a.B}) hard, ({b.R},{b.G},{b.B}) smoothed");
                if (a.R > 200) lit++;
            }
        Assert.True(lit > 200, $"{lit} lit text pixels");
    }
}

/// <summary>The software renderer's thread count: doubled on small machines, never over the player's own.</summary>
public sealed class RasterThreadsTests
{
    [Theory]
    [InlineData(1, null, 2)]
    [InlineData(2, null, 4)]
    [InlineData(4, "", 8)]
    [InlineData(8, null, null)]
    [InlineData(2, "3", null)]
    public void The_count_is_twice_the_processors_up_to_four_unless_set(int processors, string? set, int? expected) =>
        Assert.Equal(expected, RasterThreads.For(processors, set));
}

/// <summary>Under opaque full-width strips at the window's edges the 3D scene is not drawn; what shows is the same.</summary>
[Collection(WindowCollection.Name)]
public sealed class CoveredRowsWindowTests
{
    private static readonly Color Strip = new(0.1f, 0.3f, 0.2f);

    private static string Shoot(float scale, bool strips)
    {
        var w = Shots.NewWorld(() =>
        {
            // a cube that both strips cut through, its edges across their inner edges
            RenderScaleWindowTests.WhiteCubeOnBlack(30);
            if (!strips) return;
            var canvas = Shots.AddCanvas();
            CoveredRowsTests.EdgeStrip(canvas, bottom: true, 230).Color = Strip;
            CoveredRowsTests.EdgeStrip(canvas, bottom: false, 250).Color = Strip;
        });
        var path = Shots.Png($"{(strips ? "strips" : "open")}-{scale:0.##}.png");
        using var host = new RaylibHost(new RaylibHostOptions { FixedStep = true, Audio = false, RenderScale = scale });
        Shots.Run(w, host, 3);
        host.Screenshot(path);
        Shots.Run(w, host, 1);
        return path;
    }

    [WindowFact]
    public void The_rows_between_the_strips_are_drawn_as_without_them()
    {
        foreach (var scale in new[] { 1f, 0.5f })
        {
            using var open = new Picture(Shoot(scale, strips: false));
            using var cut = new Picture(Shoot(scale, strips: true));
            Assert.Equal(720, cut.Height);
            int cubeRows = 0;
            for (int y = 0; y < cut.Height; y++)
            {
                bool covered = y < 250 || y >= 720 - 230;
                bool white = false;
                for (int x = 0; x < cut.Width; x += 3)
                {
                    var (a, b) = (open[x, y], cut[x, y]);
                    if (covered) Picture.Near(Strip, b, 2, $"strip at ({x},{y}), scale {scale}");
                    else Assert.True(a.R == b.R && a.G == b.G && a.B == b.B, $"({x},{y}) at scale {scale}: ({a.R},{a.G},{a.B}) open, ({b.R},{b.G},{b.B}) between the strips");
                    white |= !covered && b.R > 200;
                }
                if (white) cubeRows++;
            }
            Assert.Equal(720 - 250 - 230, cubeRows);
        }
    }
}

/// <summary>Which UI hides the window's edge rows from the 3D scene: only whole-width solid strips that reach the edge.</summary>
[Collection(WindowCollection.Name)]
public sealed class CoveredRowsTests
{
    /// <summary>A full-width image along the window's bottom or top edge, this many canvas units high.</summary>
    internal static Image EdgeStrip(Canvas canvas, bool bottom, float height, float offset = 0)
    {
        var go = new GameObject("Strip", canvas.Transform);
        var rect = go.AddComponent<UIRect>();
        float edge = bottom ? 1f : 0f;
        rect.AnchorMin = new Vector2(0, edge);
        rect.AnchorMax = new Vector2(1, edge);
        rect.Pivot = new Vector2(0.5f, edge);
        rect.AnchoredPosition = new Vector2(0, bottom ? -offset : offset);
        rect.SizeDelta = new Vector2(0, height);
        return go.AddComponent<Image>();
    }

    private static Rect Row(float y, float h) => new(0, y, 1280, h);

    public static TheoryData<string, Rect[], int, int> Strips => new()
    {
        { "none", [], 0, 0 },
        { "one at the bottom", [Row(660, 60)], 0, 60 },
        { "stacked, touching", [Row(666, 54), Row(612, 54)], 0, 108 },
        { "stacked, overlapping", [Row(612, 60), Row(666, 54)], 0, 108 },
        { "a gap ends the band", [Row(666, 54), Row(600, 65.5f)], 0, 54 },
        { "not at the edge", [Row(600, 60)], 0, 0 },
        { "part rows are not counted", [Row(0, 40.6f), Row(679.4f, 40.6f)], 40, 40 },
        { "the whole window", [Row(0, 400), Row(400, 320)], 720, 0 },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void Bands_add_up_strips_that_touch_from_each_edge(string what, Rect[] strips, int top, int bottom)
    {
        var (t, b) = CoveredRows.Bands([.. strips], 720);
        Assert.True((top, bottom) == (t, b), $"{what}: {t}, {b}");
    }

    [Fact]
    public void Only_solid_whole_width_strips_count()
    {
        var cases = new (string What, Action<Canvas> Build, int Bottom)[]
        {
            ("a solid strip", c => EdgeStrip(c, true, 60), 90),
            ("a translucent one", c => EdgeStrip(c, true, 60).Color = new Color(0, 0, 0, 0.9f), 0),
            ("rounded", c => EdgeStrip(c, true, 60).RoundedCorners = true, 0),
            ("with a picture", c => EdgeStrip(c, true, 60).Sprite = "icon", 0),
            ("faded by its group", c => EdgeStrip(c, true, 60).GameObject.AddComponent<CanvasGroup>().Alpha = 0.99f, 0),
            ("a button's face", c => EdgeStrip(c, true, 60).GameObject.AddComponent<Button>(), 0),
            ("narrower than the window", c => EdgeStrip(c, true, 60).GetComponent<UIRect>()!.SizeDelta = new Vector2(-2, 60), 0),
            ("a disabled one over a solid one", c => { EdgeStrip(c, true, 60); EdgeStrip(c, true, 120).Enabled = false; }, 90),
            ("two stacked", c => { EdgeStrip(c, true, 60); EdgeStrip(c, true, 40, offset: 60); }, 150),
        };
        var screen = (Screen.Width, Screen.Height);
        try
        {
            (Screen.Width, Screen.Height) = (1920, 1080);
            foreach (var (what, build, bottom) in cases)
            {
                var w = Shots.NewWorld(() => build(Shots.AddCanvas()));
                var walk = new SceneWalk();
                walk.Collect(w);
                var covered = new CoveredRows();
                covered.Measure(walk, 1920, 1080);
                Assert.True((0, bottom) == (covered.Top, covered.Bottom), $"{what}: {covered.Top}, {covered.Bottom}");
            }
        }
        finally { (Screen.Width, Screen.Height) = screen; }
    }
}

/// <summary>Under UI that covers the whole window the scene is not drawn, and its textures are kept for when it shows again.</summary>
[Collection(WindowCollection.Name)]
public sealed class HiddenSceneWindowTests
{
    [WindowFact]
    public void A_scene_hidden_longer_than_a_texture_may_go_unused_keeps_its_textures()
    {
        Image? cover = null;
        var w = Shots.NewWorld(() =>
        {
            Shots.AddCamera(Vector3.Zero, Vector3.Zero);
            var paint = new RenderTexture(64, 64, "painted");
            paint.Clear(Color.Red);
            var face = new GameObject("Face", new Vector3(0, 0, 5)).AddComponent<MeshRenderer>();
            face.Mesh = MeshFactory.Box(new Vector3(3, 3, 0.1f));
            face.Material = new Material(Color.White, "Unlit") { MainTexture = paint };
            cover = Shots.AddUI<Image>(Shots.AddCanvas(), "Cover", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            cover.GetComponent<UIRect>()!.Stretch();
            cover.Color = new Color(0.05f, 0.05f, 0.08f);
            cover.GameObject.SetActive(false);
        });
        using var host = Shots.OpenWindow();
        Shots.Run(w, host, 3);
        int uploads = host.Textures.Uploads;
        Assert.True(host.DrawnLastFrame > 0);
        cover!.GameObject.SetActive(true);
        Shots.Run(w, host, Engine.RaylibHost.TextureLibrary.UnloadAfterFrames + 240);
        cover.GameObject.SetActive(false);
        var shown = Shots.Png("shown-again.png");
        Shots.Run(w, host, 1);
        host.Screenshot(shown);
        Shots.Run(w, host, 1);
        Assert.Equal(uploads, host.Textures.Uploads);
        using var pic = new Picture(shown);
        Picture.Near(Color.Red, pic[640, 360], 4, "the face's texture");
    }
}
