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
            at 9.5 click UINavigation.goToGarage_Btn[0]
            at 11 screenshot {dir}/garage.png
            at 11.5 click NavigationGarageController.back_Btn[0]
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
        // the main menu's green start button; the garage's dark title panel; the menu again after coming back
        var start = main[640, 382];
        Assert.True(start.G > start.R + 60 && start.G > start.B + 60, $"start button ({start.R},{start.G},{start.B})");
        Assert.True(garage[640, 200].R < 80 && garage[640, 200].B < 90, "garage title panel");
        Assert.Equal(main[640, 382], back[640, 382]);
        Directory.Delete(dir, true);
    }
}
