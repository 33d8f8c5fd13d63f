/*
 * Walks the menu, the level's start and its end through the headless host, using timed scripts of
 * clicks and dumps. Each test begins with its own HeadlessRun, and some edit the save file before
 * the scripted run so that the game starts from a chosen state. The assertions compare the dumped
 * components with the analytics log, which shows how often a thing happened where a dump shows
 * only where it ended. Scripted clicks start at 9 because the loading screen has gone by then.
 */
using System.Text.Json;

namespace Game.Tests.LevelFlow;

/// <summary>The main scene's menu and level flow through the headless host (the loading screen covers the first 8 s).</summary>
public class NavigationFlowTests
{
    [Fact]
    public void Start_shows_the_display_with_level_and_objective_and_give_up_fails_the_level_once()
    {
        using var run = new HeadlessRun();
        Assert.Equal(0, run.Run("""
            at 8.6 dump {root}/menu.json
            at 9 click UINavigation.tutorial_Btn
            at 9.5 dump {root}/level.json
            at 10 click UINavigation.skip_Btn
            at 10.5 dump {root}/failed.json
            at 11.5 quit
            """, "--seconds", "12"));
        var menu = run.Dump("menu.json");
        Assert.False(menu.First("GamePlayUIController").IsActive);
        var level = run.Dump("level.json").First("GamePlayUIController");
        Assert.True(level.IsActive);
        Assert.Equal("Level: 1", level.Text("currentLevel_Txt"));
        Assert.StartsWith("Drive out to the lumber camp", level.Text("levelObjective_Txt"));
        var failed = run.Dump("failed.json");
        Assert.True(failed.First("LevelFailedHandler").IsActive);
        // No objective area was visited here, so giving up alone must set this flag.
        Assert.True(failed.First("LevelManager").Bool("hasFireEventWin"));
        // the level's controls, the give-up button among them, go with the fail panel
        Assert.False(failed.First("DriveControl").IsActive);
        var names = run.AnalyticsNames();
        // Counting exact matches, rather than looking for one, also catches an event that is sent
        // twice.
        Assert.Equal(1, names.Count(n => n == "giveUp_Btn"));
        Assert.Equal(1, names.Count(n => n == "levelFailed_0_actual_0"));
    }

    [Fact]
    public void The_coin_display_counts_up_to_the_saved_money_and_the_fail_claim_pays_and_leaves_for_upgrades()
    {
        using var run = new HeadlessRun();
        // a first launch with money already saved
        run.Run(null, "--frames", "1");
        // The one-frame run above creates the save that is edited here as text. Setting the
        // session count back to 0 makes the next run a first launch again. Replace changes nothing
        // if the text differs, so this relies on the exact spelling of both fields in the file.
        File.WriteAllText(run.SaveFile, File.ReadAllText(run.SaveFile).Replace("\"currentMoney\":0", "\"currentMoney\":10000").Replace("\"sessionCount\":1", "\"sessionCount\":0"));
        Assert.Equal(0, run.Run("""
            at 2 dump {root}/counting.json
            at 8.6 dump {root}/counted.json
            at 9 click UINavigation.tutorial_Btn
            at 9.5 click UINavigation.skip_Btn
            at 10 click LevelFailedHandler.claimDefault_Btn
            at 10.5 dump {root}/leaving.json
            at 12.5 dump {root}/garage.json
            """, "--seconds", "13"));
        string Coins(string f) => run.Dump(f).First("UINavigation").Text("currentCoin_Txt")!;
        // At 2 the display must still be on its way up; by 8.6 it must have arrived at the saved
        // sum.
        Assert.NotEqual("10000", Coins("counting.json"));
        Assert.Equal("10000", Coins("counted.json"));
        var leaving = run.Dump("leaving.json");
        // The claim button reads false half a second after the click, while the main scene is
        // still being left.
        Assert.False(leaving.First("LevelFailedHandler").Bool("claimDefault_Btn"));
        Assert.Equal(1, leaving.GetProperty("saved").GetProperty("lastRequest").GetInt32());
        var garage = run.Dump("garage.json");
        Assert.Equal("GarageScene", garage.GetProperty("scene").GetString());
    }

    /// <summary>
    /// The four rows pair each panel with no earlier win and with one. The number of earlier wins
    /// alone decides whether the interstitial is expected; the panel makes no difference.
    /// </summary>
    [Theory]
    [InlineData("LevelFailedHandler", 0, false)]
    [InlineData("LevelFailedHandler", 1, true)]
    [InlineData("LevelCompleteHandler", 0, false)]
    [InlineData("LevelCompleteHandler", 1, true)]
    public void A_claim_leaves_through_an_interstitial_except_after_the_first_win_and_after_a_failure_before_any_win(
        string panel, int winsBefore, bool interstitial)
    {
        using var run = new HeadlessRun();
        run.WriteFirstLaunchSave(s => s["level_Tracking_AfterPassedAllLevels"] = winsBefore);
        // A failure is ready to claim at 10, just after giving up at 9.5. The win has to be played
        // first, so its claim waits until 23.
        double claim = panel == "LevelFailedHandler" ? 10 : 23;
        string play = panel == "LevelFailedHandler" ? "at 9 click UINavigation.tutorial_Btn\nat 9.5 click UINavigation.skip_Btn" : HeadlessRun.WinFirstLevel;
        // The doubled braces come out as {root}, which the host's script expects. For a failure
        // the dumps fall at 10.3, with an advertisement still up, and at 16, after it has gone and
        // the garage has opened.
        run.RunOk($"{play}\nat {claim} click {panel}.claimDefault_Btn\nat {claim + 0.3} dump {{root}}/claimed.json\nat {claim + 6} dump {{root}}/after.json",
            "--seconds", $"{claim + 6.5}");

        // the advertisement on screen over the panel, and the network's record of it
        Assert.Equal(interstitial, run.Dump("claimed.json").First("AdOverlay")["fullScreen_Panel"].GetProperty("active").GetBoolean());
        var shown = run.Analytics().Where(e => e.GetProperty("name").GetString() == "ad_paid"
            && e.GetProperty("parameters").GetProperty("ad_format").GetString() == "interstitial").ToArray();
        // Comparing the whole list checks the position name and the number together: one entry
        // where an interstitial is due, none otherwise.
        Assert.Equal(interstitial ? ["endLevel_LoadScene"] : [], shown.Select(e => e.GetProperty("parameters").GetProperty("position").GetString()));
        var after = run.Dump("after.json");
        Assert.Equal("GarageScene", after.Scene);
        Assert.Equal(1, after.Saved.GetProperty("lastRequest").GetInt32());
    }

    [Fact]
    public void The_all_wheel_drive_button_of_the_display_switches_on_and_off_and_is_logged()
    {
        using var run = new HeadlessRun();
        run.RunOk("""
            at 9 click UINavigation.tutorial_Btn
            at 9.5 click DifferentialToggleController.differentialToggle_Btn
            at 9.8 dump {root}/on.json
            at 10 click DifferentialToggleController.differentialToggle_Btn
            at 10.3 dump {root}/off.json
            """, "--seconds", "10.5");
        // Each dump comes 0.3 seconds after its click, so it shows the state that click left
        // behind.
        bool On(string f) => run.Dump(f).First("DifferentialToggleController").Bool("isActiveState");
        Assert.True(On("on.json"));
        Assert.False(On("off.json"));
        Assert.Equal(2, run.AnalyticsNames().Count(n => n == "awd_Btn"));
    }
}
