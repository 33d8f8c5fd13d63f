/*
 * Runs the pop-up that trades a rewarded advertisement for one booster. SetStatusPopup records the
 * kind, sets its inventory slot, shows or hides the matching art and rebinds the claim button.
 * Pressing that button starts the advertisement, and the saved inventory grows only in its success
 * callback. The kind and slot fields are shared by these steps, so SetStatusPopup has to run
 * before a claim.
 */
using Engine;
using Engine.Feedback;
using Engine.UI;

namespace Game;

/// <summary>The booster kinds an offer zone can carry. The saved inventory holds fuel in slot 0 and nitro in slot 1.</summary>
public enum BoosterType { Nitro = 0, Fuel = 1, FlipOver = 2 }

/// <summary>The booster-offer pop-up: one booster of a zone's kind for a rewarded advertisement, saved at once.</summary>
public sealed class BoosterController : Singleton<BoosterController>
{
    public const string ClaimAnalyticsPosition = "get1BoosterFromItem";

    public Button[] backButtons = [];
    public GameObject? popUpPannel;
    public Button? claimAds_Btn;
    public TextLabel? boosterTitle_Txt;
    public TextLabel? boosterDescription_Txt;
    public GameObject?[] boosterBigImgs = [];
    public GameObject?[] boosterIconImgs = [];
    public FeedbackPreset? watchAdsSuccessed_FB;
    public FeedbackPreset? out_FB;
    public FeedbackPreset? fuel_FB;
    public FeedbackPreset? nitro_FB;
    private SaveAndLoad? saveAndLoad;
    private BoosterType currentActiveBooster = BoosterType.Nitro;
    /// <summary>
    /// Index into the saved inventory and both image arrays. It is not the enum's value: Nitro (0)
    /// uses slot 1 and Fuel (1) uses slot 0.
    /// </summary>
    private int boosterIndex;

    public BoosterType CurrentActiveBooster => currentActiveBooster;
    public int BoosterIndex => boosterIndex;

    public override void Start()
    {
        saveAndLoad = SaveAndLoad.instance;
        // The handler reads the current kind at press time, so one registration closes whichever
        // offer is open.
        foreach (var b in backButtons)
            b.OnClick.AddListener(() =>
            {
                SetStatusPopup(currentActiveBooster, false);
                out_FB?.PlayFeedbacks();
            });
    }

    public void SetStatusPopup(BoosterType boosterType, bool status)
    {
        currentActiveBooster = boosterType;
        switch (boosterType)
        {
            case BoosterType.Nitro:
                boosterIndex = 1;
                popUpPannel?.SetActive(status);
                SetTexts("GET NITRO BOOSTER", "Boost your speed to the maximum");
                break;
            case BoosterType.Fuel:
                boosterIndex = 0;
                popUpPannel?.SetActive(status);
                SetTexts("GET FUEL BOOSTER", "Instantly refuel to full");
                break;
        }
        // The length checks and null-conditional calls let a scene supply fewer images than there
        // are slots.
        if (boosterIndex < boosterBigImgs.Length) boosterBigImgs[boosterIndex]?.SetActive(status);
        if (boosterIndex < boosterIconImgs.Length) boosterIconImgs[boosterIndex]?.SetActive(status);
        AsignButtonFunction(boosterType);
    }

    public void AsignButtonFunction(BoosterType boosterType)
    {
        if (claimAds_Btn is null) return;
        // Opening and closing both come through here, so old listeners must go first; otherwise
        // one press would start several advertisements.
        claimAds_Btn.OnClick.RemoveAllListeners();
        claimAds_Btn.OnClick.AddListener(() => WatchAdsToIncreaseBoosterByOne(boosterType));
    }

    public void WatchAdsToIncreaseBoosterByOne(BoosterType boosterType)
    {
        FirebaseController.Instance.LogEventRewardedAd(ClaimAnalyticsPosition);
        // The enum member's name becomes part of the placement string, as in
        // "get1BoosterFromItem_Fuel", so renaming a member changes that string.
        AdsUtility.ShowRewardedAds("get1BoosterFromItem_" + boosterType.ToString(), OnClaimSucceeded);
    }

    private void OnClaimSucceeded()
    {
        var save = (saveAndLoad ??= SaveAndLoad.instance)!;
        save.saveGameClass.boosterInventory_Amount[boosterIndex] = SaveGameClass.AddSaturated(save.saveGameClass.boosterInventory_Amount[boosterIndex], 1);
        save.Save();
        watchAdsSuccessed_FB?.PlayFeedbacks();
        // Raised after the save, so handlers find the new amount already stored.
        EventManager.TriggerEvent(EventName.onBoosterAdded);
        SetStatusPopup(currentActiveBooster, false);
        if (currentActiveBooster == BoosterType.Nitro) nitro_FB?.PlayFeedbacks();
        else if (currentActiveBooster == BoosterType.Fuel) fuel_FB?.PlayFeedbacks();
    }

    private void SetTexts(string title, string description)
    {
        if (boosterTitle_Txt is not null) boosterTitle_Txt.Text = title;
        if (boosterDescription_Txt is not null) boosterDescription_Txt.Text = description;
    }
}
