using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collision shape on an object. Without a <see cref="Rigidbody"/> on the object or a parent it is static.
/// A trigger does not collide: it reports OnTriggerEnter and OnTriggerExit to the components of both objects
/// (and of the rigid body's object when the collider sits on a child of it).
/// The collider's physics layer is its object's <see cref="GameObject.Layer"/>.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;
    private float friction = 0.6f;
    private float restitution;

    internal PhysicsWorld? Registered;
    internal Rigidbody? Attached;
    /// <summary>Solid shapes in the physics world (one for primitives, one per triangle for terrain).</summary>
    internal readonly List<RigidBodyShape> Shapes = new(1);
    /// <summary>Own static body when the collider has no rigid body.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    /// <summary>Trigger test shape in the collider's own space (not part of the simulation).</summary>
    internal RigidBodyShape? TriggerShape;
    internal int TriggerSlot = -1;
    internal int MovingSlot = -1;
    internal Vector3 StaticPosition;
    internal Quaternion StaticRotation;
    // trigger bookkeeping: the pose last tested, the grid cells it lies in, and whether it needs a new test
    internal Vector3 TriggerPosition;
    internal Quaternion TriggerRotation;
    internal Jitter2.LinearMath.JBoundingBox TriggerBox;
    internal bool TriggerDirty = true;
    internal bool InGrid, GridBig;
    internal int GridX0, GridZ0, GridX1, GridZ1, GridStamp;

    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Rebuild(); } }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center { get => center; set { if (center == value) return; center = value; Rebuild(); } }

    /// <summary>Friction of a static collider's contacts (a collider on a rigid body uses the body's friction).</summary>
    public float Friction { get => friction; set { friction = Math.Max(0, value); Rebuild(); } }

    /// <summary>Bounciness 0..1 of a static collider's contacts.</summary>
    public float Restitution { get => restitution; set { restitution = Math.Clamp(value, 0, 1); Rebuild(); } }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>True while the collider is part of the physics world (enabled on an active object).</summary>
    public bool IsInPhysicsWorld => Registered is not null;

    public override void OnEnable() => PhysicsWorld.ForCurrentWorld().AddCollider(this);

    public override void OnDisable() => Registered?.RemoveCollider(this);

    /// <summary>Recreates the shape after a change of size or kind (no effect while not in the world).</summary>
    protected void Rebuild() => Registered?.RebuildCollider(this);

    /// <summary>Builds the Jitter shape in the collider's own space, scaled by the object's world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Whether the local shape is already centred (terrain places its triangles itself).</summary>
    internal virtual bool UsesCenter => true;

    internal static Vector3 LossyScale(Transform t)
    {
        var m = t.LocalToWorld;
        return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
    }
}

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
    private Collider collider = null!;
    private Vector3 point, normal, relativeVelocity;

    public Collider Collider { get => collider; init => collider = value; }
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get => point; init => point = value; }
    public Vector3 Normal { get => normal; init => normal = value; }
    public Vector3 RelativeVelocity { get => relativeVelocity; init => relativeVelocity = value; }

    /// <summary>The physics hands one instance to every OnCollisionEnter in turn, filled anew: a handler reads it
    /// during its call and keeps copies of what it needs, not the instance.</summary>
    internal Collision Set(Collider other, Vector3 at, Vector3 towards, Vector3 velocity)
    {
        collider = other; point = at; normal = towards; relativeVelocity = velocity;
        return this;
    }
}

/// <summary>A box of the given full size.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    public Vector3 Size { get => size; set { if (size == value) return; size = Vector3.Max(value, new Vector3(1e-3f)); Rebuild(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape((size * scale).ToJ());
}

/// <summary>A sphere of the given radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    public float Radius { get => radius; set { if (radius == value) return; radius = Math.Max(1e-3f, value); Rebuild(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}

/// <summary>A capsule: <see cref="Height"/> is the full height including both caps, along <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius { get => radius; set { if (radius == value) return; radius = Math.Max(1e-3f, value); Rebuild(); } }
    public float Height { get => height; set { if (height == value) return; height = Math.Max(0, value); Rebuild(); } }
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "A capsule's direction is 0 (X), 1 (Y) or 2 (Z).");
            if (direction == value) return;
            direction = value; Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float axisScale = direction == 0 ? scale.X : direction == 1 ? scale.Y : scale.Z;
        float r = radius * (direction == 1 ? MathF.Max(scale.X, scale.Z) : direction == 0 ? MathF.Max(scale.Y, scale.Z) : MathF.Max(scale.X, scale.Y));
        float length = MathF.Max(0, height * axisScale - 2 * r);
        // Jitter's capsule lies along Y; length is the cylindrical part.
        var capsule = new CapsuleShape(r, length);
        if (direction == 1) return capsule;
        var rot = direction == 0 ? Jitter2.LinearMath.JMatrix.CreateRotationZ(MathF.PI / 2) : Jitter2.LinearMath.JMatrix.CreateRotationX(MathF.PI / 2);
        return new TransformedShape(capsule, Jitter2.LinearMath.JVector.Zero, rot);
    }
}
