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
