/*
 * Follows one truck from level 2, which allows it, into the garage once the saved level is one
 * that refuses it. The saved choice, the model shown, the tick mark and the upgrade screen must
 * all move to the substitute that VehicleFor names, and the main scene must then build with it.
 */
using Engine;
using Game.Tests.Services;
using Game.Scenes;
using Game.Tests.Boosters;
using Game.Tests.LevelFlow;

namespace Game.Tests.Garage;

public class GarageChoiceTests
{
    [Fact]
    public void After_a_win_whose_next_level_refuses_the_truck_the_garage_marks_and_works_on_the_truck_that_level_is_driven_in()
    {
        // a truck level 2 allows and level 3 does not: driven in level 2, then the won level's index moves on
        var second = DataAssets.Load<LevelInfoSO>("Levels/Level_2.json");
        // Level files count from 1 and saved level indexes from 0, so Level_3.json belongs to
        // index 2. First throws if the level data no longer holds a truck that only level 2
        // allows.
        var third = DataAssets.Load<LevelInfoSO>("Levels/Level_3.json");
        int truck = second.possibleCarIndexes.First(v => Array.IndexOf(third.possibleCarIndexes, v) < 0);
        int expected = third.VehicleFor(truck);
        Assert.NotEqual(truck, expected);

        using var w = WinEveryLevelTests.MenuAtLevel(1);
        w.Saved.currentCarIndex = truck;
        LevelManager.instance!.ResetAllThingsInLevel();
        Assert.Equal(truck, LevelManager.instance.finalCarSelected);
        // Moving the saved index by hand stands in for the win, while the level already built
        // still uses the old truck.
        w.Saved.currentLevelIndex = 2;
        w.Click(UINavigation.instance!.goToGarage_Btn[0]);
        w.RunUntil(() => w.World.ActiveScene?.Name == GameScenes.GarageSceneName, 20, "the garage");
        w.Frames(30);

        var choice = InLevel.One<GarageSelectionController>();
        Assert.Equal(expected, w.Saved.currentCarIndex);
        Assert.True(choice.cars[expected].ActiveSelf, "the truck on the turntable");
        Assert.True(choice.tickedSelectCar[expected].ActiveSelf, "its SELECTED mark");
        Assert.False(choice.tickedSelectCar[truck].ActiveSelf);
        Assert.False(choice.cars[truck].ActiveSelf);
        Assert.Equal(expected, ServiceWorld.Field<int>(InLevel.One<CarUpgradeSystem>(), "currentCarIndex"));

        // back in the main scene the next level is built with that truck
        w.Click(InLevel.One<NavigationGarageController>().back_Btn[1]);
        w.RunUntil(() => w.World.ActiveScene?.Name == GameScenes.MainSceneName && LevelManager.instance.IsAlive(), 20, "the main scene");
        w.Frames(5);
        Assert.Equal(expected, LevelManager.instance!.finalCarSelected);
    }
}
