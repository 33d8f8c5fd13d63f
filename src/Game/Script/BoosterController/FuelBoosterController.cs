/*
 * Keeps the fuel button in step with slot 0 of the saved booster inventory. A refresh reads the
 * count, then binds the button either to spending a booster or to asking for an advertisement; it
 * runs at start, after each use or reward, and whenever onBoosterAdded is raised. The refuelling
 * itself is left to whoever handles onBoosterFuelActivated.
 */
using System.Globalization;
using Engine;
using Engine.Feedback;
using Engine.UI;

namespace Game;

/// <summary>The in-level fuel-booster button: with stock it refuels a fifth of the tank; without, it offers one for an advertisement.</summary>
public sealed class FuelBoosterController : Component
{
    public const string RewardedPlacement = "RewardedAds_+1FuelBooster: ";
    private const int Slot = 0;

    public Button? fuelBooster_Btn;
    public GameObject? AdsImg;
    public GameObject? DefaultImg;
    public TextLabel? quantity_Txt;
    public FeedbackPreset? watchAdsSucces_FB;
    private SaveAndLoad? saveAndLoad;

    public override void Start()
    {
        saveAndLoad = SaveAndLoad.instance;
        RegisterEvent();
        CheckNitroQuantityAndAsignButtonFunction();
    }

    public override void OnDestroy() => EventManager.UnRegisterEvent(EventName.onBoosterAdded, CheckNitroQuantityAndAsignButtonFunction);

    public void RegisterEvent() => EventManager.RegisterEvent(EventName.onBoosterAdded, CheckNitroQuantityAndAsignButtonFunction);

    /// <summary>
    /// Read afresh from the save object on each use, so no array is held here. A SaveAndLoad
    /// instance must exist by the first access, or this throws.
    /// </summary>
    private int[] Inventory => (saveAndLoad ??= SaveAndLoad.instance)!.saveGameClass.boosterInventory_Amount;

    public void CheckNitroQuantityAndAsignButtonFunction()
    {
        int count = Inventory[Slot];
        if (fuelBooster_Btn is not null)
        {
            // Cleared before binding, since refreshes repeat and one press would otherwise run
            // several handlers.
            fuelBooster_Btn.OnClick.RemoveAllListeners();
            fuelBooster_Btn.OnClick.AddListener(count <= 0 ? WatchAdsToGetMoreBooster : TriggerBooster);
        }
        AdsImg?.SetActive(count <= 0);
        DefaultImg?.SetActive(count > 0);
        if (quantity_Txt is not null) quantity_Txt.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void TriggerBooster()
    {
        watchAdsSucces_FB?.PlayFeedbacks();
        // There is no stock check here: the refresh binds this method only while the count is
        // above zero. Spending the last one takes 1 to 0, and the refresh below then binds the
        // advertisement request instead.
        Inventory[Slot] -= 1;
        EventManager.TriggerEvent(EventName.onBoosterFuelActivated);
        CheckNitroQuantityAndAsignButtonFunction();
    }

    public void WatchAdsToGetMoreBooster()
    {
        AdsUtility.ShowRewardedAds(RewardedPlacement, () =>
        {
            Inventory[Slot] = SaveGameClass.AddSaturated(Inventory[Slot], 1);
            // written at once, as the nitro button's is: a booster the player watched an advertisement for is kept
            (saveAndLoad ??= SaveAndLoad.instance)!.Save();
            watchAdsSucces_FB?.PlayFeedbacks();
            CheckNitroQuantityAndAsignButtonFunction();
        });
    }
}
