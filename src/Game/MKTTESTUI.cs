/*
 * Holds aids for development: hot keys that edit the saved game, and a panel that shows vehicle
 * values as text. The hot keys are polled each frame, change the save object in memory, write it
 * out, and for a level key then load scene 0. The panel polls nothing: its labels change only when
 * other code calls its update methods, which all format through Set.
 */
using Engine;
using Engine.UI;

namespace Game;

/// <summary>Developer hot keys: 1-5 jump to a level with 10000 extra coins; R resets the saved progress.
/// Only in a developer's run (the option --developer): a player's keys 1-5 and R do nothing.</summary>
public sealed class MKTTESTUI : Component
{
    /// <summary>
    /// Static, so one switch governs every instance; it starts out false.
    /// </summary>
    public static bool HotKeysEnabled;

    public SaveAndLoad? saveAndLoad;
    public List<GameObject> alUICanTurnOff = new();
    public List<Image> allImageNeedToReduceOpacity = new();
    public bool status = true;
    public bool status_2 = true;
    public float toggleIndex;

    /// <summary>
    /// The position in this array is the zero-based level index that gets saved: Alpha3 stands at 2
    /// and selects index 2.
    /// </summary>
    private static readonly KeyCode[] LevelKeys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5];

    public override void Start() => saveAndLoad = SaveAndLoad.instance;

    public override void Update()
    {
        if (!HotKeysEnabled || saveAndLoad is null) return;
        for (int i = 0; i < LevelKeys.Length; i++)
        {
            if (!Input.GetKeyDown(LevelKeys[i])) continue;
            saveAndLoad.saveGameClass.currentLevelIndex = i;
            // The index must be set before this call, which writes the save and then loads the
            // scene.
            SaveData();
        }
        // Unlike a level key, this leaves the current scene loaded.
        if (Input.GetKeyDown(KeyCode.R))
        {
            saveAndLoad.saveGameClass.InitializeData();
            saveAndLoad.Save();
        }
    }

    /// <summary>
    /// Needs saveAndLoad to be set, which Update checks before calling. Each call adds the coins
    /// again, so repeated presses add up.
    /// </summary>
    public void SaveData()
    {
        saveAndLoad!.saveGameClass.currentMoney = SaveGameClass.AddCoins(saveAndLoad.saveGameClass.currentMoney, 10000);
        saveAndLoad.Save();
        SceneManager.LoadScene(0);
    }
}

/// <summary>A text panel with the active vehicle's engine values (only in test scenes).</summary>
public sealed class UpdateTesTPannel : Singleton<UpdateTesTPannel>
{
    public TextLabel? currentPower;
    public TextLabel? turboChargeMultiplier;
    public TextLabel? currentSpeed;
    public TextLabel? currentDamperBumpRate;
    public TextLabel? currentDamperReboundRate;
    public TextLabel? currentSuspensionLenth;
    public TextLabel? currentFuel;
    public TextLabel? currentGrip;
    public SaveAndLoad? saveAndLoad;
    public string carName = "";

    public override void Start() => saveAndLoad = SaveAndLoad.instance;

    /// <summary>
    /// The odd parameter names keep the values apart from the label fields of nearly the same name.
    /// </summary>
    public void UpdatePowerUI(float power, float aturboChargeMultiplier, float currentaSpeed)
    {
        Set(currentPower, "Power: ", power);
        Set(turboChargeMultiplier, "Turbo Mul: ", aturboChargeMultiplier);
        Set(currentSpeed, "Speed: ", currentaSpeed);
    }

    public void UpdateDurabilityUI(float currentDamperBumpRatea, float currentDamperReboundRatea, float currentSuspensionLentha)
    {
        Set(currentDamperBumpRate, "Damper Bump Rate: ", currentDamperBumpRatea);
        Set(currentDamperReboundRate, "Damper Rebound Rate: ", currentDamperReboundRatea);
        Set(currentSuspensionLenth, "Suspension Length: ", currentSuspensionLentha);
    }

    public void UpdateFuelUI(float fuel) => Set(currentFuel, "Fuel: ", fuel);
    public void UpdateGripUI(float grip) => Set(currentGrip, "Grip: ", grip);

    /// <summary>
    /// A label that is not assigned is skipped, so a scene may provide only some of them. The
    /// invariant culture keeps the decimal point on every system: 120.5 with the prefix "Power: "
    /// shows as "Power: 120.5".
    /// </summary>
    private static void Set(TextLabel? label, string prefix, float value)
    {
        if (label is not null) label.Text = prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>An empty component kept for test scenes.</summary>
public sealed class SceneSwitcher : Component;
