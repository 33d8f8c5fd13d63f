using Engine;

namespace Game;

/// <summary>The common base of a vehicle's four stat modules: its tuning asset and the saved-progress owner.</summary>
public abstract class UpgradeModuleBase : Component
{
    public CarStatsSO carStatsSO = null!;
    protected SaveAndLoad? saveAndLoad;
    protected int currentCarIndex;

    protected virtual void CalculateAndApllyCurrentStats() { }

    /// <summary>The saved upgrade level of one stat of the vehicle at <see cref="currentCarIndex"/>.</summary>
    protected int SavedLevel(int statIndex) =>
        saveAndLoad!.saveGameClass.carStatDataList[currentCarIndex].statsLevel[statIndex];

    /// <summary>The chosen vehicle of the level build (before the level flow exists, the saved choice).</summary>
    protected int ChosenCarIndex(LevelManager? levelManager) =>
        levelManager.IsAlive() ? levelManager!.finalCarSelected : saveAndLoad?.saveGameClass.currentCarIndex ?? 0;

    /// <summary>
    /// One quantity at a saved level: each level adds gainPercentage per cent of the initial value, linearly,
    /// capped by the maximum. Single precision, in this order.
    /// </summary>
    public static float StatAtLevel(int level, float initialStat, float gainPercentage, float maxStat)
    {
        float v = level * initialStat;
        v *= gainPercentage;
        v /= 100f;
        v += initialStat;
        return v > maxStat ? maxStat : v;
    }
}

/// <summary>Shared steps of the engine, durability and grip modules: look-ups, the two subscriptions and the stat formula.</summary>
public abstract class StatSystemModule : UpgradeModuleBase
{
    protected LevelManager? levelManager;

    /// <summary>The stat index this module reads.</summary>
    protected abstract int UpgradeIndex { get; }

    public override void Awake()
    {
        levelManager = LevelManager.instance;
        saveAndLoad = SaveAndLoad.instance;
        RegisterEvents();
    }

    public override void OnDestroy()
    {
        EventManager.UnRegisterEvent(EventName.onLevelSetUpFinish, CalculateAndApllyCurrentStats);
        EventManager.UnRegisterEvent(EventName.onCarUpgrade, CalculateAndApllyCurrentStats);
    }

    public void RegisterEvents()
    {
        EventManager.RegisterEvent(EventName.onLevelSetUpFinish, CalculateAndApllyCurrentStats);
        EventManager.RegisterEvent(EventName.onCarUpgrade, CalculateAndApllyCurrentStats);
    }

    /// <summary>Recomputes every quantity of the module from the saved levels of the chosen vehicle, then applies them.</summary>
    protected override void CalculateAndApllyCurrentStats()
    {
        currentCarIndex = ChosenCarIndex(levelManager);
        CalculateStats();
        ApplyStatToCurrentCar();
    }

    protected abstract void CalculateStats();

    public abstract void ApplyStatToCurrentCar();

    public void CalculateStat(ref float stat, float initialStat, float gainPercentage, float maxStat) =>
        stat = StatAtLevel(SavedLevel(UpgradeIndex), initialStat, gainPercentage, maxStat);
}
