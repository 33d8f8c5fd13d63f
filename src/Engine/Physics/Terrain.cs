using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A regular grid of heights: <see cref="CountX"/> by <see cref="CountZ"/> samples, <see cref="CellSize"/> metres apart,
/// sample (x, z) at local position (x * CellSize, height, z * CellSize). Each cell is split into two triangles
/// along the diagonal from (x, z) to (x + 1, z + 1).
/// </summary>
public sealed class HeightField
{
    public HeightField(int countX, int countZ, float cellSize, float[]? heights = null)
    {
        if (countX < 2 || countZ < 2) throw new ArgumentOutOfRangeException(nameof(countX), "A height field needs at least 2 x 2 samples.");
        if (!(cellSize > 0) || float.IsInfinity(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be a positive number.");
        if (heights is not null && heights.Length != countX * countZ)
            throw new ArgumentException($"Expected {countX * countZ} heights, got {heights.Length}.", nameof(heights));
        if (heights is not null)
            foreach (var h in heights)
                if (!float.IsFinite(h)) throw new ArgumentException("Heights must be finite numbers.", nameof(heights));
        CountX = countX; CountZ = countZ; CellSize = cellSize;
        Heights = heights ?? new float[countX * countZ];
    }

    public int CountX { get; }
    public int CountZ { get; }
    public float CellSize { get; }
    /// <summary>Row-major heights: index z * CountX + x.</summary>
    public float[] Heights { get; }
    public float SizeX => (CountX - 1) * CellSize;
    public float SizeZ => (CountZ - 1) * CellSize;

    public float this[int x, int z] { get => Heights[z * CountX + x]; set => Heights[z * CountX + x] = value; }

    /// <summary>Fills every sample from a function of its local (x, z) position in metres.</summary>
    public HeightField Fill(Func<float, float, float> height)
    {
        for (int z = 0; z < CountZ; z++)
            for (int x = 0; x < CountX; x++)
                Heights[z * CountX + x] = height(x * CellSize, z * CellSize);
        return this;
    }

    /// <summary>Height of the triangulated surface at a local position (clamped to the grid).</summary>
    public float SampleHeight(float localX, float localZ)
    {
        float fx = Math.Clamp(localX / CellSize, 0, CountX - 1.0001f);
        float fz = Math.Clamp(localZ / CellSize, 0, CountZ - 1.0001f);
        int x = (int)fx, z = (int)fz;
        float u = fx - x, v = fz - z;
        float h00 = this[x, z], h11 = this[x + 1, z + 1];
        // triangles (00, 11, 10) below the diagonal (u > v) and (00, 01, 11) above it
        return u > v
            ? h00 + (this[x + 1, z] - h00) * u + (h11 - this[x + 1, z]) * v
            : h00 + (this[x, z + 1] - h00) * v + (h11 - this[x, z + 1]) * u;
    }

    internal float MinHeight, MaxHeight;

    /// <summary>
    /// Ray against the upper side of the surface, in the field's local space; the direction must be of unit length.
    /// Walks the cells under the ray in order, so the cost grows with the length of the ray, not the size of the grid.
    /// Edges and corners count as inside, so a ray along a cell's diagonal or through a sample always hits.
    /// </summary>
    internal bool Raycast(Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        float t0 = 0, t1 = maxDistance;
        if (!Slab(o.X, d.X, 0, SizeX, ref t0, ref t1) || !Slab(o.Y, d.Y, MinHeight - 1e-3f, MaxHeight + 1e-3f, ref t0, ref t1)
            || !Slab(o.Z, d.Z, 0, SizeZ, ref t0, ref t1)) return false;
        var p = o + d * t0;
        int ix = Math.Clamp((int)(p.X / CellSize), 0, CountX - 2);
        int iz = Math.Clamp((int)(p.Z / CellSize), 0, CountZ - 2);
        int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, sz = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float nextX = sx == 0 ? float.PositiveInfinity : ((ix + (sx > 0 ? 1 : 0)) * CellSize - o.X) / d.X;
        float nextZ = sz == 0 ? float.PositiveInfinity : ((iz + (sz > 0 ? 1 : 0)) * CellSize - o.Z) / d.Z;
        float stepX = sx == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(d.X);
        float stepZ = sz == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(d.Z);
        for (int guard = CountX + CountZ + 2; guard > 0; guard--)
        {
            if (HitCell(ix, iz, o, d, t1, out distance, out normal)) return true;
            float next = MathF.Min(nextX, nextZ);
            if (next > t1) return false;
            if (nextX < nextZ) { ix += sx; nextX += stepX; } else { iz += sz; nextZ += stepZ; }
            if (ix < 0 || iz < 0 || ix > CountX - 2 || iz > CountZ - 2) return false;
        }
        return false;
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private bool HitCell(int x, int z, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        var p00 = new Vector3(x * CellSize, this[x, z], z * CellSize);
        var p10 = new Vector3((x + 1) * CellSize, this[x + 1, z], z * CellSize);
        var p01 = new Vector3(x * CellSize, this[x, z + 1], (z + 1) * CellSize);
        var p11 = new Vector3((x + 1) * CellSize, this[x + 1, z + 1], (z + 1) * CellSize);
        bool hitA = Triangle(o, d, p00, p11, p10, out float ta, out var na);
        bool hitB = Triangle(o, d, p00, p01, p11, out float tb, out var nb);
        if (hitA && (!hitB || ta <= tb)) { t = ta; n = na; }
        else if (hitB) { t = tb; n = nb; }
        else { t = 0; n = default; return false; }
        return t <= maxT;
    }

    private static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 n)
    {
        const float eps = 1e-5f;
        t = 0; n = default;
        var e1 = b - a; var e2 = c - a;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (det < 1e-9f) return false; // from below or parallel
        float inv = 1f / det;
        var tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < -eps || u > 1 + eps) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < -eps || u + v > 1 + eps) return false;
        t = Vector3.Dot(e2, qv) * inv;
        if (t < 0) return false;
        n = Vector3.Normalize(Vector3.Cross(e2, e1));
        if (n.Y < 0) n = -n;
        return true;
    }

    private readonly object meshGate = new();
    private TriangleMesh? mesh;
    private ulong meshContent;

    /// <summary>Builds the collision data now (safe on a background thread), so that adding the collider later costs
    /// little. It is kept for as long as the heights stay the same.</summary>
    public void PrepareCollision() => CollisionMesh();

    /// <summary>The triangles of the surface, built once per content of the heights.</summary>
    internal TriangleMesh CollisionMesh()
    {
        ulong content = ContentHash();
        lock (meshGate)
        {
            if (mesh is null || meshContent != content) { mesh = BuildMesh(); meshContent = content; }
            return mesh;
        }
    }

    private ulong ContentHash()
    {
        ulong h = 14695981039346656037UL;
        foreach (var v in System.Runtime.InteropServices.MemoryMarshal.Cast<float, uint>(Heights)) h = (h ^ v) * 1099511628211UL;
        return h;
    }

    private TriangleMesh BuildMesh()
    {
        MinHeight = float.PositiveInfinity; MaxHeight = float.NegativeInfinity;
        foreach (var h in Heights) { MinHeight = MathF.Min(MinHeight, h); MaxHeight = MathF.Max(MaxHeight, h); }
        var verts = new JVector[CountX * CountZ];
        for (int z = 0; z < CountZ; z++)
            for (int x = 0; x < CountX; x++)
                verts[z * CountX + x] = new JVector(x * CellSize, this[x, z], z * CellSize);
        var idx = new int[(CountX - 1) * (CountZ - 1) * 6];
        int k = 0;
        for (int z = 0; z < CountZ - 1; z++)
            for (int x = 0; x < CountX - 1; x++)
            {
                int i00 = z * CountX + x, i10 = i00 + 1, i01 = i00 + CountX, i11 = i01 + 1;
                // counter-clockwise seen from above (+Y), so the normals point up
                idx[k++] = i00; idx[k++] = i11; idx[k++] = i10;
                idx[k++] = i00; idx[k++] = i01; idx[k++] = i11;
            }
        return new TriangleMesh(verts, idx, true);
    }
}

/// <summary>A static terrain made from a <see cref="HeightField"/>, its grid corner at the object's position (rotation and scale ignored).</summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? heightField;

    public HeightField? HeightField { get => heightField; set { heightField = value; Rebuild(); } }

    /// <summary>Height of the terrain surface under a world position (null without a height field).</summary>
    public float? SampleHeight(Vector3 worldPosition)
    {
        if (heightField is null) return null;
        var o = Transform.Position;
        return o.Y + heightField.SampleHeight(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    /// <summary>Triangles of this terrain in the physics world now: they go in where bodies come near, or ahead
    /// of them (<see cref="Physics.PrepareGround"/>).</summary>
    public int GroundTrianglesInWorld => Shapes.Count;

    internal override bool UsesCenter => false;

    // the triangles are put into the physics world cell by cell, where bodies come near
    internal TriangleMesh? Mesh;
    internal bool[]? CellAdded;
    /// <summary>Blocks of cells already asked for ahead of time.</summary>
    internal bool[]? BlockQueued;

    internal override RigidBodyShape CreateShape(Vector3 scale) => throw new NotSupportedException("Terrain builds one shape per triangle.");
}

/// <summary>A Jitter shape that knows its collider.</summary>
internal interface IOwnedShape { Collider Owner { get; } }

internal sealed class ColliderShape(Collider owner, RigidBodyShape inner, in JVector translation, in JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TerrainTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    public Collider Owner { get; } = owner;
}
