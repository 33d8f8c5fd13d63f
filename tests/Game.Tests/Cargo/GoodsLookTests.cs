using System.Numerics;
using Engine;
using Game.Tests.LevelFlow;

namespace Game.Tests.Cargo;

/// <summary>How loaded goods lie on the truck.</summary>
public class GoodsLookTests
{
    [Fact]
    public void The_start_logs_of_the_ridge_road_settle_along_the_bed_side_by_side_not_stacked_over_the_cab()
    {
        using var w = WinEveryLevelTests.MenuAtLevel(1);
        var player = new Player(w);
        player.Tap(UINavigation.instance!.tutorial_Btn!);
        w.Frames(150);
        var t = player.Truck.Transform;
        var logs = player.Truck.GetComponent<CarAddOnAndLoadGoodsController>()!.CurrentGoodsLoaded.Select(g => g!.Transform).ToList();
        Assert.Equal(3, logs.Count);
        var local = logs.Select(l => Vector3.Transform(l.Position - t.Position, Quaternion.Inverse(t.Rotation))).ToList();
        foreach (var l in logs) Assert.True(MathF.Abs(Vector3.Dot(l.Right, t.Forward)) > 0.85f, $"a log lies across the bed ({l.Right} against {t.Forward})");
        // two on the bed's floor and one in the hollow between them: the pile stays under the cab's roof
        Assert.True(local.Count(p => p.Y < 0.85f) >= 2, $"the logs' heights {string.Join(", ", local.Select(p => p.Y.ToString("F2")))}");
        Assert.True(local.Max(p => p.Y) < 1.2f, $"a log rides up at {local.Max(p => p.Y):F2} over the cab's roof");
    }
}

/// <summary>Where add-ons sit on the trucks with a load body of their own (tipper, tank, box).</summary>
public class AddOnLookTests
{
    [Theory]
    [InlineData(5, 0.7f)] // the tanker: the bed goes onto the tank's cradles
    [InlineData(4, 0.3f)] // the box van: the bed goes onto the chassis in the box's place
    [InlineData(3, 0.5f)] // the hauler: the bed goes onto the chassis in the tipper's place
    public void A_flat_bed_takes_the_place_of_the_tank_or_the_box_and_a_roof_rack_leaves_it(int vehicle, float floorBelow)
    {
        using var w = WinEveryLevelTests.MenuAtLevel(0);
        var switcher = Engine.Vehicles.VehicleSwitcher.Instance!;
        switcher.ChangeVehicle(vehicle, Game.Scenes.LevelBuilder.RoutePoint(0, 14, Game.Scenes.VehicleBuilder.RideHeight), new Vector3(0, Game.Scenes.TerrainBuilder.RouteHeading(0, 14), 0));
        var truck = switcher.ActiveVehicle!;
        var cargo = truck.GetComponent<CarAddOnAndLoadGoodsController>()!;
        var loadBody = truck.Transform.Find("Body/" + Game.Scenes.LoadBodySwap.LoadBodyName)!.GameObject;
        Assert.True(loadBody.ActiveInHierarchy);

        cargo.Attach(AddOnType.FlatBed);
        w.Frames(60);
        Assert.False(loadBody.ActiveInHierarchy, "the load body gives way to the bed");
        var deck = cargo.CreatedAddOn!.Transform.Find("Deck")!;
        var local = Vector3.Transform(deck.Position - truck.Transform.Position, Quaternion.Inverse(truck.Transform.Rotation));
        Assert.True(local.Y < floorBelow, $"the bed's deck stands at {local.Y:F2} over the truck's origin, on the load body's place");

        cargo.Attach(AddOnType.SmallRoofRack);
        w.Frames(60);
        Assert.True(loadBody.ActiveInHierarchy, "with a roof rack the load body is back");
    }
}
