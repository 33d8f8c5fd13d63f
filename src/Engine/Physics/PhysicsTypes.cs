using System.Numerics;

namespace Engine.Physics;

/// <summary>How a force passed to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step (uses the mass).</summary>
    Force,
    /// <summary>A continuous acceleration in m/s², applied over the next physics step (ignores the mass).</summary>
    Acceleration,
    /// <summary>An instant impulse in N·s (uses the mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity in m/s (ignores the mass).</summary>
    VelocityChange,
}

/// <summary>Whether the drawn pose of a body is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation { None, Interpolate }

/// <summary>The result of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
}
