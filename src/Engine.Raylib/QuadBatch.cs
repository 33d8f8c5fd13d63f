using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibHost;

/// <summary>
/// Dynamic GPU meshes of up to <see cref="Capacity"/> quads each, refilled for every draw: quads are written into
/// native staging arrays, then <see cref="Flush"/> sends the used part to the next GPU mesh of the frame and draws it.
/// Each draw of a frame has a mesh of its own (more are made the first time a frame needs them): the software
/// renderer would otherwise finish every queued draw before letting a mesh a draw still uses be written again.
/// Nothing is allocated once the frame's count of draws has been seen.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Quads per draw (16-bit indices reach 16383).</summary>
    public const int Capacity = 4096;
    private readonly List<RlMesh> meshes = new();
    private int used;
    private readonly float* vertices, texCoords;
    private readonly byte* colors;
    private int count;
    private bool disposed;

    public QuadBatch()
    {
        const int v = Capacity * 4;
        vertices = Raylib.New<float>(v * 3);
        texCoords = Raylib.New<float>(v * 2);
        colors = Raylib.New<byte>(v * 4);
    }

    /// <summary>A GPU mesh of <see cref="Capacity"/> quads; only its index list stays in CPU memory (Raylib draws
    /// indexed when it is there, and frees it with the mesh).</summary>
    private RlMesh NewMesh()
    {
        const int v = Capacity * 4;
        var mesh = new RlMesh { VertexCount = v, TriangleCount = Capacity * 2 };
        mesh.Vertices = vertices;
        mesh.TexCoords = texCoords;
        mesh.Colors = colors;
        mesh.Normals = Raylib.New<float>(v * 3);
        for (int i = 0; i < v; i++) { mesh.Normals[i * 3] = 0; mesh.Normals[i * 3 + 1] = 1; mesh.Normals[i * 3 + 2] = 0; }
        mesh.Indices = Raylib.New<ushort>(Capacity * 6);
        for (int q = 0; q < Capacity; q++)
        {
            ushort b = (ushort)(q * 4);
            var ix = mesh.Indices + q * 6;
            ix[0] = b; ix[1] = (ushort)(b + 1); ix[2] = (ushort)(b + 2);
            ix[3] = b; ix[4] = (ushort)(b + 2); ix[5] = (ushort)(b + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        Raylib.MemFree(mesh.Normals);
        mesh.Normals = null; mesh.Vertices = null; mesh.TexCoords = null; mesh.Colors = null;
        return mesh;
    }

    public int Count => count;
    public bool IsFull => count >= Capacity;

    /// <summary>Quads drawn since the counter was last reset.</summary>
    public int QuadsDrawn;

    /// <summary>Starts a frame: its draws use the meshes from the first one again.</summary>
    public void BeginFrame() => used = 0;

    /// <summary>Adds a quad of four corners in order around it (callers flush first when full).</summary>
    public void Quad(in Vector3 p0, Vector2 t0, RlColor c0, in Vector3 p1, Vector2 t1, RlColor c1,
                     in Vector3 p2, Vector2 t2, RlColor c2, in Vector3 p3, Vector2 t3, RlColor c3)
    {
        int v = count * 4;
        Put(v, p0, t0, c0); Put(v + 1, p1, t1, c1); Put(v + 2, p2, t2, c2); Put(v + 3, p3, t3, c3);
        count++;
    }

    /// <summary>Adds a square facing along <paramref name="right"/> × <paramref name="up"/> (both half a side long), texture upright.</summary>
    public void Billboard(in Vector3 center, in Vector3 right, in Vector3 up, RlColor c)
    {
        int v = count * 4;
        Put(v, center - right - up, new Vector2(0, 1), c);
        Put(v + 1, center + right - up, new Vector2(1, 1), c);
        Put(v + 2, center + right + up, new Vector2(1, 0), c);
        Put(v + 3, center - right + up, new Vector2(0, 0), c);
        count++;
    }

    private void Put(int i, in Vector3 p, Vector2 t, RlColor c)
    {
        var pv = vertices + i * 3; pv[0] = p.X; pv[1] = p.Y; pv[2] = p.Z;
        var tv = texCoords + i * 2; tv[0] = t.X; tv[1] = t.Y;
        *(RlColor*)(colors + i * 4) = c;
    }

    /// <summary>Draws the quads added since the last flush with this material (vertices are world positions), and empties the batch.</summary>
    public void Flush(Raylib_cs.Material material)
    {
        if (count == 0) return;
        if (used == meshes.Count) meshes.Add(NewMesh());
        var mesh = meshes[used++];
        int v = count * 4;
        Raylib.UpdateMeshBuffer(mesh, 0, vertices, v * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, texCoords, v * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, colors, v * 4, 0);
        mesh.VertexCount = v;
        mesh.TriangleCount = count * 2;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        QuadsDrawn += count;
        count = 0;
    }

    /// <summary>Forgets the quads added since the last flush.</summary>
    public void Discard() => count = 0;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        meshes.Clear();
        Raylib.MemFree(vertices);
        Raylib.MemFree(texCoords);
        Raylib.MemFree(colors);
    }
}
