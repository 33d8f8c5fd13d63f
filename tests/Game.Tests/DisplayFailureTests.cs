using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>A display that answers but cannot give the game its window (an X server without OpenGL): the run ends
/// with exit code 4 and the reason, not with a crash of the platform layer. The game runs as a separate process on an
/// X server of the test's own, so no window of this process is involved.</summary>
public sealed class DisplayFailureTests
{
    [XvfbFact]
    public void A_display_without_OpenGL_ends_the_run_with_exit_code_4_and_its_reason()
    {
        // an X server of our own, without the OpenGL extension; it tells its display number on standard output
        var xvfb = new ProcessStartInfo(Machine.XvfbPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-extension", "GLX", "-nolisten", "tcp" }) xvfb.ArgumentList.Add(a);
        using var server = Process.Start(xvfb)!;
        try
        {
            // read on this thread, no await: the window tests' GL context belongs to the thread the tests run on
            string? line;
            using (new Timer(_ => { try { server.Kill(); } catch (InvalidOperationException) { } }, null, 20_000, Timeout.Infinite))
                line = server.StandardOutput.ReadLine();
            Assert.True(int.TryParse(line, out int display), $"Xvfb did not start: {line}");
            var dir = Path.Combine(Path.GetTempPath(), "kelpstone-no-gl", Guid.NewGuid().ToString("N"));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "KelpstoneRun.dll"), "--data-dir", dir, "--frames", "5" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = $":{display}";
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var game = Process.Start(psi)!;
            var err = game.StandardError.ReadToEnd();
            if (!game.WaitForExit(60_000)) { game.Kill(true); throw new TimeoutException("the game did not end"); }
            Assert.Equal(4, game.ExitCode);
            Assert.Contains($"kelpstone-run: No display: the window could not be opened on the display ':{display}'", err);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        finally
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    /// <summary>An X server of the test's own (with or without OpenGL); its display number, told on standard output.</summary>
    private static (Process Server, int Display) StartServer(params string[] extra)
    {
        var xvfb = new ProcessStartInfo(Machine.XvfbPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }.Concat(extra)) xvfb.ArgumentList.Add(a);
        var server = Process.Start(xvfb)!;
        // read on this thread, no await: the window tests' GL context belongs to the thread the tests run on
        string? line;
        using (new Timer(_ => { try { server.Kill(); } catch (InvalidOperationException) { } }, null, 20_000, Timeout.Infinite))
            line = server.StandardOutput.ReadLine();
        Assert.True(int.TryParse(line, out int display), $"Xvfb did not start: {line}");
        return (server, display);
    }

    [XvfbFact]
    public void A_display_lost_while_playing_runs_the_quit_step_and_ends_the_run_with_exit_code_4_and_its_reason()
    {
        using var run = new HeadlessRun();
        // the third level puts its own vehicle in place of the saved one, and that choice waits for the next save
        run.RunOk(null, "--frames", "1");
        var save = JsonNode.Parse(File.ReadAllText(run.SaveFile))!.AsObject();
        save["currentLevelIndex"] = 2;
        save["currentCarIndex"] = 0;
        File.WriteAllText(run.SaveFile, save.ToJsonString());
        var ready = run.PathOf("ready.json");
        var script = run.PathOf("s.txt");
        File.WriteAllText(script, $"at 0.5 dump {ready}\n");

        var (server, display) = StartServer();
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "KelpstoneRun.dll"), "--data-dir", run.DataDir, "--fixed-step", "--script", script, "--seed", "7" })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = $":{display}";
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var game = Process.Start(psi)!;
            var err = new System.Text.StringBuilder();
            game.ErrorDataReceived += (_, e) => { lock (err) err.AppendLine(e.Data); };
            game.OutputDataReceived += (_, _) => { };
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            try
            {
                var deadline = DateTime.UtcNow.AddMinutes(3);
                while (!File.Exists(ready) && !game.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
                Assert.True(File.Exists(ready), $"the game did not get through its script: {err}");
                Assert.Equal(3, run.Dump("ready.json").GetProperty("saved").GetProperty("currentCarIndex").GetInt32());
                Assert.Equal(0, run.Saved().GetProperty("currentCarIndex").GetInt32());

                server.Kill();
                server.WaitForExit(5000);
                Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not end when its display went away");
                game.WaitForExit();
            }
            finally { if (!game.HasExited) game.Kill(true); }
            string errors;
            lock (err) errors = err.ToString();
            Assert.True(game.ExitCode == 4, $"exit code {game.ExitCode}: {errors}");
            Assert.Contains($"kelpstone-run: The display was lost: the connection to the X display ':{display}' broke", errors);
            Assert.Equal(3, run.Saved().GetProperty("currentCarIndex").GetInt32());
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
            server.Dispose();
        }
    }
}
