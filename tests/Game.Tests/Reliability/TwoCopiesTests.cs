using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using KelpstoneRun;

namespace Game.Tests.Reliability;

/// <summary>Two copies of the game on one data folder, and a save replaced while the game runs: neither copy's
/// progress is written over.</summary>
public class TwoCopiesTests
{
    [Fact]
    public async Task A_second_launch_on_a_folder_in_use_exits_6_and_touches_nothing_of_it()
    {
        using var run = new HeadlessRun();
        var ready = run.PathOf("ready.json");
        var script = run.PathOf("first.txt");
        File.WriteAllText(script, $"at 1 dump {ready}\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "KelpstoneRun.dll"), "--headless", "--data-dir", run.DataDir, "--script", script })
            psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        var firstErrors = first.StandardError.ReadToEndAsync();
        _ = first.StandardOutput.ReadToEndAsync();
        try
        {
            // the first copy has no end of its own: wait (generously) until it runs
            var deadline = DateTime.UtcNow.AddMinutes(3);
            while (!File.Exists(ready) && !first.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            Assert.True(File.Exists(ready), "the first copy did not start");
            var log = Path.Combine(run.DataDir, "player.log");
            var before = (Save: File.ReadAllBytes(run.SaveFile), Log: File.ReadAllBytes(log));

            Assert.Equal(GameLauncher.ExitFolderInUse, run.Run(null, "--frames", "30"));
            Assert.Contains("the game is already running", run.Stderr);
            Assert.Contains(run.DataDir, run.Stderr);

            // the first copy's save and log are as they were (its log only grows)
            Assert.Equal(before.Save, File.ReadAllBytes(run.SaveFile));
            Assert.Equal(before.Log, File.ReadAllBytes(log).Take(before.Log.Length));

            Process.Start("kill", ["-TERM", first.Id.ToString()])!.WaitForExit();
            Assert.True(first.WaitForExit(TimeSpan.FromMinutes(2)), "the first copy did not end after the signal");
        }
        finally { if (!first.HasExited) first.Kill(); }
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}: {await firstErrors}");

        // once the first copy has gone, the folder is free again
        run.RunOk(null, "--frames", "2");
    }

    [Fact]
    public void A_save_replaced_on_disk_while_the_game_runs_is_kept_aside_before_the_game_saves()
    {
        using var run = new HeadlessRun();
        run.RunOk(null, "--frames", "1");
        var foreign = JsonNode.Parse(File.ReadAllText(run.SaveFile))!.AsObject();
        foreign["currentMoney"] = 999;
        var foreignText = foreign.ToJsonString();

        // once the launch has read and written its save, someone else writes the file
        bool replaced = false;
        void Replace(LogLevel level, string line)
        {
            if (replaced || !line.StartsWith("Fetch completed")) return;
            replaced = true;
            File.WriteAllText(run.SaveFile, foreignText);
        }
        Log.Written += Replace;
        try { run.RunOk(null, "--frames", "120"); }
        finally { Log.Written -= Replace; }

        Assert.True(replaced);
        Assert.Equal(foreignText, File.ReadAllText(run.SaveFile + ".other"));
        Assert.Equal(0, run.Saved().GetProperty("currentMoney").GetInt32());
        Assert.Equal(2, run.Saved().GetProperty("sessionCount").GetInt32());
        var log = File.ReadAllText(Path.Combine(run.DataDir, "player.log"));
        Assert.Contains("was changed on disk since this game read it", log);
        Assert.Contains(run.SaveFile + ".other", log);
    }
}
