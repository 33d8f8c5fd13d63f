using System.Diagnostics;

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
}
