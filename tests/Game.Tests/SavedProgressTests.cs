/*
 * Plays the game headless against a save file and checks what the start-up does to that file:
 * creating it, replacing one it can't use, living without one it can't write, and reading it back
 * after a restart. Every test owns a HeadlessRun, prepares the file or a fault before calling Run,
 * and then looks at the save, at player.log, or at a JSON dump that a timed script asked for.
 * Expected defaults are compared as whole text, so the constants at the top are shared by several
 * tests and must match the game's output character for character.
 */
namespace Game.Tests;

public class SavedProgressTests
{
    /// <summary>
    /// Repeated six times below, in step with totalCarQuantity of 6. All values are what a new save
    /// holds for a vehicle, including the unlocked flag.
    /// </summary>
    private const string Car = "{\"unlocked\":true,\"statsLevel\":[0,0,0,0],\"lastUpgradePrice\":[0,0,0,0]}";
    /// <summary>
    /// Compared as text, not as parsed JSON: key order, the missing spaces and the form of numbers
    /// (0.0 against 0) all count. A field added to the saved record has to be added here at the
    /// same position.
    /// </summary>
    private static readonly string NewSave =
        "{\"sessionStartTime\":0.0,\"ratedGame\":false,\"totalLevel\":5,\"level_Tracking_AfterPassedAllLevels\":0,\"sessionCount\":0," +
        "\"removeAds\":false,\"isInitialized\":true,\"isMusicOff\":false,\"isSfxOff\":false,\"isHapticOff\":false,\"currentCarIndex\":0," +
        "\"currentLevelIndex\":0,\"currentMoney\":0,\"totalCarQuantity\":6,\"carStatDataList\":[" + string.Join(",", Enumerable.Repeat(Car, 6)) +
        "],\"boosterInventory_Amount\":[0,0],\"lastRequest\":0,\"fuelTutorialShowed\":false,\"upgradeTutorialShowed\":false}";
    // the start-up step counts the launch and saves again right after the new save is written
    private static readonly string NewSaveAfterLaunch = NewSave.Replace("\"sessionCount\":0", "\"sessionCount\":1");

    [Fact]
    public void A_first_launch_writes_the_new_save_beside_the_data_folder()
    {
        using var run = new HeadlessRun();
        Assert.Equal(0, run.Run(extra: ["--frames", "3"]));
        Assert.Equal(NewSaveAfterLaunch, File.ReadAllText(run.SaveFile));
        // Pins the location: the save must not land inside DataDir, where the log is written.
        Assert.False(File.Exists(Path.Combine(run.DataDir, "KelpstoneRun.Json")));
        Assert.Contains("CAR STAT LIST: 6", File.ReadAllText(Path.Combine(run.DataDir, "player.log")));
    }

    /// <summary>
    /// The four texts fail at different depths: JSON cut off midway, no JSON at all, a string where
    /// a number belongs, and a well-formed initialised record whose vehicle list is empty. The last
    /// one is replaced, whereas a list with one vehicle is repaired by filling it up to 6.
    /// </summary>
    [ExpectsErrorLog("could not be used (")]
    [Theory]
    [InlineData("{\"currentMoney\":12")]
    [InlineData("not json at all")]
    [InlineData("{\"isInitialized\":true,\"currentMoney\":\"lots\"}")]
    [InlineData("{\"isInitialized\":true,\"totalLevel\":5,\"carStatDataList\":[],\"boosterInventory_Amount\":[0,0]}")]
    public void A_damaged_save_is_moved_aside_and_replaced_by_defaults(string damaged)
    {
        using var run = new HeadlessRun();
        File.WriteAllText(run.SaveFile, damaged);
        // Takes the first name for a file moved aside, so the damaged save has to go to
        // ".damaged.1" and the earlier file must keep its text.
        File.WriteAllText(run.SaveFile + ".damaged", "an earlier one");
        Assert.Equal(0, run.Run(extra: ["--frames", "2"]));
        Assert.Equal(NewSaveAfterLaunch, File.ReadAllText(run.SaveFile));
        Assert.Equal("an earlier one", File.ReadAllText(run.SaveFile + ".damaged"));
        Assert.Equal(damaged, File.ReadAllText(run.SaveFile + ".damaged.1"));
        Assert.Contains("moved to", File.ReadAllText(Path.Combine(run.DataDir, "player.log")));
        File.Delete(run.SaveFile + ".damaged"); File.Delete(run.SaveFile + ".damaged.1");
    }

    [ExpectsErrorLog("could not be used (it holds no initialised record; first-run defaults replace it)")]
    [Fact]
    public void A_record_without_isInitialized_is_replaced_by_defaults_and_unknown_keys_are_ignored()
    {
        using var run = new HeadlessRun();
        File.WriteAllText(run.SaveFile, "{\"currentMoney\":500,\"somethingElse\":1}");
        run.Run(extra: ["--frames", "2"]);
        // The comparison covers currentMoney too: the 500 is not carried over into the defaults.
        Assert.Equal(NewSaveAfterLaunch, File.ReadAllText(run.SaveFile));
        // what it held is kept aside, not overwritten
        Assert.Equal("{\"currentMoney\":500,\"somethingElse\":1}", File.ReadAllText(run.SaveFile + ".damaged"));
    }

    [ExpectsErrorLog("failed: No space left on device")]
    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        using var run = new HeadlessRun();
        // every write of the save fails as on a full disk (the log still writes)
        Engine.FileText.WriteFault = p => p.StartsWith(run.SaveFile) ? Engine.FileText.DiskFull(p) : null;
        // The fault hook is static, so it is cleared even when the run fails; otherwise it would
        // outlive this test.
        try { Assert.Equal(0, run.Run("at 0.2 key 2\nat 1 dump {root}/d.json", "--seconds", "1.5", "--developer")); }
        finally { Engine.FileText.WriteFault = null; }
        Assert.False(File.Exists(run.SaveFile));
        var log = File.ReadAllText(Path.Combine(run.DataDir, "player.log"));
        Assert.Contains("Saving the progress to", log);
        // the record stays in memory: the hot key's change is still there after the reload it caused
        var saved = run.Dump("d.json").GetProperty("saved");
        // A new record holds 0 in both fields, so 1 and 10000 can come only from the key press at
        // 0.2 s.
        Assert.Equal(1, saved.GetProperty("currentLevelIndex").GetInt32());
        Assert.Equal(10000, saved.GetProperty("currentMoney").GetInt32());
    }

    [Fact]
    public void Progress_survives_a_restart_and_a_reloaded_scene_keeps_the_record_in_memory()
    {
        using var run = new HeadlessRun();
        // key 4 reloads the main scene: its second copy of the saved-progress owner removes itself
        run.Run("at 0.2 key 4\nat 1 dump {root}/d.json", "--seconds", "1.5", "--developer");
        var d = run.Dump("d.json");
        Assert.Equal(1, d.GetProperty("components").EnumerateArray().Count(c => c.GetProperty("type").GetString() == "SaveAndLoad"));
        Assert.Equal(1, d.GetProperty("timeScale").GetDouble());
        // This run gets no script, so the level and money asserted below must have been read from
        // the file the first run left.
        run.Run(extra: ["--frames", "2"]);
        Assert.Equal(3, run.Saved().GetProperty("currentLevelIndex").GetInt32());
        Assert.Equal(10000, run.Saved().GetProperty("currentMoney").GetInt32());
    }
}
