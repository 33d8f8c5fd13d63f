/*
 * Builds the scene for the vehicle tests: a truck assembled from engine components, the terrain
 * under it, and a loop that holds its controls while the world runs. Truck and Ground create
 * objects, so the tests call them inside the PhysicsTestWorld.Build callback; Drive then runs on
 * the world that Build returned.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Physics;
using Engine.Vehicles;

namespace Engine.Tests.Vehicles;

/// <summary>A 3-tonne truck with a box chassis and ray-cast wheels in left/right pairs, front to back.</summary>
internal static class TruckFixture
{
    public static VehicleController Truck(string name, Vector3 position, float power = 150, int wheels = 4, float yawDegrees = 0)
    {
        var go = new GameObject(name, position);
        go.Tag = "Vehicle";
        go.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 3000;
        rb.CenterOfMass = new Vector3(0, -0.35f, 0);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        var chassis = go.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(2, 1, 4.6f);
        chassis.Center = new Vector3(0, 0.3f, 0);
        go.AddComponent<SpeedLimiterModule>().SpeedLimit = 80;
        var vc = go.AddComponent<VehicleController>();
        vc.Powertrain.Engine.MaxPower = power;
        // A count other than 6 gives two axles. Axles run front to back and x runs left to right,
        // the order the tests rely on when they index Wheels.
        float[] zs = wheels == 6 ? new[] { 1.6f, -0.6f, -1.8f } : new[] { 1.5f, -1.5f };
        foreach (var z in zs)
            foreach (var x in new[] { -0.95f, 0.95f })
            {
                var w = new GameObject($"Wheel {z:0.0} {x:0.0}", new Vector3(x, -0.2f, z), go.Transform).AddComponent<WheelController>();
                w.Radius = 0.45f;
                w.SpringMaxLength = 0.3f;
            }
        return vc;
    }

    /// <summary>
    /// Heights are asked for in coordinates measured from the origin, so world z = -100 arrives as
    /// 50 with the default one. 121 samples at 2.5 m span 300 m, which centres the ground on the
    /// world origin.
    /// </summary>
    public static TerrainCollider Ground(Func<float, float, float> height, int count = 121, float cell = 2.5f, Vector3? origin = null) =>
        PhysicsTestWorld.Terrain("Ground", count, cell, height, origin ?? new Vector3(-150, 0, -150));

    /// <summary>
    /// The input is written again in each frame, before eachFrame runs, so that callback can still
    /// override it.
    /// </summary>
    public static void Drive(this World w, VehicleController vc, float seconds, float throttle = 1, float steer = 0, Action? eachFrame = null) =>
        w.RunSeconds(seconds, () => { vc.Input.Throttle = throttle; vc.Input.Steer = steer; eachFrame?.Invoke(); });
}
