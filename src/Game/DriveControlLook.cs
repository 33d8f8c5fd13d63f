using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// How the drive control shows itself: idle it says that it drives when held and steers when slid; held it is
/// drawn pressed, and a knob on a track with an arrow at each end follows the steer (the drag, or the steering keys),
/// the arrow on the side it steers to lit.
/// </summary>
public sealed class DriveControlLook : Component
{
    public DriveControl? drive;
    public Image? face;
    public Color idleColor;
    public Color heldColor;
    public GameObject? idleHint;
    public GameObject? steerTrack;
    public UIRect? knob;
    public TextLabel? leftArrow;
    public TextLabel? rightArrow;
    /// <summary>Canvas units from the track's middle to the knob at a full steer.</summary>
    public float knobTravel = 70f;
    public static readonly Color ArrowIdle = new(1f, 1f, 1f, 0.35f);
    public static readonly Color ArrowLit = new(1f, 0.86f, 0.25f, 1f);

    public override void LateUpdate()
    {
        if (drive is null) return;
        bool held = drive.Held;
        if (face is not null) face.Color = held ? heldColor : idleColor;
        Transform.LocalScale = held ? new Vector3(0.96f, 0.96f, 1f) : Vector3.One;
        if (idleHint is not null && idleHint.ActiveSelf == held) idleHint.SetActive(!held);
        if (steerTrack is not null && steerTrack.ActiveSelf != held) steerTrack.SetActive(held);
        if (!held) return;
        float steer = drive.Steer;
        if (knob is not null) knob.AnchoredPosition = new Vector2(steer * knobTravel, knob.AnchoredPosition.Y);
        if (leftArrow is not null) leftArrow.Color = steer < -0.05f ? ArrowLit : ArrowIdle;
        if (rightArrow is not null) rightArrow.Color = steer > 0.05f ? ArrowLit : ArrowIdle;
    }
}

/// <summary>The brake pedal drawn pressed while it is held (by the pointer or its key).</summary>
public sealed class PedalLook : Component
{
    public PedalControl? pedal;
    public Image? face;
    public Color idleColor;
    public Color heldColor;

    public override void LateUpdate()
    {
        if (pedal is null) return;
        bool held = pedal.Held;
        if (face is not null) face.Color = held ? heldColor : idleColor;
        Transform.LocalScale = held ? new Vector3(0.94f, 0.94f, 1f) : Vector3.One;
    }
}
