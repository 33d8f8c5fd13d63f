using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangle mesh data. Bump <see cref="Version"/> after editing so the host uploads it again.</summary>
public sealed class Mesh
{
    private static int nextId;
    // meshes are also made by background scene preparations
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name = "mesh";
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Vector2[] UVs = [];
    public Color[]? Colors;
    public int[] Indices = [];
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>Flat normals from the triangles (every triangle owns its three vertices).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }
}

/// <summary>How a surface is drawn: a shader name, a colour, a texture and named values.</summary>
public sealed class Material
{
    public string Name = "material";
    /// <summary>"Lit" (sun, ambient and fog) or "Unlit".</summary>
    public string Shader = "Lit";
    public Color Color = Color.White;
    /// <summary>Name of a texture the host knows (empty: none).</summary>
    public string Texture = "";
    public Vector2 TextureOffset;
    public Vector2 TextureScale = Vector2.One;
    public bool Transparent;
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, Texture> textures = new();
    /// <summary>A texture object shown instead of the named <see cref="Texture"/> when set (a render texture being painted, a texture made in code).</summary>
    public Texture? MainTexture;

    public Material() { }
    public Material(Color color, string shader = "Lit") { Color = color; Shader = shader; }

    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasProperty(string name) => floats.ContainsKey(name) || colors.ContainsKey(name);
    public void SetColor(string name, Color c) { if (name == "_Color") Color = c; else colors[name] = c; }
    public Color GetColor(string name) => name == "_Color" ? Color : colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetTextureOffset(Vector2 offset) => TextureOffset = offset;
    public IReadOnlyDictionary<string, float> Floats => floats;
    /// <summary>Sets a named texture property; "_MainTex" is <see cref="MainTexture"/>.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        if (name == "_MainTex") MainTexture = texture;
        else if (texture is null) textures.Remove(name);
        else textures[name] = texture;
    }
    public Texture? GetTexture(string name) => name == "_MainTex" ? MainTexture : textures.GetValueOrDefault(name);
    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        typeof(Material).GetField(nameof(floats), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(m, new Dictionary<string, float>(floats));
        typeof(Material).GetField(nameof(colors), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(m, new Dictionary<string, Color>(colors));
        typeof(Material).GetField(nameof(textures), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(m, new Dictionary<string, Texture>(textures));
        return m;
    }
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    /// <summary>A coarser mesh of the same surface, drawn instead of <see cref="Mesh"/> where all of it lies farther
    /// than <see cref="FarMeshDistance"/> from the camera (null: always <see cref="Mesh"/>).</summary>
    public Mesh? FarMesh;
    public float FarMeshDistance;
    /// <summary>A coarser mesh still, drawn where all of the mesh lies farther than <see cref="FarthestMeshDistance"/>
    /// (null: <see cref="FarMesh"/> at every distance past its own).</summary>
    public Mesh? FarthestMesh;
    public float FarthestMeshDistance;
    public Material Material = new();
    /// <summary>Per-object light tint (stands for baked lighting).</summary>
    public Color LightTint = Color.White;
    public bool CastShadows = true;
}

public enum CameraClear { Skybox, SolidColor }

/// <summary>The view into the world. The first enabled camera tagged "MainCamera" is <see cref="Main"/>.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color BackgroundColor = new(0.45f, 0.62f, 0.85f);
    public CameraClear Clear = CameraClear.Skybox;
    public int Depth;

    public static Camera? Main
    {
        get
        {
            // asked every frame by several components: keep the last answer while it still holds
            if (main is { } m && m.IsAlive() && m.Enabled && m.GameObject.ActiveInHierarchy && m.GameObject.Tag == "MainCamera" && mainWorld == World.Current)
                return m;
            Camera? first = null;
            var all = World.Current.Registered(typeof(Camera));
            for (int i = 0; i < all.Count; i++)
            {
                var c = (Camera)all[i];
                if (!c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                if (c.GameObject.Tag == "MainCamera") { main = c; mainWorld = World.Current; return c; }
                first ??= c;
            }
            return first;
        }
    }

    private static Camera? main;
    private static World? mainWorld;
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
}

public enum AmbientMode { Flat, Trilight }

/// <summary>Scene-wide lighting, fog and sky.</summary>
public static class RenderSettings
{
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);
    public static float FogStartDistance { get; set; } = 50f;
    public static float FogEndDistance { get; set; } = 300f;
    public static AmbientMode AmbientMode { get; set; } = AmbientMode.Trilight;
    public static Color AmbientSkyColor { get; set; } = new(0.55f, 0.6f, 0.7f);
    public static Color AmbientEquatorColor { get; set; } = new(0.45f, 0.45f, 0.45f);
    public static Color AmbientGroundColor { get; set; } = new(0.3f, 0.28f, 0.25f);
    public static float AmbientIntensity { get; set; } = 1f;
    /// <summary>Sky gradient: top and horizon colours (stands for the skybox material).</summary>
    public static Color SkyTopColor { get; set; } = new(0.35f, 0.55f, 0.9f);
    public static Color SkyHorizonColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public static Light? Sun { get; set; }
    /// <summary>Environment colour of the reflection probe stand-in.</summary>
    public static Color EnvironmentColor { get; set; } = Color.White;

    public static void Reset()
    {
        Fog = false; FogColor = new(0.7f, 0.75f, 0.8f); FogStartDistance = 50; FogEndDistance = 300;
        AmbientMode = AmbientMode.Trilight; AmbientSkyColor = new(0.55f, 0.6f, 0.7f);
        AmbientEquatorColor = new(0.45f, 0.45f, 0.45f); AmbientGroundColor = new(0.3f, 0.28f, 0.25f);
        AmbientIntensity = 1; SkyTopColor = new(0.35f, 0.55f, 0.9f); SkyHorizonColor = new(0.75f, 0.85f, 0.95f);
        Sun = null; EnvironmentColor = Color.White;
    }
}

/// <summary>Builds simple meshes.</summary>
public static class MeshFactory
{
    private static readonly Dictionary<string, Mesh> shared = new();

    /// <summary>A unit cube centred on the origin (shared instance).</summary>
    public static Mesh Cube => Shared("cube", () => Box(Vector3.One));

    /// <summary>The process's one mesh made under <paramref name="key"/>, made on first use (from any thread). Scenes
    /// built again reuse it instead of making it again, and the window host keeps its GPU copy; never edit a shared mesh.</summary>
    public static Mesh Shared(string key, Func<Mesh> make)
    {
        lock (shared) { if (!shared.TryGetValue(key, out var m)) shared[key] = m = make(); return m; }
    }

    /// <summary>A shared <see cref="Cylinder"/> (never edited).</summary>
    public static Mesh SharedCylinder(float radius, float width, int segments = 16) =>
        Shared($"cylinder {radius} {width} {segments}", () => Cylinder(radius, width, segments));

    public static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var faces = new (Vector3 n, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var idx = new List<int>();
        foreach (var (n, u, v) in faces)
        {
            int b = verts.Count;
            Vector3 c = n * h;
            Vector3 du = u * h, dv = v * h;
            verts.Add(c - du - dv); verts.Add(c + du - dv); verts.Add(c + du + dv); verts.Add(c - du + dv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new(0, 1)); uvs.Add(new(1, 1)); uvs.Add(new(1, 0)); uvs.Add(new(0, 0));
            idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        return new Mesh { Name = "box", Vertices = verts.ToArray(), Normals = norms.ToArray(), UVs = uvs.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>A cylinder along the local X axis (a wheel), with the given radius and width.</summary>
    public static Mesh Cylinder(float radius, float width, int segments = 16)
    {
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var idx = new List<int>();
        float hw = width / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(0, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vector3(0, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            var n0 = Vector3.Normalize(p0); var n1 = Vector3.Normalize(p1);
            int b = verts.Count;
            verts.AddRange([p0 + new Vector3(-hw, 0, 0), p1 + new Vector3(-hw, 0, 0), p1 + new Vector3(hw, 0, 0), p0 + new Vector3(hw, 0, 0)]);
            norms.AddRange([n0, n1, n1, n0]);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            foreach (var side in new[] { -1f, 1f })
            {
                int c = verts.Count;
                var n = new Vector3(side, 0, 0);
                verts.AddRange([new Vector3(side * hw, 0, 0), p0 + new Vector3(side * hw, 0, 0), p1 + new Vector3(side * hw, 0, 0)]);
                norms.AddRange([n, n, n]);
                uvs.AddRange([new(0.5f, 0.5f), new(0, 0), new(1, 0)]);
                if (side > 0) idx.AddRange([c, c + 1, c + 2]); else idx.AddRange([c, c + 2, c + 1]);
            }
        }
        return new Mesh { Name = "cylinder", Vertices = verts.ToArray(), Normals = norms.ToArray(), UVs = uvs.ToArray(), Indices = idx.ToArray() };
    }
}
