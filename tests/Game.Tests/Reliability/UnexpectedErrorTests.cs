using KelpstoneRun;

namespace Game.Tests.Reliability;

/// <summary>Errors that reach the launcher: a bad path in a script line is only a bad line; anything else that escapes
/// the frame loop still leaves the player's progress saved before the run exits 70.</summary>
public class UnexpectedErrorTests
{
    [Fact]
    public void A_NUL_in_a_dump_path_is_a_bad_script_line()
    {
        using var run = new HeadlessRun();
        Assert.Equal(3, run.Run("at 0.2 dump {root}/a\0b.json\nat 0.4 dump {root}/after.json", "--seconds", "1"));
        Assert.Contains("script line 1: dump", run.Stderr);
        Assert.Contains("could not write", run.Stderr);
        Assert.True(File.Exists(run.PathOf("after.json")), "the run went on after the bad line");
    }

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
