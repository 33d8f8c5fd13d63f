using System.Collections;
using Engine;
using Engine.Cameras;

namespace Game;

/// <summary>The garage's close-up cameras: after an upgrade the view blends to that stat's close-up of the vehicle and back.</summary>
public sealed class GarageCameraAndEffectController : Singleton<GarageCameraAndEffectController>
{
    internal GameObject[] engineUpgradeCamera = [];
    internal GameObject[] durabilityUpgradeCamera = [];
    internal GameObject[] gripUpgradeCamera = [];
    internal GameObject[] fuelUpgradeCamera = [];
    internal CameraDirector? cameraBrain;
    private bool isCameraActivated;
    public float inDuration = 1f;
    public float outDuration = 0.5f;

    public bool IsCameraActivated => isCameraActivated;

    /// <summary>Shows the close-up of a stat (0 engine, 1 durability, 2 grip, 3 fuel) of a vehicle, unless one is showing.</summary>
    public void ShowUpgradeCamera(int UpgradeTypeIndex, int carIndex)
    {
        var cameras = UpgradeTypeIndex switch
        {
            0 => engineUpgradeCamera,
            1 => durabilityUpgradeCamera,
            2 => gripUpgradeCamera,
            3 => fuelUpgradeCamera,
            _ => null,
        };
        if (cameras is null || isCameraActivated) return;
        StartCoroutine(SetActiveForDuration(cameras[carIndex], 1.5f));
    }

    private IEnumerator SetActiveForDuration(GameObject target, float duration)
    {
        isCameraActivated = true;
        if (cameraBrain is not null) cameraBrain.DefaultBlend = inDuration;
        target.SetActive(true);
        // the close-up holds for the whole duration after its blend has finished
        yield return new WaitForSeconds(duration + inDuration);
        if (cameraBrain is not null) cameraBrain.DefaultBlend = outDuration;
        target.SetActive(false);
        isCameraActivated = false;
    }
}
