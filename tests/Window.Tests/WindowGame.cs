using System.Diagnostics;

namespace Window.Tests;

/// <summary>The game as the player runs it: a separate process with its window on the fixed step, driven by a script.</summary>
internal static class WindowGame
{
    /// <summary>A fresh folder for one run: its script, data folder and saved progress.</summary>
    public static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kelpstone-window-game", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The data folder of a run folder (its saved progress is this path followed by the file name).</summary>
    public static string DataDir(string dir) => Path.Combine(dir, "data");

    /// <summary>A brand-new car's saved stats (unlocked, nothing upgraded).</summary>
    public const string NewCar = "{\"unlocked\":true,\"statsLevel\":[0,0,0,0],\"lastUpgradePrice\":[0,0,0,0]}";

    /// <summary>Writes the saved progress of a first launch (no app-open advertisement) with these values.</summary>
    public static void WriteFirstLaunchSave(string dir, int currentLevelIndex = 0, int currentCarIndex = 0, int currentMoney = 0,
        int wins = 0, bool upgradeTutorialShowed = false, string[]? cars = null)
    {
        cars ??= Enumerable.Repeat(NewCar, 6).ToArray();
        File.WriteAllText(DataDir(dir) + "KelpstoneRun.Json",
            $"{{\"sessionStartTime\":0.0,\"ratedGame\":false,\"totalLevel\":5,\"level_Tracking_AfterPassedAllLevels\":{wins},\"sessionCount\":0,\"removeAds\":false," +
            $"\"isInitialized\":true,\"isMusicOff\":false,\"isSfxOff\":false,\"isHapticOff\":false,\"currentCarIndex\":{currentCarIndex},\"currentLevelIndex\":{currentLevelIndex},\"currentMoney\":{currentMoney}," +
            $"\"totalCarQuantity\":{cars.Length},\"carStatDataList\":[{string.Join(",", cars)}],\"boosterInventory_Amount\":[0,0],\"lastRequest\":0," +
            $"\"fuelTutorialShowed\":false,\"upgradeTutorialShowed\":{(upgradeTutorialShowed ? "true" : "false")}}}");
    }

    /// <summary>Runs the game with this script in the window on the fixed step (or headless when
    /// <paramref name="extra"/> says so) and a fixed seed unless it names one; script times count frames of 1/60 s,
    /// whatever the machine's speed. An error line the running test does not expect (<see cref="ExpectsErrorLogAttribute"/>)
    /// fails it here.</summary>
    public static (int exit, string stderr) Run(string dir, string script, params string[] extra)
    {
        var scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        string[] seed = extra.Contains("--seed") ? [] : ["--seed", "1"];
        string[] args = [Path.Combine(AppContext.BaseDirectory, "KelpstoneRun.dll"), "--fixed-step", "--data-dir", DataDir(dir), "--script", scriptFile, .. seed, .. extra];
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        // a guard against a hung game only: the run itself does not depend on how fast the machine is
        if (!p.WaitForExit(TimeSpan.FromMinutes(10))) { p.Kill(true); throw new TimeoutException("the game did not quit"); }
        ErrorLog.CheckProcessOutput(err.Result);
        return (p.ExitCode, err.Result);
    }
}
