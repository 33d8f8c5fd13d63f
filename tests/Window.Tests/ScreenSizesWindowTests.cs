using RlColor = Raylib_cs.Color;

namespace Window.Tests;

/// <summary>
/// Every screen of the gallery at 800x600 (4:3), 1280x720 and 1920x1080, kept in
/// artifacts/screenshots/ScreenSizesWindowTests/WIDTHxHEIGHT/, and the level at 21:9: at every shape the banners
/// span the bottom edge at the UI's scale and the controls lie wholly above them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenSizesWindowTests
{
    private static bool Black(RlColor c) => c.R < 10 && c.G < 10 && c.B < 10;
    private static string Rgb(RlColor c) => $"({c.R},{c.G},{c.B})";

    /// <summary>Runs the gallery's script (or its first screens) in a window of this size; the screenshots' folder.</summary>
    private static string Gallery(int width, int height, int screens)
    {
        var folder = Path.GetDirectoryName(Shots.Png($"{width}x{height}"))!;
        var dir = Path.Combine(folder, $"{width}x{height}");
        Directory.CreateDirectory(dir);
        var chosen = ScreenGallery.Screens.Take(screens).ToArray();
        string last = chosen[^1].Before.Split('\n')[^1].Trim();
        double end = double.Parse(last.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) + 0.2;
        var script = string.Join("\n", chosen.Select(s => $"{s.Before} screenshot {Path.Combine(dir, s.Name)}")) +
            $"\nat {end.ToString(System.Globalization.CultureInfo.InvariantCulture)} quit\n";
        var run = WindowGame.NewDir();
        var (exit, stderr) = WindowGame.Run(run, script, "--developer", "--size", $"{width}x{height}");
        Directory.Delete(run, true);
        Assert.True(exit == 0, stderr);
        return dir;
    }

    [WindowFact]
    public void At_every_window_shape_the_banners_span_the_bottom_at_the_uis_scale_and_the_controls_lie_above_them()
    {
        foreach (var (w, h, screens) in new[] { (800, 600, ScreenGallery.Screens.Length), (1920, 1080, ScreenGallery.Screens.Length), (1280, 720, ScreenGallery.Screens.Length), (1680, 720, 3) })
        {
            var dir = Gallery(w, h, screens);
            float k = MathF.Min(h / 720f, w / 1280f);
            float cw = w / k, ch = h / k;
            // two banners of 90 dp, 54 canvas units each
            int top = (int)MathF.Round(h - 108 * k);
            int Px(float canvas) => (int)MathF.Round(canvas * k);

            using var level = new Picture(Path.Combine(dir, "03-level-1.png"));
            Assert.Equal((w, h), (level.Width, level.Height));
            foreach (var x in new[] { 2, w / 10, w - 3 })
            {
                Assert.True(Black(level[x, h - 3]), $"{w}x{h}: the banner at the bottom edge, x {x}: {Rgb(level[x, h - 3])}");
                Assert.True(Black(level[x, top + 3]), $"{w}x{h}: the banner's top at y {top + 3}, x {x}: {Rgb(level[x, top + 3])}");
            }
            Assert.False(Black(level[2, top - 4]), $"{w}x{h}: the banners reach no higher than {top}");
            // the drive control (held: dark green) and the pedal (red) down to their lower edges, above the banners
            var drive = level[Px(cw - 155), Px(ch - 136)];
            Assert.True(drive.G > drive.R + 40 && drive.G > drive.B + 20, $"{w}x{h}: the drive control's lower edge {Rgb(drive)}");
            var pedal = level[Px(130), Px(ch - 136)];
            Assert.True(pedal.R > pedal.G + 60 && pedal.R > pedal.B + 60, $"{w}x{h}: the pedal's lower edge {Rgb(pedal)}");
            Assert.True(Px(ch - 130) < top, $"{w}x{h}: the controls end at {Px(ch - 130)}, the banners start at {top}");

            using var menu = new Picture(Path.Combine(dir, "02-menu.png"));
            // the garage button's lower edge in its orange
            var garage = menu[Px(cw / 2 - 260), Px(ch - 176)];
            Assert.True(garage.R > 200 && garage.G > 110 && garage.B < 80, $"{w}x{h}: the menu's garage button {Rgb(garage)}");
            Assert.True(Black(menu[2, h - 3]) && Black(menu[w - 3, top + 3]), $"{w}x{h}: the banners under the menu");

            // the loading screen's near hill runs from edge to edge, above its banner
            using var loading = new Picture(Path.Combine(dir, "01-loading.png"));
            foreach (var x in new[] { 2, w / 2, w - 3 })
            {
                var c = loading[x, Px(ch - 75)];
                Assert.True(Math.Abs(c.R - 10) < 8 && Math.Abs(c.G - 33) < 8 && Math.Abs(c.B - 41) < 8, $"{w}x{h}: the near hill at x {x}: {Rgb(c)}");
            }
        }
    }
}
