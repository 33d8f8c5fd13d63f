using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- terrain, put into the world where bodies come near ------------------------------------

    /// <summary>Makes sure the terrain triangles under a body that moves (or is new) are in the world before the step.</summary>
    private void GroundAround(Rigidbody rb, float dt)
    {
        // a kinematic body never touches static ground (its triggers find the ground themselves)
        if (rb.IsKinematic) return;
        var b = rb.Body!;
        bool moving = b.IsActive && (b.Velocity.LengthSquared() > 1e-10f || b.AngularVelocity.LengthSquared() > 1e-10f);
        if (!moving && !rb.TerrainPending && !rb.PoseChanged) return;
        rb.TerrainPending = false;
        var shapes = b.Shapes;
        if (shapes.Count == 0) return;
        var orientation = b.Orientation; var position = b.Position;
        JBoundingBox box = default;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(orientation, position, out var sbox);
            box = i == 0 ? sbox : JBoundingBox.CreateMerged(box, sbox);
        }
        // room for this step's travel and for the broadphase's enlarged boxes
        float reach = TerrainMargin + (b.Velocity.Length() + b.AngularVelocity.Length() * (box.Max - box.Min).Length() * 0.5f) * dt * 2f;
        var grow = new JVector(reach);
        box = new JBoundingBox(box.Min - grow, box.Max + grow);
        for (int i = 0; i < terrains.Count; i++) AddTerrainCells(terrains[i], box);
    }

    private const float TerrainMargin = 1f;

    private static void AddTerrainCells(TerrainCollider tc, in JBoundingBox box)
    {
        var hf = tc.HeightField!;
        var added = tc.CellAdded!;
        var o = tc.StaticPosition;
        if (box.Max.Y < o.Y + hf.MinHeight - TerrainMargin || box.Min.Y > o.Y + hf.MaxHeight + TerrainMargin) return;
        int cx = hf.CountX - 1, cz = hf.CountZ - 1;
        int x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - o.X) / hf.CellSize)), x1 = Math.Min(cx - 1, (int)MathF.Floor((box.Max.X - o.X) / hf.CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - o.Z) / hf.CellSize)), z1 = Math.Min(cz - 1, (int)MathF.Floor((box.Max.Z - o.Z) / hf.CellSize));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (!added[z * cx + x]) AddTerrainBlock(tc, x / TerrainBlock, z / TerrainBlock);
    }

    /// <summary>Cells a side of the blocks the ground is put into the world by: a whole block at the first touch of
    /// one of its cells, so that a drive makes its ground in a few frames, and a later drive near the same line
    /// finds it all there already.</summary>
    private const int TerrainBlock = 8;

    private static void AddTerrainBlock(TerrainCollider tc, int bx, int bz)
    {
        var hf = tc.HeightField!;
        var added = tc.CellAdded!;
        var sb = tc.StaticBody!;
        int cx = hf.CountX - 1, cz = hf.CountZ - 1;
        int x0 = bx * TerrainBlock, z0 = bz * TerrainBlock;
        int x1 = Math.Min(cx, x0 + TerrainBlock), z1 = Math.Min(cz, z0 + TerrainBlock);
        for (int z = z0; z < z1; z++)
            for (int x = x0; x < x1; x++)
            {
                int cell = z * cx + x;
                if (added[cell]) continue;
                added[cell] = true;
                for (int k = 0; k < 2; k++)
                {
                    var tri = new TerrainTriangle(tc, tc.Mesh!, cell * 2 + k);
                    sb.AddShape(tri, MassInertiaUpdateMode.Preserve);
                    tc.Shapes.Add(tri);
                }
            }
    }

    private void GroundAround(in JBoundingBox box)
    {
        for (int i = 0; i < terrains.Count; i++) AddTerrainCells(terrains[i], box);
    }

    // ---- ground asked for ahead of time --------------------------------------------------------

    private readonly List<(TerrainCollider Terrain, int X, int Z)> groundQueue = new();
    private int groundNext;

    /// <summary>Blocks of ground put in per frame from <see cref="PrepareGround"/>'s queue (each takes a fraction of a millisecond).</summary>
    private const int GroundBlocksPerFrame = 4;

    /// <summary>
    /// Puts the terrain under a circle (on x and z) into the world ahead of any body coming near: a few blocks each
    /// frame, in the order asked, so that no frame takes long and a later drive there makes no ground on the way.
    /// Terrains added later are not covered.
    /// </summary>
    public void PrepareGround(Vector3 centre, float radius)
    {
        for (int i = 0; i < terrains.Count; i++)
        {
            var tc = terrains[i];
            var hf = tc.HeightField!;
            var queued = tc.BlockQueued!;
            int bxCount = BlockCount(hf.CountX), bzCount = BlockCount(hf.CountZ);
            float block = TerrainBlock * hf.CellSize;
            float lx = centre.X - tc.StaticPosition.X, lz = centre.Z - tc.StaticPosition.Z;
            int bx0 = Math.Max(0, (int)MathF.Floor((lx - radius) / block)), bx1 = Math.Min(bxCount - 1, (int)MathF.Floor((lx + radius) / block));
            int bz0 = Math.Max(0, (int)MathF.Floor((lz - radius) / block)), bz1 = Math.Min(bzCount - 1, (int)MathF.Floor((lz + radius) / block));
            for (int bz = bz0; bz <= bz1; bz++)
                for (int bx = bx0; bx <= bx1; bx++)
                {
                    // the nearest point of the block to the centre lies within the circle
                    float dx = lx - Math.Clamp(lx, bx * block, (bx + 1) * block), dz = lz - Math.Clamp(lz, bz * block, (bz + 1) * block);
                    if (dx * dx + dz * dz > radius * radius || queued[bz * bxCount + bx]) continue;
                    queued[bz * bxCount + bx] = true;
                    groundQueue.Add((tc, bx, bz));
                }
        }
    }

    /// <summary>Ground blocks asked for by <see cref="PrepareGround"/> and not yet in the world.</summary>
    public int PendingGroundBlocks => groundQueue.Count - groundNext;

    private static int BlockCount(int samples) => (samples - 1 + TerrainBlock - 1) / TerrainBlock;

    private void AddQueuedGround()
    {
        for (int n = 0; n < GroundBlocksPerFrame && groundNext < groundQueue.Count; n++)
        {
            var (tc, bx, bz) = groundQueue[groundNext++];
            if (tc.Registered == this && terrains.Contains(tc)) AddTerrainBlock(tc, bx, bz);
        }
        if (groundNext == groundQueue.Count && groundNext > 0) { groundQueue.Clear(); groundNext = 0; }
    }

    private static void PostStep(Rigidbody rb)
    {
        var b = rb.Body!;
        if (!b.IsActive)
        {
            rb.PrevPosition = rb.CurrPosition; rb.PrevRotation = rb.CurrRotation;
            return;
        }
        var t = rb.Transform;
        var rot = b.Orientation.ToN();
        t.Rotation = rot;
        t.Position = b.Position.ToN() - Vector3.Transform(rb.CenterOfMass, rot);
        if (t.Position != rb.CurrPosition || t.Rotation != rb.CurrRotation) rb.PoseChanged = true;
        rb.PrevPosition = rb.CurrPosition; rb.PrevRotation = rb.CurrRotation;
        rb.SyncedPosition = rb.CurrPosition = t.Position;
        rb.SyncedRotation = rb.CurrRotation = t.Rotation;
    }
}
