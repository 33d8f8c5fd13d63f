using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Scenes;

/// <summary>
/// The main scene's ground: rolling hills, a flat start area around the origin and five gentle routes (one per
/// level) radiating from it; steeper hills lie between the routes. Heights come from one fixed function, sampled
/// on a grid that both the collider and the drawn mesh use, so <see cref="HeightAt"/> is the ground the wheels touch.
/// </summary>
public static class TerrainBuilder
{
    /// <summary>Half the terrain's side length: it spans -HalfSize..HalfSize on x and z.</summary>
    public const float HalfSize = 220f;
    public const float CellSize = 2.5f;
    public const int Samples = (int)(2 * HalfSize / CellSize) + 1;
    /// <summary>Radius of the flat start area around the origin (height 0).</summary>
    public const float StartAreaRadius = 18f;
    public const int RouteCount = 5;
    /// <summary>Length of each route from the origin.</summary>
    public const float RouteLength = 180f;
    /// <summary>Half width of a route's drivable bed; the banks rise beyond it.</summary>
    public const float RouteHalfWidth = 7f;
    private const float BankWidth = 17f;
    /// <summary>Grid samples per side of one drawn chunk (keeps every mesh far below 65k vertices).</summary>
    private const int ChunkCells = 44;
    /// <summary>Beyond this distance from the camera a chunk is drawn with a quarter of its cells.</summary>
    public const float FarChunkDistance = 60f;
    /// <summary>How far the coarse chunks' edges hang down, to hide the seams beside the full-detail chunks.</summary>
    private const float SkirtDepth = 1.5f;

    private static readonly Lazy<HeightField> heights = new(BuildField);
    private static readonly Lazy<(Mesh near, Mesh far)[,]> chunks = new(BuildChunks);

    /// <summary>The shared height grid (built once, never changed): sample (i, j) lies at (-HalfSize + i * CellSize, -HalfSize + j * CellSize).</summary>
    public static HeightField Field => heights.Value;

    /// <summary>Makes the terrain's data (heights, drawn meshes, collision triangles) ahead of the build; safe off the
    /// main thread. The data never changes, so it is made once and every later build uses it.</summary>
    public static void Prepare()
    {
        _ = chunks.Value;
        Field.PrepareCollision();
    }

    /// <summary>Builds the terrain object (collider and drawn mesh) and returns it.</summary>
    public static GameObject Build()
    {
        var go = new GameObject("Terrain", new Vector3(-HalfSize, 0, -HalfSize)) { Tag = "Terrain" };
        go.AddComponent<TerrainCollider>().HeightField = Field;
        var material = new Material(Color.White) { Name = "TerrainGround" };
        var meshes = chunks.Value;
        for (int j = 0; j < meshes.GetLength(1); j++)
            for (int i = 0; i < meshes.GetLength(0); i++)
            {
                var chunk = new GameObject($"TerrainChunk_{i}_{j}", go.Transform);
                var r = chunk.AddComponent<MeshRenderer>();
                r.Mesh = meshes[i, j].near;
                // far away, every second sample (the distance and the fog hide the difference)
                r.FarMesh = meshes[i, j].far;
                r.FarMeshDistance = FarChunkDistance;
                r.Material = material;
                r.CastShadows = false;
            }
        return go;
    }

    private static (Mesh near, Mesh far)[,] BuildChunks()
    {
        var colors = VertexColors(Field);
        var normals = Normals(Field);
        int cells = Samples - 1, n = (cells + ChunkCells - 1) / ChunkCells;
        var meshes = new (Mesh, Mesh)[n, n];
        for (int cz = 0; cz < cells; cz += ChunkCells)
            for (int cx = 0; cx < cells; cx += ChunkCells)
            {
                int w = Math.Min(ChunkCells, cells - cx), d = Math.Min(ChunkCells, cells - cz);
                meshes[cx / ChunkCells, cz / ChunkCells] = (ChunkMesh(Field, normals, colors, cx, cz, w, d, 1), ChunkMesh(Field, normals, colors, cx, cz, w, d, 2));
            }
        return meshes;
    }

    /// <summary>The ground height at a point of the terrain (world units), as the collider has it.</summary>
    public static float HeightAt(float x, float z) => Field.SampleHeight(x + HalfSize, z + HalfSize);

    /// <summary>The direction of route <paramref name="route"/> (0..4) from the origin, on the ground plane.</summary>
    public static Vector3 RouteDirection(int route)
    {
        float a = (route % RouteCount) * MathF.Tau / RouteCount;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>A point on the centre line of a route, <paramref name="distance"/> along it, on the ground.</summary>
    public static Vector3 RoutePoint(int route, float distance)
    {
        var dir = RouteDirection(route);
        var side = new Vector3(dir.Z, 0, -dir.X);
        var p = dir * distance + side * RouteOffset(route, distance);
        return new Vector3(p.X, HeightAt(p.X, p.Z), p.Z);
    }

    /// <summary>The heading in degrees (about +Y, 0 along +Z) of a route at a distance: for start and goal poses.</summary>
    public static float RouteHeading(int route, float distance)
    {
        var a = RoutePoint(route, distance);
        var b = RoutePoint(route, distance + 2f);
        return MathF.Atan2(b.X - a.X, b.Z - a.Z) * MathUtil.Rad2Deg;
    }

    // ---- the height function ------------------------------------------------------------------

    /// <summary>Sideways bend of a route's centre line at a distance along it (none near the start).</summary>
    private static float RouteOffset(int route, float s) =>
        (6f + 2.5f * route) * MathF.Sin(s / (34f + 4f * route) + route * 1.3f) * Smooth(10f, 45f, s);

    /// <summary>Height of a route's bed at a distance along it: long swells on a steady climb or descent.</summary>
    private static float RouteHeight(int route, float s)
    {
        float amplitude = 3.5f + 0.7f * route;
        float wave = 30f + 3f * route;
        float grade = route switch { 0 => 0.03f, 1 => -0.02f, 2 => 0.05f, 3 => 0.01f, _ => -0.035f };
        // from the edge of the start area: the swell starts level, the bumps fade in
        float u = MathF.Max(0, s - StartAreaRadius);
        float swell = MathF.Sin(u / wave);
        return amplitude * swell * swell + grade * u + Bumps(s, route) * Smooth(StartAreaRadius, 45f, s);
    }

    private static float Bumps(float s, int route) => 0.12f * MathF.Sin(s * 0.42f + route) + 0.08f * MathF.Sin(s * 0.77f + 2f * route);

    /// <summary>The open country: hills that grow with the distance from the start.</summary>
    private static float Hills(float x, float z)
    {
        float h = 9f * MathF.Sin(x * 0.021f + 0.7f) * MathF.Cos(z * 0.018f - 0.4f)
                + 6f * MathF.Sin((x + z) * 0.034f + 1.9f)
                + 3.5f * MathF.Sin(x * 0.061f - z * 0.047f + 0.3f)
                + 1.6f * MathF.Sin(x * 0.13f + 2.1f) * MathF.Sin(z * 0.11f + 0.5f)
                + 0.6f * MathF.Sin(x * 0.31f - z * 0.27f);
        float r = MathF.Sqrt(x * x + z * z);
        return (h + 7f) * Smooth(25f, 90f, r) + 1.5f * MathF.Sin(r * 0.05f);
    }

    /// <summary>The designed height at a point: hills, flattened into the routes' beds and the start area.</summary>
    internal static float DesignHeight(float x, float z, out float routeWeight)
    {
        var p = new Vector2(x, z);
        float h = Hills(x, z);
        float best = 0, bestHeight = 0;
        for (int route = 0; route < RouteCount; route++)
        {
            var dir3 = RouteDirection(route);
            var dir = new Vector2(dir3.X, dir3.Z);
            var side = new Vector2(dir.Y, -dir.X);
            float s = Vector2.Dot(p, dir);
            if (s < -20f) continue;
            float along = Math.Clamp(s, 0, RouteLength);
            float lateral = Vector2.Dot(p, side) - RouteOffset(route, along);
            // the bed fades out past the end of the route
            float w = (1f - Smooth(RouteHalfWidth, RouteHalfWidth + BankWidth, MathF.Abs(lateral))) * (1f - Smooth(RouteLength, RouteLength + 25f, s));
            if (w > best) { best = w; bestHeight = RouteHeight(route, along); }
        }
        h += (bestHeight - h) * best;
        float r = p.Length();
        float flat = 1f - Smooth(StartAreaRadius, StartAreaRadius + 22f, r);
        h += (0f - h) * flat;
        routeWeight = MathF.Max(best, flat);
        return h;
    }

    private static float Smooth(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // ---- grid, mesh and colours ---------------------------------------------------------------

    private static HeightField BuildField()
    {
        var f = new HeightField(Samples, Samples, CellSize);
        for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++)
                f[i, j] = DesignHeight(-HalfSize + i * CellSize, -HalfSize + j * CellSize, out _);
        return f;
    }

    private static Vector3[] Normals(HeightField f)
    {
        var n = new Vector3[Samples * Samples];
        for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++)
            {
                float hl = f[Math.Max(0, i - 1), j], hr = f[Math.Min(Samples - 1, i + 1), j];
                float hd = f[i, Math.Max(0, j - 1)], hu = f[i, Math.Min(Samples - 1, j + 1)];
                n[j * Samples + i] = Vector3.Normalize(new Vector3(hl - hr, 2 * CellSize, hd - hu));
            }
        return n;
    }

    private static readonly Color Grass = new(0.34f, 0.52f, 0.22f);
    private static readonly Color DryGrass = new(0.55f, 0.58f, 0.3f);
    private static readonly Color Dirt = new(0.5f, 0.38f, 0.24f);
    private static readonly Color Rock = new(0.5f, 0.48f, 0.46f);

    private static Color[] VertexColors(HeightField f)
    {
        var normals = Normals(f);
        var c = new Color[Samples * Samples];
        for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++)
            {
                float x = -HalfSize + i * CellSize, z = -HalfSize + j * CellSize;
                DesignHeight(x, z, out float route);
                float steep = 1f - normals[j * Samples + i].Y;
                float patch = 0.5f + 0.5f * MathF.Sin(x * 0.09f + 1.3f) * MathF.Sin(z * 0.07f - 0.8f);
                var ground = Lerp(Grass, DryGrass, patch * 0.7f + Math.Clamp(f[i, j] / 40f, 0, 0.3f));
                ground = Lerp(ground, Dirt, Smooth(0.45f, 0.9f, route));
                ground = Lerp(ground, Rock, Smooth(0.12f, 0.3f, steep));
                float grain = 0.94f + 0.06f * MathF.Sin(x * 1.7f + z * 2.3f);
                c[j * Samples + i] = new Color(ground.R * grain, ground.G * grain, ground.B * grain);
            }
        return c;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    /// <summary>
    /// The drawn mesh of the cells from (x0, z0), one vertex every <paramref name="step"/> samples; a coarse one
    /// (step above 1) has a skirt hanging down along its edges so that no gap shows beside a finer neighbour.
    /// </summary>
    private static Mesh ChunkMesh(HeightField f, Vector3[] normals, Color[] colors, int x0, int z0, int cellsX, int cellsZ, int step)
    {
        int nx = (cellsX + step - 1) / step + 1, nz = (cellsZ + step - 1) / step + 1;
        var verts = new List<Vector3>(nx * nz);
        var norms = new List<Vector3>(nx * nz);
        var uvs = new List<Vector2>(nx * nz);
        var cols = new List<Color>(nx * nz);
        void Add(int gi, int gj, float drop)
        {
            verts.Add(new Vector3(gi * CellSize, f[gi, gj] - drop, gj * CellSize));
            norms.Add(normals[gj * Samples + gi]);
            uvs.Add(new Vector2(gi * CellSize / 8f, gj * CellSize / 8f));
            cols.Add(colors[gj * Samples + gi]);
        }
        int Gi(int i) => x0 + Math.Min(i * step, cellsX);
        int Gj(int j) => z0 + Math.Min(j * step, cellsZ);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++) Add(Gi(i), Gj(j), 0);
        var idx = new List<int>((nx - 1) * (nz - 1) * 6);
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                int a = j * nx + i, b = a + 1, c = a + nx, d = c + 1;
                // the same diagonal as the collider's triangles, counter-clockwise seen from above
                idx.AddRange([a, d, b, a, c, d]);
            }
        if (step > 1)
        {
            // the edge round the chunk, each of its points with a copy hanging below it
            var edge = new List<(int i, int j)>();
            for (int i = 0; i < nx; i++) edge.Add((i, 0));
            for (int j = 1; j < nz; j++) edge.Add((nx - 1, j));
            for (int i = nx - 2; i >= 0; i--) edge.Add((i, nz - 1));
            for (int j = nz - 2; j >= 0; j--) edge.Add((0, j));
            int first = verts.Count;
            foreach (var (i, j) in edge) Add(Gi(i), Gj(j), SkirtDepth);
            for (int k = 0; k + 1 < edge.Count; k++)
            {
                int top0 = edge[k].j * nx + edge[k].i, top1 = edge[k + 1].j * nx + edge[k + 1].i, low0 = first + k, low1 = first + k + 1;
                // both faces: a skirt may be seen from either side
                idx.AddRange([top0, top1, low1, top0, low1, low0, top0, low1, top1, top0, low0, low1]);
            }
        }
        return new Mesh { Name = $"terrain_{x0}_{z0}_{step}", Vertices = verts.ToArray(), Normals = norms.ToArray(), UVs = uvs.ToArray(), Colors = cols.ToArray(), Indices = idx.ToArray() };
    }
}
