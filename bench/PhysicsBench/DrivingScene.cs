/*
 * Builds a synthetic driving world and steps it for the physics benchmarks. The constructor resets
 * the current world, loads a scene through Build and runs 600 frames, so callers start from steady
 * driving. After that Frame ticks the whole world, while Step runs only the vehicle's and the
 * physics system's fixed steps. Both hold the same input and put a strayed truck back. Creating
 * another instance replaces the current world, so only the newest one should be stepped.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Vehicles;

namespace PhysicsBench;

/// <summary>A terrain, one truck driving in circles and 100 loose crates and balls.</summary>
public sealed class DrivingScene
{
    public World World { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>
    /// Assigned by Build, which runs as the scene's builder during loading, so it must not be used
    /// before LoadFirstScene.
    /// </summary>
    public VehicleController Vehicle { get; private set; } = null!;

    public DrivingScene(bool multiThreaded)
    {
        World = World.Reset();
        World.Scenes.Register(new SceneDefinition("Bench", _ => Build()));
        World.LoadFirstScene();
        Physics = World.GetSystem<PhysicsWorld>()!;
        // Set before the settling frames, so they already run in the measured mode.
        Physics.MultiThreaded = multiThreaded;
        // let the loose bodies land and the truck get up to speed
        for (int i = 0; i < 600; i++) Frame();
    }

    private void Build()
    {
        // 121 samples at 2.5 units span 300 units, so this corner puts the terrain's centre at the
        // origin, from -150 to 150.
        var ground = new GameObject("Ground", new Vector3(-150, 0, -150));
        ground.AddComponent<TerrainCollider>().HeightField =
            new HeightField(121, 121, 2.5f).Fill((x, z) => 1.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.3f * MathF.Sin(x * 0.4f + z * 0.3f));

        var truck = new GameObject("Truck", new Vector3(0, 4, -30));
        var rb = truck.AddComponent<Rigidbody>();
        rb.Mass = 3000;
        rb.CenterOfMass = new Vector3(0, -0.35f, 0);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        var chassis = truck.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(2, 1, 4.6f);
        chassis.Center = new Vector3(0, 0.3f, 0);
        truck.AddComponent<SpeedLimiterModule>().SpeedLimit = 40;
        Vehicle = truck.AddComponent<VehicleController>();
        foreach (var z in new[] { 1.5f, -1.5f })
            foreach (var x in new[] { -0.95f, 0.95f })
                new GameObject("Wheel", new Vector3(x, -0.2f, z), truck.Transform).AddComponent<WheelController>();

        // The fixed seed gives each run the same layout, which keeps results comparable.
        var random = new Random(7);
        for (int i = 0; i < 100; i++)
        {
            var pos = new Vector3(random.NextSingle() * 200 - 100, 6 + random.NextSingle() * 4, random.NextSingle() * 200 - 100);
            var go = new GameObject("Loose" + i, pos);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            else go.AddComponent<SphereCollider>().Radius = 0.4f;
            go.AddComponent<Rigidbody>().Mass = 20;
        }
        var mud = new GameObject("Mud", new Vector3(0, 0, 0));
        var area = mud.AddComponent<BoxCollider>();
        area.Size = new Vector3(30, 10, 30);
        area.IsTrigger = true;
    }

    /// <summary>One frame of 1/60 s with the drive control held.</summary>
    public void Frame()
    {
        Vehicle.Input.Throttle = 1;
        Vehicle.Input.Steer = 0.6f;
        ((ManualClock)World.TimeState.Clock).Advance(1 / 60.0);
        World.Tick();
        KeepOnTerrain();
    }

    /// <summary>One physics step: the vehicle's FixedUpdate and the physics system's step.</summary>
    public void Step()
    {
        Vehicle.Input.Throttle = 1;
        Vehicle.Input.Steer = 0.6f;
        // Runs before the physics step, so what the vehicle applies counts in that same step.
        Vehicle.FixedUpdate();
        Physics.FixedStep();
        KeepOnTerrain();
    }

    /// <summary>
    /// The limit of 120 leaves 30 units before the terrain's edge. An up vector with Y below 0.3
    /// means a tilt of more than about 72 degrees, so a truck on its side or roof is also set back
    /// upright at its start.
    /// </summary>
    private void KeepOnTerrain()
    {
        var p = Vehicle.Transform.Position;
        if (MathF.Abs(p.X) > 120 || MathF.Abs(p.Z) > 120 || Vehicle.Transform.Up.Y < 0.3f)
            Vehicle.PlaceAt(new Vector3(0, 4, -30), Quaternion.Identity);
    }
}
