using Engine;

namespace Engine.Tests;

/// <summary>A fresh world with one scene built by the given code, stepped a frame at a time (1/60 s).</summary>
internal sealed class TestWorld(Action<SceneBuildContext> build, string name = "Test")
{
    private readonly Engine.Hosting.SteppedWorld inner = new(build, name);
    public World World => inner.World;
    public TestWorld Load() { inner.Load(); return this; }
    public void Frames(int n = 1, double seconds = 1.0 / 60.0) => inner.Frames(n, seconds);
    public void Seconds(double s) => inner.Seconds(s);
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
