/*
 * Builds a VehicleScene for each check and asserts on what the vehicle builder, the level build
 * and the driving code made of it. Two tests inspect the scene as the constructor leaves it; the
 * driving tests call StartLevel, press keys and advance the world through s.W, then read the
 * vehicle's state. Settings that affect the build go in through the constructor's callbacks. Each
 * scene is disposed by its using declaration, so no vehicle state is carried from one run to the
 * next.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;
using Game.Scenes;

namespace Game.Tests.Vehicles;

public class VehicleSceneTests
{
    [Fact]
    public void Six_distinct_vehicles_are_built_inactive_with_tag_layer_wheels_and_attachment_points()
    {
        using var s = new VehicleScene(terrain: false);
        Assert.Equal(6, s.Switcher.Vehicles.Count);
        // Each entry pairs a design's length with its wheel count, so two vehicles may share one
        // of these but not both; a repeat would leave fewer than six entries.
        var sizes = new HashSet<(float, int)>();
        var paints = new HashSet<Color>();
        for (int i = 0; i < 6; i++)
        {
            var vc = s.Switcher.Vehicles[i];
            var go = vc.GameObject;
            // With no save or level override, vehicle 0 is the one in play and the other five must
            // be inactive.
            Assert.True((i == 0) == go.ActiveSelf, $"vehicle {i} active={go.ActiveSelf} index={s.Switcher.ActiveIndex}");
            Assert.Equal("Vehicle", go.Tag);
            Assert.Equal(3, go.Layer);
            Assert.NotNull(go.GetComponent<BoxCollider>());
            // 1 << 3 is 8, the bit of the layer asserted above: the wheels' mask must leave out
            // the vehicle's own layer.
            Assert.Equal(0, vc.WheelLayerMask & (1 << 3));
            // Two wheels per axle: a design with three AxleZ entries gives the six wheels that the
            // last assertion looks for.
            Assert.Equal(VehicleBuilder.Designs[i].AxleZ.Length * 2, vc.Wheels.Count);
            // Five of the six vehicles are inactive here, so the search has to include inactive
            // objects.
            Assert.All(vc.Wheels, w => Assert.NotNull(w.Visual?.GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)));
            Assert.True(vc.Wheels[0].Steers && vc.Wheels[1].Steers && !vc.Wheels[^1].Steers);
            Assert.Equal("CameraFollow", vc.CameraFollow!.Name);
            Assert.Equal(i == 0, vc.CameraFollow.ActiveSelf);
            Assert.NotNull(go.Transform.Find("GoodsLoadPoint"));
            Assert.NotNull(go.Transform.Find("AddOnRoot"));
            Assert.True(vc.Powertrain.Differentials.Count >= 3);
            Assert.Same(go.GetComponent<FuelSystemModule>(), go.GetComponent<DataReference>()!.fuelSystemModule);
            Assert.NotNull(go.GetComponent<DifferentialSystemModule>());
            Assert.NotNull(go.GetComponent<GearController>());
            Assert.Equal(i, VehicleBuilder.LoadStats(i).carIndex);
            sizes.Add((VehicleBuilder.Designs[i].Length, vc.Wheels.Count));
            paints.Add(VehicleBuilder.Designs[i].Paint);
        }
        Assert.Equal(6, sizes.Count);
        Assert.Equal(6, paints.Count);
        Assert.Contains(s.Switcher.Vehicles, v => v.Wheels.Count == 6);
    }

    /// <summary>
    /// Row one keeps the saved 3 because the level allows it; in row two 3 is not in {1, 5}, so the
    /// fallback 1 is chosen.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 3, 5 }, 1, 3, 3)]
    [InlineData(3, new[] { 1, 5 }, 1, 1, 1)]
    // an index beyond the registered vehicles places the first one, while the level keeps the index
    [InlineData(7, new[] { 7 }, 0, 7, 0)]
    public void The_level_build_places_the_allowed_vehicle_and_the_switcher_falls_back_to_the_first(
        int saved, int[] allowed, int fallback, int expectedChoice, int expectedActive)
    {
        using var s = new VehicleScene(terrain: false,
            save: r => r.currentCarIndex = saved,
            levels: m => { m.allLevels[0].levelInfo.possibleCarIndexes = allowed; m.allLevels[0].levelInfo.defaultCarIndexInLevel = fallback; });
        Assert.Equal(expectedChoice, s.Manager.finalCarSelected);
        // The choice is also written back to the save: in the second row the saved 3 becomes 1.
        Assert.Equal(expectedChoice, s.Save.currentCarIndex);
        Assert.Equal(expectedActive, s.Switcher.ActiveIndex);
        for (int i = 0; i < 6; i++)
        {
            var v = s.Switcher.Vehicles[i];
            Assert.Equal(i == expectedActive, v.GameObject.ActiveSelf);
            Assert.Equal(i == expectedActive, v.Enabled);
            Assert.Equal(i == expectedActive, v.CameraFollow!.ActiveSelf);
        }
        Assert.Same(s.Active.CameraFollow!.Transform, s.FollowCamera.Follow);
    }

    [Fact]
    public void Holding_W_for_ten_seconds_drives_the_level_vehicle_and_burns_ten_seconds_of_fuel()
    {
        using var s = new VehicleScene();
        var vc = s.Active;
        s.W.Seconds(1); // settle on the ground
        var fuel = vc.GetComponent<FuelSystemModule>()!;
        int begins = 0, releases = 0;
        EventManager.RegisterEvent(EventName.onSterringWheelTouch_Begin, () => begins++);
        EventManager.RegisterEvent(EventName.onSterringWheelTouch_Release, () => releases++);
        s.StartLevel();
        var start = vc.Transform.Position;
        // Read after the settling second and StartLevel, so that only the ten held seconds count
        // towards the burn.
        float tank = fuel.currentFuelCapacity;

        s.Hold(KeyCode.W, 10);
        // One begin and one release for the whole hold: the events follow the key's changes, not
        // its frames.
        Assert.Equal((1, 1), (begins, releases));
        float driven = Vector3.Distance(start, vc.Transform.Position);
        Assert.True(driven > 20, $"drove {driven} units");
        float burnt = tank - fuel.currentFuelCapacity;
        float expected = 10 * fuel.FuelConsumptionPerSecond;
        // Allows 0.1% for rounding: at 0.5 per second, 5 is expected and 4.995 to 5.005 passes.
        Assert.InRange(burnt, expected * 0.999f, expected * 1.001f);
        // the camera follows the vehicle
        var cam = Camera.Main!.Transform.Position;
        Assert.InRange(Vector3.Distance(cam, vc.CameraFollow!.Transform.Position), 5, 20);
    }

    [Fact]
    public void Steering_keys_turn_and_the_pedal_brakes_then_reverses()
    {
        using var s = new VehicleScene(terrain: false);
        var vc = s.Active;
        s.StartLevel();
        s.Key(KeyCode.W, true);
        s.Key(KeyCode.D, true);
        s.W.Seconds(3);
        Assert.Equal(1f, vc.Input.Steer);
        // Headings wrap at 360, so 350 is only 10 degrees from zero and fails, while 30 passes.
        Assert.True(vc.Transform.EulerAngles.Y is > 20 and < 340, $"heading {vc.Transform.EulerAngles.Y}");
        s.Key(KeyCode.W, false);
        s.Key(KeyCode.D, false);
        s.Key(KeyCode.S, true);
        // Checked while the vehicle still rolls forward, when S means brake; after the longer wait
        // below the same key has it reversing, shown by a negative Speed.
        s.W.Frames(2);
        Assert.Equal((0f, 1f), (vc.Input.Throttle, vc.Input.Brake));
        s.W.Seconds(5);
        Assert.True(vc.Speed < -0.5f, $"reversing at {vc.Speed} m/s");
        s.Key(KeyCode.S, false);
        s.W.Frames(2);
        Assert.Equal(0f, vc.Input.Brake);
    }

    [Fact]
    public void An_upgraded_engine_goes_faster_on_the_same_drive()
    {
        (float distance, float top) Drive(int engineLevel)
        {
            using var s = new VehicleScene(save: r => r.carStatDataList[0].statsLevel[0] = engineLevel);
            var vc = s.Active;
            s.W.Seconds(1);
            s.StartLevel();
            var start = vc.Transform.Position;
            float top = 0;
            s.Key(KeyCode.W, true);
            // Steps one frame at a time to catch the highest speed reached, not just the final
            // one.
            for (int i = 0; i < 600; i++) { s.W.Frames(1); top = MathF.Max(top, vc.SpeedKmh); }
            return (Vector3.Distance(start, vc.Transform.Position), top);
        }
        var stock = Drive(0);
        var tuned = Drive(10);
        var stats = VehicleBuilder.LoadStats(0);
        // The stock top speed must come close to the configured one: for 60 km/h, 58 to 61 passes.
        Assert.InRange(stock.top, stats.initial_Speed - 2, stats.initial_Speed + 1);
        Assert.True(tuned.top > stock.top + 5, $"top speed {tuned.top} vs {stock.top} km/h");
        Assert.True(tuned.distance > stock.distance * 1.2f, $"distance {tuned.distance} vs {stock.distance}");
    }
}
