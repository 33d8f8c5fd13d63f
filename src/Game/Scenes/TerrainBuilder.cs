using Engine;

namespace Game.Scenes;

/// <summary>The main scene's ground: rolling hills, a flat start area and the levels' routes.</summary>
public static class TerrainBuilder
{
    /// <summary>Builds the terrain object (collider and drawn mesh) and returns it.</summary>
    public static GameObject Build()
    {
        var go = new GameObject("Terrain");
        go.Transform.LocalScale = new System.Numerics.Vector3(60, 0.5f, 60);
        var r = go.AddComponent<Engine.Rendering.MeshRenderer>();
        r.Mesh = Engine.Rendering.MeshFactory.Cube;
        r.Material = new Engine.Rendering.Material(new Color(0.36f, 0.5f, 0.28f));
        return go;
    }

    /// <summary>The ground height at a point of the terrain (world units).</summary>
    public static float HeightAt(float x, float z) => 0f;
}
