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
    private const int ChunkCells = 22;
    /// <summary>Beyond this distance from the camera a chunk is drawn with a quarter of its cells.</summary>
    public const float FarChunkDistance = 22f;
    /// <summary>Beyond this distance a chunk is drawn with a sixteenth of its cells.</summary>
    public const float FarthestChunkDistance = 80f;
    /// <summary>How far the coarse chunks' edges hang down (per two samples of their spacing), to hide the seams
    /// beside finer chunks.</summary>
    private const float SkirtDepth = 1.5f;

    private static readonly Lazy<HeightField> heights = new(BuildField);
    private static readonly Lazy<(Mesh near, Mesh far, Mesh farthest)[,]> chunks = new(BuildChunks);
    private static readonly Lazy<Mesh[]> farLand = new(BuildFarLand);

    /// <summary>The shared height grid (built once, never changed): sample (i, j) lies at (-HalfSize + i * CellSize, -HalfSize + j * CellSize).</summary>
    public static HeightField Field => heights.Value;

    /// <summary>Makes the terrain's data (heights, drawn meshes, collision triangles) ahead of the build; safe off the
    /// main thread. The data never changes, so it is made once and every later build uses it.</summary>
    public static void Prepare()
    {
        _ = chunks.Value;
        _ = farLand.Value;
        Field.PrepareCollision();
    }

    /// <summary>How far from a route's centre line its ground is put into the physics ahead of the drive: the bed,
    /// its banks and room for props knocked off them.</summary>
    private const float RouteGroundRadius = RouteHalfWidth + BankWidth + 16f;

    /// <summary>Has the ground along a level's route put into the physics over the next frames, from its start out,
    /// so that neither the first drive nor a later one makes ground on the way.</summary>
    public static void PrepareRouteGround(int level)
    {
        for (float d = 0; d <= RouteLength; d += 10f) Physics.PrepareGround(RoutePoint(level, d), RouteGroundRadius);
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
                r.FarthestMesh = meshes[i, j].farthest;
                r.FarthestMeshDistance = FarthestChunkDistance;
                r.Material = material;
                r.CastShadows = false;
            }
        // the land past the edge, out to the horizon: drawn only, nothing stands or drives on it
        var far = farLand.Value;
        for (int k = 0; k < far.Length; k++)
        {
            var piece = new GameObject($"FarLand_{k}", go.Transform);
            // its points are in world coordinates
            piece.Transform.LocalPosition = new Vector3(HalfSize, 0, HalfSize);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = far[k];
            r.Material = material;
            r.CastShadows = false;
        }
        return go;
    }

    // ---- the far land ---------------------------------------------------------------------------

    /// <summary>Metres between the far land's points along the terrain's edge (every fourth grid sample).</summary>
    private const float FarEdgeSpacing = 4 * CellSize;
    /// <summary>Distances of the far land's rings out from the terrain's edge: the first lies just under the
    /// terrain's rim (so that no gap shows between the two), the last far out where the hills have grown into a range.</summary>
    internal static readonly float[] FarRings = [-CellSize, 0, 8, 20, 38, 65, 105, 160, 240, 340, 460, 600, 700];
    /// <summary>Pieces of the far land (each a slice of the way round), so that those behind the camera are not drawn.</summary>
    private const int FarPieces = 8;
    private const int FarTrees = 90;

    /// <summary>A point of the terrain's edge, <paramref name="k"/> steps round it (FarEdgeSpacing apart), and its grid sample.</summary>
    private static (Vector2 p, int i, int j) EdgePoint(int k)
    {
        int perSide = (int)(2 * HalfSize / FarEdgeSpacing), step = (int)(FarEdgeSpacing / CellSize), last = Samples - 1;
        int side = k / perSide % 4, t = k % perSide * step;
        var (i, j) = side switch { 0 => (t, 0), 1 => (last, t), 2 => (last - t, last), _ => (0, last - t) };
        return (new Vector2(-HalfSize + i * CellSize, -HalfSize + j * CellSize), i, j);
    }

    /// <summary>How high the far hills rise over the open country's height, <paramref name="d"/> past the edge, in a direction.</summary>
    internal static float FarRise(float d, float angle)
    {
        float range = 105f + 24f * MathF.Sin(3 * angle + 0.8f) + 13f * MathF.Sin(7 * angle + 2.1f) + 6f * MathF.Sin(17 * angle);
        return Smooth(0, 520, d) * range;
    }

    /// <summary>The far land's height <paramref name="d"/> past an edge point (grid sample i, j): under the rim inside
    /// the edge, the terrain's own height on it, the open country and the rising range beyond.</summary>
    private static float FarHeight(Vector2 edge, int i, int j, float d)
    {
        if (d < 0) return Field[i, j] - 0.8f;
        if (d == 0) return Field[i, j];
        var outward = Vector2.Normalize(edge);
        var at = edge + outward * d;
        return DesignHeight(at.X, at.Y, out _) + FarRise(d, MathF.Atan2(outward.X, outward.Y));
    }

    private static Mesh[] BuildFarLand()
    {
        int around = 4 * (int)(2 * HalfSize / FarEdgeSpacing), rings = FarRings.Length;
        var pos = new Vector3[around, rings];
        var nor = new Vector3[around, rings];
        var col = new Color[around, rings];
        for (int k = 0; k < around; k++)
        {
            var (edge, i, j) = EdgePoint(k);
            for (int r = 0; r < rings; r++)
            {
                var at = edge + Vector2.Normalize(edge) * FarRings[r];
                pos[k, r] = new Vector3(at.X, FarHeight(edge, i, j, FarRings[r]), at.Y);
            }
        }
        for (int k = 0; k < around; k++)
            for (int r = 0; r < rings; r++)
            {
                // the slope over the land's own rings: the lip under the rim takes the rim's
                int ro = Math.Max(1, r);
                var along = pos[(k + 1) % around, ro] - pos[(k + around - 1) % around, ro];
                var outward = pos[k, Math.Min(rings - 1, ro + 1)] - pos[k, Math.Max(1, ro - 1)];
                var n = Vector3.Normalize(Vector3.Cross(outward, along));
                nor[k, r] = n.Y < 0 ? -n : n;
                col[k, r] = FarColor(pos[k, r], nor[k, r].Y, FarRings[r]);
            }
        var pieces = new Mesh[FarPieces];
        int per = around / FarPieces;
        for (int piece = 0; piece < FarPieces; piece++)
        {
            var verts = new List<Vector3>(); var cols = new List<Color>(); var idx = new List<int>(); var norms = new List<Vector3>();
            for (int k = piece * per; k <= (piece + 1) * per; k++)
                for (int r = 0; r < rings; r++)
                {
                    verts.Add(pos[k % around, r]);
                    norms.Add(nor[k % around, r]);
                    cols.Add(col[k % around, r]);
                }
            for (int a = 0; a < per; a++)
                for (int r = 0; r + 1 < rings; r++)
                {
                    int p0 = a * rings + r, p1 = p0 + 1, q0 = p0 + rings, q1 = q0 + 1;
                    Face(idx, verts, p0, q0, q1);
                    Face(idx, verts, p0, q1, p1);
                }
            int land = verts.Count;
            AddFarTrees(piece, verts, cols, idx);
            var mesh = new Mesh { Name = $"far land {piece}", Vertices = verts.ToArray(), Colors = cols.ToArray(), UVs = new Vector2[verts.Count], Indices = idx.ToArray() };
            mesh.RecalculateNormals();
            for (int v = 0; v < land; v++) mesh.Normals[v] = norms[v];
            pieces[piece] = mesh;
        }
        return pieces;
    }

    /// <summary>Adds a triangle facing up (the host's front faces: counter-clockwise seen from above).</summary>
    private static void Face(List<int> idx, List<Vector3> v, int a, int b, int c)
    {
        if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y < 0) (b, c) = (c, b);
        idx.AddRange([a, b, c]);
    }

    private static Color FarColor(Vector3 p, float up, float d)
    {
        // as the terrain's own colours at the edge
        float patch = 0.5f + 0.5f * MathF.Sin(p.X * 0.09f + 1.3f) * MathF.Sin(p.Z * 0.07f - 0.8f);
        var ground = Lerp(Grass, DryGrass, patch * 0.7f + Math.Clamp(p.Y / 40f, 0, 0.3f));
        ground = Lerp(ground, Rock, Smooth(0.12f, 0.3f, 1f - up));
        float grain = 0.94f + 0.06f * MathF.Sin(p.X * 1.7f + p.Z * 2.3f);
        ground = new Color(ground.R * grain, ground.G * grain, ground.B * grain);
        // the range far out fades into the blue of distance
        return Lerp(ground, FarHaze, 0.6f * Smooth(120f, 600f, d));
    }

    private static readonly Color FarHaze = new(0.5f, 0.58f, 0.66f);
    private static readonly Color Bark = new(0.36f, 0.25f, 0.15f);
    private static readonly Color Needles = new(0.2f, 0.4f, 0.19f);

    /// <summary>Trees on the first stretch of the far land, each a crown and a trunk of a few faces, baked into the piece.</summary>
    private static void AddFarTrees(int piece, List<Vector3> verts, List<Color> cols, List<int> idx)
    {
        var rng = new Random(77 + piece);
        int around = 4 * (int)(2 * HalfSize / FarEdgeSpacing), per = around / FarPieces;
        for (int t = 0; t < FarTrees / FarPieces; t++)
        {
            float k = piece * per + rng.NextSingle() * per;
            var (e0, _, _) = EdgePoint((int)k % around);
            var (e1, _, _) = EdgePoint(((int)k + 1) % around);
            var edge = Vector2.Lerp(e0, e1, k - MathF.Floor(k));
            float d = 4 + rng.NextSingle() * rng.NextSingle() * 130;
            var at = edge + Vector2.Normalize(edge) * d;
            var outward = Vector2.Normalize(edge);
            float ground = DesignHeight(at.X, at.Y, out _) + FarRise(d, MathF.Atan2(outward.X, outward.Y)) - 0.3f;
            float size = 1.1f + rng.NextSingle() * 0.9f, turn = rng.NextSingle() * MathF.Tau;
            var basePos = new Vector3(at.X, ground, at.Y);
            Cone(basePos, 0.3f * size, 2.4f * size, 4, turn, Bark);
            Cone(basePos + new Vector3(0, 1.6f * size, 0), 1.9f * size, 4.8f * size, 6, turn, Needles * (0.85f + 0.3f * rng.NextSingle()));
        }

        void Cone(Vector3 b, float radius, float height, int sides, float turn, Color c)
        {
            int tip = verts.Count;
            verts.Add(b + new Vector3(0, height, 0));
            cols.Add(c);
            for (int s = 0; s < sides; s++)
            {
                float a = turn + s * MathF.Tau / sides;
                verts.Add(b + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
                cols.Add(c * 0.8f);
            }
            for (int s = 0; s < sides; s++)
            {
                int p = tip + 1 + s, q = tip + 1 + (s + 1) % sides;
                // the sides face outwards: the tip above, so "up" is away from the axis here
                var mid = (verts[p] + verts[q]) / 2 - b;
                if (Vector3.Dot(Vector3.Cross(verts[q] - verts[tip], verts[p] - verts[tip]), mid with { Y = 0 }) > 0) idx.AddRange([tip, q, p]);
                else idx.AddRange([tip, p, q]);
            }
        }
    }

    private static (Mesh near, Mesh far, Mesh farthest)[,] BuildChunks()
    {
        var colors = VertexColors(Field);
        var normals = Normals(Field);
        int cells = Samples - 1, n = (cells + ChunkCells - 1) / ChunkCells;
        var meshes = new (Mesh, Mesh, Mesh)[n, n];
        for (int cz = 0; cz < cells; cz += ChunkCells)
            for (int cx = 0; cx < cells; cx += ChunkCells)
            {
                int w = Math.Min(ChunkCells, cells - cx), d = Math.Min(ChunkCells, cells - cz);
                meshes[cx / ChunkCells, cz / ChunkCells] = (ChunkMesh(Field, normals, colors, cx, cz, w, d, 1),
                    ChunkMesh(Field, normals, colors, cx, cz, w, d, 2), ChunkMesh(Field, normals, colors, cx, cz, w, d, 4));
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
            foreach (var (i, j) in edge) Add(Gi(i), Gj(j), SkirtDepth * step / 2);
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
