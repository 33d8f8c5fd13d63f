using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;
using Game.Scenes;

namespace Game.Tests.Vehicles;

/// <summary>
/// The main scene's driving part in a stepped world: saved progress, the terrain (or a flat plate), the six vehicles,
/// the level build, the drive controls with the vehicle driver and the follow camera.
/// </summary>
internal sealed class VehicleScene : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"));
    public SteppedWorld W { get; }
    public VehicleSwitcher Switcher { get; private set; } = null!;
    public LevelManager Manager { get; private set; } = null!;
    public DriveControlsBuilder.DriveControls Controls { get; private set; } = null!;
    public VirtualCamera FollowCamera { get; private set; } = null!;
    public SaveGameClass Save => SaveAndLoad.instance!.saveGameClass;
    public VehicleController Active => Switcher.ActiveVehicle!;

    /// <param name="save">changes to the saved record before the level is built (the build runs again after it)</param>
    /// <param name="levels">changes to the level list before the first build</param>
    public VehicleScene(bool terrain = true, Action<SaveGameClass>? save = null, Action<LevelManager>? levels = null)
    {
        GameProcess.ResetForNewRun();
        Directory.CreateDirectory(Root);
        Application.PersistentDataPath = Path.Combine(Root, "data");
        Directory.CreateDirectory(Application.PersistentDataPath);
        Application.IsHeadless = true;
        W = new SteppedWorld(_ =>
        {
            new GameObject("SaveAndLoad").AddComponent<SaveAndLoad>();
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraDirector>().DefaultBlend = 0;
            if (terrain) TerrainBuilder.Build();
            else
            {
                var plate = new GameObject("Plate", new Vector3(0, -0.5f, 0));
                plate.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            }
            Switcher = VehicleBuilder.BuildPlayerVehicles();
            var driver = new GameObject("VehicleDriver").AddComponent<VehicleDriver>();
            FollowCamera = driver.FollowCamera = VehicleBuilder.BuildFollowCamera();
            Manager = LevelBuilder.Build(Switcher);
            levels?.Invoke(Manager);
            var canvas = UiBuilder.Canvas("Canvas");
            Controls = DriveControlsBuilder.Build(canvas.Transform);
        }, "Drive").Load();
        W.Frames(2);
        if (save is not null)
        {
            save(Save);
            Manager.ResetAllThingsInLevel();
            W.Frames(1);
        }
    }

    /// <summary>The player presses the start button: the level starts and is set up.</summary>
    public void StartLevel()
    {
        EventManager.TriggerEvent(EventName.onLevelStart);
        W.Frames(1);
    }

    public void Key(KeyCode key, bool down) => W.World.Input.QueueKey(key, down);

    /// <summary>Holds a key for a number of seconds of frames, then releases it (one more frame).</summary>
    public void Hold(KeyCode key, double seconds)
    {
        Key(key, true);
        W.Seconds(seconds);
        Key(key, false);
        W.Frames(1);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        try { File.Delete(Application.PersistentDataPath + SaveAndLoad.FileName); } catch (IOException) { }
    }
}
