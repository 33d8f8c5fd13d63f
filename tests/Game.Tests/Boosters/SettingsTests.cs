using Engine;
using Engine.Feedback;
using Engine.UI;

namespace Game.Tests.Boosters;

/// <summary>The settings panel and the analytics button hook in the running game.</summary>
public class SettingsTests
{
    private static SettingControllerSystem Settings => InLevel.One<SettingControllerSystem>();

    [Fact]
    public void The_switches_flip_the_saved_flags_mute_the_presets_and_are_applied_at_the_next_launch()
    {
        using var w = InLevel.Menu();
        var s = Settings;
        // a new save: both on, both indicators at the on position, the on presets played at set-up
        Assert.Equal(SettingControllerSystem.OnPosition, s.musicIndicator_Img!.Rect.AnchoredPosition);
        Assert.Equal(SettingControllerSystem.OnPosition, s.soundIndicator_Img!.Rect.AnchoredPosition);
        Assert.Equal(1, s.onmusicON!.PlayCount);
        Assert.Equal(1, s.onSoundON!.PlayCount);
        Assert.False(SoundFeedback.Muted!());
        Assert.False(SoundFeedback.MusicMuted!());

        w.Click(UINavigation.instance!.setting_Btn);
        Assert.True(s.setting_Panel!.ActiveSelf);
        w.Click(s.soundToggle_Btn);
        Assert.True(w.Saved.isSfxOff);
        Assert.True(SoundFeedback.Muted());
        Assert.Equal(new System.Numerics.Vector2(190f, 0f), s.soundIndicator_Img.Rect.AnchoredPosition);
        w.Click(s.musicToggle_Btn);
        w.Click(s.musicToggle_Btn);
        Assert.False(w.Saved.isMusicOff);
        Assert.False(SoundFeedback.MusicMuted());
        Assert.Equal(SettingControllerSystem.OnPosition, s.musicIndicator_Img.Rect.AnchoredPosition);
        // the switches wait for the next save
        Assert.Contains("\"isSfxOff\":false", w.SavedFile());

        w.Quit();
        Assert.Contains("\"isSfxOff\":true", w.SavedFile());
        w.Launch();
        w.RunUntil(() => !w.LoadingScreenUp, 30, "the loading screen ends");
        s = Settings;
        Assert.Equal(1, s.onSoundOFF!.PlayCount);
        Assert.Equal(0, s.onSoundON!.PlayCount);
        Assert.True(SoundFeedback.Muted!());
        Assert.Equal(SettingControllerSystem.OffPosition, s.soundIndicator_Img!.Rect.AnchoredPosition);
        w.Click(UINavigation.instance!.setting_Btn);
        w.Click(s.soundToggle_Btn);
        Assert.False(SoundFeedback.Muted());
    }

    [Fact]
    public void The_privacy_button_opens_the_operator_address_and_back_closes_through_the_interstitial()
    {
        using var w = InLevel.Menu();
        var s = Settings;
        var opened = new List<string>();
        void Opened(string url) => opened.Add(url);
        Application.UrlOpened += Opened;
        try
        {
            w.Click(UINavigation.instance!.setting_Btn);
            w.Click(s.policy_Btn);
            Assert.Equal([GameSettings.Current.PrivacyPolicyUrl], opened);
            Assert.StartsWith("https://", opened[0]);
            Assert.Equal(1, s.click_FB!.PlayCount);
        }
        finally { Application.UrlOpened -= Opened; }

        // the first interstitial may show only 10 s after start-up: before that the panel closes at once
        w.Click(s.back_Btn);
        Assert.False(s.setting_Panel!.ActiveSelf);
        Assert.Equal(1, w.Count("ad_interstitial_closeSetting"));

        w.RunTo(10.5);
        w.Click(UINavigation.instance.setting_Btn);
        w.Click(s.back_Btn);
        Assert.Equal(Clients.AdFormat.Interstitial, w.Hub.Screen.Current?.Format);
        Assert.True(s.setting_Panel.ActiveSelf);
        w.RunUntil(() => !s.setting_Panel.ActiveSelf, 15, "the panel closes after the interstitial");
        Assert.Equal(2, w.Count("ad_interstitial_closeSetting"));
        Assert.Equal(3, s.click_FB.PlayCount);
    }

    [Fact]
    public void The_gear_button_reports_each_press_to_analytics()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var pedal = InLevel.One<LogEventButtonClicked>().GetComponent<Button>();
        w.Click(pedal);
        w.Click(pedal);
        Assert.Equal(2, w.Count("gearRD_Btn"));
    }
}
