using System.Numerics;

namespace Engine.Physics;

/// <summary>A collision shape on an object; a trigger reports enter and exit instead of colliding.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
    public Collider Collider { get; init; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}
