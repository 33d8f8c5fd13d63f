using Engine;
using Engine.Cameras;
using Engine.Vehicles;

namespace Game;

/// <summary>Points a virtual camera at the vehicle switcher's active vehicle (the camera that shows the drive).</summary>
public sealed class FollowActiveVehicle : Component
{
    private VirtualCamera? cam;

    public override void Awake() => cam = GetComponent<VirtualCamera>();

    public override void LateUpdate()
    {
        var vehicle = VehicleSwitcher.Instance?.ActiveVehicle;
        if (cam is null || vehicle is null) return;
        var target = vehicle.CameraFollow?.Transform ?? vehicle.Transform;
        if (cam.Follow != target) { cam.Follow = target; cam.LookAt = target; }
    }
}
