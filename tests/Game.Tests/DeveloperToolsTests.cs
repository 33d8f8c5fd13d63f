/*
 * Drives the game through timed scripts in headless runs and checks what the number keys and R do
 * with and without the --developer option. Each script line acts at its second of the run, a dump
 * writes the running game's state as JSON under {root}, and Dump reads it back once the run has
 * ended. A dump's "saved" part is the progress held by the running game, while Saved() gives the
 * progress on disk. Runs started from one HeadlessRun share that save, so a later run continues
 * from an earlier one.
 */
namespace Game.Tests;

public class DeveloperToolsTests
{
    [Fact]
    public void Key_3_jumps_to_level_index_2_with_10000_coins_and_reloads_the_main_scene()
    {
        using var run = new HeadlessRun();
        Assert.Equal(0, run.Run("at 0.5 dump {root}/before.json\nat 1 key 3\nat 1.5 dump {root}/after.json", "--seconds", "2", "--developer"));
        var before = run.Dump("before.json");
        var after = run.Dump("after.json");
        Assert.Equal(2, after.GetProperty("saved").GetProperty("currentLevelIndex").GetInt32());
        Assert.Equal(10000, after.GetProperty("saved").GetProperty("currentMoney").GetInt32());
        Assert.Equal("MainScene", after.GetProperty("scene").GetString());
        // the main scene was built again, and built the saved level: the first level's route gave way to the third's
        Assert.Equal(0, before.First("LevelManager").Int("currentLevelIndex"));
        Assert.Equal(["Levels/Level_1/WayPoints"], before.Actives("LevelModuleController").Select(c => c.Path));
        Assert.Equal(2, after.First("LevelManager").Int("currentLevelIndex"));
        Assert.Equal(["Levels/Level_3/WayPoints"], after.Actives("LevelModuleController").Select(c => c.Path));
        Assert.Equal(2, run.Saved().GetProperty("currentLevelIndex").GetInt32());
    }

    /// <summary>
    /// The script presses 4 before 2, yet level index 3 remains: key 2 acts first and sets index 1,
    /// then key 4 sets index 3. Both add 10000 coins, which gives 20000.
    /// </summary>
    [Fact]
    public void Two_number_keys_in_one_frame_both_act_in_key_order()
    {
        using var run = new HeadlessRun();
        run.Run("at 1 key 4\nat 1 key 2", "--seconds", "1.5", "--developer");
        Assert.Equal(3, run.Saved().GetProperty("currentLevelIndex").GetInt32());
        Assert.Equal(20000, run.Saved().GetProperty("currentMoney").GetInt32());
    }

    [Fact]
    public void R_resets_the_progress_to_first_run_values_without_reloading()
    {
        using var run = new HeadlessRun();
        run.Run("at 0.5 key 5", "--seconds", "1", "--developer");
        Assert.Equal(10000, run.Saved().GetProperty("currentMoney").GetInt32());
        // This second run starts from the 10000 coins the first one left on disk, so the zeros
        // below come from R and not from a fresh save.
        run.Run("at 0.5 key R\nat 0.7 dump {root}/d.json", "--seconds", "1", "--developer");
        var saved = run.Saved();
        Assert.Equal(0, saved.GetProperty("currentMoney").GetInt32());
        Assert.Equal(0, saved.GetProperty("currentLevelIndex").GetInt32());
        // Two launches would otherwise leave 2 here, as the test without the option shows; R
        // clears the launch count too.
        Assert.Equal(0, saved.GetProperty("sessionCount").GetInt32());
        Assert.Equal(0, run.Dump("d.json").GetProperty("saved").GetProperty("currentMoney").GetInt32());
    }

    [Fact]
    public void Without_the_developer_option_the_hot_keys_do_nothing_and_help_names_the_option()
    {
        using var run = new HeadlessRun();
        run.RunOk("at 0.5 key 5", "--seconds", "1");
        run.RunOk("at 0.5 hold W\nat 0.6 key 3\nat 0.7 key R\nat 0.8 dump {root}/d.json", "--seconds", "1");
        var saved = run.Saved();
        Assert.Equal(0, saved.GetProperty("currentMoney").GetInt32());
        Assert.Equal(0, saved.GetProperty("currentLevelIndex").GetInt32());
        // R did not reset the record either: the launch count goes on
        Assert.Equal(2, saved.GetProperty("sessionCount").GetInt32());

        var help = new StringWriter();
        // The launcher is called inside the test process, so the help text lands in the
        // StringWriter.
        Assert.Equal(0, KelpstoneRun.GameLauncher.Run(["--help"], help, TextWriter.Null));
        Assert.Contains("--developer", help.ToString());
    }
}
