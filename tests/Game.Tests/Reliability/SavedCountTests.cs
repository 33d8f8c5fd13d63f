/*
 * Puts a saved counter at int.MaxValue, lets the game add to it and checks that it stays there.
 * The booster test plays in a stepped world and earns the reward through an advertisement; the
 * launch test edits the save file between two headless runs.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Vehicles;
using Game.Scenes;
using Game.Tests.Boosters;

namespace Game.Tests.Reliability;

/// <summary>Counts in the saved record stop at the largest number instead of wrapping round to a negative one.</summary>
public class SavedCountTests
{
    [Fact]
    public void A_booster_won_on_a_full_stock_keeps_the_largest_count()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        // One more would wrap to -2147483648 in plain int arithmetic.
        w.Saved.boosterInventory_Amount[0] = int.MaxValue;
        var level = LevelManager.instance!;
        var container = level.allLevels[w.Saved.currentLevelIndex].wayPointContainer!;
        BoosterUiBuilder.PlaceBoosterOffer(container.Transform, VehicleSwitcher.Instance!.ActiveVehicle!.Transform.Position, BoosterType.Fuel);
        w.Frames(10);
        w.Click(BoosterController.instance!.claimAds_Btn);
        w.WatchAdToTheEnd();
        Assert.Equal(int.MaxValue, w.Saved.boosterInventory_Amount[0]);
        // Checks the written file as well as memory; the second booster's count remains 0.
        Assert.Contains($"\"boosterInventory_Amount\":[{int.MaxValue},0]", w.SavedFile());
    }

    [Fact]
    public void The_launch_count_stops_at_the_largest_number()
    {
        using var run = new HeadlessRun();
        run.RunOk(null, "--frames", "1");
        var save = JsonNode.Parse(File.ReadAllText(run.SaveFile))!.AsObject();
        save["sessionCount"] = int.MaxValue;
        File.WriteAllText(run.SaveFile, save.ToJsonString());
        // This launch would be the one to raise the count past the limit.
        run.RunOk(null, "--frames", "2");
        Assert.Equal(int.MaxValue, run.Saved().GetProperty("sessionCount").GetInt32());
    }
}
