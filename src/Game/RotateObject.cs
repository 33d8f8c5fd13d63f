using System.Numerics;
using Engine;

namespace Game;

/// <summary>Spins its object about its own axes, in degrees per second of scaled time.</summary>
public sealed class RotateObject : Component
{
    public Vector3 rotationSpeed = new(10, 20, 30);

    public override void Update()
    {
        var step = rotationSpeed * Time.DeltaTime;
        Transform.LocalRotation *= MathUtil.FromEuler(step.X, step.Y, step.Z);
    }
}
