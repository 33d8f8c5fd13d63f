using Engine.Cameras;
using Engine.UI;

namespace Engine.Vehicles;

/// <summary>
/// Bridges the on-screen controls and the switcher's active vehicle: every frame, full throttle while the drive
/// control is held, its steer, and full brake (reverse from standstill) while the pedal is held. Optionally keeps a
/// virtual camera on the active vehicle's camera-follow object. Controls left unset are looked up among the loaded
/// objects (a few times a second while missing), so a display built later is picked up by itself.
/// </summary>
public sealed class VehicleDriver : Component
{
    public DriveControl? DriveControl;
    public PedalControl? Pedal;
    /// <summary>The switcher to drive (default: <see cref="VehicleSwitcher.Instance"/>).</summary>
    public VehicleSwitcher? Switcher;
    /// <summary>A camera whose follow and look-at targets are kept on the active vehicle's camera-follow object.</summary>
    public VirtualCamera? FollowCamera;

    private const int LookupInterval = 15;
    private int nextLookupFrame;
    private VehicleController? lastVehicle;

    public override void Update()
    {
        if (DriveControl is not null && DriveControl.IsDestroyed) DriveControl = null;
        if (Pedal is not null && Pedal.IsDestroyed) Pedal = null;
        if ((DriveControl is null || Pedal is null) && Time.FrameCount >= nextLookupFrame)
        {
            nextLookupFrame = Time.FrameCount + LookupInterval;
            DriveControl ??= FindFirstObjectOfType<DriveControl>();
            Pedal ??= FindFirstObjectOfType<PedalControl>();
        }

        var switcher = Switcher is { IsDestroyed: false } s ? s : VehicleSwitcher.Instance;
        var vehicle = switcher?.ActiveVehicle;
        if (vehicle is null || !vehicle.IsActiveAndEnabled) { lastVehicle = null; return; }

        var drive = DriveControl is { IsActiveAndEnabled: true } d ? d : null;
        var pedal = Pedal is { IsActiveAndEnabled: true } p ? p : null;
        vehicle.Input.Throttle = drive is not null && drive.Held ? 1f : 0f;
        vehicle.Input.Steer = drive?.Steer ?? 0f;
        vehicle.Input.Brake = pedal is not null && pedal.Held ? 1f : 0f;

        if (FollowCamera is { IsDestroyed: false } cam && vehicle.CameraFollow is { } follow)
        {
            var target = follow.Transform;
            if (cam.Follow != target || vehicle != lastVehicle)
            {
                cam.Follow = target;
                cam.LookAt = target;
                if (cam.IsActiveAndEnabled) cam.SnapToTargets();
            }
        }
        lastVehicle = vehicle;
    }
}
