/*
 * Builds the touch driving controls under a canvas: one button that drives and steers, and one
 * that brakes. Build makes a stretched root, puts each control component on its button's own
 * object, and gives a separate look component the control it follows plus its idle and held
 * colours. AddDriveLook fills the drive button with a hint and a steer track that occupy the same
 * spot. Nothing is kept here between calls; the caller gets the new objects in a DriveControls
 * record.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The drive control (with its bus monitor) and the brake/reverse pedal, built on a canvas.</summary>
public static class DriveControlsBuilder
{
    /// <summary>
    /// Each held colour is darker and more opaque than its idle partner (alpha 0.95 against 0.85).
    /// </summary>
    static readonly Color DriveColor = new(0.2f, 0.62f, 0.3f, 0.85f);
    static readonly Color DriveHeldColor = new(0.12f, 0.42f, 0.2f, 0.95f);
    static readonly Color PedalColor = new(0.78f, 0.22f, 0.18f, 0.85f);
    static readonly Color PedalHeldColor = new(0.52f, 0.12f, 0.1f, 0.95f);
    static readonly Color TrackColor = new(0f, 0f, 0f, 0.35f);

    public sealed record DriveControls(GameObject Root, DriveControl DriveControl, ButtonClickMonitor Monitor, PedalControl Pedal);

    /// <summary>
    /// Builds "DriveControls" under <paramref name="canvas"/>: "SteeringWheel_Btn" at the bottom right (hold to drive,
    /// drag sideways to steer; W/Up, A/D, Left/Right) and "Pedal_Btn" at the bottom left (brake and reverse; S/Down).
    /// </summary>
    public static DriveControls Build(Transform canvas)
    {
        var root = new GameObject("DriveControls", canvas);
        root.AddComponent<UIRect>().Stretch();

        // Anchor y is 1 at the bottom and offsets grow right and down, so (-50, -130) lies 50 in
        // from the right edge and 130 above the bottom.
        var wheel = UiBuilder.Button(root.Transform, "SteeringWheel_Btn", "DRIVE", new Vector2(1f, 1f), new Vector2(-50, -130), new Vector2(210, 210), DriveColor);
        var drive = wheel.GameObject.AddComponent<DriveControl>();
        var monitor = wheel.GameObject.AddComponent<ButtonClickMonitor>();
        monitor.buttonToMonitor = wheel;
        AddDriveLook(wheel, drive);

        var pedalButton = UiBuilder.Button(root.Transform, "Pedal_Btn", "BRAKE", new Vector2(0f, 1f), new Vector2(50, -130), new Vector2(160, 160), PedalColor);
        var pedal = pedalButton.GameObject.AddComponent<PedalControl>();
        var pedalLook = pedalButton.GameObject.AddComponent<PedalLook>();
        pedalLook.pedal = pedal;
        pedalLook.face = pedalButton.GetComponent<Image>();
        pedalLook.idleColor = PedalColor;
        pedalLook.heldColor = PedalHeldColor;
        return new DriveControls(root, drive, monitor, pedal);
    }

    /// <summary>The drive control's label moves up to make room for the hint (idle) or the steer track (held).</summary>
    private static void AddDriveLook(Button wheel, DriveControl drive)
    {
        // Depends on the button's caption child being called "Label"; under another name this
        // lookup fails and the build throws.
        var label = wheel.Transform.Find("Label")!.GameObject.GetComponent<UIRect>()!;
        label.At(new(0.5f, 0.5f), new(0, -30), new(200, 60));
        var look = wheel.GameObject.AddComponent<DriveControlLook>();
        look.drive = drive;
        look.face = wheel.GetComponent<Image>();
        look.idleColor = DriveColor;
        look.heldColor = DriveHeldColor;

        var hint = new GameObject("SteerHint", wheel.Transform);
        hint.AddComponent<UIRect>().At(new(0.5f, 0.5f), new(0, 40), new(190, 70));
        // Two 28-high rows starting at 0 and 32 end at 60, inside the 70-high hint.
        UiBuilder.Text(hint.Transform, "Hold_Txt", "HOLD TO DRIVE", 18, new(0.5f, 0f), new(0, 0), new(190, 28));
        UiBuilder.Text(hint.Transform, "Slide_Txt", "< SLIDE TO STEER >", 18, new(0.5f, 0f), new(0, 32), new(190, 28));
        look.idleHint = hint;

        var track = UiBuilder.Panel(wheel.Transform, "SteerTrack", TrackColor, new(0.5f, 0.5f), new(0, 40), new(180, 44));
        var trackImage = track.GetComponent<Image>()!;
        trackImage.RoundedCorners = true;
        // The track and knob lie over the button, so they must not take the pointer press meant
        // for it.
        trackImage.RaycastTarget = false;
        look.leftArrow = Arrow(track.Transform, "Left_Arrow", new(0f, 0.5f), new(8, 0), left: true);
        look.rightArrow = Arrow(track.Transform, "Right_Arrow", new(1f, 0.5f), new(-8, 0), left: false);
        // A 40-wide knob centred in the 180-wide track has 70 units of travel either way before it
        // meets an end.
        var knob = UiBuilder.Panel(track.Transform, "Knob", UiBuilder.TextColor, new(0.5f, 0.5f), Vector2.Zero, new(40, 40));
        knob.GetComponent<Image>()!.RoundedCorners = true;
        knob.GetComponent<Image>()!.RaycastTarget = false;
        look.knob = knob.GetComponent<UIRect>();
        look.steerTrack = track;
        // Hidden at first because it covers the same place as the hint, which starts visible.
        track.SetActive(false);
    }

    private static TextLabel Arrow(Transform track, string name, Vector2 anchor, Vector2 position, bool left) =>
        UiBuilder.Text(track, name, left ? "<" : ">", 34, anchor, position, new(26, 40), color: DriveControlLook.ArrowIdle);
}
