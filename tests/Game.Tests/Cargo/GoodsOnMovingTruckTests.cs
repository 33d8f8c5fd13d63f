using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Scenes;
using Game.Tests.Boosters;
using Game.Tests.LevelFlow;

namespace Game.Tests.Cargo;

/// <summary>Goods put on a truck that is driving ride on with it, as they do on a truck that stands.</summary>
public class GoodsOnMovingTruckTests
{
    /// <summary>Drives on for a few seconds and fails when a goods item leaves the truck's bed.</summary>
    private static void StaysOnTheBed(Player player, int level, float goal, IReadOnlyList<GameObject> goods)
    {
        var truck = player.Truck;
        double end = player.W.Scaled + 4;
        float fastest = 0;
        player.DriveAlong(level, goal, () =>
        {
            fastest = MathF.Max(fastest, truck.Speed);
            foreach (var g in goods)
            {
                var local = truck.Transform.InverseTransformPoint(g.Transform.Position);
                Assert.True(MathF.Abs(local.X) < 1.8f && local.Z is > -4.5f and < 2.5f && local.Y > -0.6f,
                    $"{g.Name} left the bed: at {local} in the truck's frame, the truck at {truck.Speed:F1} m/s");
            }
            return player.W.Scaled >= end;
        });
        Assert.True(fastest > 4, $"the truck drove on ({fastest:F1} m/s at most)");
    }

    [Fact]
    public void Logs_the_crane_loads_while_the_truck_drives_through_the_area_stay_on_it()
    {
        using var w = WinEveryLevelTests.MenuAtLevel(4);
        var player = new Player(w);
        player.Tap(UINavigation.instance!.tutorial_Btn!);
        var crane = LevelManager.instance!.allLevels[4].wayPointContainer!.GetComponent<LevelModuleController>()!.levelTargetObjectives[0];
        Assert.Contains(TaskType.LoadGoods, crane.typeOfTask);
        var goods = player.Truck.GetComponent<CarAddOnAndLoadGoodsController>()!;
        player.DriveAlong(4, 110, () => goods.CurrentGoodsLoaded.Count > 0);
        Assert.True(player.Truck.Speed > 2, $"the truck is moving as the logs load ({player.Truck.Speed:F1} m/s)");
        StaysOnTheBed(player, 4, 110, goods.CurrentGoodsLoaded.Select(g => g!).ToList());
    }

    [Fact]
    public void A_loose_crate_driven_into_settles_on_the_truck_and_rides_on_with_it()
    {
        using var w = WinEveryLevelTests.MenuAtLevel(1);
        var player = new Player(w);
        player.Tap(UINavigation.instance!.tutorial_Btn!);
        var crate = EngineObject.FindObjectsOfType<Cube>().Single(c => c.GameObject.ActiveInHierarchy && c.GameObject.Name.Contains("Crate")).GameObject;
        // the crate stands in the way until it is stacked: the truck bumps it, then drives on with it
        player.DriveAlong(1, 65, () => crate.GetComponent<Rigidbody>() is not null, side: LevelBuilder.LooseSide);
        StaysOnTheBed(player, 1, 65, [crate]);
    }
}
