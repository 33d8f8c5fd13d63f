/*
 * Carries out a level's opening tasks one after another and hands its time of day and weather to
 * WeatherController. LevelManager applies the weather while it builds the level and runs
 * CarActionHandler when the player starts. That coroutine passes the work to ActionHandler, which
 * Start must have looked up by then, and pauses after each task.
 */
using System.Collections;
using Engine;
using Engine.Vehicles;

namespace Game;

/// <summary>A level's start tasks (run when the player starts the level) and its time of day and weather.</summary>
public sealed class StartLevelAction : Component
{
    public bool useFog;
    public TaskType[] typeOfTask = [];
    public AddOnType newAddOnType;
    public GameObject? obstacle;
    public Prefab? goodsPrefab;
    public int goodsQuantity = 1;
    private ActionHandler? actionHandler;
    private VehicleSwitcher? vehicleChanger;
    public TimeOfDay timeType;
    public WeatherType weatherType;
    private IAttachAndDetachable? iAttachAndDetachable;

    public override void Start()
    {
        vehicleChanger = VehicleSwitcher.Instance;
        actionHandler = ActionHandler.instance;
    }

    public void HandleWeatherChange() => WeatherController.instance?.ChangeTimeAndCondition(timeType, weatherType, useFog);

    public void HandleActions() => StartCoroutine(CarActionHandler());

    public IEnumerator CarActionHandler()
    {
        // The pauses add up: RemoveObstacle then LoadGoods loads the goods after 0.3 seconds and
        // ends after 1.6. An empty list ends at once.
        foreach (var task in typeOfTask)
        {
            switch (task)
            {
                case TaskType.RemoveObstacle:
                    actionHandler!.RemoveObstacle(obstacle!);
                    yield return new WaitForSeconds(0.3f);
                    break;
                case TaskType.ChangeAddOn:
                    actionHandler!.ChangeAddOn(newAddOnType, GetAddOnTypeOfCollidedVehicle()!);
                    yield return new WaitForSeconds(0.3f);
                    yield return new WaitForSeconds(0.3f);
                    break;
                case TaskType.LoadGoods:
                    actionHandler!.LoadGoods(goodsPrefab!, GetAddOnTypeOfCollidedVehicle()!, goodsQuantity);
                    yield return new WaitForSeconds(1f);
                    yield return new WaitForSeconds(0.3f);
                    break;
                // Tasks without a case here, such as DropGoods or CameraZoom, only cost 0.3
                // seconds.
                default:
                    yield return new WaitForSeconds(0.3f);
                    break;
            }
        }
    }

    /// <summary>The add-on and goods controller of the switcher's active vehicle.</summary>
    public IAttachAndDetachable? GetAddOnTypeOfCollidedVehicle()
    {
        // Looked up anew for each task, so a vehicle changed in between is the one acted on. The
        // result is null without an active vehicle or a matching component, while the tasks above
        // need one.
        var switcher = vehicleChanger ?? VehicleSwitcher.Instance;
        var vehicle = switcher?.ActiveVehicle;
        iAttachAndDetachable = vehicle?.GetComponent<IAttachAndDetachable>();
        return iAttachAndDetachable;
    }
}
