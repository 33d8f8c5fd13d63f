using System.Numerics;
using Engine;
using Game.Scenes;
using Game.Tests.Boosters;

namespace Game.Tests.Performance;

/// <summary>In-level frames after everything on the way has happened once: the clock turning over, an offer zone
/// entered and left (its pop-up shown and hidden), props bumped.</summary>
public class SteadyDrivingTests
{
    [Fact]
    public void Once_each_thing_on_the_way_has_happened_hardly_a_frame_allocates()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var truck = Engine.Vehicles.VehicleSwitcher.Instance!.ActiveVehicle!;
        var container = LevelManager.instance!.allLevels[SaveAndLoad.instance!.saveGameClass.currentLevelIndex].wayPointContainer!;
        var away = new Vector3(0, 0, 80);
        var zone = BoosterUiBuilder.PlaceBoosterOffer(container.Transform, truck.Transform.Position + away, BoosterType.Fuel);
        var popUp = BoosterController.instance!.popUpPannel!;
        var clock = InLevel.One<GamePlayUIController>().timePassed_Txt!;

        // the zone goes onto the truck and off it every half second while the clock runs on
        int shown = 0;
        void Frames(int n, Action<int> frame)
        {
            for (int i = 0; i < n; i++)
            {
                if (i % 30 == 0) zone.Transform.Position = truck.Transform.Position + (i % 60 == 0 ? Vector3.Zero : away);
                frame(i);
                if (i % 30 == 29 && popUp.ActiveSelf) shown++;
            }
        }
        Frames(240, _ => w.Frames(1));
        shown = 0;

        var allocating = new List<string>();
        string before = clock.Text;
        Frames(600, i =>
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            w.Frames(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - a;
            if (d > 0) allocating.Add($"frame {i}: {d} B");
        });
        Assert.Equal(10, shown);
        Assert.NotEqual(before, clock.Text);
        // a list grown now and then is allowed: at most 1 % of the frames
        Assert.True(allocating.Count <= 6, string.Join(", ", allocating));
    }

    [Fact]
    public void The_fuel_gauge_falling_to_shares_never_shown_before_makes_no_text()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var fuel = InLevel.Fuel;
        w.Frames(30);
        var allocating = new List<string>();
        // down to 12 %: at 10 % the fuel tutorial starts
        for (int share = 99; share >= 12; share--)
        {
            fuel.currentFuelCapacity = fuel.initialFuelCapacity * share / 100f;
            long a = GC.GetAllocatedBytesForCurrentThread();
            w.Frames(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - a;
            if (d > 0) allocating.Add($"{share} %: {d} B");
        }
        Assert.Equal("12%", InLevel.One<GamePlayUIController>().currentFuel_Txt!.Text);
        Assert.True(allocating.Count == 0, string.Join(", ", allocating));
    }

    [Fact]
    public void The_ground_along_the_route_is_in_the_physics_before_the_drive_reaches_it()
    {
        using var w = InLevel.Menu();
        var physics = Engine.Physics.PhysicsWorld.ForCurrentWorld();
        var terrain = InLevel.One<Engine.Physics.TerrainCollider>();
        // made while the menu shows, a few blocks a frame
        w.Frames(40);
        Assert.Equal(0, physics.PendingGroundBlocks);
        int prepared = terrain.GroundTrianglesInWorld;
        Assert.InRange(prepared, 4000, 16000);

        w.StartLevel();
        int level = SaveAndLoad.instance!.saveGameClass.currentLevelIndex;
        foreach (float along in new[] { 60f, 110f, 150f })
        {
            var mark = new GameObject("Mark", LevelBuilder.RoutePoint(level, along, 0.6f));
            Assert.Null(Engine.Hosting.ScriptHooks.Teleport!(mark));
            w.Frames(90);
        }
        Assert.Equal(prepared, terrain.GroundTrianglesInWorld);
    }
}
