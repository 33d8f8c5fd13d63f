using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests.LevelFlow;

/// <summary>Every level failed by an empty tank after its first objective area, and left through the fail panel's claim.</summary>
public class EmptyTankTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Burning_the_tank_dry_after_the_first_area_fails_the_level_once_and_the_claim_leaves_for_the_garage(int level)
    {
        using var run = new HeadlessRun();
        run.RunOk(null, "--frames", "1");
        var save = JsonNode.Parse(File.ReadAllText(run.SaveFile))!.AsObject();
        save["currentLevelIndex"] = level;
        save["sessionCount"] = 0; // a first launch again: no app-open advertisement over the loading screen
        File.WriteAllText(run.SaveFile, save.ToJsonString());

        // the largest tank of a new save lasts 500 s of holding the drive control; the pedal holds the truck back, and it
        // is put back on the start area now and then, so that it reaches no other area
        var back = string.Join(Environment.NewLine, Enumerable.Range(1, 26).Select(k => $"at {16 + 20 * k} teleport LevelManager"));
        run.RunOk($$"""
            at 9 click UINavigation.tutorial_Btn
            at 9.5 teleport TargetObjective#0
            at 15.5 dump {root}/area.json
            at 16 down DriveControl
            at 16 hold S
            {{back}}
            at 540 dump {root}/failed.json
            at 541 click LevelFailedHandler.claimDefault_Btn
            at 544 dump {root}/garage.json
            """, "--seconds", "545");

        var area = run.Dump("area.json");
        Assert.Equal(1, area.Active("LevelModuleController").Int("totalCompleteTask"));
        Assert.True(area.Active("LevelManager").Bool("hasFireEventWin"), "the first area decided the level");
        var fuel = area.Active("FuelSystemModule");
        Assert.Equal(fuel.Float("initialFuelCapacity"), fuel.Float("currentFuelCapacity"));

        var failed = run.Dump("failed.json");
        Assert.Equal(0f, failed.Active("FuelSystemModule").Float("currentFuelCapacity"));
        Assert.True(failed.AnyActive("LevelFailedHandler"), "the fail panel is shown");
        Assert.False(failed.AnyActive("LevelCompleteHandler"));
        Assert.False(failed.IsActiveAt("Canvas/TutorialFocus"), "no hint covers the fail panel");
        Assert.Equal(level, failed.GetProperty("saved").GetProperty("currentLevelIndex").GetInt32());
        var names = run.AnalyticsNames();
        Assert.Single(names, n => n.StartsWith("levelFailed_"));
        Assert.Contains($"levelFailed_0_actual_{level}", names);

        var garage = run.Dump("garage.json");
        Assert.Equal("GarageScene", garage.GetProperty("scene").GetString());
        Assert.True(garage.GetProperty("saved").GetProperty("currentMoney").GetInt32() > 0, "the claim paid the reward");
        Assert.Equal(level, garage.GetProperty("saved").GetProperty("currentLevelIndex").GetInt32());
    }
}
