namespace Engine.Hosting;

/// <summary>A fresh world with scenes built by code, stepped a fixed 1/60 s frame at a time (tests and benchmarks).</summary>
public sealed class SteppedWorld
{
    private readonly ManualClock clock = new();

    public SteppedWorld()
    {
        World = World.Reset();
        World.TimeState.Clock = clock;
        World.Scenes.SettleBackgroundLoads = true;
    }

    public SteppedWorld(Action<SceneBuildContext> build, string name = "Test") : this()
    {
        World.Scenes.Register(new SceneDefinition(name, build));
    }

    public World World { get; }

    public SteppedWorld Load(string? name = null) { World.LoadFirstScene(name); return this; }

    public void Frames(int n = 1, double seconds = 1.0 / 60.0)
    {
        for (int i = 0; i < n; i++) { clock.Advance(seconds); World.Tick(); }
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));
}
