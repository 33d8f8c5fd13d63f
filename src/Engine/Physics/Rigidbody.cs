using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A simulated body. The colliders on its object and its children move with it.
/// The physics pose is authoritative: after each physics step the object's transform holds the body's pose,
/// so FixedUpdate code reads the current physics pose. Moving the transform by code teleports the body
/// (a kinematic body instead travels there during the next step and pushes what it meets).
/// For drawing, <see cref="InterpolatedPosition"/> and <see cref="InterpolatedRotation"/> give the pose
/// smoothed between the last two steps when <see cref="Interpolation"/> is on.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private Vector3 centerOfMass;
    private bool ccd;
    private float friction = 0.6f;
    private float restitution;
    private Vector3 velocity, angularVelocity;

    internal PhysicsWorld? Registered;
    internal RigidBody? Body;
    internal int Slot = -1;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation = Quaternion.Identity;
    internal Vector3 PrevPosition, CurrPosition;
    internal Quaternion PrevRotation = Quaternion.Identity, CurrRotation = Quaternion.Identity;
    internal Vector3 ForceAccum, TorqueAccum, AccelAccum;
    internal bool HasForces;
    /// <summary>The body moved (or was moved) in this physics step: its trigger contacts need testing.</summary>
    internal bool PoseChanged;
    /// <summary>The terrain under the body is to be put into the world before the next step (a new body or new shapes).</summary>
    internal bool TerrainPending;
    internal readonly List<Collider> Colliders = new(4);

    /// <summary>Mass in kilograms (default 1).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A rigid body's mass must be a positive number.");
            mass = value;
            Registered?.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: velocity falls by the factor 1 / (1 + drag · dt) each step (default 0).</summary>
    public float LinearDamping { get; set; }
    /// <summary>The same as <see cref="LinearDamping"/>.</summary>
    public float Drag { get => LinearDamping; set => LinearDamping = Math.Max(0, value); }
    /// <summary>Angular drag, as <see cref="LinearDamping"/> for the rotation (default 0.05).</summary>
    public float AngularDamping { get; set; } = 0.05f;

    /// <summary>A kinematic body is moved only by code (its transform) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; Registered?.UpdateMotionType(this); }
    }

    public bool UseGravity { get => useGravity; set { useGravity = value; if (Body is not null) Body.AffectedByGravity = value; } }

    /// <summary>Centre of mass in the object's local space (default the object's origin).</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set { if (centerOfMass == value) return; centerOfMass = value; Registered?.RebuildBody(this); }
    }

    /// <summary>Continuous collision detection against fast motion (for vehicles and fast projectiles).</summary>
    public bool ContinuousCollision { get => ccd; set { ccd = value; if (Body is not null) Body.EnableCcd = value; } }

    public float Friction { get => friction; set { friction = Math.Max(0, value); if (Body is not null) Body.Friction = friction; } }
    public float Restitution { get => restitution; set { restitution = Math.Clamp(value, 0, 1); if (Body is not null) Body.Restitution = restitution; } }

    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>True while the body is part of the physics world (enabled on an active object).</summary>
    public bool IsInPhysicsWorld => Registered is not null;

    public Vector3 Velocity
    {
        get => Body is not null ? Body.Velocity.ToN() : velocity;
        set { if (Body is null) velocity = value; else if (!isKinematic) { Body.Velocity = value.ToJ(); if (value != Vector3.Zero) Body.SetActivationState(true); } }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity.ToN() : angularVelocity;
        set { if (Body is null) angularVelocity = value; else if (!isKinematic) { Body.AngularVelocity = value.ToJ(); if (value != Vector3.Zero) Body.SetActivationState(true); } }
    }

    /// <summary>The body's forward direction (its object's local +Z in world space).</summary>
    public Vector3 Forward => Transform.Forward;
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    public bool IsSleeping => Body is not null && !Body.IsActive;
    public void Sleep() => Body?.SetActivationState(false);
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>The velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: ForceAccum += force; HasForces = true; break;
            case ForceMode.Acceleration: AccelAccum += force; HasForces = true; break;
            case ForceMode.Impulse: ApplyVelocityChange(force / mass, Vector3.Zero); break;
            case ForceMode.VelocityChange: ApplyVelocityChange(force, Vector3.Zero); break;
        }
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic || !IsFinite(force) || !IsFinite(position)) return;
        var arm = position - WorldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force: ForceAccum += force; TorqueAccum += Vector3.Cross(arm, force); HasForces = true; break;
            case ForceMode.Acceleration: AccelAccum += force; TorqueAccum += Vector3.Cross(arm, force * mass); HasForces = true; break;
            case ForceMode.Impulse: ApplyVelocityChange(force / mass, Vector3.Cross(arm, force)); break;
            case ForceMode.VelocityChange: ApplyVelocityChange(force, Vector3.Cross(arm, force * mass)); break;
        }
    }

    /// <summary>A torque in world space (N·m for Force, rad/s² for Acceleration, N·m·s for Impulse, rad/s for VelocityChange).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: TorqueAccum += torque; HasForces = true; break;
            case ForceMode.Acceleration: TorqueAccum += ScaleByInertia(torque); HasForces = true; break;
            case ForceMode.Impulse: ApplyVelocityChange(Vector3.Zero, torque); break;
            case ForceMode.VelocityChange:
                Body.AngularVelocity = (Body.AngularVelocity.ToN() + torque).ToJ(); Body.SetActivationState(true); break;
        }
    }

    /// <summary>Resets velocity and angular velocity to zero.</summary>
    public void Stop() { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }

    /// <summary>Position smoothed between the last two physics steps (the physics pose without interpolation).</summary>
    public Vector3 InterpolatedPosition
    {
        get
        {
            if (Registered is null || Interpolation == RigidbodyInterpolation.None) return Transform.Position;
            if (Transform.Position != CurrPosition) return Transform.Position;
            return Vector3.Lerp(PrevPosition, CurrPosition, Registered.InterpolationAlpha);
        }
    }

    /// <summary>Rotation smoothed between the last two physics steps.</summary>
    public Quaternion InterpolatedRotation
    {
        get
        {
            if (Registered is null || Interpolation == RigidbodyInterpolation.None) return Transform.Rotation;
            if (Transform.Rotation != CurrRotation) return Transform.Rotation;
            return Quaternion.Slerp(PrevRotation, CurrRotation, Registered.InterpolationAlpha);
        }
    }

    public override void OnEnable() => PhysicsWorld.ForCurrentWorld().AddBody(this);
    public override void OnDisable() => Registered?.RemoveBody(this);

    private void ApplyVelocityChange(Vector3 dv, Vector3 angularImpulse)
    {
        var b = Body!;
        b.Velocity = (b.Velocity.ToN() + dv).ToJ();
        if (angularImpulse != Vector3.Zero)
            b.AngularVelocity = (b.AngularVelocity.ToN() + JitterConvert.Mul(b.Data.InverseInertiaWorld, angularImpulse)).ToJ();
        b.SetActivationState(true);
    }

    private Vector3 ScaleByInertia(Vector3 angularAcceleration)
    {
        // torque = I · alpha; I from the inverse world inertia (solve by inverting the 3x3)
        var inv = Body!.Data.InverseInertiaWorld;
        if (!Jitter2.LinearMath.JSymmetricMatrix.Inverse(inv, out var inertia)) return Vector3.Zero;
        return JitterConvert.Mul(inertia, angularAcceleration);
    }

    /// <summary>Velocities set while outside the physics world, taken when the body is added.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakePendingVelocities()
    {
        var r = (velocity, angularVelocity);
        velocity = angularVelocity = Vector3.Zero;
        return r;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
