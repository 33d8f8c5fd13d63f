using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibHost;

/// <summary>
/// A dynamic GPU mesh of up to <see cref="Capacity"/> quads, refilled for every draw: quads are written straight into
/// its native vertex arrays, then <see cref="Flush"/> sends the used part to the GPU and draws it. Nothing is
/// allocated after construction.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Quads per draw (16-bit indices reach 16383).</summary>
    public const int Capacity = 8192;
    private RlMesh mesh;
    private int count;
    private bool disposed;

    public QuadBatch()
    {
        const int v = Capacity * 4;
        mesh = new RlMesh { VertexCount = v, TriangleCount = Capacity * 2 };
        mesh.Vertices = Raylib.New<float>(v * 3);
        mesh.TexCoords = Raylib.New<float>(v * 2);
        mesh.Normals = Raylib.New<float>(v * 3);
        mesh.Colors = Raylib.New<byte>(v * 4);
        mesh.Indices = Raylib.New<ushort>(Capacity * 6);
        for (int i = 0; i < v; i++) { mesh.Normals[i * 3] = 0; mesh.Normals[i * 3 + 1] = 1; mesh.Normals[i * 3 + 2] = 0; }
        for (int q = 0; q < Capacity; q++)
        {
            ushort b = (ushort)(q * 4);
            var ix = mesh.Indices + q * 6;
            ix[0] = b; ix[1] = (ushort)(b + 1); ix[2] = (ushort)(b + 2);
            ix[3] = b; ix[4] = (ushort)(b + 2); ix[5] = (ushort)(b + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
    }

    public int Count => count;
    public bool IsFull => count >= Capacity;

    /// <summary>Quads drawn since the counter was last reset.</summary>
    public int QuadsDrawn;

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
        var pv = mesh.Vertices + i * 3; pv[0] = p.X; pv[1] = p.Y; pv[2] = p.Z;
        var tv = mesh.TexCoords + i * 2; tv[0] = t.X; tv[1] = t.Y;
        *(RlColor*)(mesh.Colors + i * 4) = c;
    }

    /// <summary>Draws the quads added since the last flush with this material (vertices are world positions), and empties the batch.</summary>
    public void Flush(Raylib_cs.Material material)
    {
        if (count == 0) return;
        int v = count * 4;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, v * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, v * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, v * 4, 0);
        var part = mesh;
        part.VertexCount = v;
        part.TriangleCount = count * 2;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        QuadsDrawn += count;
        count = 0;
    }

    /// <summary>Forgets the quads added since the last flush.</summary>
    public void Discard() => count = 0;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadMesh(mesh);
    }
}
