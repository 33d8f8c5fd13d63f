using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Scenes;

/// <summary>
/// The edge of the world: four tall walls just inside the terrain's edge that no truck can pass or climb, each
/// marked on the ground by a low striped fence that follows the hills.
/// </summary>
public static class WorldBorderBuilder
{
    /// <summary>Distance from the origin to the walls' inner faces, on x and on z.</summary>
    public const float Reach = TerrainBuilder.HalfSize - 6f;
    private const float Thickness = 10f;
    /// <summary>The walls reach from far below the lowest ground to far above the highest.</summary>
    private const float Bottom = -80f, Top = 120f;
    private const float FenceHeight = 1.4f;

    public static GameObject Build()
    {
        var root = new GameObject("WorldBorder");
        var fence = new Material(new Color(1f, 0.78f, 0.15f, 0.9f), "Unlit") { Name = "BorderFence", Texture = "stripes", Transparent = true, TextureScale = new Vector2(1, 1) };
        float length = 2 * (Reach + Thickness);
        // +x, -x, +z, -z
        for (int side = 0; side < 4; side++)
        {
            bool alongZ = side < 2;
            float sign = side % 2 == 0 ? 1 : -1;
            var centre = alongZ
                ? new Vector3(sign * (Reach + Thickness / 2), (Bottom + Top) / 2, 0)
                : new Vector3(0, (Bottom + Top) / 2, sign * (Reach + Thickness / 2));
            var wall = new GameObject($"Wall_{(alongZ ? "X" : "Z")}{(sign > 0 ? "+" : "-")}", centre, root.Transform);
            wall.AddComponent<BoxCollider>().Size = alongZ ? new Vector3(Thickness, Top - Bottom, length) : new Vector3(length, Top - Bottom, Thickness);

            var look = new GameObject("Fence", root.Transform);
            var r = look.AddComponent<MeshRenderer>();
            r.Mesh = MeshFactory.Shared($"border fence {side}", () => FenceMesh(alongZ, sign * Reach));
            r.Material = fence;
            r.CastShadows = false;
        }
        return root;
    }

    /// <summary>A band standing on the ground along one wall's inner face, seen from both sides.</summary>
    private static Mesh FenceMesh(bool alongZ, float at)
    {
        int steps = (int)(2 * Reach / TerrainBuilder.CellSize);
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int k = 0; k <= steps; k++)
        {
            float u = -Reach + k * TerrainBuilder.CellSize;
            float x = alongZ ? at : u, z = alongZ ? u : at;
            float ground = TerrainBuilder.HeightAt(x, z);
            verts.Add(new Vector3(x, ground - 0.3f, z));
            verts.Add(new Vector3(x, ground + FenceHeight, z));
            uvs.Add(new Vector2(k * 0.5f, 0));
            uvs.Add(new Vector2(k * 0.5f, 1));
        }
        var idx = new List<int>();
        for (int k = 0; k < steps; k++)
        {
            int a = 2 * k, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange([a, b, d, a, d, c]);
            idx.AddRange([a, d, b, a, c, d]);
        }
        var mesh = new Mesh { Name = "border-fence", Vertices = verts.ToArray(), UVs = uvs.ToArray(), Indices = idx.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
