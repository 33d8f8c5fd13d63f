/*
 * Chooses the live view by switching virtual camera objects on and off, and sets the director's
 * default blend to make each change a glide or a cut. Drive control events toggle the side camera,
 * CameraEventTrigger zones call TriggerCameraEvent, and a timed routine runs the event camera.
 * While a zone holds isCameraEventActive, releasing the drive control does not bring the side
 * camera back.
 */
using System.Collections;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game;

public enum CameraEventType { rightSide, focusCamera, reverseSide }

/// <summary>
/// The main scene's camera events: the side camera while the drive control is released, three zone cameras
/// and the timed event camera; all pointed at the vehicle chosen for the level.
/// </summary>
public sealed class CameraEventController : Singleton<CameraEventController>
{
    public VehicleSwitcher? vehicleChanger;
    internal VirtualCamera? sideCamera;
    internal VirtualCamera? eventCamera_FollowObject;
    internal VirtualCamera? rightSideCamera;
    internal VirtualCamera? reverseCamera;
    internal VirtualCamera? focusCamera;
    private SaveAndLoad? saveAndLoad;
    private CameraDirector? brain;
    private float initialBlendTime;
    private bool isCameraEventActive;

    public bool IsCameraEventActive => isCameraEventActive;

    public override void Start()
    {
        // References come first, so that no handler runs before the initial blend time is known.
        GetAllReferences();
        RegisterEvent();
    }

    public override void OnDestroy()
    {
        EventManager.UnRegisterEvent(EventName.onSterringWheelTouch_Begin, TurnOffSideCamera);
        EventManager.UnRegisterEvent(EventName.onSterringWheelTouch_Release, TurnOnSideCamera);
    }

    public void GetAllReferences()
    {
        saveAndLoad = SaveAndLoad.instance;
        brain = Camera.Main?.GetComponent<CameraDirector>();
        // Remembered once, because SetBlend overwrites the director's own value; without a
        // director it is 0 and SetBlend does nothing.
        initialBlendTime = brain?.DefaultBlend ?? 0f;
    }

    public void RegisterEvent()
    {
        EventManager.RegisterEvent(EventName.onSterringWheelTouch_Begin, TurnOffSideCamera);
        EventManager.RegisterEvent(EventName.onSterringWheelTouch_Release, TurnOnSideCamera);
    }

    public void TurnOffSideCamera() => SetOn(sideCamera, false);

    public void TurnOnSideCamera()
    {
        if (isCameraEventActive) return;
        SetBlend(initialBlendTime);
        SetOn(sideCamera, true);
    }

    /// <summary>
    /// Re-aims all five cameras, including the event camera, whose last target is thereby replaced.
    /// A missing list or an index outside it leaves them as they were.
    /// </summary>
    public void ChangeCameraTarget(int index)
    {
        var list = vehicleChanger?.Vehicles;
        if (list is null || index < 0 || index >= list.Count) return;
        var target = list[index].Transform;
        VirtualCamera?[] cams = [sideCamera, eventCamera_FollowObject, rightSideCamera, reverseCamera, focusCamera];
        foreach (var c in cams) if (c is not null) c.Follow = target;
        foreach (var c in cams) if (c is not null) c.LookAt = target;
    }

    public void TriggerCameraEvent(CameraEventType cameraType, bool status)
    {
        switch (cameraType)
        {
            case CameraEventType.rightSide:
                SetBlend(initialBlendTime);
                isCameraEventActive = status;
                // Switched off on leaving a zone as well as on entering; the side camera returns
                // at the next release of the drive control.
                SetOn(sideCamera, false);
                SetOn(rightSideCamera, status);
                break;
            case CameraEventType.focusCamera:
                SetBlend(initialBlendTime);
                isCameraEventActive = status;
                SetOn(sideCamera, false);
                SetOn(focusCamera, status);
                break;
            case CameraEventType.reverseSide:
                // Entering cuts straight to the reverse view. Leaving does not touch the blend, so
                // the way back is also a cut unless another call has restored the time meanwhile.
                if (status) SetBlend(0f);
                isCameraEventActive = status;
                SetOn(sideCamera, false);
                SetOn(reverseCamera, status);
                break;
        }
    }

    public void EanbaleEventCameraFollowTarget(Transform target, float duration)
    {
        // Zero blend is set before the routine switches the camera on, so the view jumps to the
        // target.
        SetBlend(0f);
        if (eventCamera_FollowObject is not null)
        {
            eventCamera_FollowObject.Follow = target;
            eventCamera_FollowObject.LookAt = target;
        }
        StartCoroutine(EventCameraRoutine(duration));
    }

    /// <summary>
    /// Leaves isCameraEventActive alone, so a release of the drive control can still switch the
    /// side camera on meanwhile.
    /// </summary>
    public IEnumerator EventCameraRoutine(float duration)
    {
        SetOn(eventCamera_FollowObject, true);
        yield return new WaitForSeconds(duration);
        // Restored before the camera goes off, so the view glides back instead of cutting.
        SetBlend(initialBlendTime);
        SetOn(eventCamera_FollowObject, false);
    }

    /// <summary>
    /// Changes the director's shared default, which stays in force for later switches until it is
    /// set again.
    /// </summary>
    private void SetBlend(float seconds) { if (brain is not null) brain.DefaultBlend = seconds; }

    private static void SetOn(VirtualCamera? cam, bool on) => cam?.GameObject.SetActive(on);
}

/// <summary>A camera zone: switches its zone camera on while any collider is inside.</summary>
public sealed class CameraEventTrigger : Component
{
    public CameraEventType cameraType;
    private CameraEventController? cameraController;

    /// <summary>
    /// Looked up once at start; if there is no controller then, the zone does nothing.
    /// </summary>
    public override void Start() => cameraController = CameraEventController.instance;

    public override void OnTriggerEnter(Engine.Physics.Collider other) => cameraController?.TriggerCameraEvent(cameraType, true);

    public override void OnTriggerExit(Engine.Physics.Collider other) => cameraController?.TriggerCameraEvent(cameraType, false);
}
