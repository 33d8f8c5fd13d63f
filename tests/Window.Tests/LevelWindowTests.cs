/*
 * Plays scripted runs through WindowGame.Run and judges them by what they leave behind: exit code,
 * screenshots and a dump. Each test makes its own data directory, passes a script of timed
 * commands, checks for exit code 0 with stderr as the failure message, and only then opens the
 * files. Pixel positions are fixed screen coordinates, so moving a control means updating them
 * here.
 */
using System.Text.Json;

namespace Window.Tests;

/// <summary>Levels in the game's window, run as the player runs them.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelWindowTests
{
    /// <summary>
    /// Loose channel bounds rather than exact colours, so shading and blending with the background
    /// still pass.
    /// </summary>
    private static bool Cyan(Raylib_cs.Color c) => c.B > 170 && c.G > 150 && c.R < 140;
    private static bool Green(Raylib_cs.Color c) => c.G > c.R + 50 && c.G > c.B + 30;
    private static bool Red(Raylib_cs.Color c) => c.R > c.G + 70 && c.R > c.B + 70;

    /// <summary>
    /// Tests every second pixel both ways, so the result is about a quarter of the matching pixels.
    /// The right and bottom edges are excluded.
    /// </summary>
    private static int Count(Picture p, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> what)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (what(p[x, y])) n++;
        return n;
    }

    [WindowFact]
    public void After_the_first_area_the_controls_are_still_on_screen()
    {
        var dir = WindowGame.NewDir();
        var (exit, stderr) = WindowGame.Run(dir, $"""
            at 9 click UINavigation.tutorial_Btn
            at 9.5 teleport TargetObjective#0
            at 11.5 screenshot {Shots.Png("after-first-area.png")}
            at 11.6 quit
            """);
        Assert.True(exit == 0, stderr);
        // Safe to open only now: the run has ended and its exit code was checked.
        using var shot = new Picture(Shots.Png("after-first-area.png"));
        // the display's dark speed dial (top left) went with the area; the controls stayed
        var dial = shot[105, 60];
        Assert.False(dial.R < 40 && dial.G < 45 && dial.B < 50, $"the speed dial is still shown ({dial.R},{dial.G},{dial.B})");
        foreach (var (name, x, y, test) in new (string, int, int, Func<Raylib_cs.Color, bool>)[]
        {
            ("drive control", 1125, 440, Green), ("pedal", 130, 470, Red), ("give-up button", 1100, 65, Red),
        })
        {
            var c = shot[x, y];
            Assert.True(test(c), $"{name} at ({x}, {y}): ({c.R},{c.G},{c.B})");
        }
        var purple = shot[1160, 225];
        Assert.True(purple.B > purple.G + 60 && purple.R > purple.G + 30, $"fuel booster ({purple.R},{purple.G},{purple.B})");
        var awd = shot[40, 300];
        Assert.True(Math.Abs(awd.R - awd.G) < 20 && awd.R is > 70 and < 120, $"all-wheel-drive switch ({awd.R},{awd.G},{awd.B})");
        // Reached only when the assertions hold, so a failed run keeps its data directory for
        // inspection.
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void Level_3_starts_on_the_side_camera_not_the_focus_camera()
    {
        var dir = WindowGame.NewDir();
        // a first launch whose next level is the third
        WindowGame.WriteFirstLaunchSave(dir, currentLevelIndex: 2, wins: 2);
        var dump = Path.Combine(dir, "level3.json");
        var (exit, stderr) = WindowGame.Run(dir, $"""
            at 9 click UINavigation.tutorial_Btn
            at 11 screenshot {Shots.Png("level3-start.png")}
            at 11 dump {dump}
            at 11.1 quit
            """);
        Assert.True(exit == 0, stderr);
        // Keys each camera by the last segment of its path. ToDictionary throws on a repeated key,
        // so camera names must be unique in the dump.
        var cameras = GameDump.Load(dump).All("VirtualCamera").ToDictionary(c => c.Path.Split('/')[^1], c => c.IsActive);
        Assert.True(cameras["SideCamera"]);
        Assert.False(cameras["FocusCamera"]);

        // seen from the side, the guidance line runs off to the right of the truck, not up the left of the screen
        using var shot = new Picture(Shots.Png("level3-start.png"));
        // The right box yields 185 by 80 samples, 14800 in all, so more than 150 asks for about
        // one percent of cyan.
        int right = Count(shot, 640, 380, 1010, 540, Cyan), upperLeft = Count(shot, 200, 110, 640, 330, Cyan);
        Assert.True(right > 150 && upperLeft < 40, $"guidance line pixels: {right} right of the truck, {upperLeft} up to the left");
        Directory.Delete(dir, true);
    }
}
