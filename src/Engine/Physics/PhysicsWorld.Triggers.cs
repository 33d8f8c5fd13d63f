/*
 * Keeps the set of overlapping collider pairs in which at least one side is a trigger, and turns
 * changes in that set into enter and exit events. UpdateTriggers refreshes the pose, box and grid
 * place of moved triggers, tests only pairs with a moved side, and reports hits through Seen; live
 * pairs that were not seen then end. Events are only queued here and by EndPairsOf, and reach
 * components when DispatchTriggerEvents runs. The moved flags and dirtyStatics feed one update and
 * are reset at its end, so movement must be flagged before UpdateTriggers.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // trigger pairs (sized for a level full of props, so that they do not grow while driving)
    private readonly Dictionary<long, (Collider A, Collider B)> livePairs = new(1024, PackedKeys.Instance);
    /// <summary>
    /// Keys known to touch in the current update; a key in livePairs but not here has ended.
    /// </summary>
    private readonly HashSet<long> seenPairs = new(1024, PackedKeys.Instance);
    private readonly List<long> pairScratch = new(256);
    private readonly List<TriggerEvent> triggerEvents = new(256);
    private readonly List<IDynamicTreeProxy> queryHits = new(256);
    private readonly TriggerGrid triggerGrid = new();
    private readonly List<Collider> gridHits = new(128);
    private readonly List<Collider> dirtyStatics = new(64);
    private readonly List<Component> deliverScratch = new(16);

    private readonly struct TriggerEvent(bool enter, Collider a, Collider b)
    {
        public readonly bool Enter = enter;
        public readonly Collider A = a, B = b;
    }

    // ---- triggers --------------------------------------------------------------------------

    private static long PairKey(Collider a, Collider b)
    {
        // The smaller id goes in the high half, so argument order does not matter: ids 7 and 3
        // give (3 << 32) | 7 either way. The uint cast keeps a negative id in the low half from
        // sign-extending over the high half.
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>
    /// Removing the pairs here means the next UpdateTriggers cannot queue a second exit for them.
    /// Keys are gathered first so that livePairs is not changed while it is walked.
    /// </summary>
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
        // The flags are reset even with nothing to test, or old movement would count in a later
        // update and dirtyStatics would keep growing.
        if (n == 0 && livePairs.Count == 0) { ClearMoved(); return; }
        for (int i = 0; i < n; i++)
        {
            var c = triggers[i];
            var t = c.Transform;
            var p = t.TransformPoint(c.Center); var r = t.Rotation;
            // A flag that is already set forces the refresh even when the pose is unchanged.
            if (c.TriggerDirty || p != c.TriggerPosition || r != c.TriggerRotation)
            {
                c.TriggerDirty = true;
                c.TriggerPosition = p; c.TriggerRotation = r;
                var jr = r.ToJ(); var jp = p.ToJ();
                c.TriggerShape!.CalculateBoundingBox(jr, jp, out c.TriggerBox);
                // All triggers are placed before any test, because the tests below find other
                // triggers through the grid and read their stored pose and box.
                triggerGrid.Place(c, c.TriggerBox);
            }
        }
        // Keys carried over below are skipped by the later tests, so such pairs get neither a new
        // overlap test nor a new layer check.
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
                // The tree may return more than truly overlaps, since its boxes can be widened;
                // the shape's own box rejects those before the costlier overlap test.
                if (s.RigidBody is not { } body || JBoundingBox.Disjoint(box, s.WorldBoundingBox)) continue;
                long key = PairKey(trig, other);
                // A collider with several shapes can turn up once per shape; the first hit settles
                // the pair.
                if (seenPairs.Contains(key) || !LayersCollide(trig, other)) continue;
                var or = body.Orientation; var op = body.Position;
                if (NarrowPhase.Overlap(shape, s, tr, or, tp, op)) Seen(key, trig, other);
            }
            triggerGrid.Query(box, gridHits);
            for (int k = 0; k < gridHits.Count; k++)
            {
                var other = gridHits[k];
                if (other == trig || other.TriggerSlot < 0) continue;
                // Two triggers without a body do not report each other, nor do two on the same
                // body.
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
        // A listed collider that has lost its static body is skipped, but ClearMoved still resets
        // its flag.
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
        // Reset only now, because Moved and the loops above read this flag.
        for (int i = 0; i < n; i++) triggers[i].TriggerDirty = false;
        ClearMoved();
    }

    /// <summary>
    /// A collider without a body counts as moved only through its own flag.
    /// </summary>
    private static bool Moved(Collider c) => c.TriggerDirty || c.Attached is { PoseChanged: true };

    private void ClearMoved()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].PoseChanged = false;
        for (int i = 0; i < movingSolids.Count; i++) movingSolids[i].TriggerDirty = false;
        // The flags must be reset before the list is emptied, as the list is what reaches these
        // colliders.
        for (int i = 0; i < dirtyStatics.Count; i++) dirtyStatics[i].TriggerDirty = false;
        dirtyStatics.Clear();
    }

    /// <summary>
    /// Covers a solid moving into a resting trigger, which the trigger loop skips. The trigger is
    /// passed to Seen first, as there.
    /// </summary>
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
        // A pair that moved but still overlaps stops here: it is marked as seen, so it does not
        // end, and no second enter is queued.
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
        // The body's object also hears the event, so a script on a car gets the triggers of its
        // child colliders. Without an attached body the parents are searched, and the comparison
        // below prevents a double call when both are one object.
        var rbGo = self.Attached?.GameObjectOrNull ?? self.GameObject.GetComponentInParent<Rigidbody>()?.GameObject;
        if (rbGo is not null && rbGo != go) DeliverTo(rbGo, other, null, enter);
    }

    private void DeliverTo(GameObject go, Collider? other, Collision? collision, bool enter = true)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        deliverScratch.Clear();
        // Handlers may add or remove components, so the loop runs over a copy.
        deliverScratch.AddRange(go.Components);
        // nested deliveries never happen (handlers only queue events), so the scratch list is safe
        for (int i = 0; i < deliverScratch.Count; i++)
        {
            var comp = deliverScratch[i];
            // Checked just before each call, since an earlier handler may have disabled this
            // component.
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                // A collision takes precedence; without one, other must be set and enter picks the
                // handler. An exception is logged per component, so the rest still get their call.
                if (collision is not null) comp.OnCollisionEnter(collision);
                else if (enter) comp.OnTriggerEnter(other!);
                else comp.OnTriggerExit(other!);
            }
            catch (Exception e) { Log.Exception(e); }
        }
        deliverScratch.Clear();
    }
}
