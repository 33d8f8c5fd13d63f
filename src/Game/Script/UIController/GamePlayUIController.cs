/*
 * Feeds the in-level readouts from the active vehicle and the save data. Awake signs up to the
 * level's bus events; the level start event then makes GetCurrentVehicleData pick the vehicle, its
 * fuel data and the starting fuel, and clear the timer and warning flags. From then on Update
 * reads speed and fuel per frame, raises the fuel warnings and writes the labels. The shown fields
 * remember what a label last displayed, so the start handler resets them with the rest.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Engine.Vehicles;

namespace Game;

/// <summary>The in-level display: level number, objective, speed, fuel with its warnings, and the time.</summary>
public sealed class GamePlayUIController : Component
{
    public GameObject? fuelShortageWarning_FB;
    public GameObject? fuelDepleted_FB;
    public Button? skip_Btn;
    public TextLabel? currentLevel_Txt;
    public TextLabel? levelObjective_Txt;
    public TextLabel? timePassed_Txt;
    public TextLabel? currentSpeed_Txt;
    public Image? speedometerFill_Img;
    public TextLabel? currentFuel_Txt;
    public Image? fuelFill_Img;
    private LevelManager? levelManager;
    private VehicleSwitcher? vehicleChanger;
    private VehicleController? currentAcitveVehicleController;
    private SaveAndLoad? saveAndLoad;
    private DataReference? data;
    private float timer;
    private bool isGameStarted;
    private float fuelPercentage;
    private float initialFuel;
    private float currentFuel;
    private float speed;
    private int currentLevelIndex;
    private bool hasInformPlayerAboutFuelShortage;
    private bool hasInformFuelDepleted;
    private int minutes;
    private int seconds;

    public override void Awake()
    {
        levelManager = LevelManager.instance;
        saveAndLoad = SaveAndLoad.instance;
        vehicleChanger = VehicleSwitcher.Instance;
        RegisterEvents();
        // Reading Value here builds the lazy table of 6000 clock texts now instead of on the first
        // frame that shows the time.
        _ = ClockTexts.Value;
    }

    public override void OnDestroy()
    {
        // Mirrors RegisterEvents: an event added there needs its line here too, or the bus could
        // still call this component after it is destroyed.
        EventManager.UnRegisterEvent(EventName.onLevelStart, GetCurrentVehicleData);
        EventManager.UnRegisterEvent(EventName.onLevelFinish, SaveData);
        EventManager.UnRegisterEvent(EventName.onLevelFailed, SaveData);
        EventManager.UnRegisterEvent(EventName.onCoinCollected, IncreaseCurrentCoin);
    }

    public void RegisterEvents()
    {
        EventManager.RegisterEvent(EventName.onLevelStart, GetCurrentVehicleData);
        EventManager.RegisterEvent(EventName.onLevelFinish, SaveData);
        EventManager.RegisterEvent(EventName.onLevelFailed, SaveData);
        EventManager.RegisterEvent(EventName.onCoinCollected, IncreaseCurrentCoin);
    }

    public void GetCurrentVehicleData()
    {
        currentAcitveVehicleController = (vehicleChanger ?? VehicleSwitcher.Instance)?.ActiveVehicle;
        data = currentAcitveVehicleController?.GetComponent<DataReference>();
        isGameStarted = true;
        timer = 0;
        // Zero-based: index 0 reads "Level: 1". The same index picks the objective, so it must lie
        // within allLevels.
        currentLevelIndex = saveAndLoad!.saveGameClass.currentLevelIndex;
        if (currentLevel_Txt is not null) currentLevel_Txt.Text = "Level: " + (currentLevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (levelObjective_Txt is not null && levelManager is not null)
            levelObjective_Txt.Text = levelManager.allLevels[currentLevelIndex].levelInfo.missionObjectiveText;
        initialFuel = data?.fuelSystemModule?.initialFuelCapacity ?? 0;
        hasInformPlayerAboutFuelShortage = false;
        hasInformFuelDepleted = false;
        // No real speed or fuel share equals NaN and no clock is -1, so the next Update rewrites
        // the labels even when the values match the last level's.
        shownSpeed = shownFuel = float.NaN;
        shownClock = -1;
    }

    public void SaveData() { }

    public void IncreaseCurrentCoin() { }

    public override void Update()
    {
        if (!isGameStarted) return;
        speed = MathF.Abs(currentAcitveVehicleController?.Speed ?? 0);
        SetRounded(currentSpeed_Txt, speed, SpeedTexts, "", ref shownSpeed);
        if (speedometerFill_Img is not null) speedometerFill_Img.FillAmount = speed / 20f;

        currentFuel = data?.fuelSystemModule?.currentFuelCapacity ?? 0;
        // Share of the starting fuel: 15 left of 60 gives 25. Without a fuel module both figures
        // are 0, and 0 / 0 is NaN, for which neither warning test below holds.
        fuelPercentage = currentFuel / initialFuel * 100f;
        SetRounded(currentFuel_Txt, fuelPercentage, FuelTexts, "%", ref shownFuel);
        if (fuelFill_Img is not null) fuelFill_Img.FillAmount = fuelPercentage / 100f;

        var save = saveAndLoad!.saveGameClass;
        if (fuelPercentage <= 10)
        {
            // Low fuel lasts for many frames, so the flag limits the warning to one per level
            // start.
            if (!hasInformPlayerAboutFuelShortage)
            {
                fuelShortageWarning_FB?.SetActive(true);
                hasInformPlayerAboutFuelShortage = true;
            }
            // Tied to the save instead of the level. The booster is added before the event is
            // raised, so listeners already find the new amount.
            if (!save.fuelTutorialShowed)
            {
                save.boosterInventory_Amount[0] = SaveGameClass.AddSaturated(save.boosterInventory_Amount[0], 1);
                EventManager.TriggerEvent(EventName.onBoosterAdded);
                TutorialController.instance?.ShowTutorialFocusOnButton(TutorialButtonFocusType.fuel);
                save.fuelTutorialShowed = true;
            }
        }
        // The shortage branch has run by now, so a tank emptied in one step gives both warnings,
        // shortage first.
        if (fuelPercentage <= 0 && !hasInformFuelDepleted)
        {
            fuelDepleted_FB?.SetActive(true);
            hasInformFuelDepleted = true;
        }

        timer += Time.DeltaTime;
        minutes = (int)MathF.Floor(timer / 60f);
        seconds = (int)MathF.Floor(timer % 60f);
        // A timer of 125.7 gives minutes 2, seconds 5 and clock 125, shown as 02:05.
        int clock = minutes * 60 + seconds;
        if (timePassed_Txt is not null && clock != shownClock)
        {
            shownClock = clock;
            // The table ends at 5999 (99:59); from 6000 on the text is formatted directly, as
            // 100:00.
            timePassed_Txt.Text = clock < ClockTexts.Value.Length ? ClockTexts.Value[clock] : ClockText(minutes, seconds);
        }
    }

    // The labels are written only when their shown text changes, from texts made once, so steady frames allocate nothing.
    private float shownSpeed = float.NaN, shownFuel = float.NaN;
    private int shownClock = -1;
    // every whole speed and fuel share up to 999, made with the class: a second drive reaches speeds and fuel
    // levels the first never showed
    private static readonly string[] SpeedTexts = WholeTexts(""), FuelTexts = WholeTexts("%");
    // every clock text up to 99:59, made together while the scene loads,
    // so no second of driving makes a string
    private static readonly Lazy<string[]> ClockTexts = new(() =>
    {
        var texts = new string[100 * 60];
        for (int i = 0; i < texts.Length; i++) texts[i] = ClockText(i / 60, i % 60);
        return texts;
    });

    private static string ClockText(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    private static string[] WholeTexts(string suffix)
    {
        var texts = new string[1000];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + suffix;
        return texts;
    }

    /// <summary>
    /// Writes the rounded value unless shown already holds it. Halves go away from zero, so 12.5
    /// reads 13. Equals, unlike ==, takes NaN as equal to NaN, so a NaN right after a reset leaves
    /// the label as it was. The suffix must match the one in texts, since it is added just to
    /// values outside the table, such as 1200.
    /// </summary>
    private static void SetRounded(TextLabel? label, float value, string[] texts, string suffix, ref float shown)
    {
        if (label is null) return;
        float rounded = MathF.Round(value, MidpointRounding.AwayFromZero);
        if (rounded.Equals(shown)) return;
        shown = rounded;
        int whole = (int)rounded;
        label.Text = whole >= 0 && whole < texts.Length
            ? texts[whole]
            : rounded.ToString("F0", CultureInfo.InvariantCulture) + suffix;
    }
}
