using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The physics of one engine world, on Jitter2. Registered as an engine system: each physics step it
/// moves teleported and kinematic bodies to their transforms, applies the forces gathered since the last step,
/// steps the simulation, writes the bodies' poses back to their transforms, then reports new solid contacts
/// (OnCollisionEnter) and trigger enters and exits.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly World world;
    private readonly JWorld jw;
    private readonly uint[] layerMasks = new uint[32];
    private readonly List<Rigidbody> bodies = new(128);
    private readonly List<Collider> staticSolids = new(128);
    private readonly List<Collider> movingSolids = new(128);
    private readonly List<Collider> triggers = new(32);
    private readonly List<TerrainCollider> terrains = new(2);
    private readonly List<Collider> readd = new();
    private readonly List<Collider> colliderScratch = new();

    // trigger pairs
    private readonly Dictionary<long, (Collider A, Collider B)> livePairs = new(64);
    private readonly HashSet<long> seenPairs = new(64);
    private readonly List<long> pairScratch = new(16);
    private readonly List<TriggerEvent> triggerEvents = new(16);
    private readonly List<IDynamicTreeProxy> queryHits = new(64);
    private readonly TriggerGrid triggerGrid = new();
    private readonly List<Collider> gridHits = new(16);
    private readonly List<Collider> dirtyStatics = new();
    private readonly List<Component> deliverScratch = new(16);

    // collision enter reports, filled from Jitter callbacks (possibly on worker threads)
    private readonly object contactLock = new();
    private readonly List<ContactReport> contactReports = new(16);
    private readonly List<ContactReport> contactDispatch = new(16);
    private readonly Action<Arbiter> onBeginCollide;

    // ray cast state (main thread only) and its cached filter
    private uint rayMask;
    private RigidBody? rayIgnore;
    private readonly DynamicTree.RayCastFilterPre rayFilter;

    private readonly struct TriggerEvent(bool enter, Collider a, Collider b)
    {
        public readonly bool Enter = enter;
        public readonly Collider A = a, B = b;
    }

    private readonly struct ContactReport(RigidBody a, RigidBody b, Vector3 point, Vector3 normal)
    {
        public readonly RigidBody A = a, B = b;
        public readonly Vector3 Point = point, Normal = normal;
    }

    public PhysicsWorld(World world)
    {
        this.world = world;
        jw = new JWorld();
        SeedBroadPhase(jw.DynamicTree);
        Array.Fill(layerMasks, uint.MaxValue);
        jw.BroadPhaseFilter = new LayerBroadPhase(layerMasks);
        jw.NarrowPhaseFilter = new LayerNarrowPhase(layerMasks);
        onBeginCollide = OnBeginCollide;
        rayFilter = RayAccepts;
    }

    /// <summary>
    /// Jitter2's broad phase widens each moving proxy's box by a random factor drawn from a generator seeded
    /// differently in every process, which changes when proxies are re-inserted and so the order in which
    /// contacts are solved: a fixed seed makes two runs of the same input step alike.
    /// </summary>
    private static void SeedBroadPhase(DynamicTree tree)
    {
        var field = typeof(DynamicTree).GetField("random", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        if (field?.FieldType == typeof(Random)) field.SetValue(tree, new Random(BroadPhaseSeed));
        else Log.Warning("The physics broad phase could not be seeded: runs may not repeat exactly.");
    }

    private const int BroadPhaseSeed = 20_17;

    /// <summary>The physics of the current engine world (created on first use).</summary>
    public static PhysicsWorld ForCurrentWorld() => World.Current.GetOrAddSystem(static () => new PhysicsWorld(World.Current));

    /// <summary>Steps Jitter2 on its thread pool (worth it with many awake bodies). Default off.</summary>
    public bool MultiThreaded { get; set; }

    public Vector3 Gravity { get => jw.Gravity.ToN(); set => jw.Gravity = value.ToJ(); }

    /// <summary>Substeps per physics step (default 1): more is stiffer and costs more.</summary>
    public int SubstepCount { get => jw.SubstepCount; set => jw.SubstepCount = Math.Max(1, value); }

    /// <summary>Solver and relaxation iterations per substep (default 6 and 4).</summary>
    public (int Solver, int Relaxation) SolverIterations { get => jw.SolverIterations; set => jw.SolverIterations = value; }

    /// <summary>Whether resting bodies may fall asleep (default on).</summary>
    public bool AllowSleeping { get => jw.AllowDeactivation; set => jw.AllowDeactivation = value; }

    public int BodyCount => bodies.Count;
    public int TriggerCount => triggers.Count;

    /// <summary>Fraction of a physics step that the current frame's time lies past the last step (0..1).</summary>
    public float InterpolationAlpha
    {
        get
        {
            var ts = world.TimeState;
            if (ts.FixedDeltaTime <= 0) return 1;
            return (float)Math.Clamp((ts.Time - ts.FixedTime) / ts.FixedDeltaTime, 0, 1);
        }
    }

    // ---- layers ----------------------------------------------------------------------------

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
        else { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (layerMasks[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"Physics layers are 0 to 31, not {layer}.");
    }

    internal static int LayerOf(Collider c) => c.GameObjectOrNull is { } go ? go.Layer & 31 : 0;

    private bool LayersCollide(Collider a, Collider b) => (layerMasks[LayerOf(a)] & (1u << LayerOf(b))) != 0;

    private sealed class LayerBroadPhase(uint[] masks) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not IOwnedShape oa || b is not IOwnedShape ob || (masks[LayerOf(oa.Owner)] & (1u << LayerOf(ob.Owner))) != 0;
    }

    private sealed class LayerNarrowPhase(uint[] masks) : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter edges = new();

        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            if (a is IOwnedShape oa && b is IOwnedShape ob && (masks[LayerOf(oa.Owner)] & (1u << LayerOf(ob.Owner))) == 0) return false;
            return edges.Filter(a, b, ref pA, ref pB, ref normal, ref penetration);
        }
    }

    // ---- registration ----------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Registered is not null) return;
        var b = jw.CreateRigidBody();
        b.Tag = rb;
        rb.Body = b;
        rb.Registered = this;
        rb.Slot = bodies.Count;
        bodies.Add(rb);
        var t = rb.Transform;
        var pos = t.Position; var rot = t.Rotation;
        b.Position = (pos + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
        b.Orientation = rot.ToJ();
        b.Friction = rb.Friction;
        b.Restitution = rb.Restitution;
        b.EnableCcd = rb.ContinuousCollision;
        b.AffectedByGravity = rb.UseGravity;
        b.Damping = (0f, 0f); // drag is applied by the step itself
        b.BeginCollide += onBeginCollide;
        rb.SyncedPosition = rb.PrevPosition = rb.CurrPosition = pos;
        rb.SyncedRotation = rb.PrevRotation = rb.CurrRotation = rot;
        rb.HasForces = false;
        rb.TerrainPending = true;
        rb.ForceAccum = rb.TorqueAccum = rb.AccelAccum = Vector3.Zero;

        // colliders already in the world (static so far) below this body now move with it
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.Registered != this || c.Attached == rb) continue;
            if (c.GameObject.GetComponentInParent<Rigidbody>() != rb) continue;
            RemoveCollider(c, keepPairs: true);
            AddCollider(c);
        }
        UpdateMass(rb);
        UpdateMotionType(rb);
        var (v, w) = rb.TakePendingVelocities();
        if (!rb.IsKinematic) { b.Velocity = v.ToJ(); b.AngularVelocity = w.ToJ(); }
    }

    internal void RemoveBody(Rigidbody rb, bool keepPairs = false)
    {
        if (rb.Registered != this || rb.Body is null) return;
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
        bodies[slot] = bodies[last]; bodies[slot].Slot = slot; bodies.RemoveAt(last);
        rb.Slot = -1;
    }

    /// <summary>Re-creates a body after its centre of mass changed, keeping its motion.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        if (rb.Registered != this) return;
        var v = rb.Velocity; var w = rb.AngularVelocity;
        colliderScratch.Clear();
        colliderScratch.AddRange(rb.Colliders);
        var cs = colliderScratch.ToArray();
        RemoveBody(rb, keepPairs: true);
        AddBody(rb);
        foreach (var c in cs) if (c.Registered is null && c.IsActiveAndEnabled) AddCollider(c);
        if (!rb.IsKinematic) { rb.Body!.Velocity = v.ToJ(); rb.Body.AngularVelocity = w.ToJ(); }
    }

    internal void UpdateMass(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null) return;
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
        rb.TerrainPending = true;
        if (!rb.IsKinematic) UpdateMass(rb);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered is not null || c.IsDestroyed) return;
        var rb = c.GameObject.GetComponentInParent<Rigidbody>();
        if (rb is not null && (!rb.Enabled || rb.IsDestroyed || rb.IsDestroyPending)) rb = null;
        if (rb is not null && rb.Registered is null)
        {
            // the body's own OnEnable has not run yet: register it first, it takes this collider along
            AddBody(rb);
            if (c.Registered is not null) return;
        }
        if (rb is not null && rb.Registered != this) rb = null;

        c.Registered = this;
        c.Attached = rb;
        c.TriggerDirty = true;
        rb?.Colliders.Add(c);
        var t = c.Transform;
        var scale = Collider.LossyScale(t);

        if (c.IsTrigger)
        {
            c.TriggerShape = c is TerrainCollider ? null : c.CreateShape(scale);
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
            var local = Vector3.Transform(worldCenter - rb.WorldCenterOfMass, inv);
            var relRot = Quaternion.Normalize(inv * t.Rotation);
            var shape = new ColliderShape(c, c.CreateShape(scale), local.ToJ(), JitterConvert.ToJMatrix(relRot));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.TerrainPending = true;
            c.Shapes.Add(shape);
            c.MovingSlot = movingSolids.Count;
            movingSolids.Add(c);
            if (c.IsActiveAndEnabled || c.awoken) UpdateMass(rb);
            return;
        }

        var sb = jw.CreateRigidBody();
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
                int cells = (hf.CountX - 1) * (hf.CountZ - 1);
                terrain.Mesh = mesh;
                terrain.CellAdded = new bool[cells];
                terrains.Add(terrain);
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
            var shape = new ColliderShape(c, c.CreateShape(scale), (c.Center * scale).ToJ(), JMatrix.Identity);
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
        }
        sb.MotionType = MotionType.Static;
        c.MovingSlot = staticSolids.Count;
        staticSolids.Add(c);
        dirtyStatics.Add(c);
    }

    internal void RemoveCollider(Collider c, bool keepPairs = false)
    {
        if (c.Registered != this) return;
        if (!keepPairs) EndPairsOf(c);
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
            foreach (var s in c.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            SwapRemove(movingSolids, c.MovingSlot, static (x, i) => x.MovingSlot = i);
            UpdateMass(rb);
        }
        else if (c.MovingSlot >= 0) SwapRemove(movingSolids, c.MovingSlot, static (x, i) => x.MovingSlot = i);
        c.MovingSlot = -1;
        c.Shapes.Clear();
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

    private static void SwapRemove(List<Collider> list, int slot, Action<Collider, int> setSlot)
    {
        if (slot < 0 || slot >= list.Count) return;
        int last = list.Count - 1;
        list[slot] = list[last];
        setSlot(list[slot], slot);
        list.RemoveAt(last);
    }

    // ---- the step --------------------------------------------------------------------------

    public void FixedStep()
    {
        float dt = (float)world.TimeState.FixedDeltaTime;
        if (dt <= 0) return;
        if (readd.Count > 0)
        {
            for (int i = 0; i < readd.Count; i++)
                if (readd[i].Registered is null && readd[i].IsActiveAndEnabled) AddCollider(readd[i]);
            readd.Clear();
        }
        DispatchTriggerEvents();

        for (int i = 0; i < bodies.Count; i++) PreStep(bodies[i], dt);
        for (int i = 0; i < staticSolids.Count; i++)
        {
            var c = staticSolids[i];
            var t = c.Transform;
            var p = t.Position; var r = t.Rotation;
            if (p == c.StaticPosition && r == c.StaticRotation) continue;
            c.StaticPosition = p; c.StaticRotation = r;
            c.StaticBody!.Position = p.ToJ();
            if (!c.TriggerDirty) { c.TriggerDirty = true; dirtyStatics.Add(c); }
            if (c is not TerrainCollider) c.StaticBody.Orientation = r.ToJ();
        }

        if (terrains.Count > 0)
            for (int i = 0; i < bodies.Count; i++) GroundAround(bodies[i], dt);

        jw.Step(dt, MultiThreaded);

        for (int i = 0; i < bodies.Count; i++) PostStep(bodies[i]);
        DispatchContacts();
        UpdateTriggers();
        DispatchTriggerEvents();
    }

    private static void PreStep(Rigidbody rb, float dt)
    {
        var b = rb.Body!;
        var t = rb.Transform;
        var pos = t.Position; var rot = t.Rotation;
        bool moved = pos != rb.SyncedPosition || rot != rb.SyncedRotation;
        if (rb.IsKinematic)
        {
            if (moved)
            {
                // travel to the transform's pose during this step
                var target = pos + Vector3.Transform(rb.CenterOfMass, rot);
                b.Velocity = ((target - b.Position.ToN()) / dt).ToJ();
                var dq = Quaternion.Normalize(rot * Quaternion.Inverse(b.Orientation.ToN()));
                if (dq.W < 0) dq = -dq;
                float sinHalf = new Vector3(dq.X, dq.Y, dq.Z).Length();
                var w = sinHalf > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (2f * MathF.Atan2(sinHalf, dq.W) / dt) : Vector3.Zero;
                b.AngularVelocity = w.ToJ();
                b.SetActivationState(true);
            }
            else if (b.Velocity.LengthSquared() > 0 || b.AngularVelocity.LengthSquared() > 0)
            {
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            }
            return;
        }
        if (moved)
        {
            rb.PoseChanged = true;
            b.Position = (pos + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
            b.Orientation = rot.ToJ();
            rb.SyncedPosition = rb.PrevPosition = rb.CurrPosition = pos;
            rb.SyncedRotation = rb.PrevRotation = rb.CurrRotation = rot;
        }
        if (rb.HasForces)
        {
            rb.HasForces = false;
            var dv = (rb.ForceAccum / rb.Mass + rb.AccelAccum) * dt;
            var dw = JitterConvert.Mul(b.Data.InverseInertiaWorld, rb.TorqueAccum) * dt;
            rb.ForceAccum = rb.TorqueAccum = rb.AccelAccum = Vector3.Zero;
            if (dv != Vector3.Zero) b.Velocity = (b.Velocity.ToN() + dv).ToJ();
            if (dw != Vector3.Zero) b.AngularVelocity = (b.AngularVelocity.ToN() + dw).ToJ();
            if (!b.IsActive) b.SetActivationState(true);
        }
        if (b.IsActive)
        {
            if (rb.LinearDamping > 0) b.Velocity = (b.Velocity.ToN() * (1f / (1f + rb.LinearDamping * dt))).ToJ();
            if (rb.AngularDamping > 0) b.AngularVelocity = (b.AngularVelocity.ToN() * (1f / (1f + rb.AngularDamping * dt))).ToJ();
        }
    }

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
        var sb = tc.StaticBody!;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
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

    // ---- collision enter -------------------------------------------------------------------

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var b1 = arbiter.Body1;
        var point = b1.Position.ToN() + data.Contact0.RelativePosition1.ToN();
        var normal = data.Contact0.Normal.ToN();
        lock (contactLock) contactReports.Add(new ContactReport(b1, arbiter.Body2, point, normal));
    }

    private void DispatchContacts()
    {
        lock (contactLock)
        {
            if (contactReports.Count == 0) return;
            contactDispatch.AddRange(contactReports);
            contactReports.Clear();
        }
        foreach (var r in contactDispatch)
        {
            var ca = ColliderOf(r.A); var cb = ColliderOf(r.B);
            if (ca is null || cb is null) continue;
            var rel = VelocityOf(r.A) - VelocityOf(r.B);
            if (WantsCollisions(ca)) DeliverCollision(ca, new Collision { Collider = cb, Point = r.Point, Normal = r.Normal, RelativeVelocity = rel });
            if (WantsCollisions(cb)) DeliverCollision(cb, new Collision { Collider = ca, Point = r.Point, Normal = -r.Normal, RelativeVelocity = -rel });
        }
        contactDispatch.Clear();
    }

    private static readonly Dictionary<Type, bool> collisionListeners = new();

    /// <summary>Whether a component on the collider's object (or its body's object) overrides OnCollisionEnter.</summary>
    private static bool WantsCollisions(Collider c)
    {
        if (c.GameObjectOrNull is not { } go) return false;
        if (Listens(go)) return true;
        return c.Attached?.GameObjectOrNull is { } rbGo && rbGo != go && Listens(rbGo);

        static bool Listens(GameObject go)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var t = comps[i].GetType();
                if (!collisionListeners.TryGetValue(t, out var yes))
                    collisionListeners[t] = yes = t.GetMethod(nameof(Component.OnCollisionEnter), [typeof(Collision)])?.DeclaringType != typeof(Component);
                if (yes) return true;
            }
            return false;
        }
    }

    private static Collider? ColliderOf(RigidBody b) => b.Tag switch
    {
        Collider c => c,
        Rigidbody rb => rb.Colliders.Count > 0 ? FirstSolid(rb) : null,
        _ => null,
    };

    private static Collider? FirstSolid(Rigidbody rb)
    {
        foreach (var c in rb.Colliders) if (!c.IsTrigger) return c;
        return null;
    }

    private static Vector3 VelocityOf(RigidBody b) => b.IsValid ? b.Velocity.ToN() : Vector3.Zero;

    private void DeliverCollision(Collider self, Collision collision)
    {
        if (self.IsDestroyed || self.GameObjectOrNull is null) return;
        DeliverTo(self.GameObject, null, collision);
        if (self.Attached is { } rb && rb.GameObject != self.GameObject) DeliverTo(rb.GameObject, null, collision);
    }

    // ---- triggers --------------------------------------------------------------------------

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void EndPairsOf(Collider c)
    {
        if (livePairs.Count == 0) return;
        pairScratch.Clear();
        foreach (var kv in livePairs)
            if (kv.Value.A == c || kv.Value.B == c) pairScratch.Add(kv.Key);
        foreach (var key in pairScratch)
        {
            var p = livePairs[key];
            livePairs.Remove(key);
            triggerEvents.Add(new TriggerEvent(false, p.A, p.B));
        }
    }

    private void UpdateTriggers()
    {
        int n = triggers.Count;
        if (n == 0 && livePairs.Count == 0) { ClearMoved(); return; }
        for (int i = 0; i < n; i++)
        {
            var c = triggers[i];
            var t = c.Transform;
            var p = t.TransformPoint(c.Center); var r = t.Rotation;
            if (c.TriggerDirty || p != c.TriggerPosition || r != c.TriggerRotation)
            {
                c.TriggerDirty = true;
                c.TriggerPosition = p; c.TriggerRotation = r;
                var jr = r.ToJ(); var jp = p.ToJ();
                c.TriggerShape!.CalculateBoundingBox(jr, jp, out c.TriggerBox);
                triggerGrid.Place(c, c.TriggerBox);
            }
        }
        seenPairs.Clear();
        // pairs where neither side moved keep touching
        foreach (var kv in livePairs)
            if (!Moved(kv.Value.A) && !Moved(kv.Value.B)) seenPairs.Add(kv.Key);

        // triggers that moved: against the solids and the triggers around them
        for (int i = 0; i < n; i++)
        {
            var trig = triggers[i];
            if (!trig.TriggerDirty) continue;
            var shape = trig.TriggerShape!;
            var box = trig.TriggerBox;
            var tr = trig.TriggerRotation.ToJ(); var tp = trig.TriggerPosition.ToJ();
            if (trig.Attached is not null && terrains.Count > 0) GroundAround(box);
            queryHits.Clear();
            jw.DynamicTree.Query(queryHits, box);
            for (int k = 0; k < queryHits.Count; k++)
            {
                if (queryHits[k] is not IOwnedShape { Owner: { IsTrigger: false } other }) continue;
                // static triggers do not report static solids
                if (other.StaticBody is not null ? trig.Attached is null : other.Attached == trig.Attached && trig.Attached is not null) continue;
                var s = (RigidBodyShape)queryHits[k];
                if (s.RigidBody is not { } body || JBoundingBox.Disjoint(box, s.WorldBoundingBox)) continue;
                long key = PairKey(trig, other);
                if (seenPairs.Contains(key) || !LayersCollide(trig, other)) continue;
                var or = body.Orientation; var op = body.Position;
                if (NarrowPhase.Overlap(shape, s, tr, or, tp, op)) Seen(key, trig, other);
            }
            triggerGrid.Query(box, gridHits);
            for (int k = 0; k < gridHits.Count; k++)
            {
                var other = gridHits[k];
                if (other == trig || other.TriggerSlot < 0) continue;
                if (trig.Attached is null && other.Attached is null) continue;
                if (trig.Attached is not null && trig.Attached == other.Attached) continue;
                long key = PairKey(trig, other);
                if (seenPairs.Contains(key) || JBoundingBox.Disjoint(box, other.TriggerBox) || !LayersCollide(trig, other)) continue;
                var orr = other.TriggerRotation.ToJ(); var op = other.TriggerPosition.ToJ();
                if (NarrowPhase.Overlap(shape, other.TriggerShape!, tr, orr, tp, op)) Seen(key, trig, other);
            }
        }
        // solids that moved: against the triggers around them
        for (int k = 0; k < movingSolids.Count; k++)
            if (Moved(movingSolids[k])) SolidAgainstTriggers(movingSolids[k]);
        for (int k = 0; k < dirtyStatics.Count; k++)
            if (dirtyStatics[k].StaticBody is not null) SolidAgainstTriggers(dirtyStatics[k]);

        // pairs that no longer touch
        if (livePairs.Count > 0)
        {
            pairScratch.Clear();
            foreach (var kv in livePairs) if (!seenPairs.Contains(kv.Key)) pairScratch.Add(kv.Key);
            foreach (var key in pairScratch)
            {
                var p = livePairs[key];
                livePairs.Remove(key);
                triggerEvents.Add(new TriggerEvent(false, p.A, p.B));
            }
        }
        for (int i = 0; i < n; i++) triggers[i].TriggerDirty = false;
        ClearMoved();
    }

    private static bool Moved(Collider c) => c.TriggerDirty || c.Attached is { PoseChanged: true };

    private void ClearMoved()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].PoseChanged = false;
        for (int i = 0; i < movingSolids.Count; i++) movingSolids[i].TriggerDirty = false;
        for (int i = 0; i < dirtyStatics.Count; i++) dirtyStatics[i].TriggerDirty = false;
        dirtyStatics.Clear();
    }

    private void SolidAgainstTriggers(Collider other)
    {
        var shapes = other.Shapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            var os = shapes[s];
            if (os.RigidBody is not { } body) continue;
            var sbox = os.WorldBoundingBox;
            triggerGrid.Query(sbox, gridHits);
            for (int k = 0; k < gridHits.Count; k++)
            {
                var trig = gridHits[k];
                if (trig.TriggerSlot < 0) continue;
                if (other.StaticBody is not null ? trig.Attached is null : trig.Attached == other.Attached) continue;
                long key = PairKey(trig, other);
                if (seenPairs.Contains(key) || JBoundingBox.Disjoint(sbox, trig.TriggerBox) || !LayersCollide(trig, other)) continue;
                var tr = trig.TriggerRotation.ToJ(); var tp = trig.TriggerPosition.ToJ();
                var or = body.Orientation; var op = body.Position;
                if (NarrowPhase.Overlap(trig.TriggerShape!, os, tr, or, tp, op)) Seen(key, trig, other);
            }
        }
    }

    private void Seen(long key, Collider trig, Collider other)
    {
        if (!seenPairs.Add(key)) return;
        if (livePairs.ContainsKey(key)) return;
        livePairs[key] = (trig, other);
        triggerEvents.Add(new TriggerEvent(true, trig, other));
    }

    private void DispatchTriggerEvents()
    {
        // handlers may add events (for instance by deactivating objects); those are delivered in the same pass
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            DeliverTrigger(e.A, e.B, e.Enter);
            DeliverTrigger(e.B, e.A, e.Enter);
        }
        triggerEvents.Clear();
    }

    private void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed || self.GameObjectOrNull is null) return;
        var go = self.GameObject;
        DeliverTo(go, other, null, enter);
        var rbGo = self.Attached?.GameObjectOrNull ?? self.GameObject.GetComponentInParent<Rigidbody>()?.GameObject;
        if (rbGo is not null && rbGo != go) DeliverTo(rbGo, other, null, enter);
    }

    private void DeliverTo(GameObject go, Collider? other, Collision? collision, bool enter = true)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        deliverScratch.Clear();
        deliverScratch.AddRange(go.Components);
        // nested deliveries never happen (handlers only queue events), so the scratch list is safe
        for (int i = 0; i < deliverScratch.Count; i++)
        {
            var comp = deliverScratch[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                if (collision is not null) comp.OnCollisionEnter(collision);
                else if (enter) comp.OnTriggerEnter(other!);
                else comp.OnTriggerExit(other!);
            }
            catch (Exception e) { Log.Exception(e); }
        }
        deliverScratch.Clear();
    }

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>The nearest solid collider hit by a ray (triggers are not hit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, Rigidbody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0)) return false;
        var dir = direction / len;
        rayMask = (uint)layerMask;
        rayIgnore = ignore?.Body;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jw.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), rayFilter, null, out var proxy, out var normal, out var lambda)
            : jw.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        rayIgnore = null;
        if (found && proxy is IOwnedShape owned)
        {
            hit.Collider = owned.Owner;
            hit.Distance = lambda;
            hit.Normal = normal.ToN();
            maxDistance = lambda;
        }
        else found = false;
        // terrain: walked cell by cell instead of through its triangles (faster, and exact on edges)
        for (int i = 0; i < terrains.Count; i++)
        {
            var tc = terrains[i];
            if ((rayMask & (1u << LayerOf(tc))) == 0) continue;
            if (!tc.HeightField!.Raycast(origin - tc.StaticPosition, dir, maxDistance, out float d, out var n)) continue;
            found = true;
            maxDistance = d;
            hit.Collider = tc; hit.Distance = d; hit.Normal = n;
        }
        if (found) hit.Point = origin + dir * hit.Distance;
        return found;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is IOwnedShape o && o is not TerrainTriangle && (rayMask & (1u << LayerOf(o.Owner))) != 0
        && (rayIgnore is null || ((RigidBodyShape)proxy).RigidBody != rayIgnore);

    /// <summary>The drawn world matrix of an object: smoothed between physics steps when it (or a parent) has an interpolating rigid body.</summary>
    public static Matrix4x4 RenderMatrix(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var comps = p.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Rigidbody { Registered: not null, Interpolation: RigidbodyInterpolation.Interpolate } rb) continue;
                var world = t.LocalToWorld;
                var bodyWorld = p.LocalToWorld;
                var smooth = Matrix4x4.CreateScale(Collider.LossyScale(p)) * Matrix4x4.CreateFromQuaternion(rb.InterpolatedRotation) * Matrix4x4.CreateTranslation(rb.InterpolatedPosition);
                if (p == t) return smooth;
                Matrix4x4.Invert(bodyWorld, out var inv);
                return world * inv * smooth;
            }
        }
        return t.LocalToWorld;
    }

    public void Dispose() => jw.Dispose();
}
