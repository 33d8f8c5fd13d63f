/*
 * Plays the first level to a win in a headless run, dumps the scene as JSON at 22 s and compares
 * the fields of the two lucky wheels with the level manager's reward and bonus.
 */
using System.Text.Json;

namespace Game.Tests.Boosters;

public class WinPanelWheelTests
{
    [Fact]
    public void The_win_panel_hands_reward_plus_bonus_to_its_wheel_which_swings_while_the_fail_panels_stays_idle()
    {
        using var run = new HeadlessRun();
        run.RunOk(HeadlessRun.WinFirstLevel + "\nat 22 dump {root}/won.json", "--seconds", "22.5");
        var won = run.Dump("won.json");
        var wheels = won.GetProperty("components").EnumerateArray()
            .Where(c => c.GetProperty("type").GetString() == "LuckyWheelController").ToArray();
        // Both wheels have the same type, so the path tells them apart; Single fails unless
        // exactly one matches.
        var win = wheels.Single(c => c.GetProperty("path").GetString()!.EndsWith("WinPannel")).GetProperty("fields");
        var fail = wheels.Single(c => c.GetProperty("path").GetString()!.EndsWith("FailedPannel")).GetProperty("fields");
        var manager = won.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "LevelManager").GetProperty("fields");
        int money = manager.GetProperty("totalReward").GetInt32() + manager.GetProperty("totalBonus").GetInt32();
        Assert.True(money >= 50, $"a win pays a bonus of at least 50, got {money}");
        Assert.True(win.GetProperty("isSpinning").GetBoolean());
        Assert.Equal(money, win.GetProperty("moneyDefaultEarn").GetInt32());
        Assert.Equal(win.GetProperty("totalScore").GetInt32().ToString(), win.GetProperty("resultText").GetString());
        // The score is a whole multiple of the money: with 50, a score of 150 passes and 120
        // fails.
        Assert.Equal(0, win.GetProperty("totalScore").GetInt32() % money);
        Assert.Equal(0, fail.GetProperty("moneyDefaultEarn").GetInt32());
    }
}
