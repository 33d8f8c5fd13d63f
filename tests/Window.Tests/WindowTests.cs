/*
 * Builds small scenes by hand, draws them in a real window and compares chosen pixels of the saved
 * pictures with colours worked out from the scene. The drawing tests share one path:
 * `Shots.NewWorld` fills a world, `Shots.OpenWindow` gives the host, `Shots.Run` steps frames,
 * `host.Screenshot` asks for a picture, and a further `Shots.Run` must follow before `Picture`
 * reads the file. The remaining tests need no scene on screen: they check when the host refuses to
 * open, that the key table can be reversed, and that sound calls work without a device.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.RaylibHost;
using Engine.UI;
using Xunit.Abstractions;
using Color = Engine.Color;

namespace Window.Tests;

/// <summary>
/// The tests here share process-wide state: a second `RaylibHost` throws while one is open, and one
/// test rewrites the display variables. Outside this collection they could run beside another
/// window test and break it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Red is over four times green and blue, so the box still passes the later "twice as red"
    /// check after lighting has scaled the colour.
    /// </summary>
    private static readonly Color BoxColor = new(0.85f, 0.2f, 0.15f);
    private static readonly Color FillColor = new(0.1f, 0.8f, 0.2f);

    [WindowFact]
    public void DrawsSkyLitBoxAndUIOnTop()
    {
        TextLabel? label = null;
        var w = Shots.NewWorld(() =>
        {
            // Camera and box share the height 1.5, which puts the box around the middle row of the
            // picture, 360.
            Shots.AddCamera(new Vector3(0, 1.5f, -6), Vector3.Zero);
            var sun = new GameObject("Sun");
            sun.Transform.EulerAngles = new Vector3(50, -30, 0);
            RenderSettings.Sun = sun.AddComponent<Light>();
            var box = new GameObject("Box", new Vector3(0, 1.5f, 0));
            // The turn shows two side faces to the camera, with the edge between them lying
            // between columns 560 and 720, where the test samples.
            box.Transform.EulerAngles = new Vector3(0, 40, 0);
            var mr = box.AddComponent<MeshRenderer>();
            mr.Mesh = MeshFactory.Box(new Vector3(2, 2, 2));
            mr.Material = new Material(BoxColor);

            var canvas = Shots.AddCanvas();
            // Anchors count from the top left with y downwards, so (0, 1) is the bottom-left
            // corner. The bar covers x 40 to 440 and y 620 to 680, and a fill of 0.5 ends at x =
            // 240.
            var bar = Shots.AddUI<Image>(canvas, "Bar", new Vector2(0, 1), new Vector2(40, -40), new Vector2(400, 60));
            bar.Color = FillColor; bar.Type = ImageType.Filled; bar.FillMethod = FillMethod.Horizontal; bar.FillAmount = 0.5f;
            // Anchored to the top-right corner, the label covers x 840 to 1240 and y 40 to 120,
            // the rectangle scanned for white below.
            label = Shots.AddUI<TextLabel>(canvas, "Label", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(400, 80));
            label.Text = "KELPSTONE"; label.FontSize = 40; label.Color = Color.White;
        });
        var path = Shots.Png("scene.png");
        using var host = Shots.OpenWindow();
        Shots.Run(w, host, 3);
        Assert.Equal(1280, Screen.Width);
        Assert.Equal(720, Screen.Height);
        host.Screenshot(path);
        var runner = Shots.Run(w, host, 40);
        output.WriteLine("frame stats: " + runner.Stats.ToJson());

        using var pic = new Picture(path);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        // Sky: top colour at the top, lighter towards the horizon.
        Picture.Near(RenderSettings.SkyTopColor, pic[640, 1], 6, "sky top");
        // Column 20 is left of the bar and the box, so both samples are bare sky. Red must rise by
        // more than 20 while blue may fall by less than 5, which means paler and not just another
        // hue.
        Assert.True(pic[20, 500].B > pic[20, 1].B - 5 && pic[20, 500].R > pic[20, 1].R + 20, "the sky gets lighter towards the horizon");
        // The box: its own hue in the middle, and its two visible faces lit differently.
        var left = pic[560, 360]; var right = pic[720, 360];
        // Ratios are compared, not exact values, because the light changes the brightness of each
        // face.
        foreach (var c in new[] { left, right }) Assert.True(c.R > 2 * c.G && c.R > 2 * c.B, $"box pixel ({c.R},{c.G},{c.B}) is not the box's red");
        Assert.True(Math.Abs(left.R - right.R) > 25, $"the box's faces are shaded alike ({left.R} vs {right.R})");
        // The bar: the filled half in its colour, the other half shows the sky behind.
        Picture.Near(FillColor, pic[140, 650], 4, "filled half");
        // Two pixels inside the fill's end at x = 240; the next sample, at 340, is in the middle
        // of the empty half.
        Picture.Near(FillColor, pic[238, 650], 4, "filled half, right edge");
        Assert.True(pic[340, 650].B > 150 && pic[340, 650].G > 150, "the unfilled half shows the sky");
        // The label: white letters in its rectangle, centred, with sky between them.
        int white = 0, total = 0;
        for (int y = 40; y < 120; y += 2) for (int x = 840; x < 1240; x += 2)
        {
            total++;
            var c = pic[x, y];
            if (c.R > 240 && c.G > 240 && c.B > 240) white++;
        }
        // The scan takes 40 rows of 200 samples, 8000 in all, so between 160 and 4000 must be
        // white. Missing text falls below the range and a solid white block goes above it.
        Assert.InRange(white, total / 50, total / 2);
        Assert.True(pic[845, 80].R < 240, "the centred text does not start at the left edge");
    }

    [WindowFact]
    public void UnlitFogVertexColoursRadialFillAndRemeshing()
    {
        var fog = new Color(0.6f, 0.6f, 0.65f);
        var background = new Color(0.1f, 0.1f, 0.3f);
        var radial = new Color(0.95f, 0.8f, 0.1f);
        Mesh? coloured = null;
        var w = Shots.NewWorld(() =>
        {
            var cam = Shots.AddCamera(Vector3.Zero, Vector3.Zero);
            cam.Clear = CameraClear.SolidColor; cam.BackgroundColor = background;
            RenderSettings.Fog = true; RenderSettings.FogColor = fog;
            // The near boxes at depth 5 lie before the fog's start at 20, and the far one at depth
            // 80 lies past its end at 60, so one is untouched and the other is pure fog colour.
            RenderSettings.FogStartDistance = 20; RenderSettings.FogEndDistance = 60;
            // Near (no fog) on the left, far beyond the fog's end on the right.
            var near = new GameObject("Near", new Vector3(-1.5f, 0, 5)).AddComponent<MeshRenderer>();
            near.Mesh = MeshFactory.Box(Vector3.One); near.Material = new Material(Color.Green, "Unlit");
            var far = new GameObject("Far", new Vector3(30, 0, 80)).AddComponent<MeshRenderer>();
            far.Mesh = MeshFactory.Box(new Vector3(20, 20, 1)); far.Material = new Material(Color.Red, "Unlit");
            // Vertex colours times the material colour times the light tint.
            coloured = MeshFactory.Box(Vector3.One);
            coloured.Colors = Enumerable.Repeat(new Color(1, 1, 0), coloured.Vertices.Length).ToArray();
            var vc = new GameObject("Coloured", new Vector3(0, -1.2f, 5)).AddComponent<MeshRenderer>();
            vc.Mesh = coloured; vc.Material = new Material(Color.White, "Unlit"); vc.LightTint = new Color(1, 0.5f, 1);

            // Transparent materials blend over what is behind; opaque ones ignore their alpha.
            var glass = new GameObject("Glass", new Vector3(1.5f, 1.2f, 5)).AddComponent<MeshRenderer>();
            glass.Mesh = MeshFactory.Cube; glass.Material = new Material(Color.White.WithAlpha(0.5f), "Unlit") { Transparent = true };
            var solid = new GameObject("Solid", new Vector3(-1.5f, 1.2f, 5)).AddComponent<MeshRenderer>();
            solid.Mesh = MeshFactory.Cube; solid.Material = new Material(new Color(1, 0, 1, 0.3f), "Unlit");

            var canvas = Shots.AddCanvas();
            // The dial covers 40 to 240 both ways, with its centre at (140, 140). A quarter fill
            // is 90 degrees, so samples 50 pixels off the centre diagonally each fall well inside
            // one quarter.
            var dial = Shots.AddUI<Image>(canvas, "Dial", new Vector2(0, 0), new Vector2(40, 40), new Vector2(200, 200));
            dial.Color = radial; dial.Type = ImageType.Filled; dial.FillMethod = FillMethod.Radial360; dial.FillAmount = 0.25f;
        });
        var first = Shots.Png("first.png");
        var second = Shots.Png("second.png");
        using var host = Shots.OpenWindow();
        Shots.Run(w, host, 2);
        host.Screenshot(first);
        // This frame must run before the colours change, or the first picture would already show
        // the new ones.
        Shots.Run(w, host, 1);
        // One colour for each vertex. Cyan (0, 1, 1) times the tint (1, 0.5, 1) gives the (0, 0.5,
        // 1) expected in the second picture.
        coloured!.Colors = Enumerable.Repeat(new Color(0, 1, 1), coloured.Vertices.Length).ToArray();
        coloured.MarkChanged();
        // No frame runs between the change and this request, yet the picture must show the new
        // colours: it is taken from the frame that the next `Run` draws.
        host.Screenshot(second);
        Shots.Run(w, host, 1);

        using (var pic = new Picture(first))
        {
            Picture.Near(background, pic[640, 100], 3, "solid background");
            var nearPx = FindColumn(pic, 360, c => c.G > 200 && c.R < 30);
            Assert.True(nearPx >= 0, "the near unlit box is drawn in its plain colour");
            // The far red box is past the fog's end: fog colour, no red left.
            var farPx = pic[900, 330];
            Picture.Near(fog, farPx, 4, "fully fogged far box");
            // Vertex colour yellow * tint (1, 0.5, 1) = (1, 0.5, 0).
            Picture.Near(new Color(1, 0.5f, 0), pic[640, 360 + 170], 4, "vertex colours with light tint");
            // Half white over (0.1, 0.1, 0.3) gives (0.55, 0.55, 0.65), about (140, 140, 166) in
            // bytes.
            Picture.Near(Color.Lerp(background, Color.White, 0.5f), pic[827, 210], 4, "transparent glass over the background");
            Picture.Near(new Color(1, 0, 1), pic[453, 210], 4, "opaque material ignores its alpha");
            // Radial quarter from the top, clockwise: the top-right quarter only.
            Picture.Near(radial, pic[140 + 50, 140 - 50], 4, "radial filled quarter");
            Picture.Near(background, pic[140 - 50, 140 - 50], 4, "radial top-left stays empty");
            Picture.Near(background, pic[140 + 50, 140 + 50], 4, "radial bottom-right stays empty");
        }
        using (var pic = new Picture(second))
            Picture.Near(new Color(0, 0.5f, 1), pic[640, 360 + 170], 4, "the changed mesh is uploaded again");
    }

    /// <summary>
    /// Looks at every fourth pixel of row `y` and returns the first matching column, or -1 when
    /// none matches. A match narrower than four pixels can be missed.
    /// </summary>
    private static int FindColumn(Picture pic, int y, Func<Raylib_cs.Color, bool> match)
    {
        for (int x = 0; x < pic.Width; x += 4) if (match(pic[x, y])) return x;
        return -1;
    }

    [WindowFact]
    public void OnlyOneWindowAndScreenshotPathsAreCheckedAtOnce()
    {
        using var host = new RaylibHost();
        // No frame is run here, so the exception has to come from the call itself and not from a
        // later write.
        Assert.Throws<IOException>(() => host.Screenshot("bad\0name.png"));
        // `host` stays open until the method ends, so this constructor meets a window that already
        // exists.
        Assert.Throws<InvalidOperationException>(() => new RaylibHost());
    }

    [LinuxTheory]
    [InlineData(null, "xvfb-run")]
    [InlineData(":987", "':987' cannot be opened")]
    public void WithoutADisplayTheHostRefusesToOpen(string? display, string message)
    {
        var savedDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        var savedWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // Cleared in both cases, so that the result depends on `DISPLAY` alone.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var e = Assert.Throws<NoDisplayException>(() => new RaylibHost());
            Assert.Contains(message, e.Message);
        }
        finally
        {
            // The variables belong to the whole process, so they are put back even when an
            // assertion fails. A saved null removes the variable again.
            Environment.SetEnvironmentVariable("DISPLAY", savedDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", savedWayland);
        }
    }

    [Fact]
    public void EveryKeyMapsToItsOwnRaylibKey()
    {
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToList();
        var raylib = keys.Select(KeyMap.ToRaylib).ToList();
        Assert.DoesNotContain(Raylib_cs.KeyboardKey.Null, raylib);
        // Equal counts before and after `Distinct` mean that no two keys share a raylib key.
        Assert.Equal(raylib.Count, raylib.Distinct().Count());
        Assert.All(keys, k => Assert.Equal(k, KeyMap.FromRaylib(KeyMap.ToRaylib(k))));
        // A table with two keys swapped would still pass the checks above, so two pairs are pinned
        // by name.
        Assert.Equal(Raylib_cs.KeyboardKey.Enter, KeyMap.ToRaylib(KeyCode.Return));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, KeyMap.ToRaylib(KeyCode.Alpha7));
    }

    [Fact]
    public void AudioWithoutADeviceIsSilentAndNeverFails()
    {
        World.Reset();
        // The first backend is told not to open a device; the second may or may not find one,
        // which is why the last check depends on `Available`.
        foreach (var audio in new[] { new RaylibAudio(openDevice: false), new RaylibAudio() })
        {
            using (audio)
            {
                var previous = AudioDevice.Backend;
                AudioDevice.Backend = audio;
                try
                {
                    var src = new GameObject("Speaker").AddComponent<AudioSource>();
                    src.Clip = AudioClip.Tone("beep", 440, 0.2f);
                    // Looping keeps the 0.2 s tone from running out before `IsPlaying` is checked.
                    src.Loop = true;
                    src.Play();
                    audio.Update();
                    Assert.True(src.IsPlaying);
                    src.Clip = new AudioClip { Name = "missing", FilePath = "no/such/file.wav" };
                    src.Play();
                    src.Stop();
                    audio.Update();
                    Assert.False(src.IsPlaying);
                    // `finally` runs before the enclosing `using` disposes the backend, so the
                    // static `Backend` is restored while `audio` is still alive.
                    if (!audio.Available) Assert.False(audio.IsPlaying(src));
                }
                finally { AudioDevice.Backend = previous; }
            }
        }
    }
}
