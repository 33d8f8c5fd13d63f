using KelpstoneRun;

namespace Game.Tests.Reliability;

/// <summary>An error that escapes the frame loop still leaves the player's progress saved before the run exits 70.</summary>
public class UnexpectedErrorTests
{
    /// <summary>Error output that fails on its first line (a closed terminal, say): the report of a bad script line
    /// throws out of the frame loop.</summary>
    private sealed class FailingErrorOutput : StringWriter
    {
        public override void WriteLine(string? value)
        {
            if (value?.StartsWith("script line") == true) throw new IOException("Broken pipe");
            base.WriteLine(value);
        }
    }

    [Fact]
    [ExpectsErrorLog("Kelpstone Run stopped after an unexpected error: System.IO.IOException: Broken pipe")]
    public void An_error_escaping_the_frame_loop_saves_what_waited_for_the_next_save_and_exits_70()
    {
        using var run = new HeadlessRun();
        var script = run.PathOf("s.txt");
        // the sound switch waits for the next save; the bad line after it makes the error output fail
        File.WriteAllText(script, "at 8.6 click UINavigation.setting_Btn\nat 9.2 click SettingControllerSystem.soundToggle_Btn\nat 9.5 click Nobody.here\n");
        var err = new FailingErrorOutput();
        int code = GameLauncher.Run(["--headless", "--data-dir", run.DataDir, "--script", script, "--seconds", "10", "--seed", "7"], TextWriter.Null, err);

        Assert.Equal(GameLauncher.ExitCrash, code);
        Assert.True(run.Saved().GetProperty("isSfxOff").GetBoolean(), "the record in memory was not saved");
        Assert.Contains("stopped after an unexpected error", File.ReadAllText(Path.Combine(run.DataDir, "player.log")));
    }
}
