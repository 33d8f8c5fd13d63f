/*
 * Chooses between quick checks that print and return (alloc, parts, game) and the full
 * BenchmarkDotNet run, which receives the arguments when none of these modes matches. The quick
 * checks read the current thread's allocation counter around fixed loops, so work on other threads
 * is not included. Worlds replace one another as the current one, so each check finishes with a
 * scene before it makes the next.
 */
using BenchmarkDotNet.Running;
using PhysicsBench;

if (args.Length > 0 && args[0] == "alloc")
{
    // quick check without BenchmarkDotNet: managed bytes per physics step and per frame in steady driving
    var scene = new DrivingScene(multiThreaded: false);
    // Warm-up, kept out of the first reading.
    for (int i = 0; i < 600; i++) scene.Frame();
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) scene.Step();
    long a1 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) scene.Frame();
    long a2 = GC.GetAllocatedBytesForCurrentThread();
    long b0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) scene.Physics.Raycast(new System.Numerics.Vector3(i % 50, 30, 3), -System.Numerics.Vector3.UnitY, 100, -1, out _);
    long b1 = GC.GetAllocatedBytesForCurrentThread();
    // Steps physics without the vehicle's FixedUpdate; the gap to the per-step figure below is
    // roughly the vehicle's share.
    for (int i = 0; i < 600; i++) scene.Physics.FixedStep();
    long b2 = GC.GetAllocatedBytesForCurrentThread();
    Console.WriteLine($"bytes per ray {(b1 - b0) / 600.0:0.0}, per bare physics step {(b2 - b1) / 600.0:0.0}");
    Console.WriteLine($"bytes per step {(a1 - a0) / 600.0:0.0}, per frame {(a2 - a1) / 600.0:0.0}, awake bodies {scene.Physics.BodyCount}");
    // Replaces the driving world, so its measurements must be finished by now. An empty world
    // shows the base cost of a tick.
    var empty = Engine.World.Reset();
    for (int i = 0; i < 100; i++) { ((Engine.ManualClock)empty.TimeState.Clock).Advance(1 / 60.0); empty.Tick(); }
    long c0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) { ((Engine.ManualClock)empty.TimeState.Clock).Advance(1 / 60.0); empty.Tick(); }
    Console.WriteLine($"bytes per frame of an empty world {(GC.GetAllocatedBytesForCurrentThread() - c0) / 600.0:0.0}");
    return;
}
if (args.Length > 0 && args[0] == "parts") { for (int v = 0; v < 4; v++) Probe.Run(v); return; }
if (args.Length > 0 && args[0] == "game")
{
    // quick figures of the real main scene without BenchmarkDotNet: medians, allocations, and the engine-upgrade drive
    int vehicle = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
    var scene = new MainSceneDrive(vehicle);
    Console.WriteLine($"vehicle {scene.Vehicle.GameObject.Name}, bodies {scene.Physics.BodyCount}");
    Console.WriteLine($"physics step median {Median(2000, scene.Step):0.000} ms");
    Console.WriteLine($"whole frame median {Median(2000, scene.Frame):0.000} ms");
    long f0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) scene.Frame();
    Console.WriteLine($"bytes per frame {(GC.GetAllocatedBytesForCurrentThread() - f0) / 600.0:0.0}");
    foreach (int level in new[] { 0, 10 })
    {
        // Makes a new world for each level, so both drives start alike and the first scene must
        // not be stepped any more. No loose bodies means nothing dropped in the way.
        var drive = new MainSceneDrive(vehicle, looseBodies: 0);
        // The level is written before the event is raised, so that handlers find the new value.
        Game.SaveAndLoad.instance!.saveGameClass.carStatDataList[vehicle].statsLevel[0] = level;
        Game.EventManager.TriggerEvent(Game.EventName.onCarUpgrade);
        drive.Vehicle.PlaceAt(new System.Numerics.Vector3(0, 1, 0), System.Numerics.Quaternion.Identity);
        // The scene holds W and D; releasing D leaves only W, for a straight run.
        drive.World.Input.QueueKey(Engine.KeyCode.D, false);
        var start = drive.Vehicle.Transform.Position;
        float top = 0;
        for (int i = 0; i < 600; i++) { drive.Frame(); top = MathF.Max(top, drive.Vehicle.SpeedKmh); }
        Console.WriteLine($"engine level {level}: 10 s straight on: {System.Numerics.Vector3.Distance(start, drive.Vehicle.Transform.Position):0.0} units, top {top:0.0} km/h");
    }
    return;
}

// Times each call separately and sorts, so a few slow calls hardly move the result. For 2000 calls
// it returns index 1000; n must be at least 1.
static double Median(int n, Action a)
{
    var t = new double[n];
    for (int i = 0; i < n; i++)
    {
        long s = System.Diagnostics.Stopwatch.GetTimestamp();
        a();
        t[i] = System.Diagnostics.Stopwatch.GetElapsedTime(s).TotalMilliseconds;
    }
    Array.Sort(t);
    return t[n / 2];
}

BenchmarkSwitcher.FromAssembly(typeof(DrivingScene).Assembly).Run(args);
