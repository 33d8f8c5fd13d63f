using System.Numerics;
using Engine;
using Engine.Vehicles;

namespace Game;

/// <summary>One level of the main scene: its data asset, start tasks, containers and the vehicle's start pose.</summary>
[Serializable]
public sealed class LevelData
{
    public LevelInfoSO levelInfo = new();
    public StartLevelAction? startLevelAction;
    public GameObject? particleContainer;
    public GameObject? wayPointContainer;
    public GameObject? blockObjects;
    public Vector3 vehicleStartPos;
    public Vector3 vehicleStartRotation;
}

/// <summary>The data asset of one level: objective text, default vehicle, allowed vehicles.</summary>
[Serializable]
public sealed class LevelInfoSO : IValidatedAsset
{
    public int levelIndex = 1;
    public string missionObjectiveText = "";
    public int defaultCarIndexInLevel;
    public int[] possibleCarIndexes = [];
    public float cameraEndingTime = 2;

    /// <summary>The vehicle the level is driven in: the saved choice when the level allows it, else the level's default.</summary>
    public int VehicleFor(int savedCar) =>
        possibleCarIndexes is { Length: > 0 } allowed && Array.IndexOf(allowed, savedCar) >= 0 ? savedCar : defaultCarIndexInLevel;

    public string? Validate()
    {
        if (string.IsNullOrWhiteSpace(missionObjectiveText)) return "field 'missionObjectiveText' is empty";
        if (defaultCarIndexInLevel < 0) return "field 'defaultCarIndexInLevel' must be 0 or more";
        if (possibleCarIndexes.Any(i => i < 0)) return "field 'possibleCarIndexes' holds a negative index";
        return null;
    }
}

/// <summary>
/// The main scene's level flow: builds the saved level with its vehicle, starts it, records the win and shows
/// the fail panel on a failure before the win.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public int totalDistanceTraveled;
    public int totalReward;
    public int totalBonus;
    public VehicleSwitcher? vehicleChanger;
    public LevelData[] allLevels = [];
    private SaveAndLoad? saveAndLoad;
    private UINavigation? uiNavigation;
    private int currentLevelIndex;
    private int currentCarIndexSelected;
    public int finalCarSelected;
    public bool hasFireEventWin;
    // the win was recorded, or the fail panel shown, since the last build: a failure then changes nothing
    private bool hasWon;
    private bool hasShownFailure;

    public int CurrentLevelIndex => currentLevelIndex;

    public override void Start()
    {
        EventManager.RegisterEvent(EventName.onLevelStart, HandleActionStartGame);
        EventManager.RegisterEvent(EventName.onLevelFailed, TriggerLevelFailed);
        uiNavigation = UINavigation.instance;
        saveAndLoad = SaveAndLoad.instance;
        ResetAllThingsInLevel();
    }

    public override void OnDestroy()
    {
        EventManager.UnRegisterEvent(EventName.onLevelStart, HandleActionStartGame);
        EventManager.UnRegisterEvent(EventName.onLevelFailed, TriggerLevelFailed);
    }

    public void ResetAllThingsInLevel()
    {
        var save = saveAndLoad!.saveGameClass;
        hasFireEventWin = false;
        hasWon = false;
        hasShownFailure = false;
        currentLevelIndex = save.currentLevelIndex;

        var level = allLevels[currentLevelIndex];
        var info = level.levelInfo;
        currentCarIndexSelected = info.defaultCarIndexInLevel;
        finalCarSelected = info.VehicleFor(save.currentCarIndex);
        save.currentCarIndex = finalCarSelected;
        vehicleChanger?.ChangeVehicle(finalCarSelected, level.vehicleStartPos, level.vehicleStartRotation);
        CameraEventController.instance?.ChangeCameraTarget(finalCarSelected);
        FirebaseController.Instance.LogEvent(AnalyticsEventNames.CarIndexLevel(finalCarSelected, save.currentLevelIndex));

        foreach (var l in allLevels)
        {
            l.wayPointContainer?.SetActive(false);
            l.particleContainer?.SetActive(false);
        }
        level.wayPointContainer?.SetActive(true);
        level.particleContainer?.SetActive(true);

        level.startLevelAction?.HandleWeatherChange();
        Scenes.TerrainBuilder.PrepareRouteGround(currentLevelIndex);
    }

    private void HandleActionStartGame()
    {
        EventManager.TriggerEvent(EventName.onLevelSetUpFinish);
        var action = allLevels[currentLevelIndex].startLevelAction;
        action?.StartCoroutine(action.CarActionHandler());
    }

    public void TriggerLevelComplete()
    {
        hasWon = true;
        var save = saveAndLoad!.saveGameClass;
        FirebaseController.Instance.LogEvent(AnalyticsEventNames.LevelWin(save.level_Tracking_AfterPassedAllLevels, save.currentLevelIndex));
        save.level_Tracking_AfterPassedAllLevels++;
        save.currentLevelIndex = save.currentLevelIndex + 1 > save.totalLevel - 1 ? 0 : save.currentLevelIndex + 1;
        saveAndLoad.Save();
        uiNavigation?.TriggerMissionSuccessUISequence();
        EventManager.TriggerEvent(EventName.onLevelFinish);
    }

    /// <summary>
    /// A failure (empty tank, give-up) shows the fail panel unless the level is already won or failed. An objective
    /// area that has finished does not stop it: the player would be left with a level that can be neither won
    /// (the areas switch off on the failure) nor left.
    /// </summary>
    public void TriggerLevelFailed()
    {
        if (hasWon || hasShownFailure) return;
        hasShownFailure = true;
        var save = saveAndLoad!.saveGameClass;
        FirebaseController.Instance.LogEvent(AnalyticsEventNames.LevelFailed(save.level_Tracking_AfterPassedAllLevels, save.currentLevelIndex));
        uiNavigation?.TurnOffGamePlayUI();
        uiNavigation?.TriggerFailedUISequence();
        hasFireEventWin = true;
    }
}
