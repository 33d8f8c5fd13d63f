using System.Diagnostics;

namespace Window.Tests;

/// <summary>The game itself in its window, run as the player runs it (a separate process with a script).</summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests
{
    private static (int exit, string stderr) RunGame(string dir, string script)
    {
        File.WriteAllText(Path.Combine(dir, "script.txt"), script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "KelpstoneRun.dll"), "--data-dir", Path.Combine(dir, "data"), "--script", Path.Combine(dir, "script.txt"), "--seconds", "20" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not quit"); }
        return (p.ExitCode, err.Result);
    }

    [WindowFact]
    public void The_main_scene_switches_to_the_garage_and_back_in_the_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kelpstone-game-window", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var (exit, stderr) = RunGame(dir, $"""
            at 2 screenshot {dir}/loading.png
            at 9 screenshot {dir}/main.png
            at 9.5 click SceneTitlePanel.switchScene_Btn
            at 11 screenshot {dir}/garage.png
            at 11.5 click SceneTitlePanel.switchScene_Btn
            at 13 screenshot {dir}/back.png
            at 13.5 quit
            """);
        Assert.True(exit == 0, stderr);
        using var loading = new Picture(Path.Combine(dir, "loading.png"));
        // the loading screen covers the scene at first
        Assert.True(loading[640, 100].B < 90 && loading[640, 650].G < 90, "loading screen");
        using var main = new Picture(Path.Combine(dir, "main.png"));
        using var garage = new Picture(Path.Combine(dir, "garage.png"));
        using var back = new Picture(Path.Combine(dir, "back.png"));
        // the title panel is dark in the middle; the ground below it is the terrain's earth in the main scene, grey in the garage
        Assert.True(main[640, 200].R < 80 && main[640, 200].B < 90, "title panel");
        var g1 = main[640, 580]; var g2 = garage[640, 580]; var g3 = back[640, 580];
        Assert.True(Math.Max(g1.R, g1.G) > g1.B + 20, $"main scene ground is earth or grass ({g1.R},{g1.G},{g1.B})");
        Assert.True(Math.Abs(g2.R - g2.G) < 15 && Math.Abs(g2.G - g2.B) < 15, $"garage ground is grey ({g2.R},{g2.G},{g2.B})");
        Assert.Equal(g1, g3);
        Directory.Delete(dir, true);
    }
}
