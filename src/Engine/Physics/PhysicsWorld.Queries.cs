/*
 * Answers ray casts and works out the matrix an object is drawn with. A ray goes first through
 * Jitter's tree, filtered by RayAccepts using rayMask and rayIgnore, and then through each
 * terrain's height field, with the nearest hit so far as the limit. RenderMatrix is independent of
 * this: it looks up the parent chain for an interpolating body and moves the object along with
 * that body's smoothed pose.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ray cast state (main thread only) and its cached filter
    private uint rayMask;
    private RigidBody? rayIgnore;
    private readonly DynamicTree.RayCastFilterPre rayFilter;

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>The nearest solid collider hit by a ray (triggers are not hit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, Rigidbody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        // Negated comparisons also turn away NaN. A zero direction or a range of zero or less hits
        // nothing.
        if (!(len > 1e-12f) || !(maxDistance > 0)) return false;
        var dir = direction / len;
        rayMask = (uint)layerMask;
        rayIgnore = ignore?.Body;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jw.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), rayFilter, null, out var proxy, out var normal, out var lambda)
            : jw.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        rayIgnore = null;
        if (found && proxy is IOwnedShape owned)
        {
            hit.Collider = owned.Owner;
            hit.Distance = lambda;
            hit.Normal = normal.ToN();
            // A terrain now has to be hit nearer than this to replace the result; with no hit in
            // the tree the caller's range stays.
            maxDistance = lambda;
        }
        else found = false;
        // terrain: walked cell by cell instead of through its triangles (faster, and exact on edges)
        for (int i = 0; i < terrains.Count; i++)
        {
            var tc = terrains[i];
            // Layer n is bit n of the mask: a mask of 4 admits layer 2 alone.
            if ((rayMask & (1u << LayerOf(tc))) == 0) continue;
            if (!tc.HeightField!.Raycast(origin - tc.StaticPosition, dir, maxDistance, out float d, out var n)) continue;
            found = true;
            maxDistance = d;
            hit.Collider = tc; hit.Distance = d; hit.Normal = n;
        }
        if (found) hit.Point = origin + dir * hit.Distance;
        return found;
    }

    /// <summary>
    /// Terrain triangles are refused because Raycast tests the height fields itself. The cast to
    /// RigidBodyShape is reached only when a body is to be ignored.
    /// </summary>
    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is IOwnedShape o && o is not TerrainTriangle && (rayMask & (1u << LayerOf(o.Owner))) != 0
        && (rayIgnore is null || ((RigidBodyShape)proxy).RigidBody != rayIgnore);

    /// <summary>The drawn world matrix of an object: smoothed between physics steps when it (or a parent) has an interpolating rigid body.</summary>
    public static Matrix4x4 RenderMatrix(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var comps = p.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                // The first match going upwards wins; bodies that are unregistered or not
                // interpolating are passed over.
                if (comps[i] is not Rigidbody { Registered: not null, Interpolation: RigidbodyInterpolation.Interpolate } rb) continue;
                var world = t.LocalToWorld;
                var bodyWorld = p.LocalToWorld;
                var smooth = Matrix4x4.CreateScale(Collider.LossyScale(p)) * Matrix4x4.CreateFromQuaternion(rb.InterpolatedRotation) * Matrix4x4.CreateTranslation(rb.InterpolatedPosition);
                if (p == t) return smooth;
                Matrix4x4.Invert(bodyWorld, out var inv);
                // The object's pose relative to the body, put onto the smoothed body. With the
                // body at x = 10 but drawn at 9.5, an unrotated child at x = 12 is drawn at 11.5.
                return world * inv * smooth;
            }
        }
        return t.LocalToWorld;
    }
}
