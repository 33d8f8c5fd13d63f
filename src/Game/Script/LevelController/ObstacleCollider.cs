using Engine;
using Engine.Physics;

namespace Game;

/// <summary>Keeps an obstacle's colliders in step with its size: once it is scaled to nothing it no longer blocks the way.</summary>
public sealed class ObstacleCollider : Component
{
    public override void LateUpdate()
    {
        bool gone = Transform.LocalScale.LengthSquared() < 1e-6f;
        foreach (var c in GameObject.GetComponentsInChildren<Collider>())
            if (c.Enabled == gone) c.Enabled = !gone;
    }
}
