using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibHost;

/// <summary>GPU copies of engine meshes, uploaded once per mesh version and unloaded after a while unused.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    internal sealed class Entry
    {
        public int Version;
        public RlMesh Gpu;
        public bool Valid;
        public Vector3 BoundsCenter;
        public float BoundsRadius;
        public long LastUsedFrame;
    }

    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed.</summary>
    public const int UnloadAfterFrames = 600;
    private readonly Dictionary<int, Entry> entries = new(2 * SpareEntries);
    private readonly HashSet<int> warned = new();
    private readonly List<int> stale = new(SpareEntries);
    // entries for the next uploads, made up front and refilled by the meshes freed: a mesh first drawn (or drawn
    // again after a while) while driving makes no new one
    private readonly Stack<Entry> spare = new(SpareEntries);
    private const int SpareEntries = 256;

    public MeshCache()
    {
        for (int i = 0; i < SpareEntries; i++) spare.Push(new Entry());
    }

    public int Count => entries.Count;

    /// <summary>The GPU mesh for this engine mesh, or null if the mesh cannot be drawn (empty or damaged).</summary>
    public Entry? Get(EngineMesh mesh, long frame)
    {
        if (entries.TryGetValue(mesh.Id, out var e) && e.Version == mesh.Version)
        {
            e.LastUsedFrame = frame;
            return e.Valid ? e : null;
        }
        if (e is not null) Release(e);
        e ??= spare.Count > 0 ? spare.Pop() : new Entry();
        e.Version = mesh.Version;
        e.LastUsedFrame = frame;
        e.Valid = false;
        entries[mesh.Id] = e;
        var problem = Validate(mesh);
        if (problem is not null)
        {
            if (warned.Add(mesh.Id)) Log.Warning($"Mesh '{mesh.Name}' is not drawn: {problem}.");
            return null;
        }
        e.Gpu = Upload(mesh);
        e.Valid = true;
        Bounds(mesh.Vertices, out e.BoundsCenter, out e.BoundsRadius);
        return e;
    }

    private static string? Validate(EngineMesh m)
    {
        if (m.Vertices.Length == 0 || m.Indices.Length == 0) return "it has no triangles";
        if (m.Indices.Length % 3 != 0) return "its index count is not a multiple of 3";
        foreach (var i in m.Indices) if ((uint)i >= (uint)m.Vertices.Length) return $"index {i} is out of range";
        return null;
    }

    private static RlMesh Upload(EngineMesh m)
    {
        bool normals = m.Normals.Length == m.Vertices.Length;
        bool uvs = m.UVs.Length == m.Vertices.Length;
        bool colors = m.Colors is { } cs && cs.Length == m.Vertices.Length;
        // Raylib indices are 16-bit: bigger meshes are drawn as plain triangle lists.
        bool indexed = m.Vertices.Length <= ushort.MaxValue;
        int count = indexed ? m.Vertices.Length : m.Indices.Length;
        var gpu = new RlMesh { VertexCount = count, TriangleCount = m.Indices.Length / 3 };
        gpu.Vertices = Raylib.New<float>((uint)count * 3);
        gpu.Normals = Raylib.New<float>((uint)count * 3);
        gpu.TexCoords = Raylib.New<float>((uint)count * 2);
        if (colors) gpu.Colors = Raylib.New<byte>((uint)count * 4);
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : m.Indices[i];
            var p = m.Vertices[v];
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            var n = normals ? m.Normals[v] : Vector3.UnitY;
            gpu.Normals[i * 3] = n.X; gpu.Normals[i * 3 + 1] = n.Y; gpu.Normals[i * 3 + 2] = n.Z;
            var uv = uvs ? m.UVs[v] : Vector2.Zero;
            gpu.TexCoords[i * 2] = uv.X; gpu.TexCoords[i * 2 + 1] = uv.Y;
            if (colors)
            {
                var c = m.Colors![v].ToRl();
                gpu.Colors[i * 4] = c.R; gpu.Colors[i * 4 + 1] = c.G; gpu.Colors[i * 4 + 2] = c.B; gpu.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            gpu.Indices = Raylib.New<ushort>((uint)m.Indices.Length);
            for (int i = 0; i < m.Indices.Length; i++) gpu.Indices[i] = (ushort)m.Indices[i];
        }
        Raylib.UploadMesh(ref gpu, false);
        // The GPU has the data now; the CPU copies are not needed for drawing, except the index pointer,
        // which tells Raylib to draw indexed (it is freed with the mesh).
        Raylib.MemFree(gpu.Vertices); gpu.Vertices = null;
        Raylib.MemFree(gpu.Normals); gpu.Normals = null;
        Raylib.MemFree(gpu.TexCoords); gpu.TexCoords = null;
        if (gpu.Colors != null) { Raylib.MemFree(gpu.Colors); gpu.Colors = null; }
        return gpu;
    }

    private static void Bounds(Vector3[] v, out Vector3 center, out float radius)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        center = (min + max) / 2;
        float r2 = 0;
        foreach (var p in v) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, center));
        radius = MathF.Sqrt(r2);
    }

    /// <summary>Frees meshes not drawn for a while.</summary>
    public void Trim(long frame)
    {
        stale.Clear();
        foreach (var (id, e) in entries) if (frame - e.LastUsedFrame > UnloadAfterFrames) stale.Add(id);
        foreach (var id in stale)
        {
            var e = entries[id];
            Release(e);
            entries.Remove(id);
            if (spare.Count < SpareEntries) spare.Push(e);
        }
    }

    private static void Release(Entry e)
    {
        if (!e.Valid) return;
        Raylib.UnloadMesh(e.Gpu);
        e.Valid = false;
        e.Gpu = default;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
    }
}
