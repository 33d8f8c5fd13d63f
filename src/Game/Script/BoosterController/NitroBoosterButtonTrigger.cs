/*
 * Runs a nitro from slot 1 of the saved inventory in two steps. A button press only arms it; the
 * next onSterringWheelTouch_Begin event spends one booster and starts a coroutine that pushes the
 * vehicle captured at level start. Two flags carry the state: isBoosterBtnTouched from arming to
 * the end of the push, and canStartBooster during the push alone.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Feedback;
using Engine.Physics;
using Engine.UI;
using Engine.Vehicles;

namespace Game;

/// <summary>
/// The in-level nitro button: with stock it arms a nitro that fires at the next press of the drive control and
/// pushes the vehicle forward for <see cref="boostDuration"/> seconds; without stock it offers one for an advertisement.
/// </summary>
public sealed class NitroBoosterButtonTrigger : Component
{
    public const string RewardedPlacement = "get1NitroIconIngame";
    private const int Slot = 1;

    public Button? nitro_Btn;
    public GameObject? AdsImg;
    public GameObject? DefaultImg;
    public TextLabel? quantity_Txt;
    public FeedbackPreset? watchAdsSucces_FB;
    public FeedbackPreset? nitroUse_FB;
    private VehicleSwitcher? vehicleChanger;
    private SaveAndLoad? saveAndLoad;
    private bool canStartBooster;
    private bool isBoosterBtnTouched;
    public Rigidbody? carRigidbody;
    public int currentCarIndex;
    public float boostForce = 150000f;
    public float boostDuration = 2f;
    public float boostTimer;

    /// <summary>
    /// Stays true through the push as well, because the flag is cleared only when the coroutine
    /// ends.
    /// </summary>
    public bool IsArmed => isBoosterBtnTouched;
    public bool IsPushing => canStartBooster;

    public override void Start()
    {
        vehicleChanger = VehicleSwitcher.Instance;
        saveAndLoad = SaveAndLoad.instance;
        RegisterEvent();
    }

    public override void OnDestroy()
    {
        EventManager.UnRegisterEvent(EventName.onLevelStart, InitFunctions);
        EventManager.UnRegisterEvent(EventName.onSterringWheelTouch_Begin, ActiveBoosterBool);
        EventManager.UnRegisterEvent(EventName.onBoosterAdded, CheckNitroQuantityAndAsignButtonFunction);
    }

    public void RegisterEvent()
    {
        EventManager.RegisterEvent(EventName.onLevelStart, InitFunctions);
        EventManager.RegisterEvent(EventName.onSterringWheelTouch_Begin, ActiveBoosterBool);
        EventManager.RegisterEvent(EventName.onBoosterAdded, CheckNitroQuantityAndAsignButtonFunction);
    }

    private int[] Inventory => (saveAndLoad ??= SaveAndLoad.instance)!.saveGameClass.boosterInventory_Amount;

    /// <summary>
    /// Captures the vehicle once per level start, so a switch made later is not followed until this
    /// runs again. It also gives the button its first binding and count, which Start does not do.
    /// </summary>
    public void InitFunctions()
    {
        var switcher = vehicleChanger ??= VehicleSwitcher.Instance;
        currentCarIndex = switcher?.ActiveIndex ?? 0;
        carRigidbody = switcher?.ActiveVehicle?.Rigidbody;
        CheckNitroQuantityAndAsignButtonFunction();
    }

    public void CheckNitroQuantityAndAsignButtonFunction()
    {
        int count = Inventory[Slot];
        if (nitro_Btn is not null)
        {
            nitro_Btn.OnClick.RemoveAllListeners();
            nitro_Btn.OnClick.AddListener(count <= 0 ? WatchAdsToGetMoreBooster : TriggerBooster);
        }
        AdsImg?.SetActive(count <= 0);
        DefaultImg?.SetActive(count > 0);
        if (quantity_Txt is not null) quantity_Txt.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void TriggerBooster()
    {
        nitroUse_FB?.PlayFeedbacks();
        // Stock is untouched here, so pressing again before driving costs nothing more.
        isBoosterBtnTouched = true;
    }

    public void ActiveBoosterBool()
    {
        // Ignores drive presses that come unarmed or during a push, so one arming spends one
        // booster.
        if (canStartBooster || !isBoosterBtnTouched) return;
        Inventory[Slot] -= 1;
        StartCoroutine(NitroActiveRoutine());
    }

    public IEnumerator NitroActiveRoutine()
    {
        // Locked until the push ends, as the flag reset at the end would wipe out an arming made
        // meanwhile.
        if (nitro_Btn is not null) nitro_Btn.Interactable = false;
        canStartBooster = true;
        boostTimer = 0;
        while (boostTimer < boostDuration)
        {
            // The force climbs linearly from zero: with the defaults, 0.5 s into the 2 s gives
            // 150000 × 0.25 = 37500. A zero duration never enters the loop, so it cannot divide by
            // zero.
            float f = boostForce * Math.Clamp(boostTimer / boostDuration, 0f, 1f);
            // The vehicle may be destroyed mid-push; the timer still runs on, so the flags and
            // button are restored.
            if (carRigidbody is not null && carRigidbody.IsAlive())
                carRigidbody.AddForce(carRigidbody.Forward * f, ForceMode.Acceleration);
            boostTimer += Time.DeltaTime;
            yield return null;
        }
        boostTimer = 0;
        canStartBooster = false;
        isBoosterBtnTouched = false;
        nitroUse_FB?.StopFeedbacks();
        if (nitro_Btn is not null) nitro_Btn.Interactable = true;
        // The coroutine refreshes the count only now, after the push, although the booster was
        // spent at its start.
        CheckNitroQuantityAndAsignButtonFunction();
    }

    public void WatchAdsToGetMoreBooster()
    {
        // The callback may run later, or immediately when advertisements are disabled, so it reads
        // the inventory again itself.
        AdsUtility.ShowRewardedAds(RewardedPlacement, () =>
        {
            FirebaseController.Instance.LogEventRewardedAd(RewardedPlacement);
            Inventory[Slot] = SaveGameClass.AddSaturated(Inventory[Slot], 1);
            (saveAndLoad ??= SaveAndLoad.instance)!.Save();
            watchAdsSucces_FB?.PlayFeedbacks();
            CheckNitroQuantityAndAsignButtonFunction();
        });
    }
}
