/*
 * Sets up physics tests: Build resets the world and loads a scene made by the callback, Box and
 * Terrain make the objects inside it, and Run or RunSeconds step the manual clock and tick the
 * world. Objects made in the callback exist when Build returns, before the first frame.
 */
using Engine.Physics;

// World.Current is process-wide: tests that build worlds must not run side by side.

namespace Engine.Tests.Physics;

/// <summary>Builds a one-scene world and advances it in frames of 1/60 s.</summary>
internal static class PhysicsTestWorld
{
    public static World Build(Action build)
    {
        var w = World.Reset();
        w.Scenes.Register(new SceneDefinition("T", _ => build()));
        w.LoadFirstScene();
        return w;
    }

    public static void Run(this World w, int frames, Action? eachFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            // Runs before the clock moves and the world ticks, so a push or move made here counts
            // in this same frame.
            eachFrame?.Invoke();
            ((ManualClock)w.TimeState.Clock).Advance(1 / 60.0);
            w.Tick();
        }
    }

    public static void RunSeconds(this World w, float seconds, Action? eachFrame = null) => w.Run((int)MathF.Round(seconds * 60), eachFrame);

    public static GameObject Box(string name, System.Numerics.Vector3 pos, System.Numerics.Vector3 size, float mass = 0, bool trigger = false)
    {
        var go = new GameObject(name, pos);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        // Mass 0 leaves the body out, which makes the box a static collider.
        if (mass > 0) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    public static TerrainCollider Terrain(string name, int count, float cell, Func<float, float, float> height, System.Numerics.Vector3 origin)
    {
        var go = new GameObject(name, origin);
        var t = go.AddComponent<TerrainCollider>();
        t.HeightField = new HeightField(count, count, cell).Fill(height);
        return t;
    }
}
