/*
 * Runs the whole game inside the test process. The constructor loads settings, builds the world,
 * opens the window and loads the first scene, then hands world, host and parsed script to a
 * FrameRunner. Tests advance it with Step or RunTo and read World between frames. Dispose quits
 * the world before closing the host, then asserts that the script had no failures, so a script
 * error surfaces when the using block ends.
 */
using Engine;
using Engine.Hosting;
using Engine.RaylibHost;
using Engine.Vehicles;
using Game;

namespace Window.Tests;

/// <summary>The game in this process, in the window on the fixed step, so that a test can read and act on it as it plays.</summary>
internal sealed class InProcessGame : IDisposable
{
    private readonly RaylibHost host;
    private readonly FrameRunner runner;
    public World World { get; }
    public double Now => host.Clock.Now;

    public InProcessGame(string dir, string script)
    {
        Application.PersistentDataPath = WindowGame.DataDir(dir);
        Directory.CreateDirectory(Application.PersistentDataPath);
        var settings = OperatorSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"), required: true);
        ServiceClients.ReadSettings(settings);
        World = GameProcess.NewRun(settings, headless: false, serviceSeed: 7, autoCloseAds: false);
        host = Shots.OpenWindow();
        World.TimeState.Clock = host.Clock;
        World.Scenes.SettleBackgroundLoads = true;
        World.LoadFirstScene();
        runner = new FrameRunner(World, host, new RunOptions { Script = ScriptRunner.Parse(script) });
    }

    public void Step() => runner.Step();

    /// <summary>
    /// The nanosecond of slack keeps clock rounding from costing an extra frame. A time already
    /// reached runs none.
    /// </summary>
    public void RunTo(double seconds)
    {
        while (host.Clock.Now < seconds - 1e-9) runner.Step();
    }

    public void Screenshot(string path)
    {
        host.Screenshot(path);
        runner.Step();
    }

    public static FuelSystemModule Fuel => VehicleSwitcher.Instance!.ActiveVehicle!.GetComponent<DataReference>()!.fuelSystemModule!;

    public void Dispose()
    {
        World.RunQuit();
        host.Dispose();
        Assert.Equal(0, runner.Script.Failures);
    }
}
