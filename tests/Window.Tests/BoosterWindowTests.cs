using System.Diagnostics;

namespace Window.Tests;

/// <summary>The booster buttons and the lucky wheel drawn by the game in its window.</summary>
[Collection(WindowCollection.Name)]
public sealed class BoosterWindowTests
{
    [WindowFact]
    public void The_display_shows_the_booster_buttons_and_the_fail_panel_its_lucky_wheel()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kelpstone-booster-window", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "script.txt"), $"""
            at 9 click UINavigation.tutorial_Btn
            at 10 screenshot {dir}/display.png
            at 10.5 click UINavigation.skip_Btn
            at 12 screenshot {dir}/failed.png
            at 12.2 quit
            """);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "KelpstoneRun.dll"), "--data-dir", Path.Combine(dir, "data"), "--script", Path.Combine(dir, "script.txt"), "--seconds", "20" })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not quit"); }
            Assert.True(p.ExitCode == 0, err.Result);
        }

        using (var display = new Picture(Path.Combine(dir, "display.png")))
        {
            // a new save has no boosters: both buttons show their advertisement face (purple)
            foreach (var y in new[] { 180, 320 })
            {
                var c = display[1200, y];
                Assert.True(c.B > 150 && c.R > 100 && c.G < 120, $"booster button at y {y}: ({c.R},{c.G},{c.B})");
            }
        }
        using (var failed = new Picture(Path.Combine(dir, "failed.png")))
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
