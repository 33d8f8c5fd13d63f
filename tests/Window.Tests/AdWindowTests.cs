namespace Window.Tests;

/// <summary>The advertisements as the player sees them: the game in its window, in a separate process with a script.</summary>
[Collection(WindowCollection.Name)]
public sealed class AdWindowTests
{
    /// <summary>Whether some pixel of the box is light (text drawn there).</summary>
    private static bool HasLightPixel(Picture pic, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y += 2)
            for (int x = x0; x <= x1; x += 2)
                if (pic[x, y] is var c && c.R > 170 && c.G > 170 && c.B > 170) return true;
        return false;
    }

    [WindowFact]
    public void A_second_launch_shows_the_app_open_panel_with_its_countdown_over_the_loading_screen_and_a_banner_along_the_bottom()
    {
        var dir = WindowGame.NewDir();
        // the first launch counts itself; the second asks for an app-open advertisement, which loads 1.5 s in
        var first = WindowGame.Run(dir, "", "--headless", "--frames", "5");
        Assert.True(first.exit == 0, first.stderr);
        var (exit, stderr) = WindowGame.Run(dir, $"""
            at 2.3 screenshot {Shots.Png("ad.png")}
            at 3.8 close-ad
            at 4.2 screenshot {Shots.Png("banner.png")}
            at 4.4 quit
            """, "--seconds", "10");
        Assert.True(exit == 0, stderr);

        using var ad = new Picture(Shots.Png("ad.png"));
        using var after = new Picture(Shots.Png("banner.png"));
        // the panel covers the whole window in its near-black, the loading screen included
        foreach (var (x, y) in new[] { (40, 40), (1240, 40), (640, 20), (40, 680), (1240, 680) })
        {
            var c = ad[x, y];
            Assert.True(c.R < 30 && c.G < 30 && c.B < 40 && c.B >= c.R, $"panel at ({x},{y}) is ({c.R},{c.G},{c.B})");
        }
        // the line that marks it as an advertisement above its card, the card's "AD" mark and app name, and the
        // countdown under the card, in light text
        Assert.True(HasLightPixel(ad, 240, 48, 400, 76), "the title");
        var mark = ad[275, 145];
        Assert.True(mark.R > 220 && mark.G > 170 && mark.B < 90, $"the AD mark ({mark.R},{mark.G},{mark.B})");
        Assert.True(HasLightPixel(ad, 480, 215, 780, 265), "the app's name");
        Assert.True(HasLightPixel(ad, 560, 572, 720, 606), "the countdown");
        Assert.False(HasLightPixel(ad, 20, 560, 230, 700), "nothing else on the panel's lower left");

        // after the close: the loading screen again, with the second network's black banner along the bottom edge
        Assert.NotEqual(ad[640, 150], after[640, 150]);
        foreach (var x in new[] { 40, 1240 })
        {
            var b = after[x, 712];
            Assert.True(b.R < 8 && b.G < 8 && b.B < 8, $"banner at x {x} ({b.R},{b.G},{b.B})");
        }
        Assert.True(HasLightPixel(after, 400, 680, 880, 718), "the banner's label");
        var above = after[40, 600];
        Assert.False(above.R < 8 && above.G < 8 && above.B < 8, "the banner stays at the bottom edge");
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void With_a_network_that_never_starts_the_loading_screen_stays_up_full_redrawing_and_the_window_closes_at_its_time()
    {
        var dir = WindowGame.NewDir();
        var settings = Path.Combine(dir, "settings.json");
        File.WriteAllText(settings, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json"))
            .Replace("\"neverStarts\": false", "\"neverStarts\": true"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "remote-config.json"), Path.Combine(dir, "remote-config.json"));
        // past the 8 s at which a started network's loading screen would have gone
        var (exit, stderr) = WindowGame.Run(dir, $"""
            at 9 screenshot {Shots.Png("a.png")}
            at 9.6 screenshot {Shots.Png("b.png")}
            """, "--settings", settings, "--seconds", "9.8");
        Assert.True(exit == 0, stderr);
        using var a = new Picture(Shots.Png("a.png"));
        using var b = new Picture(Shots.Png("b.png"));
        foreach (var pic in new[] { a, b })
        {
            // the bar full to its right end, the title still up
            var end = pic[1010, 510];
            Assert.True(end.R > 200 && end.G > 120 && end.B < 80, $"bar end ({end.R},{end.G},{end.B})");
            Assert.True(HasLightPixel(pic, 330, 210, 950, 260), "the loading screen's title");
        }
        // the dots of "LOADING" go on changing: the window still redraws
        bool differs = false;
        for (int x = 520; x < 760 && !differs; x++)
            for (int y = 420; y < 456 && !differs; y++)
                differs = a[x, y].R != b[x, y].R;
        Assert.True(differs, "the two frames are alike");
        Directory.Delete(dir, true);
    }
}
