using System.Numerics;

namespace Engine.Cameras;

/// <summary>Where a follow offset is measured: in the followed target's space (it turns with the target) or in world axes.</summary>
public enum FollowSpace { TargetLocal, World }

/// <summary>The lens of a virtual camera.</summary>
public struct LensSettings
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    public float NearClip;
    public float FarClip;

    public static LensSettings Default => new() { FieldOfView = 60f, NearClip = 0.3f, FarClip = 1000f };
}

/// <summary>A view that a camera director can show: position, rotation and field of view.</summary>
public readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraView Lerp(in CameraView a, in CameraView b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}

/// <summary>
/// A camera position that the <see cref="CameraDirector"/> on the main camera can show. The enabled virtual camera
/// with the highest <see cref="Priority"/> is live (ties: the one enabled most recently), so switching one on makes it
/// live and switching it off hands the view back to the next one. With a <see cref="Follow"/> target it places itself
/// at the target plus <see cref="FollowOffset"/>; with a <see cref="LookAt"/> target it turns to face it; without
/// them its own transform is the view.
/// </summary>
public sealed class VirtualCamera : Component
{
    internal long EnableStamp;
    private bool snap = true;

    public int Priority = 10;
    public Transform? Follow;
    public Transform? LookAt;
    public Vector3 FollowOffset = new(0f, 2f, -6f);
    public FollowSpace FollowSpace = FollowSpace.TargetLocal;
    /// <summary>Follow lag: the time constant in seconds of the approach to the follow position (0: none).</summary>
    public float Damping;
    /// <summary>Aim lag: the time constant in seconds of the turn towards the look-at target (0: none).</summary>
    public float LookAtDamping;
    /// <summary>Moves a follow position (first argument) out of what the camera must not enter, seen toward the
    /// follow target (second argument), such as the ground; null leaves it where the offset puts it.</summary>
    public Func<Vector3, Vector3, Vector3>? Constrain;
    public LensSettings Lens = LensSettings.Default;

    /// <summary>The view as of this frame's camera update.</summary>
    public CameraView State { get; private set; }

    /// <summary>True while this camera is the live one of a director.</summary>
    public bool IsLive => CameraSystem.Current?.IsLive(this) ?? false;

    public override void OnEnable()
    {
        var system = CameraSystem.Ensure();
        EnableStamp = ++system.EnableCounter;
        snap = true;
        system.Register(this);
        UpdateState(0f);
    }

    public override void OnDisable() => CameraSystem.Current?.Unregister(this);

    /// <summary>Places the camera at once where its targets say, without damping.</summary>
    public void SnapToTargets() { snap = true; UpdateState(0f); }

    internal void UpdateState(float dt)
    {
        var tr = Transform;
        var follow = Follow is { } f && !f.GameObject.IsDestroyed ? f : null;
        var look = LookAt is { } l && !l.GameObject.IsDestroyed ? l : null;
        if (follow is not null)
        {
            var desired = FollowSpace == FollowSpace.World
                ? follow.Position + FollowOffset
                : follow.Position + Vector3.Transform(FollowOffset, follow.Rotation);
            var at = snap || Damping <= 0 ? desired : Vector3.Lerp(tr.Position, desired, Approach(dt, Damping));
            tr.Position = Constrain is null ? at : Constrain(at, follow.Position);
        }
        if (look is not null)
        {
            var dir = look.Position - tr.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var desired = CameraMath.LookRotation(dir, Vector3.UnitY);
                tr.Rotation = snap || LookAtDamping <= 0 ? desired : Quaternion.Slerp(tr.Rotation, desired, Approach(dt, LookAtDamping));
            }
        }
        snap = false;
        State = new CameraView(tr.Position, tr.Rotation, Lens.FieldOfView);
    }

    private static float Approach(float dt, float timeConstant) => dt <= 0 ? 0 : 1f - MathF.Exp(-dt / timeConstant);
}

public static class CameraMath
{
    /// <summary>The rotation that turns +Z onto <paramref name="forward"/> with +Y as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f) x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Ease-in-out of blends (smoothstep).</summary>
    public static float EaseInOut(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}
