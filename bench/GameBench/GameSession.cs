using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Vehicles;
using Game;
using Game.Scenes;

namespace GameBench;

/// <summary>
/// The real game in this process, set up as the executable sets it up (fresh data folder, operator settings,
/// service stand-ins), on the headless host or in the window. Each frame goes through the shared frame loop, so
/// the figures are those <c>--stats</c> reports.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly FrameRunner runner;
    private readonly IFrameHost host;

    public World World { get; }
    public string DataDir { get; }
    /// <summary>Milliseconds of the first scene load (built and woken, before the first frame).</summary>
    public double FirstLoadMs { get; }
    public bool Window { get; }

    /// <param name="level">The level (0..4) the saved progress starts at; -1 starts without a saved record.</param>
    /// <param name="script">Timed input in the executable's script form.</param>
    /// <param name="openWindow">Opens the window (as the executable does, while the first scene is prepared); null runs headless.</param>
    public GameSession(int level = 0, string script = "", Func<IFrameHost>? openWindow = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "kr-bench", Guid.NewGuid().ToString("N"), "data");
        Directory.CreateDirectory(DataDir);
        // a saved record at the wanted level, as a first launch (the shorter loading screen)
        if (level >= 0) File.WriteAllText(DataDir + "KelpstoneRun.Json", SavedRecord(level));

        Application.PersistentDataPath = DataDir;
        Window = openWindow is not null;
        var settings = OperatorSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"), required: false);
        ServiceClients.ReadSettings(settings);
        World = GameProcess.NewRun(settings, headless: !Window, serviceSeed: 1, autoCloseAds: !Window);
        World.Scenes.PrepareInBackground();
        host = openWindow?.Invoke() ?? new HeadlessHost();
        WindowOpenAt = Uptime();
        World.TimeState.Clock = host.Clock;
        World.Scenes.SettleBackgroundLoads = !Window;
        long t0 = Stopwatch.GetTimestamp();
        World.LoadFirstScene();
        FirstLoadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        runner = new FrameRunner(World, host, new RunOptions { Script = ScriptRunner.Parse(script, "bench"), ErrorOutput = Console.Error });
    }

    private static string SavedRecord(int level)
    {
        // the game writes its own new record; only the level and the session count are changed
        var probe = Path.Combine(Path.GetTempPath(), "kr-bench", Guid.NewGuid().ToString("N"), "data");
        Directory.CreateDirectory(probe);
        int code = KelpstoneRun.GameLauncher.Run(["--headless", "--frames", "1", "--data-dir", probe], TextWriter.Null, TextWriter.Null);
        if (code != 0) throw new InvalidOperationException($"the game could not write a new saved record (exit {code})");
        var text = File.ReadAllText(probe + "KelpstoneRun.Json");
        File.Delete(probe + "KelpstoneRun.Json");
        Directory.Delete(Path.GetDirectoryName(probe)!, true);
        return text.Replace("\"currentLevelIndex\":0", $"\"currentLevelIndex\":{level}").Replace("\"sessionCount\":1", "\"sessionCount\":0");
    }

    public double Now => host.Clock.Now;
    /// <summary>Milliseconds from the launch of the process to the window being open.</summary>
    public double WindowOpenAt { get; }

    public static double Uptime() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    public int ScriptFailures => runner.Script.Failures;

    /// <summary>One frame; returns its figures as the statistics count them (drawing included, pacing not).</summary>
    public FrameFigures Frame()
    {
        runner.Step();
        return LastFrame = new FrameFigures(runner.Stats.LastFrameMs, World.LastPhysicsMs, runner.Stats.LastAllocatedBytes, runner.Stats.LastDrawMs);
    }

    public FrameFigures LastFrame { get; private set; }

    private bool stopped;

    /// <summary>Frames until the clock reads <paramref name="seconds"/>, or <see cref="Stop"/> is called.</summary>
    public void RunUntil(double seconds, Action? everyFrame = null)
    {
        stopped = false;
        while (Now < seconds - 1e-9 && !stopped) { Frame(); everyFrame?.Invoke(); }
    }

    /// <summary>Ends the current <see cref="RunUntil"/> after this frame.</summary>
    public void Stop() => stopped = true;

    /// <summary>How far along the route of <paramref name="level"/> the active vehicle is, in metres.</summary>
    public float AlongRoute(int level) =>
        Vehicle is { } v ? MathF.Max(0, Vector3.Dot(v.Transform.Position, TerrainBuilder.RouteDirection(level))) : 0;

    public VehicleController? Vehicle => VehicleSwitcher.Instance?.ActiveVehicle;

    /// <summary>Holds the steering keys so that the active vehicle follows the route of <paramref name="level"/>.</summary>
    public void SteerAlongRoute(int level)
    {
        if (Vehicle is not { } v) return;
        var p = v.Transform.Position;
        float along = AlongRoute(level);
        var target = LevelBuilder.RoutePoint(level, MathF.Min(along + 12f, TerrainBuilder.RouteLength));
        var fwd = v.Transform.Forward;
        float want = MathF.Atan2(target.X - p.X, target.Z - p.Z), have = MathF.Atan2(fwd.X, fwd.Z);
        float err = MathF.IEEERemainder(want - have, MathF.Tau);
        Hold(KeyCode.D, err > 0.06f);
        Hold(KeyCode.A, err < -0.06f);
    }

    private readonly HashSet<KeyCode> held = new();

    public void Hold(KeyCode key, bool down)
    {
        if (down == held.Contains(key)) return;
        if (down) held.Add(key); else held.Remove(key);
        World.Input.QueueKey(key, down);
    }

    public void Dispose()
    {
        World.RunQuit();
        if (Window) host.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(DataDir)!, true); } catch (IOException) { }
        try { File.Delete(DataDir + "KelpstoneRun.Json"); } catch (IOException) { }
    }
}

public readonly record struct FrameFigures(double FrameMs, double PhysicsMs, long AllocatedBytes, double DrawMs);
