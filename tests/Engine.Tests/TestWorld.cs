using Engine;

namespace Engine.Tests;

/// <summary>A fresh world with one scene built by the given code, stepped a frame at a time (1/60 s).</summary>
internal sealed class TestWorld
{
    public World World { get; }
    private readonly ManualClock clock = new();

    public TestWorld(Action<SceneBuildContext> build, string name = "Test")
    {
        World = World.Reset();
        World.TimeState.Clock = clock;
        World.Scenes.Register(new SceneDefinition(name, build));
    }

    public TestWorld Load() { World.LoadFirstScene(); return this; }

    public void Frames(int n = 1, double seconds = 1.0 / 60.0)
    {
        for (int i = 0; i < n; i++) { clock.Advance(seconds); World.Tick(); }
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));
}

/// <summary>Records the lifecycle calls it receives.</summary>
internal class Probe : Component
{
    public static readonly List<string> Calls = new();
    public string Tag2 = "";
    public override void Awake() => Calls.Add($"{Tag2}.Awake");
    public override void OnEnable() => Calls.Add($"{Tag2}.OnEnable");
    public override void Start() => Calls.Add($"{Tag2}.Start");
    public override void Update() => Calls.Add($"{Tag2}.Update");
    public override void OnDisable() => Calls.Add($"{Tag2}.OnDisable");
    public override void OnDestroy() => Calls.Add($"{Tag2}.OnDestroy");
}

[DefaultExecutionOrder(-100)]
internal sealed class EarlyProbe : Probe;
