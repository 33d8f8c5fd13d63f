/*
 * Advances the physics by one fixed step and keeps transforms and Jitter bodies in agreement.
 * FixedStep first adds waiting colliders, then carries transform changes and forces into the
 * bodies, puts terrain under them and runs the solver. Afterwards the poses go back to the
 * transforms, and contacts and triggers are reported last, so handlers see the new poses.
 * BeforeUpdate separately works off the queue of prepared ground.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- the step --------------------------------------------------------------------------

    public void BeforeUpdate()
    {
        if (groundQueue.Count > 0) AddQueuedGround();
    }

    public void FixedStep()
    {
        float dt = (float)world.TimeState.FixedDeltaTime;
        if (dt <= 0) return;
        // Colliders that lost their body are added again here, unless they have been registered or
        // disabled since.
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
            // The flag keeps a collider from entering dirtyStatics twice.
            if (!c.TriggerDirty) { c.TriggerDirty = true; dirtyStatics.Add(c); }
            if (c is not TerrainCollider) c.StaticBody.Orientation = r.ToJ();
        }

        // Runs after PreStep, whose velocities decide how far the ground must reach, and before
        // the solver, which would let a body fall where triangles are absent.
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
        // The synced pose is the last one exchanged with the body, so a difference means that
        // other code moved the transform.
        bool moved = pos != rb.SyncedPosition || rot != rb.SyncedRotation;
        if (rb.IsKinematic)
        {
            if (moved)
            {
                // travel to the transform's pose during this step
                var target = pos + Vector3.Transform(rb.CenterOfMass, rot);
                // Covers the whole distance in one step: 0.1 m at dt = 0.02 gives 5 m/s. A
                // velocity, unlike a jump, lets the solver push bodies in the way.
                b.Velocity = ((target - b.Position.ToN()) / dt).ToJ();
                var dq = Quaternion.Normalize(rot * Quaternion.Inverse(b.Orientation.ToN()));
                // q and -q are the same rotation; a W of at least zero picks the shorter way, 10°
                // back instead of 350° forward.
                if (dq.W < 0) dq = -dq;
                float sinHalf = new Vector3(dq.X, dq.Y, dq.Z).Length();
                // The vector part has length sin(angle / 2), so a quarter turn gives π/2, or about
                // 78.5 rad/s at dt = 0.02. Below the threshold there is no usable axis.
                var w = sinHalf > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (2f * MathF.Atan2(sinHalf, dq.W) / dt) : Vector3.Zero;
                b.AngularVelocity = w.ToJ();
                b.SetActivationState(true);
            }
            else if (b.Velocity.LengthSquared() > 0 || b.AngularVelocity.LengthSquared() > 0)
            {
                // The transform has stopped, so the velocity of the last move must go or the body
                // would drift on.
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            }
            return;
        }
        if (moved)
        {
            rb.PoseChanged = true;
            b.Position = (pos + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
            b.Orientation = rot.ToJ();
            // Previous and current pose both take the new place, so the jump is not drawn as a
            // glide.
            rb.SyncedPosition = rb.PrevPosition = rb.CurrPosition = pos;
            rb.SyncedRotation = rb.PrevRotation = rb.CurrRotation = rot;
        }
        if (rb.HasForces)
        {
            rb.HasForces = false;
            // Force is divided by mass, acceleration is not: 10 N on 2 kg over 0.02 s adds 0.1
            // m/s.
            var dv = (rb.ForceAccum / rb.Mass + rb.AccelAccum) * dt;
            var dw = JitterConvert.Mul(b.Data.InverseInertiaWorld, rb.TorqueAccum) * dt;
            rb.ForceAccum = rb.TorqueAccum = rb.AccelAccum = Vector3.Zero;
            if (dv != Vector3.Zero) b.Velocity = (b.Velocity.ToN() + dv).ToJ();
            if (dw != Vector3.Zero) b.AngularVelocity = (b.AngularVelocity.ToN() + dw).ToJ();
            // A sleeping body would not move with its new velocity; waking it here also lets the
            // damping below apply.
            if (!b.IsActive) b.SetActivationState(true);
        }
        if (b.IsActive)
        {
            // This factor stays between 0 and 1 however large the damping, so it cannot reverse
            // the motion; 0.5 at dt = 0.02 keeps about 99%.
            if (rb.LinearDamping > 0) b.Velocity = (b.Velocity.ToN() * (1f / (1f + rb.LinearDamping * dt))).ToJ();
            if (rb.AngularDamping > 0) b.AngularVelocity = (b.AngularVelocity.ToN() * (1f / (1f + rb.AngularDamping * dt))).ToJ();
        }
    }
}
