using Engine;
using Engine.Physics;

namespace Game;

/// <summary>Keeps an obstacle's colliders in step with its size: once it is scaled to nothing it no longer blocks the way.</summary>
public sealed class ObstacleCollider : Component
{
    private List<Collider> colliders = new();

    public override void Awake() => colliders = GameObject.GetComponentsInChildren<Collider>(includeInactive: true);

    public override void LateUpdate()
    {
        bool gone = Transform.LocalScale.LengthSquared() < 1e-6f;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Enabled == gone) colliders[i].Enabled = !gone;
    }
}
