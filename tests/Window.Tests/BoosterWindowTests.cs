namespace Window.Tests;

/// <summary>The booster buttons and the lucky wheel drawn by the game in its window.</summary>
[Collection(WindowCollection.Name)]
public sealed class BoosterWindowTests
{
    [WindowFact]
    public void The_display_shows_the_booster_buttons_and_the_fail_panel_its_lucky_wheel()
    {
        var dir = WindowGame.NewDir();
        var (exit, stderr) = WindowGame.Run(dir, $"""
            at 9 click UINavigation.tutorial_Btn
            at 10 screenshot {Shots.Png("display.png")}
            at 10.5 click UINavigation.skip_Btn
            at 12 screenshot {Shots.Png("failed.png")}
            at 12.2 quit
            """, "--seconds", "20");
        Assert.True(exit == 0, stderr);

        using (var display = new Picture(Shots.Png("display.png")))
        {
            // a new save has no boosters: both buttons show their advertisement face (purple)
            foreach (var y in new[] { 180, 320 })
            {
                // beside the icon
                var c = display[1158, y];
                Assert.True(c.B > 150 && c.R > 100 && c.G < 120, $"booster button at y {y}: ({c.R},{c.G},{c.B})");
            }
        }
        using (var failed = new Picture(Shots.Png("failed.png")))
        {
            // the wheel beside the result box: the x4 segment at the top is green, the x2 segment at the right blue
            var top = failed[970, 275];
            Assert.True(top.G > top.R + 60 && top.G > top.B + 60, $"x4 segment ({top.R},{top.G},{top.B})");
            var right = failed[1120, 360];
            Assert.True(right.B > right.R + 60, $"x2 segment ({right.R},{right.G},{right.B})");
            // the stop button (purple) under it
            var stop = failed[970, 555];
            Assert.True(stop.B > 150 && stop.G < 120, $"stop button ({stop.R},{stop.G},{stop.B})");
        }
        Directory.Delete(dir, true);
    }
}
