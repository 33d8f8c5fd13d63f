using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// Sits on the main camera's object and shows the live <see cref="VirtualCamera"/>: after every LateUpdate it writes the
/// view into this object's transform and the <see cref="Camera"/>'s field of view. When the live camera changes, the view
/// blends from the previous one over <see cref="DefaultBlend"/> seconds (read at the change) with an ease-in-out;
/// 0 cuts. The first live camera is cut to. With no virtual camera enabled the camera stays where it was.
/// </summary>
public sealed class CameraDirector : Component
{
    /// <summary>Blend time in seconds for a change of live camera; 0 cuts.</summary>
    public float DefaultBlend = 2f;
    /// <summary>Blends in real time, whatever the time scale.</summary>
    public bool IgnoreTimeScale;
    /// <summary>Degrees added to the shown field of view (a kick), on top of the live camera's lens.</summary>
    public float FieldOfViewOffset;
    /// <summary>An offset of the shown position in the view's own axes (a shake); blends start from the unshaken view.</summary>
    public System.Numerics.Vector3 ShakeOffset;

    private VirtualCamera? previous;
    private CameraView blendFrom;
    private float blendElapsed, blendDuration;
    private bool hasView;

    public VirtualCamera? ActiveVirtualCamera { get; private set; }
    public bool IsBlending => blendDuration > 0 && blendElapsed < blendDuration;
    /// <summary>0..1 through the current blend (1 when not blending).</summary>
    public float BlendProgress => IsBlending ? blendElapsed / blendDuration : 1f;
    /// <summary>The view shown this frame.</summary>
    public CameraView Output { get; private set; }

    public override void OnEnable() => CameraSystem.Ensure().Register(this);
    public override void OnDisable() => CameraSystem.Current?.Unregister(this);

    internal void UpdateView(VirtualCamera? live, float scaledDt, float realDt)
    {
        float dt = IgnoreTimeScale ? realDt : scaledDt;
        if (live != ActiveVirtualCamera)
        {
            if (live is not null && hasView && DefaultBlend > 0)
            {
                // from a blend under way: from what was on screen; otherwise from the outgoing camera, which may still move
                previous = IsBlending ? null : ActiveVirtualCamera;
                blendFrom = Output;
                blendElapsed = 0;
                blendDuration = DefaultBlend;
            }
            else { blendDuration = 0; previous = null; }
            ActiveVirtualCamera = live;
        }
        if (live is null) return;

        var view = live.State;
        if (IsBlending)
        {
            blendElapsed += dt;
            if (previous is not null && !previous.IsDestroyed) blendFrom = previous.State;
            if (blendElapsed >= blendDuration - 1e-6f) { blendDuration = 0; previous = null; }
            else view = CameraView.Lerp(blendFrom, view, CameraMath.EaseInOut(blendElapsed / blendDuration));
        }
        Output = view;
        hasView = true;
        Transform.SetPositionAndRotation(view.Position + System.Numerics.Vector3.Transform(ShakeOffset, view.Rotation), view.Rotation);
        if (GetComponent<Camera>() is { } cam) cam.FieldOfView = view.FieldOfView + FieldOfViewOffset;
    }
}
