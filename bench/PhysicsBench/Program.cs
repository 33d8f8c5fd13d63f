using BenchmarkDotNet.Running;
using PhysicsBench;

if (args.Length > 0 && args[0] == "alloc")
{
    // quick check without BenchmarkDotNet: managed bytes per physics step and per frame in steady driving
    var scene = new DrivingScene(multiThreaded: false);
    for (int i = 0; i < 600; i++) scene.Frame();
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) scene.Step();
    long a1 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) scene.Frame();
    long a2 = GC.GetAllocatedBytesForCurrentThread();
    long b0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) scene.Physics.Raycast(new System.Numerics.Vector3(i % 50, 30, 3), -System.Numerics.Vector3.UnitY, 100, -1, out _);
    long b1 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) scene.Physics.FixedStep();
    long b2 = GC.GetAllocatedBytesForCurrentThread();
    Console.WriteLine($"bytes per ray {(b1 - b0) / 600.0:0.0}, per bare physics step {(b2 - b1) / 600.0:0.0}");
    Console.WriteLine($"bytes per step {(a1 - a0) / 600.0:0.0}, per frame {(a2 - a1) / 600.0:0.0}, awake bodies {scene.Physics.BodyCount}");
    var empty = Engine.World.Reset();
    for (int i = 0; i < 100; i++) { ((Engine.ManualClock)empty.TimeState.Clock).Advance(1 / 60.0); empty.Tick(); }
    long c0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) { ((Engine.ManualClock)empty.TimeState.Clock).Advance(1 / 60.0); empty.Tick(); }
    Console.WriteLine($"bytes per frame of an empty world {(GC.GetAllocatedBytesForCurrentThread() - c0) / 600.0:0.0}");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(DrivingScene).Assembly).Run(args);
