/*
 * Runs an objective area's tasks when the vehicle reaches it and counts finished areas towards
 * winning the level. OnTriggerEnter starts CarActionHandler, which hides the gameplay UI, works
 * through typeOfTask in array order with fixed waits, and then raises onTaskCompleted.
 * LevelModuleController subscribes to that action on its objectives in Awake and triggers level
 * completion once enough reports have come in. The waits are plain durations, not signals that a
 * task has ended.
 */
using System.Collections;
using Engine;
using Engine.Cameras;
using Engine.Feedback;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game;

/// <summary>An objective area: when the vehicle first enters, it lights its ring, hides the display and runs its tasks.</summary>
public sealed class TargetObjective : Component
{
    public FeedbackPreset? getInsideArea_FB;
    public Action? onTaskCompleted;
    /// <summary>
    /// Run in array order; an empty array raises onTaskCompleted at once. Each task needs its own
    /// fields set: the obstacle for RemoveObstacle, the prefab for LoadGoods, the drop area for
    /// DropGoods.
    /// </summary>
    public TaskType[] typeOfTask = [];
    public GameObject? obstacleObject;
    public AddOnType newAddOnType;
    public Prefab? goodsPrefab;
    public Transform? targerDropArea;
    public int goodsQuantity = 1;
    private bool hasCrossTargetArea;
    private ActionHandler? actionHandler;
    private VehicleSwitcher? vehicleChanger;
    private IAttachAndDetachable? iAttachAndDetachable;
    private CameraDirector? brain;
    private VirtualCamera? activeVirtualCamera;
    /// <summary>
    /// Written by ZoomCamera and read by ReSetCameraFOV, as is targetFOV, so the zoom has to run
    /// before the reset.
    /// </summary>
    private float initialFOV;
    private float targetFOV;

    public bool HasCrossTargetArea => hasCrossTargetArea;

    public override void Start()
    {
        vehicleChanger = VehicleSwitcher.Instance;
        actionHandler = ActionHandler.instance;
        RegisterEvent();
    }

    public override void OnDestroy() => EventManager.UnRegisterEvent(EventName.onLevelFailed, SetInactiveCollisionArea);

    public void RegisterEvent() => EventManager.RegisterEvent(EventName.onLevelFailed, SetInactiveCollisionArea);

    public void SetInactiveCollisionArea() => GameObject.SetActive(false);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Vehicle") || hasCrossTargetArea) return;
        GetComponent<CircleRenderer>()?.ActiveColor();
        StartCoroutine(CarActionHandler());
        getInsideArea_FB?.PlayFeedbacks();
        // Nothing here clears this flag, so later entries, including those of further colliders on
        // the same vehicle, do not start the tasks again.
        hasCrossTargetArea = true;
    }

    public IEnumerator CarActionHandler()
    {
        UINavigation.instance?.TurnOffGamePlayUI();
        foreach (var task in typeOfTask)
        {
            switch (task)
            {
                case TaskType.RemoveObstacle:
                    // The exclamation marks in these cases only quiet the compiler; a null field
                    // is still passed on as null.
                    actionHandler!.RemoveObstacle(obstacleObject!);
                    yield return new WaitForSeconds(3f);
                    break;
                case TaskType.ChangeAddOn:
                    actionHandler!.ChangeAddOn(newAddOnType, GetAddOnTypeOfCollidedVehicle()!);
                    yield return new WaitForSeconds(0.3f);
                    break;
                case TaskType.LoadGoods:
                    actionHandler!.LoadGoods(goodsPrefab!, GetAddOnTypeOfCollidedVehicle()!, goodsQuantity);
                    yield return new WaitForSeconds(1f);
                    break;
                case TaskType.DropGoods:
                    actionHandler!.DropGoods(targerDropArea!, GetAddOnTypeOfCollidedVehicle()!);
                    yield return new WaitForSeconds(1f);
                    break;
                case TaskType.CameraZoom:
                    StartCoroutine(ZoomCamera());
                    yield return new WaitForSeconds(2f);
                    // The zoom takes 0.5 seconds and holds until 2 seconds have passed. The return
                    // takes 1 second and is not waited for, so the next task, or the completion
                    // report, comes while it is still running.
                    StartCoroutine(ReSetCameraFOV());
                    break;
                default:
                    break;
            }
            // Added after every task: RemoveObstacle followed by LoadGoods takes about 3 + 0.3 + 1
            // + 0.3 = 4.6 seconds.
            yield return new WaitForSeconds(0.3f);
        }
        onTaskCompleted?.Invoke();
    }

    public IEnumerator ZoomCamera()
    {
        brain = Camera.Main?.GetComponent<CameraDirector>();
        activeVirtualCamera = brain?.ActiveVirtualCamera;
        if (activeVirtualCamera is null) yield break;
        initialFOV = activeVirtualCamera.Lens.FieldOfView;
        // A smaller field of view magnifies the picture: 60 degrees becomes 48.
        targetFOV = 0.8f * initialFOV;
        yield return FovRoutine(activeVirtualCamera, initialFOV, targetFOV, 0.5f);
    }

    public IEnumerator ReSetCameraFOV()
    {
        brain = Camera.Main?.GetComponent<CameraDirector>();
        activeVirtualCamera = brain?.ActiveVirtualCamera;
        if (activeVirtualCamera is null) yield break;
        yield return FovRoutine(activeVirtualCamera, targetFOV, initialFOV, 1f);
    }

    private static IEnumerator FovRoutine(VirtualCamera cam, float from, float to, float duration)
    {
        float elapsed = 0;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            // Linear blend, clamped so that a long last frame cannot overshoot. From 60 to 48 over
            // 0.5 seconds, 0.25 seconds in gives 54.
            cam.Lens.FieldOfView = from + Math.Clamp(elapsed / duration, 0, 1) * (to - from);
            yield return null;
        }
        // Lands on the exact end value, also when the duration is zero and the loop never runs.
        cam.Lens.FieldOfView = to;
    }

    /// <summary>The add-on and goods controller of the switcher's active vehicle (never the collider that entered).</summary>
    public IAttachAndDetachable? GetAddOnTypeOfCollidedVehicle()
    {
        // Falls back to the singleton while the field is still null, as it is before Start. The
        // vehicle is looked up on each call, so a task sees the one active at that moment.
        var v = (vehicleChanger ?? VehicleSwitcher.Instance)?.ActiveVehicle;
        iAttachAndDetachable = v?.GetComponent<IAttachAndDetachable>();
        return iAttachAndDetachable;
    }
}

/// <summary>The objective counter of one level: each area's report decides the level; the last one wins it, once.</summary>
public sealed class LevelModuleController : Component
{
    public TargetObjective[] levelTargetObjectives = [];
    private LevelManager? levelManage;
    private int initialTask;
    private int totalCompleteTask;
    private bool hasTriggerLevelComplete;

    public override void Awake()
    {
        levelManage = LevelManager.instance;
        // Subscribing in Awake puts the handler in place before a trigger can start an objective's
        // tasks.
        RegistalTaskOfAllObjectives();
        initialTask = levelTargetObjectives.Length;
    }

    /// <summary>
    /// Call once per set of objectives: a second call subscribes the handler again, and each area
    /// would then count twice.
    /// </summary>
    public void RegistalTaskOfAllObjectives()
    {
        foreach (var o in levelTargetObjectives)
        {
            var target = o.GetComponent<TargetObjective>();
            if (target is not null) target.onTaskCompleted += TriggerTaskComplete;
        }
    }

    public void TriggerTaskComplete()
    {
        // Raised on every report, before the count is checked, not just on the last one.
        if (levelManage is not null) levelManage.hasFireEventWin = true;
        totalCompleteTask++;
        // With three objectives, the first two reports only count and the third completes the
        // level; the flag keeps a further report from completing it again.
        if (totalCompleteTask >= initialTask && !hasTriggerLevelComplete)
        {
            levelManage?.TriggerLevelComplete();
            hasTriggerLevelComplete = true;
        }
    }

    /// <summary>
    /// Takes the array's current length as the new goal; it neither resets the completed count nor
    /// subscribes to added objectives.
    /// </summary>
    public void GetInitialLevelData() => initialTask = levelTargetObjectives.Length;
}
