using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The drive control (with its bus monitor) and the brake/reverse pedal, built on a canvas.</summary>
public static class DriveControlsBuilder
{
    static readonly Color DriveColor = new(0.2f, 0.62f, 0.3f, 0.85f);
    static readonly Color PedalColor = new(0.78f, 0.22f, 0.18f, 0.85f);

    public sealed record DriveControls(GameObject Root, DriveControl DriveControl, ButtonClickMonitor Monitor, PedalControl Pedal);

    /// <summary>
    /// Builds "DriveControls" under <paramref name="canvas"/>: "SteeringWheel_Btn" at the bottom right (hold to drive,
    /// drag sideways to steer; W/Up, A/D, Left/Right) and "Pedal_Btn" at the bottom left (brake and reverse; S/Down).
    /// </summary>
    public static DriveControls Build(Transform canvas)
    {
        var root = new GameObject("DriveControls", canvas);
        root.AddComponent<UIRect>().Stretch();

        var wheel = UiBuilder.Button(root.Transform, "SteeringWheel_Btn", "DRIVE", new Vector2(1f, 1f), new Vector2(-50, -130), new Vector2(210, 210), DriveColor);
        var drive = wheel.GameObject.AddComponent<DriveControl>();
        var monitor = wheel.GameObject.AddComponent<ButtonClickMonitor>();
        monitor.buttonToMonitor = wheel;

        var pedalButton = UiBuilder.Button(root.Transform, "Pedal_Btn", "BRAKE", new Vector2(0f, 1f), new Vector2(50, -130), new Vector2(160, 160), PedalColor);
        var pedal = pedalButton.GameObject.AddComponent<PedalControl>();
        return new DriveControls(root, drive, monitor, pedal);
    }
}
