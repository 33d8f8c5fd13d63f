using System.Diagnostics;
using KelpstoneRun;

namespace Game.Tests.Reliability;

/// <summary>Pipes and links planted at the game's own file names, and a script too large to be one: every launch
/// ends, and nothing outside the data folder is written.</summary>
public class OddFileLaunchTests
{
    [Fact]
    public async Task Pipes_at_the_log_and_the_event_file_do_not_hold_up_the_launch()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var run = new HeadlessRun();
        Directory.CreateDirectory(run.DataDir);
        foreach (var name in new[] { "player.log", "analytics.jsonl" })
            Process.Start("mkfifo", [Path.Combine(run.DataDir, name)])!.WaitForExit();
        // as a process of its own: a launch stuck on a pipe is ended here, not left holding this process's log
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "KelpstoneRun.dll"), "--headless", "--data-dir", run.DataDir, "--seconds", "3" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        bool ended = game.WaitForExit(TimeSpan.FromMinutes(1));
        if (!ended) game.Kill(true);
        Assert.True(ended, "the launch is stuck on a pipe");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {await errors}");
        // the log is a file of its own again, and it was written
        Assert.Contains("CAR STAT LIST", File.ReadAllText(Path.Combine(run.DataDir, "player.log")));
    }

    [Fact]
    public void A_link_at_the_log_file_is_replaced_and_what_it_points_to_is_left_alone()
    {
        using var run = new HeadlessRun();
        Directory.CreateDirectory(run.DataDir);
        var victim = run.PathOf("victim.txt");
        File.WriteAllText(victim, "not yours");
        var log = Path.Combine(run.DataDir, "player.log");
        File.CreateSymbolicLink(log, victim);
        run.RunOk(null, "--frames", "5");
        Assert.Equal("not yours", File.ReadAllText(victim));
        Assert.Null(new FileInfo(log).LinkTarget);
        Assert.Contains("CAR STAT LIST", File.ReadAllText(log));
    }

    [Fact]
    public void A_script_beyond_the_size_limit_is_refused_with_a_clear_message()
    {
        using var run = new HeadlessRun();
        var script = run.PathOf("huge.txt");
        using (var f = File.Create(script))
        {
            var comment = System.Text.Encoding.ASCII.GetBytes("# a comment line that goes on and on and on ....\n");
            for (long n = 0; n <= GameLauncher.MaxScriptBytes; n += comment.Length) f.Write(comment);
        }
        Assert.Equal(2, run.Run(null, "--script", script, "--frames", "2"));
        Assert.Contains($"the script '{script}' is too large", run.Stderr);
        Assert.Contains("8 MB", run.Stderr);
        Assert.False(File.Exists(run.SaveFile));
    }
}
