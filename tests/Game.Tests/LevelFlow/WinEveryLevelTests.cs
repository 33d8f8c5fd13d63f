/*
 * Plays a level from the menu to the garage with a simulated pointer and checks the win, the
 * remaining fuel and the save. MenuAtLevel prepares the chosen level, and Player then drives into
 * its areas one after another. After the win panel appears the claim is tapped, and the result is
 * read from the save file.
 */
using System.Text.Json;
using Engine;
using Game.Scenes;
using Game.Tests.Boosters;
using Xunit.Abstractions;

namespace Game.Tests.LevelFlow;

/// <summary>A new save played through all five levels by pointer: no teleport, no upgrade, no booster.</summary>
public class WinEveryLevelTests(ITestOutputHelper output)
{
    /// <summary>The menu of a new save whose level index is <paramref name="level"/>, the level rebuilt for it.</summary>
    internal static Services.ServiceWorld MenuAtLevel(int level)
    {
        var w = InLevel.Menu();
        // The menu has already built a level for the old index, so changing the index alone is not
        // enough; the reset rebuilds it and two frames let it settle. The caller owns the returned
        // world and disposes it.
        w.Saved.currentLevelIndex = level;
        LevelManager.instance!.ResetAllThingsInLevel();
        w.Frames(2);
        return w;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_level_is_won_by_driving_it_on_a_new_saves_truck_and_left_through_the_claim_to_the_garage(int level)
    {
        using var w = MenuAtLevel(level);
        var player = new Player(w);
        player.Tap(UINavigation.instance!.tutorial_Btn!);
        w.Frames(2);
        double started = w.Scaled;
        var fuel = InLevel.Fuel;
        // Objectives and areas are parallel arrays: index k must mean the same area in both.
        var objectives = LevelManager.instance!.allLevels[level].wayPointContainer!.GetComponent<LevelModuleController>()!.levelTargetObjectives;
        var areas = LevelBuilder.Levels[level].Objectives;
        // Areas are visited by distance along the route, which need not be their order in the
        // array.
        foreach (int k in Enumerable.Range(0, areas.Length).OrderBy(k => areas[k].Distance))
            player.DriveInto(level, areas[k], objectives[k]);
        player.ReleaseDrive();
        w.RunUntil(() => UINavigation.instance!.WinPannel!.ActiveSelf, 30, "the win panel");
        output.WriteLine($"level {level + 1}: won after {w.Scaled - started:F1} s with {fuel.currentFuelCapacity / fuel.initialFuelCapacity:P0} fuel left");
        Assert.True(fuel.currentFuelCapacity > 0);
        Assert.False(UINavigation.instance!.FailedPannel!.ActiveSelf);
        Assert.False(UINavigation.instance.skip_Btn!.GameObject.ActiveInHierarchy, "the level's controls go with its end");

        w.RunScaled(0.5);
        player.Tap(UINavigation.instance.WinPannel!.GetComponent<LevelCompleteHandler>()!.claimDefault_Btn!);
        w.RunUntil(() => w.World.ActiveScene?.Name == GameScenes.GarageSceneName, 40, "the garage");
        // Read from the file, not from memory, so the claim must have been written out.
        var saved = JsonDocument.Parse(w.SavedFile()).RootElement;
        // The index wraps after the fifth level: level 0 leads to 1, level 4 back to 0. The
        // tracking value below is 1 in either case, one level having been passed.
        Assert.Equal((level + 1) % 5, saved.GetProperty("currentLevelIndex").GetInt32());
        Assert.Equal(1, saved.GetProperty("level_Tracking_AfterPassedAllLevels").GetInt32());
        Assert.True(w.Saved.currentMoney > 0, "the claim paid");
    }
}
