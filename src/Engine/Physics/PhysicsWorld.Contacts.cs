/*
 * Turns Jitter's begin-collide callbacks into collision enter calls on components. OnBeginCollide
 * runs inside the Jitter step and only stores a report under contactLock. Once the step is over
 * and the transforms are written back, FixedStep calls DispatchContacts, which finds the collider
 * behind each body and delivers to the sides that listen. The one Collision object is refilled for
 * each delivery, so a handler that keeps a reference sees its contents change.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // collision enter reports, filled from Jitter callbacks (possibly on worker threads)
    private readonly object contactLock = new();
    private readonly List<ContactReport> contactReports = new(256);
    private readonly List<ContactReport> contactDispatch = new(256);
    private readonly Action<Arbiter> onBeginCollide;
    // every delivery fills this one anew (see Collision.Set)
    private readonly Collision delivered = new();

    private readonly struct ContactReport(RigidBody a, RigidBody b, Vector3 point, Vector3 normal)
    {
        public readonly RigidBody A = a, B = b;
        public readonly Vector3 Point = point, Normal = normal;
    }

    // ---- collision enter -------------------------------------------------------------------

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var b1 = arbiter.Body1;
        // The contact lies at an offset from body 1's position: a body at height 5 with an offset
        // of -1 touches at height 4. Only the first contact of the pair is reported.
        var point = b1.Position.ToN() + data.Contact0.RelativePosition1.ToN();
        var normal = data.Contact0.Normal.ToN();
        lock (contactLock) contactReports.Add(new ContactReport(b1, arbiter.Body2, point, normal));
    }

    private void DispatchContacts()
    {
        lock (contactLock)
        {
            if (contactReports.Count == 0) return;
            // Reports are moved out under the lock so that handlers run without holding it.
            contactDispatch.AddRange(contactReports);
            contactReports.Clear();
        }
        foreach (var r in contactDispatch)
        {
            var ca = ColliderOf(r.A); var cb = ColliderOf(r.B);
            // Drops pairs where a side has no solid collider left, such as a body whose colliders
            // are now all triggers.
            if (ca is null || cb is null) continue;
            // Read after the solver has run, so this is the relative velocity following the
            // impact.
            var rel = VelocityOf(r.A) - VelocityOf(r.B);
            if (WantsCollisions(ca)) DeliverCollision(ca, delivered.Set(cb, r.Point, r.Normal, rel));
            // The second side gets the normal and the velocity negated, so that both describe the
            // contact from the receiver's view.
            if (WantsCollisions(cb)) DeliverCollision(cb, delivered.Set(ca, r.Point, -r.Normal, -rel));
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
                // Reflection runs once per component type. A type without an override reports
                // Component as the declaring type and is cached as false.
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

    /// <summary>
    /// A body may have been removed by a handler earlier in the same dispatch; it then counts as
    /// standing still.
    /// </summary>
    private static Vector3 VelocityOf(RigidBody b) => b.IsValid ? b.Velocity.ToN() : Vector3.Zero;

    private void DeliverCollision(Collider self, Collision collision)
    {
        if (self.IsDestroyed || self.GameObjectOrNull is null) return;
        DeliverTo(self.GameObject, null, collision);
        // The body's object is told as well, but not twice when the collider sits on that same
        // object.
        if (self.Attached is { } rb && rb.GameObject != self.GameObject) DeliverTo(rb.GameObject, null, collision);
    }
}
