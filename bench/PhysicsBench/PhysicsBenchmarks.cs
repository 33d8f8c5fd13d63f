using BenchmarkDotNet.Attributes;
using Engine;

namespace PhysicsBench;

/// <summary>One physics step: a truck driving on a terrain and 100 loose bodies, Jitter2 on its thread pool or not.</summary>
[MedianColumn]
public class PhysicsStepBenchmark
{
    private DrivingScene scene = null!;

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup() => scene = new DrivingScene(MultiThreaded);

    [Benchmark]
    public void PhysicsStep()
    {
        if (World.Current != scene.World) throw new InvalidOperationException("Another world became current.");
        scene.Step();
    }
}

/// <summary>A whole frame of steady driving (one physics step per frame), with its managed allocations.</summary>
[MemoryDiagnoser, MedianColumn]
public class DrivingFrameBenchmark
{
    private DrivingScene scene = null!;

    [GlobalSetup]
    public void Setup() => scene = new DrivingScene(multiThreaded: false);

    [Benchmark]
    public void Frame() => scene.Frame();
}

/// <summary>The game's main scene while driving: one physics step and one whole frame, with allocations.</summary>
[MemoryDiagnoser, MedianColumn]
public class MainSceneBenchmark
{
    private MainSceneDrive scene = null!;

    [GlobalSetup]
    public void Setup() => scene = new MainSceneDrive();

    [Benchmark]
    public void PhysicsStep()
    {
        if (World.Current != scene.World) throw new InvalidOperationException("Another world became current.");
        scene.Step();
    }

    [Benchmark]
    public void Frame() => scene.Frame();
}
