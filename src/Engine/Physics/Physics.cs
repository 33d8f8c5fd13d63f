using System.Numerics;

namespace Engine.Physics;

/// <summary>Physics settings and queries of the current world.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>Every layer except 2, the customary "ignore ray casts" layer.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static PhysicsWorld W => PhysicsWorld.ForCurrentWorld();

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Whether colliders on layers a and b pass through each other (true) or collide (false, the default).
    /// Triggers between the two layers stop reporting too.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>The nearest solid collider along a ray on the layers of the mask (trigger colliders are not hit).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        W.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>Puts the terrain under a circle (on x and z) into the physics over the next frames, before anything
    /// comes near: see <see cref="PhysicsWorld.PrepareGround"/>.</summary>
    public static void PrepareGround(Vector3 centre, float radius) => W.PrepareGround(centre, radius);

    /// <summary>The drawn world matrix of an object (see <see cref="PhysicsWorld.RenderMatrix"/>).</summary>
    public static Matrix4x4 RenderMatrix(Transform transform) => PhysicsWorld.RenderMatrix(transform);
}
