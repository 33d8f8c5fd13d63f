using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game.Scenes;

/// <summary>
/// The props' meshes, each one mesh of vertex-coloured parts drawn with a white lit material: crates with frames and
/// braces, barrels with hoops, rocks, bushes, the booster pickups (a fuel can, a nitro bottle) and the objective
/// areas' glowing band and beacon. Every mesh is shared; the few extra faces stay cheap on the software renderer.
/// </summary>
public static class PropLook
{
    /// <summary>Mud: wet brown blotches with darker tyre ruts and a few pale drying cracks (tiles).</summary>
    public static readonly Lazy<Texture2D> MudTexture = new(() => Tiled("mud", (u, v, x, y) =>
    {
        float blotch = 0.5f + 0.25f * MathF.Sin(u * 2 + MathF.Sin(v * 3)) + 0.25f * MathF.Sin(v * 2 + 1.7f * MathF.Cos(u * 3));
        float rut = MathF.Pow(MathF.Abs(MathF.Sin(u * 2 + 0.3f * MathF.Sin(v))), 12);
        float k = 0.75f + 0.35f * blotch - 0.3f * rut + 0.06f * Hash(x, y);
        return (k, k * 0.92f, k * 0.82f);
    }));

    /// <summary>Water: soft ripple rings and streaks of sky sheen over an even tint (tiles).</summary>
    public static readonly Lazy<Texture2D> WaterTexture = new(() => Tiled("water", (u, v, _, _) =>
    {
        float ripple = MathF.Sin(3 * u + 2 * MathF.Sin(v)) * MathF.Sin(2 * v + MathF.Sin(2 * u));
        float sheen = MathF.Pow(MathF.Max(0, MathF.Sin(u + 2 * v + 0.6f * MathF.Sin(3 * u))), 8);
        float k = 0.82f + 0.1f * ripple + 0.35f * sheen;
        return (k * 0.9f, k * 0.9f, k);
    }));

    /// <summary>A 64 × 64 texture that tiles: each texel's colour from its angles round both ways (u, v in 0..2π) and its place.</summary>
    private static Texture2D Tiled(string name, Func<float, float, int, int, (float R, float G, float B)> texel)
    {
        const int n = 64;
        var t = new Texture2D(n, n, name) { Filter = FilterMode.Bilinear, Wrap = TextureWrapMode.Repeat };
        static byte B(float c) => (byte)Math.Clamp(c * 255, 0, 255);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var (r, g, b) = texel(x * MathF.Tau / n, y * MathF.Tau / n, x, y);
                t.SetPixel(x, y, new Color32(B(r), B(g), B(b), 255));
            }
        return t;
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h & 0xffff) / 65535f;
    }

    /// <summary>The material of every vertex-coloured prop mesh: white, lit.</summary>
    public static Material Painted { get; } = new(Color.White) { Name = "PaintedProp" };

    private static readonly Color Plank = new(0.66f, 0.47f, 0.26f), Frame = new(0.44f, 0.29f, 0.15f);
    private static readonly Color Steel = new(0.3f, 0.31f, 0.33f), Chrome = new(0.78f, 0.8f, 0.82f);
    private static readonly Color NitroBlue = new(0.2f, 0.48f, 1f);

    private static Matrix4x4 At(Vector3 size, Vector3 at, Quaternion? rotation = null) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at);

    /// <summary>A cylinder standing upright (the engine's lies along X).</summary>
    private static MeshBuilder Upright(this MeshBuilder b, float radius, float height, Vector3 at, Color c, int segments = 12) =>
        b.Add(MeshFactory.SharedCylinder(radius, height, segments), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(at), c);

    /// <summary>A wooden crate one unit on each side: planked faces, a dark frame on every edge and a brace across each side.</summary>
    public static Mesh Crate => MeshFactory.Shared("prop crate", () =>
    {
        var b = new MeshBuilder().Box(new Vector3(0.94f), Vector3.Zero, Plank);
        const float e = 0.12f, h = 0.5f - e / 2;
        foreach (var (sx, sy) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            b.Box(new Vector3(e, e, 1), new Vector3(sx * h, sy * h, 0), Frame);
            b.Box(new Vector3(1, e, e), new Vector3(0, sx * h, sy * h), Frame);
            b.Box(new Vector3(e, 1, e), new Vector3(sx * h, 0, sy * h), Frame);
        }
        foreach (var s in new[] { -1f, 1f })
        {
            b.Box(new Vector3(0.08f, 1.18f, 0.08f), new Vector3(s * 0.485f, 0, 0), Frame, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4));
            b.Box(new Vector3(0.08f, 1.18f, 0.08f), new Vector3(0, 0, s * 0.485f), Frame, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4));
        }
        return b.Build("crate");
    });

    /// <summary>A barrel one unit high and wide, upright: a painted drum with dark hoops and a lid.</summary>
    public static Mesh Barrel(Color paint) => MeshFactory.Shared($"prop barrel {paint}", () =>
        new MeshBuilder()
            .Upright(0.48f, 1f, Vector3.Zero, paint, 14)
            .Upright(0.5f, 0.07f, new Vector3(0, 0.3f, 0), Steel, 14)
            .Upright(0.5f, 0.07f, new Vector3(0, -0.3f, 0), Steel, 14)
            .Upright(0.5f, 0.05f, new Vector3(0, 0.48f, 0), Steel, 14)
            .Upright(0.5f, 0.05f, new Vector3(0, -0.48f, 0), Steel, 14)
            .Upright(0.07f, 0.04f, new Vector3(0.22f, 0.51f, 0.1f), Steel, 6)
            .Build("barrel"));

    /// <summary>A rock about one unit across: a lumpy, flat-shaded stone in greys.</summary>
    public static Mesh Rock => MeshFactory.Shared("prop rock", () =>
    {
        var rng = new Random(11);
        var b = new MeshBuilder();
        // an octahedron split once, its points pushed in and out
        var points = new List<Vector3>();
        Vector3 P(Vector3 v)
        {
            v = Vector3.Normalize(v);
            foreach (var p in points) if (Vector3.DistanceSquared(Vector3.Normalize(p), v) < 1e-4f) return p;
            var q = v * (0.42f + rng.NextSingle() * 0.16f);
            q.Y = q.Y < 0 ? q.Y * 0.5f : q.Y * 0.9f;
            points.Add(q);
            return q;
        }
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ];
        foreach (var up in new[] { Vector3.UnitY, -Vector3.UnitY })
            for (int k = 0; k < 4; k++)
            {
                var a = axes[k]; var c = axes[(k + 1) % 4];
                var ab = P(a + up); var bc = P(c + up); var ca = P(a + c);
                Vector3[][] faces = [[P(a), ca, ab], [ca, P(c), bc], [ab, bc, P(up)], [ab, ca, bc]];
                foreach (var f in faces)
                {
                    var shade = new Color(0.5f, 0.49f, 0.47f) * (0.82f + 0.3f * rng.NextSingle());
                    var n = Vector3.Cross(f[1] - f[0], f[2] - f[0]);
                    // outward: away from the middle
                    if (Vector3.Dot(n, f[0] + f[1] + f[2]) < 0) b.Triangle(f[0], f[2], f[1], shade);
                    else b.Triangle(f[0], f[1], f[2], shade);
                }
            }
        return b.Build("rock");
    });

    /// <summary>A bush about one unit across: a few leafy lumps of greens.</summary>
    public static Mesh Bush => MeshFactory.Shared("prop bush", () =>
    {
        var b = new MeshBuilder();
        var rock = Rock;
        (Vector3 at, float size, Color c)[] lumps =
        [
            (new(0, 0.02f, 0), 1f, new(0.24f, 0.45f, 0.18f)), (new(0.26f, 0.12f, 0.18f), 0.7f, new(0.3f, 0.52f, 0.2f)),
            (new(-0.24f, 0.1f, -0.16f), 0.72f, new(0.2f, 0.4f, 0.16f)), (new(-0.1f, 0.28f, 0.2f), 0.6f, new(0.34f, 0.56f, 0.22f)),
        ];
        foreach (var (at, size, c) in lumps) b.Add(rock, At(new Vector3(size, size * 1.3f, size), at), c * new Color(2f, 2f, 2f));
        return b.Build("bush");
    });

    /// <summary>The fuel pickup: a red jerrycan about 1.4 high, with the pressed cross on its sides, its handle and spout.</summary>
    public static Mesh Jerrycan => MeshFactory.Shared("pickup jerrycan", () =>
    {
        var red = new Color(0.86f, 0.16f, 0.1f); var rib = new Color(0.66f, 0.1f, 0.07f);
        var b = new MeshBuilder().Box(new Vector3(0.5f, 1.2f, 0.95f), Vector3.Zero, red);
        foreach (var s in new[] { -1f, 1f })
            foreach (var a in new[] { 0.67f, -0.67f })
                b.Box(new Vector3(0.06f, 1.3f, 0.12f), new Vector3(s * 0.26f, 0, 0), rib, Quaternion.CreateFromAxisAngle(Vector3.UnitX, a));
        b.Box(new Vector3(0.12f, 0.1f, 0.62f), new Vector3(0, 0.82f, -0.1f), Steel);
        foreach (var z in new[] { -0.36f, 0.02f, 0.16f }) b.Box(new Vector3(0.12f, 0.24f, 0.08f), new Vector3(0, 0.7f, z), red);
        b.Add(MeshFactory.SharedCylinder(0.1f, 0.3f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateTranslation(0, 0.7f, 0.4f), Steel);
        b.Add(MeshFactory.SharedCylinder(0.12f, 0.08f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateTranslation(0, 0.83f, 0.5f), Chrome);
        return b.Build("jerrycan");
    });

    /// <summary>The nitro pickup: a blue gas bottle about 1.6 high with white bands, a chrome neck and a red valve wheel.</summary>
    public static Mesh NitroBottle => MeshFactory.Shared("pickup nitro bottle", () =>
        new MeshBuilder()
            .Upright(0.36f, 1.2f, new Vector3(0, -0.1f, 0), NitroBlue, 14)
            .Upright(0.3f, 0.12f, new Vector3(0, 0.56f, 0), NitroBlue, 14)
            .Upright(0.2f, 0.08f, new Vector3(0, 0.65f, 0), NitroBlue, 12)
            .Upright(0.375f, 0.1f, new Vector3(0, 0.25f, 0), Color.White, 14)
            .Upright(0.375f, 0.1f, new Vector3(0, 0.05f, 0), Color.White, 14)
            .Upright(0.09f, 0.22f, new Vector3(0, 0.78f, 0), Chrome, 8)
            .Box(new Vector3(0.3f, 0.1f, 0.1f), new Vector3(0.1f, 0.84f, 0), Chrome)
            .Upright(0.16f, 0.05f, new Vector3(0, 0.92f, 0), new Color(0.9f, 0.12f, 0.1f), 10)
            .Build("nitro bottle"));

    /// <summary>An open band standing round an objective area, <paramref name="height"/> high, its foot on the ground
    /// (world heights, relative to the area's centre): bright at the foot and fading out upwards; seen from both sides.</summary>
    public static Mesh GlowBand(Vector3 centre, float radius, float height, int segments = 32)
    {
        var verts = new List<Vector3>(); var cols = new List<Color>(); var idx = new List<int>();
        (float up, float alpha)[] rows = [(0, 1f), (0.45f, 0.65f), (1, 0f)];
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            float x = MathF.Cos(a) * radius, z = MathF.Sin(a) * radius;
            float foot = Scenes.TerrainBuilder.HeightAt(centre.X + x, centre.Z + z) - centre.Y - 0.1f;
            foreach (var (up, alpha) in rows)
            {
                verts.Add(new Vector3(x, foot + up * height, z));
                cols.Add(Color.White.WithAlpha(alpha));
            }
        }
        int n = rows.Length;
        for (int s = 0; s < segments; s++)
            for (int r = 0; r + 1 < n; r++)
            {
                int a = s * n + r, b = a + 1, c = a + n, d = c + 1;
                idx.AddRange([a, b, d, a, d, c, a, d, b, a, c, d]);
            }
        var normals = Enumerable.Repeat(Vector3.UnitY, verts.Count).ToArray();
        return new Mesh { Name = "glow band", Vertices = verts.ToArray(), Normals = normals, UVs = new Vector2[verts.Count], Colors = cols.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>A beacon: a tall square column from the ground up, bright at its foot and fading out at its top.</summary>
    public static Mesh BeaconColumn => MeshFactory.Shared("beacon column", () =>
    {
        var verts = new List<Vector3>(); var cols = new List<Color>(); var idx = new List<int>();
        float[] heights = [0, 3, 14];
        float[] alphas = [1f, 0.8f, 0f];
        for (int k = 0; k < 4; k++)
        {
            float a0 = k * MathF.PI / 2 + MathF.PI / 4, a1 = a0 + MathF.PI / 2;
            int b = verts.Count;
            for (int h = 0; h < heights.Length; h++)
            {
                float w = 0.2f - 0.06f * h;
                verts.Add(new Vector3(MathF.Cos(a0) * w, heights[h], MathF.Sin(a0) * w));
                verts.Add(new Vector3(MathF.Cos(a1) * w, heights[h], MathF.Sin(a1) * w));
                cols.Add(Color.White.WithAlpha(alphas[h])); cols.Add(Color.White.WithAlpha(alphas[h]));
            }
            for (int h = 0; h + 1 < heights.Length; h++)
            {
                int p = b + 2 * h, q = p + 1, r = p + 2, s = p + 3;
                idx.AddRange([p, r, s, p, s, q, p, s, r, p, q, s]);
            }
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, verts.Count).ToArray();
        return new Mesh { Name = "beacon", Vertices = verts.ToArray(), Normals = normals, UVs = new Vector2[verts.Count], Colors = cols.ToArray(), Indices = idx.ToArray() };
    });

    /// <summary>A glowing beacon and band for an objective area or an offer, under <paramref name="parent"/> at its ground point.</summary>
    public static void Beacon(Transform parent, Color color, float height, float bandRadius = 0)
    {
        var beacon = new GameObject("Beacon", parent);
        beacon.Transform.LocalScale = new Vector3(1, height / 14f, 1);
        var r = beacon.AddComponent<MeshRenderer>();
        r.Mesh = BeaconColumn;
        r.Material = new Material(color, "Unlit") { Name = "Beacon", Transparent = true };
        r.CastShadows = false;
        beacon.AddComponent<LevelMarker>();
        var fade = beacon.AddComponent<FadeNearVehicle>();
        fade.tintFrom = parent.GameObject.GetComponent<LineRenderer>();
        fade.Add(r.Material);
        if (bandRadius <= 0) return;
        var band = new GameObject("GlowBand", parent);
        var br = band.AddComponent<MeshRenderer>();
        var at = parent.Position;
        br.Mesh = MeshFactory.Shared($"glow band {at.X:F1} {at.Z:F1} {bandRadius}", () => GlowBand(at, bandRadius, 1.5f));
        br.Material = new Material(color.WithAlpha(0.75f), "Unlit") { Name = "GlowBand", Transparent = true };
        br.CastShadows = false;
        band.AddComponent<LevelMarker>();
        fade.Add(br.Material, keep: 0.7f);
    }
}

/// <summary>Fades its materials out as the active vehicle comes near, so that a beacon never stands through the truck.</summary>
public sealed class FadeNearVehicle : Component
{
    /// <summary>Fully faded within Near of the vehicle (on the ground plane), fully shown beyond Far.</summary>
    public float Near = 5f, Far = 18f;
    /// <summary>When set, the materials take this line's colour (an objective ring turning green when entered).</summary>
    public LineRenderer? tintFrom;
    private readonly List<(Material m, float alpha, float keep)> materials = new();

    /// <summary>Fades <paramref name="m"/> from its alpha now down to <paramref name="keep"/> of it.</summary>
    public void Add(Material m, float keep = 0f) => materials.Add((m, m.Color.A, keep));

    public override void LateUpdate()
    {
        var vehicle = VehicleSwitcher.Instance?.ActiveVehicle;
        float k = 1f;
        if (vehicle is not null)
        {
            var d = vehicle.Transform.Position - Transform.Position;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            k = MathUtil.Clamp01((flat - Near) / (Far - Near));
            k = k * k * (3 - 2 * k);
        }
        var tint = tintFrom?.RenderMaterial?.Color;
        foreach (var (m, alpha, keep) in materials)
            m.Color = (tint ?? m.Color).WithAlpha(alpha * (keep + (1 - keep) * k));
    }
}
