/*
 * Puts bodies and colliders into the Jitter world, takes them out and rebuilds them after changes.
 * A collider ends up as one of three kinds: a trigger, held only in the engine's own list; a shape
 * on the Jitter body of a Rigidbody above it; or a static solid with a Jitter body of its own.
 * AddBody and AddCollider call each other, and Registered is what ends that recursion. Bodies and
 * colliders remember their index in their list, so removal moves the last entry into the gap and
 * must update that entry's slot.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- registration ----------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Registered is not null) return;
        var b = jw.CreateRigidBody();
        b.Tag = rb;
        rb.Body = b;
        // Set before the colliders are gathered below: AddCollider would otherwise find the body
        // unregistered and call AddBody again.
        rb.Registered = this;
        rb.Slot = bodies.Count;
        bodies.Add(rb);
        var t = rb.Transform;
        var pos = t.Position; var rot = t.Rotation;
        // Jitter places a body by its centre of mass, the transform by its origin. An unrotated
        // object at height 5 with its centre at (0, 1, 0) gives a body at height 6.
        b.Position = (pos + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
        b.Orientation = rot.ToJ();
        b.Friction = rb.Friction;
        b.Restitution = rb.Restitution;
        b.EnableCcd = rb.ContinuousCollision;
        b.AffectedByGravity = rb.UseGravity;
        b.Damping = (0f, 0f); // drag is applied by the step itself
        b.BeginCollide += onBeginCollide;
        // With all poses equal, PreStep sees no movement and interpolation has no jump to smooth.
        rb.SyncedPosition = rb.PrevPosition = rb.CurrPosition = pos;
        rb.SyncedRotation = rb.PrevRotation = rb.CurrRotation = rot;
        rb.HasForces = false;
        rb.TerrainPending = true;
        rb.ForceAccum = rb.TorqueAccum = rb.AccelAccum = Vector3.Zero;

        // colliders already in the world (static so far) below this body now move with it
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.Registered != this || c.Attached == rb) continue;
            // A collider that belongs to another body nested below this one stays with that body.
            if (c.GameObject.GetComponentInParent<Rigidbody>() != rb) continue;
            // The static body goes and the shape is added to this one; keepPairs leaves the
            // trigger contacts standing through the move.
            RemoveCollider(c, keepPairs: true);
            AddCollider(c);
        }
        UpdateMass(rb);
        UpdateMotionType(rb);
        // Pending velocities are taken in either case but given only to a dynamic body, since
        // PreStep sets those of a kinematic one.
        var (v, w) = rb.TakePendingVelocities();
        if (!rb.IsKinematic) { b.Velocity = v.ToJ(); b.AngularVelocity = w.ToJ(); }
    }

    internal void RemoveBody(Rigidbody rb, bool keepPairs = false)
    {
        if (rb.Registered != this || rb.Body is null) return;
        // Works on a copy, because RemoveCollider takes each collider out of rb.Colliders.
        colliderScratch.Clear();
        colliderScratch.AddRange(rb.Colliders);
        foreach (var c in colliderScratch)
        {
            RemoveCollider(c, keepPairs);
            // colliders left on a live object fall back to static ones at the next step
            if (!keepPairs) readd.Add(c);
        }
        rb.Body.BeginCollide -= onBeginCollide;
        jw.Remove(rb.Body);
        rb.Body = null;
        rb.Registered = null;
        int slot = rb.Slot, last = bodies.Count - 1;
        // Removing slot 1 of 4 puts the body from slot 3 there. When the removed body is itself
        // the last, this writes to its own Slot, so the reset to -1 has to come after.
        bodies[slot] = bodies[last]; bodies[slot].Slot = slot; bodies.RemoveAt(last);
        rb.Slot = -1;
    }

    /// <summary>Re-creates a body after its centre of mass changed, keeping its motion.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        if (rb.Registered != this) return;
        // Read while the Jitter body still exists; the new one starts without this motion.
        var v = rb.Velocity; var w = rb.AngularVelocity;
        colliderScratch.Clear();
        colliderScratch.AddRange(rb.Colliders);
        // RemoveBody refills colliderScratch, so the colliders need an array of their own.
        var cs = colliderScratch.ToArray();
        RemoveBody(rb, keepPairs: true);
        AddBody(rb);
        // AddBody gathers only colliders that are still registered, and RemoveBody has just
        // unregistered these.
        foreach (var c in cs) if (c.Registered is null && c.IsActiveAndEnabled) AddCollider(c);
        if (!rb.IsKinematic) { rb.Body!.Velocity = v.ToJ(); rb.Body.AngularVelocity = w.ToJ(); }
    }

    internal void UpdateMass(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null) return;
        // The inertia is computed from the shapes for this mass. In the fallback a unit cube has
        // m/12 · (1 + 1) = m/6 about each axis, so a mass of 12 gets 2.
        try { b.SetMassInertia(rb.Mass); }
        catch (Exception)
        {
            // degenerate shapes: fall back to a unit-box inertia of the same mass
            b.SetMassInertia(JSymmetricMatrix.CreateScale(new JVector(rb.Mass / 6f)), rb.Mass, false);
        }
    }

    internal void UpdateMotionType(Rigidbody rb)
    {
        if (rb.Body is null) return;
        rb.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // GroundAround skips kinematic bodies, so one that turns dynamic may have no terrain under
        // it yet, even at rest.
        rb.TerrainPending = true;
        if (!rb.IsKinematic) UpdateMass(rb);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered is not null || c.IsDestroyed) return;
        var rb = c.GameObject.GetComponentInParent<Rigidbody>();
        // A body that is disabled or being destroyed does not count, and the collider becomes a
        // static one or a lone trigger.
        if (rb is not null && (!rb.Enabled || rb.IsDestroyed || rb.IsDestroyPending)) rb = null;
        if (rb is not null && rb.Registered is null)
        {
            // the body's own OnEnable has not run yet: register it first, it takes this collider along
            AddBody(rb);
            // AddBody may already have added this collider while gathering those below the body;
            // going on would add it twice.
            if (c.Registered is not null) return;
        }
        if (rb is not null && rb.Registered != this) rb = null;

        c.Registered = this;
        c.Attached = rb;
        c.TriggerDirty = true;
        rb?.Colliders.Add(c);
        var t = c.Transform;
        var scale = Collider.LossyScale(t);

        // Triggers get no Jitter shape, so the solver never pushes anything away from them.
        if (c.IsTrigger)
        {
            c.TriggerShape = c is TerrainCollider ? null : c.CreateShape(scale);
            // Terrain cannot be a trigger; the registration made above is undone, leaving the
            // collider out of the world.
            if (c.TriggerShape is null) { c.Registered = null; c.Attached = null; rb?.Colliders.Remove(c); return; }
            c.TriggerSlot = triggers.Count;
            triggers.Add(c);
            return;
        }

        if (rb is not null)
        {
            var body = rb.Body!;
            var rbRot = rb.Transform.Rotation;
            var inv = Quaternion.Inverse(rbRot);
            var worldCenter = t.TransformPoint(c.Center);
            // Shape offsets are measured from the centre of mass in the body's own axes, hence the
            // subtraction and the inverse rotation. A collider turned exactly as its body gets the
            // identity for relRot.
            var local = Vector3.Transform(worldCenter - rb.WorldCenterOfMass, inv);
            var relRot = Quaternion.Normalize(inv * t.Rotation);
            var shape = new ColliderShape(c, c.CreateShape(scale), local.ToJ(), JitterConvert.ToJMatrix(relRot));
            // Preserve leaves mass and inertia alone; UpdateMass computes them afterwards.
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.TerrainPending = true;
            c.Shapes.Add(shape);
            c.MovingSlot = movingSolids.Count;
            movingSolids.Add(c);
            if (c.IsActiveAndEnabled || c.awoken) UpdateMass(rb);
            return;
        }

        var sb = jw.CreateRigidBody();
        // The tag is the collider itself, which is how ColliderOf resolves a contact with a static
        // body.
        sb.Tag = c;
        sb.BeginCollide += onBeginCollide;
        sb.Friction = c.Friction;
        sb.Restitution = c.Restitution;
        c.StaticBody = sb;
        c.StaticPosition = t.Position;
        c.StaticRotation = t.Rotation;
        if (c is TerrainCollider terrain)
        {
            sb.Position = t.Position.ToJ();
            if (terrain.HeightField is { } hf)
            {
                var mesh = hf.CollisionMesh();
                // Cells lie between samples: 5 by 3 samples make 4 by 2 cells, so 8 cells and 16
                // triangles.
                int cells = (hf.CountX - 1) * (hf.CountZ - 1);
                terrain.Mesh = mesh;
                // The static body starts without triangles. AddTerrainBlock adds them when a body
                // comes near or ground is prepared, and marks each cell here so that none is added
                // twice.
                terrain.CellAdded = new bool[cells];
                terrain.BlockQueued = new bool[BlockCount(hf.CountX) * BlockCount(hf.CountZ)];
                // room for the ground along a route and its banks, so that the list does not grow on the way
                c.Shapes.Capacity = Math.Max(c.Shapes.Capacity, Math.Min(cells * 2, 16384));
                terrains.Add(terrain);
                // AddTerrainBlock takes triangles 2n and 2n + 1 for cell n. If the count rules
                // that out, setting every flag keeps it from adding more.
                if (mesh.Indices.Length != cells * 2)
                {
                    // not one pair of triangles per cell (should not happen): every triangle at once
                    Array.Fill(terrain.CellAdded, true);
                    var list = new List<RigidBodyShape>(mesh.Indices.Length);
                    for (int i = 0; i < mesh.Indices.Length; i++) list.Add(new TerrainTriangle(c, mesh, i));
                    sb.AddShapes(list, MassInertiaUpdateMode.Preserve);
                    c.Shapes.AddRange(list);
                }
                // bodies already in the world get the ground under them before the next step
                for (int i = 0; i < bodies.Count; i++) bodies[i].TerrainPending = true;
            }
        }
        else
        {
            sb.Position = t.Position.ToJ();
            sb.Orientation = t.Rotation.ToJ();
            // The centre is scaled but not rotated, because the body carries the rotation: a
            // centre at height 1 under a scale of 2 sits at 2.
            var shape = new ColliderShape(c, c.CreateShape(scale), (c.Center * scale).ToJ(), JMatrix.Identity);
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
        }
        sb.MotionType = MotionType.Static;
        // For a static collider MovingSlot is the index in staticSolids, not in movingSolids.
        c.MovingSlot = staticSolids.Count;
        staticSolids.Add(c);
        // TriggerDirty was set above, so FixedStep will not queue this collider a second time.
        dirtyStatics.Add(c);
    }

    internal void RemoveCollider(Collider c, bool keepPairs = false)
    {
        if (c.Registered != this) return;
        if (!keepPairs) EndPairsOf(c);
        // TriggerShape is checked too, so that a collider just switched from trigger to solid is
        // still removed as the trigger it was registered as.
        if (c.IsTrigger && c.TriggerSlot >= 0 || c.TriggerShape is not null)
        {
            SwapRemove(triggers, c.TriggerSlot, static (x, i) => x.TriggerSlot = i);
            triggerGrid.Remove(c);
            c.TriggerSlot = -1;
            c.TriggerShape = null;
        }
        else if (c.StaticBody is not null)
        {
            if (c is TerrainCollider tc) terrains.Remove(tc);
            c.StaticBody.BeginCollide -= onBeginCollide;
            jw.Remove(c.StaticBody);
            c.StaticBody = null;
            SwapRemove(staticSolids, c.MovingSlot, static (x, i) => x.MovingSlot = i);
        }
        else if (c.Attached is { Body: { } body } rb)
        {
            // Shapes come off without touching the mass, which is then computed once for those
            // that remain.
            foreach (var s in c.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            SwapRemove(movingSolids, c.MovingSlot, static (x, i) => x.MovingSlot = i);
            UpdateMass(rb);
        }
        else if (c.MovingSlot >= 0) SwapRemove(movingSolids, c.MovingSlot, static (x, i) => x.MovingSlot = i);
        c.MovingSlot = -1;
        c.Shapes.Clear();
        // Attached is cleared only now, as the branches above need it to reach the body.
        c.Attached?.Colliders.Remove(c);
        c.Attached = null;
        c.Registered = null;
    }

    /// <summary>Re-creates a collider's shape after a change, keeping its trigger contacts.</summary>
    internal void RebuildCollider(Collider c)
    {
        if (c.Registered != this) return;
        RemoveCollider(c, keepPairs: true);
        AddCollider(c);
    }

    /// <summary>
    /// Removes in constant time without keeping the order; a slot outside the list does nothing. If
    /// the slot is the last one, the collider gets its own index back, so callers reset it
    /// afterwards.
    /// </summary>
    private static void SwapRemove(List<Collider> list, int slot, Action<Collider, int> setSlot)
    {
        if (slot < 0 || slot >= list.Count) return;
        int last = list.Count - 1;
        list[slot] = list[last];
        setSlot(list[slot], slot);
        list.RemoveAt(last);
    }
}
