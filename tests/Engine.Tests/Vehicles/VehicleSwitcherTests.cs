/*
 * Checks that switching vehicles leaves exactly one of them active at the requested pose, together
 * with its camera, and announces the change once. Trucks and cameras are registered with the
 * switcher while the world is built, and ChangeVehicle is called afterwards. The second test
 * covers an empty list and the lifetime of the static Instance.
 */
using System.Numerics;
using Engine.Tests.Physics;
using Engine.Vehicles;

namespace Engine.Tests.Vehicles;

public class VehicleSwitcherTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]   // beyond the list
    [InlineData(99, 0)]
    [InlineData(-1, 0)]
    public void ChangeVehicleActivatesOneAtThePose(int index, int expected)
    {
        VehicleSwitcher sw = null!;
        var cams = new List<GameObject>();
        var w = PhysicsTestWorld.Build(() =>
        {
            TruckFixture.Ground((_, _) => 0);
            sw = new GameObject("Switcher").AddComponent<VehicleSwitcher>();
            for (int i = 0; i < 3; i++)
            {
                var vc = TruckFixture.Truck("Car" + i, new Vector3(i * 10, 1.5f, 0));
                var cam = new GameObject("Cam" + i);
                vc.CameraFollow = cam;
                cams.Add(cam);
                sw.Vehicles.Add(vc);
            }
        });
        // Counting starts after the build, so only the explicit switch is counted.
        int changed = 0;
        sw.VehicleChanged += () => changed++;
        Assert.Same(sw, VehicleSwitcher.Instance);
        // This matters in the case of index 1: the chosen truck is already moving, and the zero
        // velocity checked below proves that the switch stops it.
        sw.Vehicles[1].Rigidbody!.Velocity = new Vector3(5, 0, 0);
        sw.ChangeVehicle(index, new Vector3(50, 2, 60), new Vector3(0, 90, 0));
        Assert.Equal(1, changed);
        // With three vehicles, an index outside 0 to 2 selects the first one instead of failing.
        Assert.Equal(expected, sw.ActiveIndex);
        Assert.Same(sw.Vehicles[expected], sw.ActiveVehicle);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == expected, sw.Vehicles[i].GameObject.ActiveSelf);
            Assert.Equal(i == expected, sw.Vehicles[i].Enabled);
            Assert.Equal(i == expected, cams[i].ActiveSelf);
        }
        var active = sw.ActiveVehicle!;
        Assert.Equal(new Vector3(50, 2, 60), active.Transform.Position);
        // A yaw of 90 degrees turns forward from +z to +x, so the dot product with the x axis is
        // 1.
        Assert.Equal(1, Vector3.Dot(active.Transform.Forward, Vector3.UnitX), 3);
        Assert.Equal(Vector3.Zero, active.Rigidbody!.Velocity);
        // The pose is 2 m up; the truck must land on all wheels without drifting from the
        // requested x.
        w.RunSeconds(1.5f);
        Assert.Equal(4, active.GroundedWheelCount);
        Assert.InRange(active.Transform.Position.X, 49.8f, 50.2f);
    }

    [Fact]
    public void WithoutVehiclesNothingHappensAndInstanceBelongsToTheCurrentWorld()
    {
        VehicleSwitcher sw = null!;
        PhysicsTestWorld.Build(() => sw = new GameObject("Switcher").AddComponent<VehicleSwitcher>());
        int changed = 0;
        sw.VehicleChanged += () => changed++;
        // Index 0 is out of range in an empty list, so there is no fallback vehicle and no event.
        sw.ChangeVehicle(0);
        Assert.Equal(0, changed);
        Assert.Null(sw.ActiveVehicle);
        // The static Instance must not outlive its world, or a later test would find a switcher
        // from this one.
        World.Reset();
        Assert.Null(VehicleSwitcher.Instance);
    }
}
