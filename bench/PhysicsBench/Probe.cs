/*
 * Finds which part of the main scene allocates, by building a reduced scene and printing bytes per
 * frame. Variants are cumulative: 0 has terrain and vehicles, 1 adds the driver and camera, 2 the
 * level, 3 the drive controls. The difference between two neighbouring results is the cost of the
 * added group.
 */
using System.Numerics;
using Engine;
using Engine.Vehicles;
using Game;
using Game.Scenes;

namespace PhysicsBench;

/// <summary>Allocation per frame of the driving parts of the main scene, added one group at a time (a diagnostic).</summary>
public static class Probe
{
    public static void Run(int variant)
    {
        var data = Path.Combine(Path.GetTempPath(), "kr-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Application.PersistentDataPath = data + "/";
        Application.IsHeadless = true;
        GameProcess.ResetForNewRun();
        var world = World.Reset();
        var clock = new ManualClock();
        world.TimeState.Clock = clock;
        world.Scenes.Register(new SceneDefinition("P", _ =>
        {
            new GameObject("SaveAndLoad").AddComponent<SaveAndLoad>();
            TerrainBuilder.Build();
            var sw = VehicleBuilder.BuildPlayerVehicles();
            if (variant >= 1) { var d = new GameObject("D").AddComponent<VehicleDriver>(); d.FollowCamera = VehicleBuilder.BuildFollowCamera(); }
            // Without the level, the vehicle has to be chosen here, or there would be no active
            // one to drive.
            if (variant >= 2) LevelBuilder.Build(sw); else sw.ChangeVehicle(0, new Vector3(0, 1, 0), Vector3.Zero);
            if (variant >= 3) DriveControlsBuilder.Build(UiBuilder.Canvas("C").Transform);
        }));
        world.LoadFirstScene();
        world.Input.QueueKey(KeyCode.W, true);
        world.Input.QueueKey(KeyCode.D, true);
        // Below variant 3 there are no drive controls, so the throttle is set directly after each
        // tick, for the next. These 600 frames are warm-up.
        for (int i = 0; i < 600; i++) { clock.Advance(1 / 60.0); world.Tick(); if (variant < 3) VehicleSwitcher.Instance!.ActiveVehicle!.Input.Throttle = 1; }
        // Counts only this thread's allocations.
        long a = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { clock.Advance(1 / 60.0); world.Tick(); if (variant < 3) VehicleSwitcher.Instance!.ActiveVehicle!.Input.Throttle = 1; }
        Console.WriteLine($"variant {variant}: bytes per frame {(GC.GetAllocatedBytesForCurrentThread() - a) / 600.0:0.0}, speed {VehicleSwitcher.Instance!.ActiveVehicle!.SpeedKmh:0.0}");
    }
}
