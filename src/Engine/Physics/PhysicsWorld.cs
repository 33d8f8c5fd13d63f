using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The physics of one engine world, on Jitter2. Registered as an engine system: each physics step it
/// moves teleported and kinematic bodies to their transforms, applies the forces gathered since the last step,
/// steps the simulation, writes the bodies' poses back to their transforms, then reports new solid contacts
/// (OnCollisionEnter) and trigger enters and exits.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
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

    public PhysicsWorld(World world)
    {
        this.world = world;
        jw = new JWorld();
        SeedBroadPhase(jw.DynamicTree);
        FillArbiterPool(jw);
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

    /// <summary>
    /// Jitter2 keeps the arbiters (one per touching pair of shapes) of ended contacts for reuse and makes new ones
    /// when more pairs touch at once than ever before: a wheel rolling over ground triangles makes and ends pairs
    /// every step, so a drive would allocate at each new peak. A stock made up front covers any drive.
    /// </summary>
    private static void FillArbiterPool(JWorld w)
    {
        var field = typeof(JWorld).GetField("arbiterPool", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        if (field?.GetValue(w) is not Stack<Jitter2.Dynamics.Arbiter> pool) return;
        pool.EnsureCapacity(ArbiterStock);
        for (int i = 0; i < ArbiterStock; i++) pool.Push(new Jitter2.Dynamics.Arbiter());
    }

    private const int ArbiterStock = 1024;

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

    public void Dispose() => jw.Dispose();
}
