using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Vehicles;
using Game;
using Game.Scenes;

namespace PhysicsBench;

/// <summary>
/// The game's real main scene, launched the way the headless host does it (fresh data folder, service stand-ins),
/// past its loading screen, with the level vehicle driving on the terrain (W and D held through the input queue)
/// and 100 loose crates and balls dropped around it.
/// </summary>
public sealed class MainSceneDrive
{
    public World World { get; }
    public PhysicsWorld Physics { get; }
    public VehicleController Vehicle { get; }
    private readonly ManualClock clock = new();
    private readonly List<VehicleController> fixedUpdaters = new();

    public MainSceneDrive(int vehicleIndex = 0, int looseBodies = 100)
    {
        var data = Path.Combine(Path.GetTempPath(), "kr-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Application.PersistentDataPath = data + Path.DirectorySeparatorChar;
        Application.IsHeadless = true;
        GameProcess.ResetForNewRun();
        World = World.Reset();
        World.TimeState.Clock = clock;
        World.Scenes.SettleBackgroundLoads = true;
        ServiceClients.Install(World, ServiceClients.Create(GameSettings.Current, Application.PersistentDataPath, 1), autoCloseAds: true);
        GameScenes.Register(World);
        World.LoadFirstScene();
        // past the loading screen
        for (int i = 0; i < 9 * 60; i++) Frame();
        var switcher = VehicleSwitcher.Instance!;
        if (vehicleIndex != switcher.ActiveIndex)
            switcher.ChangeVehicle(vehicleIndex, new Vector3(0, 1, 0), Vector3.Zero);
        Vehicle = switcher.ActiveVehicle!;
        // the menu's start button: shows the in-level display (with the drive control) and starts the level
        EngineObject.FindObjectsOfType<Engine.UI.Button>().First(b => b.Name == "Start_Btn").OnClick.Invoke();
        Physics = World.GetSystem<PhysicsWorld>()!;
        // KR_MT=1 measures Jitter2's multithreaded mode (slower here with one vehicle: the game keeps single-threaded)
        Physics.MultiThreaded = Environment.GetEnvironmentVariable("KR_MT") == "1";

        var random = new Random(7);
        for (int i = 0; i < looseBodies; i++)
        {
            float x = random.NextSingle() * 160 - 80, z = random.NextSingle() * 160 - 80;
            var go = new GameObject("Loose" + i, new Vector3(x, TerrainBuilder.HeightAt(x, z) + 3 + random.NextSingle() * 4, z));
            if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            else go.AddComponent<SphereCollider>().Radius = 0.4f;
            go.AddComponent<Rigidbody>().Mass = 20;
        }
        World.Input.QueueKey(KeyCode.W, true);
        World.Input.QueueKey(KeyCode.D, true);
        fixedUpdaters.Add(Vehicle);
        // bodies land, the vehicle gets going on its circle
        for (int i = 0; i < 600; i++) Frame();
    }

    /// <summary>One whole headless frame of 1/60 s.</summary>
    public void Frame()
    {
        clock.Advance(1 / 60.0);
        World.Tick();
        KeepNearStart();
    }

    /// <summary>One physics step: the vehicle's step and the physics system's step.</summary>
    public void Step()
    {
        for (int i = 0; i < fixedUpdaters.Count; i++) fixedUpdaters[i].FixedUpdate();
        Physics.FixedStep();
        KeepNearStart();
    }

    private void KeepNearStart()
    {
        if (Vehicle is null) return;
        var p = Vehicle.Transform.Position;
        if (MathF.Abs(p.X) > 150 || MathF.Abs(p.Z) > 150 || Vehicle.Transform.Up.Y < 0.3f)
            Vehicle.PlaceAt(new Vector3(0, TerrainBuilder.HeightAt(0, 0) + 1, 0), Quaternion.Identity);
    }
}
