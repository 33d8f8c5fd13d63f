/*
 * Runs the settings panel's buttons and keeps the music and sound switches in step with the save
 * object. Start fetches that object, adds the listeners and passes each stored flag to Apply,
 * which plays the matching preset and moves the indicator; a toggle flips its flag and takes the
 * same path. The stored flags are inverted: true means off. The toggles change the save object in
 * memory and make no call to write it out.
 */
using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.UI;

namespace Game;

/// <summary>The settings panel: music and sound switches (saved with the progress), the privacy policy and the way back.</summary>
public sealed class SettingControllerSystem : Component
{
    public const string ClosePlacement = "InterAds_CloseSetting: ";
    /// <summary>
    /// Anchored positions of a switch's indicator; off lies 123.42 units further along X than on.
    /// </summary>
    public static readonly Vector2 OffPosition = new(190f, 0f);
    public static readonly Vector2 OnPosition = new(66.58f, 0f);

    public GameObject? setting_Panel;
    public Button? back_Btn;
    public Button? policy_Btn;
    /// <summary>Where the privacy policy is, written under its button when pressed (a machine may have no browser).</summary>
    public TextLabel? policyAddress_Txt;
    public FeedbackPreset? click_FB;
    public bool isSFXOn = true;
    public Button? soundToggle_Btn;
    public Image? soundIndicator_Img;
    public FeedbackPreset? onSoundOFF;
    public FeedbackPreset? onSoundON;
    public bool isMusicOn = true;
    public Button? musicToggle_Btn;
    public Image? musicIndicator_Img;
    public FeedbackPreset? onmusicOFF;
    public FeedbackPreset? onmusicON;
    private SaveAndLoad? saveAndLoad;

    public override void Start()
    {
        // Has to be set before a toggle can run, because the handlers dereference it without a
        // check.
        saveAndLoad = SaveAndLoad.instance;
        AsignButtonFunction();
        back_Btn?.OnClick.AddListener(CloseSetting);
        policy_Btn?.OnClick.AddListener(OpenPrivacyPolicy);
        var save = saveAndLoad!.saveGameClass;
        // Applying the saved state plays a preset as well, so presets and indicators agree with
        // the save before any button is pressed.
        Apply(save.isMusicOff, onmusicOFF, onmusicON, musicIndicator_Img);
        Apply(save.isSfxOff, onSoundOFF, onSoundON, soundIndicator_Img);
    }

    public void AsignButtonFunction()
    {
        soundToggle_Btn?.OnClick.AddListener(ToggleSound);
        musicToggle_Btn?.OnClick.AddListener(ToggleMusic);
    }

    public void ToggleSound()
    {
        var save = saveAndLoad!.saveGameClass;
        save.isSfxOff = !save.isSfxOff;
        Apply(save.isSfxOff, onSoundOFF, onSoundON, soundIndicator_Img);
    }

    public void ToggleMusic()
    {
        var save = saveAndLoad!.saveGameClass;
        save.isMusicOff = !save.isMusicOff;
        Apply(save.isMusicOff, onmusicOFF, onmusicON, musicIndicator_Img);
    }

    public void CloseSetting()
    {
        // The panel is hidden inside the callback, so it stays open until ShowInterstitialAds
        // invokes it.
        AdsUtility.ShowInterstitialAds(ClosePlacement, () =>
        {
            FirebaseController.Instance.LogEventInterstitialAd("closeSetting");
            click_FB?.PlayFeedbacks();
            setting_Panel?.SetActive(false);
        });
    }

    public void OpenPrivacyPolicy()
    {
        // An empty address means none is set: a warning is logged, nothing is opened and the label
        // says so.
        var url = GameSettings.Current.PrivacyPolicyUrl;
        if (url.Length == 0) Log.Warning("No privacy-policy address is set in the operator settings.");
        else Application.OpenUrl(url);
        // a browser may open, or (on a machine without one) nothing may: the address is on screen either way
        if (policyAddress_Txt is not null)
            policyAddress_Txt.Text = url.Length == 0 ? "No privacy policy address is set." : "Privacy policy: " + url;
        click_FB?.PlayFeedbacks();
    }

    /// <summary>
    /// Shared by both switches; the off flag selects preset and position together so that they
    /// cannot disagree, and unassigned parts are skipped.
    /// </summary>
    private static void Apply(bool off, FeedbackPreset? offFeedback, FeedbackPreset? onFeedback, Image? indicator)
    {
        (off ? offFeedback : onFeedback)?.PlayFeedbacks();
        if (indicator is not null) indicator.Rect.AnchoredPosition = off ? OffPosition : OnPosition;
    }
}
