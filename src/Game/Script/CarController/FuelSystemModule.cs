/*
 * Runs the fuel tank and the distance count of one level. When level set-up finishes, three
 * handlers open the count, compute and fill the tank, and zero the counters; a car upgrade runs
 * the tank step again. Update then samples the distance about once a second and burns fuel while
 * the toggle is on, triggering onLevelFailed when the tank runs dry. The finish and failure events
 * lead to WriteReward, which closes the count and stores the results in the level manager.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Fuel stat (index 3): the level's tank, burnt while the drive control is held, refilled by fuel boosters; also the
/// distance counter that the end-of-level rewards are computed from.
/// </summary>
public sealed class FuelSystemModule : UpgradeModuleBase
{
    public float currentFuelCapacity;
    public float initialFuelCapacity;
    private float fuelConsumptionPerSecond;
    private float intervalToCountDistance = 1;
    private bool canCountDistance;
    private float timer;
    private Vector3 lastPosition;
    private float totalDistance;
    private bool isConsummingMaterial;
    private LevelManager? levelManager;
    /// <summary>
    /// Latch that lets an empty tank trigger the failure once per level set-up; ResetCounter clears
    /// it.
    /// </summary>
    private bool hasFireEventFailed;

    private const int FuelStatIndex = 3;

    /// <summary>Fuel burnt per second of holding the drive control (copied from the asset at each recompute).</summary>
    public float FuelConsumptionPerSecond => fuelConsumptionPerSecond;
    /// <summary>Distance driven since the level set-up, in world units, as sampled so far.</summary>
    public float TotalDistance => totalDistance;
    public bool IsConsummingMaterial => isConsummingMaterial;
    public bool HasFireEventFailed => hasFireEventFailed;

    public override void Awake()
    {
        levelManager = LevelManager.instance;
        saveAndLoad = SaveAndLoad.instance;
        RegisterEvent();
    }

    public override void OnDestroy()
    {
        EventManager.UnRegisterEvent(EventName.onLevelSetUpFinish, AllowCountDistance);
        EventManager.UnRegisterEvent(EventName.onLevelSetUpFinish, CalculateAndApllyCurrentStats);
        EventManager.UnRegisterEvent(EventName.onLevelSetUpFinish, ResetCounter);
        EventManager.UnRegisterEvent(EventName.onCarUpgrade, CalculateAndApllyCurrentStats);
        EventManager.UnRegisterEvent(EventName.onLevelFinish, CalculateLevelCompleteReward);
        EventManager.UnRegisterEvent(EventName.onLevelFailed, CalculateLevelFailedReward);
        EventManager.UnRegisterEvent(EventName.onSterringWheelTouch_Begin, ToggleConsumptionFuel);
        EventManager.UnRegisterEvent(EventName.onSterringWheelTouch_Release, ToggleConsumptionFuel);
        EventManager.UnRegisterEvent(EventName.onBoosterFuelActivated, AddMoreFuelToTank);
    }

    public void RegisterEvent()
    {
        EventManager.RegisterEvent(EventName.onLevelSetUpFinish, AllowCountDistance);
        EventManager.RegisterEvent(EventName.onLevelSetUpFinish, CalculateAndApllyCurrentStats);
        EventManager.RegisterEvent(EventName.onLevelSetUpFinish, ResetCounter);
        EventManager.RegisterEvent(EventName.onCarUpgrade, CalculateAndApllyCurrentStats);
        EventManager.RegisterEvent(EventName.onLevelFinish, CalculateLevelCompleteReward);
        EventManager.RegisterEvent(EventName.onLevelFailed, CalculateLevelFailedReward);
        EventManager.RegisterEvent(EventName.onSterringWheelTouch_Begin, ToggleConsumptionFuel);
        EventManager.RegisterEvent(EventName.onSterringWheelTouch_Release, ToggleConsumptionFuel);
        EventManager.RegisterEvent(EventName.onBoosterFuelActivated, AddMoreFuelToTank);
    }

    protected override void CalculateAndApllyCurrentStats()
    {
        // Must come first, since SavedLevel looks up the level by currentCarIndex.
        currentCarIndex = ChosenCarIndex(levelManager);
        CalculateFuelCapacity();
    }

    /// <summary>The tank's capacity at the saved fuel level (no maximum); fills the tank.</summary>
    public void CalculateFuelCapacity()
    {
        float initial = carStatsSO.initial_FuelCapacity;
        // With an initial 50 and a gain of 5, level 4 gives 50 + 50 * 4 * 5 / 100 = 60.
        float c = initial + initial * (float)SavedLevel(FuelStatIndex) * carStatsSO.fuelCapacityGain_Percentage / 100f;
        currentFuelCapacity = c;
        initialFuelCapacity = c;
        fuelConsumptionPerSecond = carStatsSO.fuelConsumptionPerSecond;
    }

    public void AllowCountDistance() => canCountDistance = true;

    public void ResetCounter()
    {
        hasFireEventFailed = false;
        // Without this the first sample would include the jump from wherever the vehicle was last
        // sampled.
        lastPosition = Transform.Position;
        totalDistance = 0;
        timer = 0;
    }

    /// <summary>
    /// Both the touch begin and the touch release call this, so the flag is right only while the
    /// two alternate, beginning with a touch.
    /// </summary>
    public void ToggleConsumptionFuel() => isConsummingMaterial = !isConsummingMaterial;

    public override void Update()
    {
        if (canCountDistance)
        {
            timer += Time.DeltaTime;
            if (timer >= intervalToCountDistance)
            {
                var position = Transform.Position;
                totalDistance += Vector3.Distance(lastPosition, position);
                lastPosition = position;
                // The overshoot past one second is dropped from the timer only; its distance is
                // already in the total, because lastPosition moved too.
                timer = 0;
            }
        }
        if (isConsummingMaterial)
        {
            currentFuelCapacity -= Time.DeltaTime * fuelConsumptionPerSecond;
            // The negated test also treats NaN as empty, which a plain <= 0 would not.
            if (!(currentFuelCapacity > 0))
            {
                // Keeps the tank from going negative, so a later booster adds its full fifth
                // starting from 0.
                currentFuelCapacity = 0;
                if (!hasFireEventFailed)
                {
                    FireEventFuelDepleted();
                    hasFireEventFailed = true;
                }
            }
        }
    }

    /// <summary>A fuel booster: a fifth of the capacity, up to a full tank.</summary>
    public void AddMoreFuelToTank()
    {
        // With a capacity of 50 a booster adds 10: 20 becomes 30, while 45 would become 55 and
        // stops at 50.
        float s = currentFuelCapacity + initialFuelCapacity * 0.2f;
        currentFuelCapacity = s >= initialFuelCapacity ? initialFuelCapacity : s;
    }

    public void CalculateLevelCompleteReward() => WriteReward(50, 75);

    public void CalculateLevelFailedReward()
    {
        // The cast binds before the division, so both steps truncate: 1259.7 gives 1259, then 125.
        // A true result also means that levelManager is not null here.
        if (WriteReward(15, 25)) levelManager!.totalDistanceTraveled = (int)totalDistance / 10;
    }

    /// <summary>Stops the distance count and writes the reward (distance / 10 times 2.3..2.7) and the bonus
    /// (twice distance / 10 plus a draw in [bonusMin, bonusEnd)) into the level manager.</summary>
    private bool WriteReward(int bonusMin, int bonusEnd)
    {
        canCountDistance = false;
        // The manager cached in Awake may have been destroyed since, so it is looked up again.
        if (!levelManager.IsAlive()) levelManager = LevelManager.instance;
        if (levelManager is null) return false;
        float tenths = totalDistance / 10f;
        float r = GameRandom.Range(2.3f, 2.7f);
        levelManager.totalReward = (int)(tenths * r);
        int b = GameRandom.Range(bonusMin, bonusEnd);
        // For 1000 units tenths is 100: the reward is about 230 to 270, and the bonus 250 to 274
        // on completion or 215 to 224 on failure. At distance 0 the reward is 0 but the drawn part
        // of the bonus remains.
        levelManager.totalBonus = (int)(2f * tenths + b);
        return true;
    }

    /// <summary>
    /// This module listens to the same event, so running dry also leads to
    /// CalculateLevelFailedReward.
    /// </summary>
    public void FireEventFuelDepleted() => EventManager.TriggerEvent(EventName.onLevelFailed);
}
