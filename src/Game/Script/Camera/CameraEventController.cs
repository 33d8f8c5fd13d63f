using Engine;

namespace Game;

/// <summary>The main scene's camera events: the side camera, zone cameras and the timed event camera.</summary>
public sealed class CameraEventController : Singleton<CameraEventController>
{
    public int targetIndex;

    public void ChangeCameraTarget(int vehicleIndex) => targetIndex = vehicleIndex;

    public void EanbaleEventCameraFollowTarget(Transform target, float duration) { }
}
