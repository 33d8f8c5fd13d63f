/*
 * Switches the main scene between its panels and takes the player out to the garage. Awake ties
 * the buttons to handlers that show a panel, raise a level event or ask for the garage. The menu
 * buttons go through OpenGarage and the result panels through LoadGarageSceneFromOtherScript; both
 * routes store lastRequest and meet in GarageExit. That completes the scene load and starts
 * ScreenOffEffect, which resets the level and the panels after its delay.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>The main scene's screens: the menu, the in-level display, the result panels and settings; and the ways out to the garage.</summary>
public sealed class UINavigation : Singleton<UINavigation>
{
    internal TextLabel? currentCoin_Txt;
    internal Button? skip_Btn;
    internal FeedbackPreset? screenOff_FB;
    internal FeedbackPreset? screenOn_FB;
    internal FeedbackPreset? menuSceneMusic_FB;
    internal FeedbackPreset? buttonClicked_FB;
    internal GameObject? menuAndTutorial_Panel;
    internal GameObject? shop_Panel;
    internal GameObject? setting_Panel;
    internal GameObject? gamePlay_Panel;
    internal GameObject? WinPannel;
    internal GameObject? FailedPannel;
    internal Button? tutorial_Btn;
    internal Button[] goToGarage_Btn = [];
    internal Button[] goToUpgrade_Btn = [];
    internal Button? goToShop_Btn;
    internal Button[] back_Btns = [];
    internal Button? setting_Btn;
    private SaveAndLoad? saveAndLoad;

    /// <summary>
    /// Does not call the base Awake, so the static reference is set by the first read of instance,
    /// which searches the loaded objects.
    /// </summary>
    public override void Awake()
    {
        saveAndLoad = SaveAndLoad.instance;
        menuSceneMusic_FB?.PlayFeedbacks();
        AssignButtonListeners();
        RunCoinCounter();
    }

    private void AssignButtonListeners()
    {
        skip_Btn?.OnClick.AddListener(() =>
        {
            FirebaseController.Instance.LogEvent("giveUp_Btn");
            EventManager.TriggerEvent(EventName.onLevelFailed);
        });
        tutorial_Btn?.OnClick.AddListener(() =>
        {
            menuSceneMusic_FB?.StopFeedbacks();
            // The display is switched on before the level start event goes out, so listeners run
            // with the panel already active.
            NavigateToPanel(gamePlay_Panel, menuAndTutorial_Panel);
            EventManager.TriggerEvent(EventName.onLevelStart);
        });
        foreach (var b in back_Btns) b.OnClick.AddListener(() => NavigateToPanel(menuAndTutorial_Panel));
        goToShop_Btn?.OnClick.AddListener(() => OpenGarage("openShop_Clicked", 1));
        foreach (var b in goToGarage_Btn) b.OnClick.AddListener(() => OpenGarage("openGarageSL", 0));
        foreach (var b in goToUpgrade_Btn) b.OnClick.AddListener(() => OpenGarage("openGarageUG", 1));
        setting_Btn?.OnClick.AddListener(() => NavigateToPanel(setting_Panel));
    }

    public void TriggerMissionSuccessUISequence() => NavigateToPanel(WinPannel);

    public void TriggerFailedUISequence() => NavigateToPanel(FailedPannel);

    public void TurnOffGamePlayUI()
    {
        // The panel stays active and is enlarged tenfold instead; ScreenOffEffect sets the scale
        // back to 1.
        if (gamePlay_Panel is not null) gamePlay_Panel.Transform.LocalScale = new Vector3(10, 10, 10);
    }

    /// <summary>
    /// Hides just the panels passed in, so a call with one argument leaves the others as they are.
    /// Disabling comes last: a panel given in both places ends up off.
    /// </summary>
    private void NavigateToPanel(GameObject? panelToEnable, params GameObject?[] panelsToDisable)
    {
        buttonClicked_FB?.PlayFeedbacks();
        panelToEnable?.SetActive(true);
        foreach (var p in panelsToDisable) p?.SetActive(false);
    }

    private void RunCoinCounter()
    {
        if (currentCoin_Txt is null || saveAndLoad is null) return;
        var label = currentCoin_Txt;
        label.Text = "0";
        // The count aims at the money held now, while OnComplete reads it again: 500 at the start
        // with 200 paid meanwhile ends on 700.
        Tween.Count(0, saveAndLoad.saveGameClass.currentMoney, 4f, v => label.Text = v.ToString(CultureInfo.InvariantCulture))
            .SetEase(Ease.InOutBounce)
            .SetLink(this)
            .OnComplete(() => label.Text = saveAndLoad.saveGameClass.currentMoney.ToString(CultureInfo.InvariantCulture));
    }

    // ---- leaving for the garage ------------------------------------------------------------

    private void OpenGarage(string analyticsEvent, int request)
    {
        FirebaseController.Instance.LogEvent(analyticsEvent);
        // Stored before the exit begins, so the value is in place by the time the scene changes.
        // The garage buttons send 0, shop and upgrade send 1.
        saveAndLoad!.saveGameClass.lastRequest = request;
        GarageExit();
    }

    private void GarageExit()
    {
        // The effect runs as a coroutine, so this returns at once and the load is completed
        // without waiting out the second.
        ActivateScreenOffEffectWithDuration(1f);
        ScenePreLoader.instance?.CompleteLoadSceneAsync();
    }

    /// <summary>The exit from a finished level: optionally through an interstitial, always onto the upgrade screen.</summary>
    public void LoadGarageSceneFromOtherScript(bool loadAds)
    {
        FirebaseController.Instance.LogEventInterstitialAd("endLvLoadScene");
        if (loadAds)
        {
            // With an ad, leaving is handed to the callback; the return keeps LeaveAfterLevel from
            // also running straight away.
            AdsUtility.ShowInterstitialAds("endLevel_LoadScene", LeaveAfterLevel);
            return;
        }
        LeaveAfterLevel();
    }

    private void LeaveAfterLevel()
    {
        saveAndLoad!.saveGameClass.lastRequest = 1;
        GarageExit();
    }

    public void ActivateScreenOffEffectWithDuration(float duration) => StartCoroutine(ScreenOffEffect(duration));

    private IEnumerator ScreenOffEffect(float duration)
    {
        screenOff_FB?.PlayFeedbacks();
        yield return new WaitForSeconds(duration);
        // From here on the steps run after the delay, so the level reset and panel swap come once
        // the screen-off effect has had its time, and before the screen-on effect starts.
        if (gamePlay_Panel is not null) gamePlay_Panel.Transform.LocalScale = Vector3.One;
        LevelManager.instance?.ResetAllThingsInLevel();
        NavigateToPanel(menuAndTutorial_Panel, gamePlay_Panel, WinPannel, FailedPannel);
        menuSceneMusic_FB?.PlayFeedbacks();
        screenOn_FB?.PlayFeedbacks();
        RunCoinCounter();
    }
}
