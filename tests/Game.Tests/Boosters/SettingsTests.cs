/*
 * Runs the whole game in a test world, presses the buttons of the settings panel and checks what
 * each press leaves behind: saved flags, muted audio groups, indicator positions, played presets
 * and analytics counts. A switch acts on the audio device and on the save in memory at once. The
 * save file gets the new flags at Quit, and the next Launch applies them, so several tests quit
 * and launch again. The audio backend, the mute state and the URL event are static, so tests that
 * replace or hook them put them back in a finally block.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Tests.Services;

namespace Game.Tests.Boosters;

/// <summary>The settings panel and the analytics button hook in the running game.</summary>
public class SettingsTests
{
    /// <summary>
    /// Looks the system up afresh on each access, so a value kept in a local belongs to one launch
    /// and has to be fetched again after the next.
    /// </summary>
    private static SettingControllerSystem Settings => InLevel.One<SettingControllerSystem>();
    private static bool Muted(AudioGroup g) => AudioDevice.IsMuted(g);

    /// <summary>A device that keeps, for every source it plays, whether the player hears it now.</summary>
    private sealed class ListeningBackend : IAudioBackend
    {
        /// <summary>
        /// Entries change only in Play, Stop and Update. A switch that has to be heard at once must
        /// therefore reach one of these during the press itself.
        /// </summary>
        public readonly Dictionary<AudioSource, bool> Heard = new();
        /// <summary>
        /// Stop does not remove anything here, so even a sound that ended during the loading screen
        /// is still judged.
        /// </summary>
        public readonly List<(AudioSource source, bool heard, int frame)> Started = new();
        public bool Available => true;
        public void Play(AudioSource s) { Heard[s] = s.Audible; Started.Add((s, s.Audible, Time.FrameCount)); }
        public void Stop(AudioSource s) => Heard.Remove(s);
        public bool IsPlaying(AudioSource s) => Heard.ContainsKey(s);
        /// <summary>
        /// Walks a copy of the keys, because the loop writes into the same dictionary.
        /// </summary>
        public void Update() { foreach (var s in Heard.Keys.ToList()) Heard[s] = s.Audible; }
    }

    [Fact]
    public void Sound_saved_off_is_silent_from_the_first_sound_and_each_switch_silences_what_plays_at_once()
    {
        // The first launch only serves to produce a save with sound off; the launch under test is
        // the second one.
        using var w = new ServiceWorld();
        w.Launch();
        w.Frames(1);
        w.Saved.isSfxOff = true;
        w.Quit();

        var previous = AudioDevice.Backend;
        var device = new ListeningBackend();
        // Installed before the launch, so that the very first sound already passes through it.
        AudioDevice.Backend = device;
        try
        {
            w.Launch();
            w.RunUntil(() => !w.LoadingScreenUp, 30, "the loading screen ends");
            // every sound of the launch, the level's ambience among them, started silent; the music plays on
            var sounds = device.Started.Where(p => p.source.Group == AudioGroup.Sound).ToList();
            // Assert.All passes on an empty list, so this line makes sure that a looping sound did
            // start.
            Assert.Contains(sounds, p => p.source.Loop);
            Assert.All(sounds, p => Assert.False(p.heard, $"{p.source.GameObject.Name} heard at frame {p.frame}"));
            var music = device.Heard.Keys.First(k => k.Group == AudioGroup.Music);
            Assert.True(device.Heard[music], "the music is heard");

            var s = Settings;
            w.Click(UINavigation.instance!.setting_Btn);
            w.Click(s.soundToggle_Btn);
            var ambience = device.Heard.Keys.First(k => k.Loop && k.Group == AudioGroup.Sound);
            Assert.True(device.Heard[ambience], "the ambience is heard once sound is on");
            // off again: what plays falls silent in the same frame, without waiting for the device's next update
            s.soundToggle_Btn!.OnPointerClick(new Engine.UI.PointerEventData());
            Assert.False(device.Heard[ambience]);
            Assert.True(w.Saved.isSfxOff);
            // the music switch silences the music at once and leaves the sounds alone
            s.musicToggle_Btn!.OnPointerClick(new Engine.UI.PointerEventData());
            Assert.False(device.Heard[music]);
            Assert.True(w.Saved.isMusicOff);
            // Sound is still muted from the press before, which shows that the two groups keep
            // separate states.
            Assert.True(Muted(AudioGroup.Sound));
            s.soundToggle_Btn.OnPointerClick(new Engine.UI.PointerEventData());
            Assert.True(device.Heard[ambience]);
            Assert.False(device.Heard[music]);

            // music saved off: the menu's music starts silent at the next launch
            w.Quit();
            // Drops the starts of the earlier launch, in which the music was audible, so that the
            // check sees only the new one.
            device.Started.Clear();
            w.Launch();
            w.RunUntil(() => !w.LoadingScreenUp, 30, "the loading screen ends");
            Assert.Contains(device.Started, p => p.source.Group == AudioGroup.Music);
            Assert.All(device.Started.Where(p => p.source.Group == AudioGroup.Music), p => Assert.False(p.heard, $"{p.source.GameObject.Name} heard"));
        }
        finally
        {
            // Static state outlives this world; left as it is, it would carry over into later
            // tests.
            AudioDevice.Backend = previous;
            AudioDevice.SetMuted(AudioGroup.Sound, false);
            AudioDevice.SetMuted(AudioGroup.Music, false);
        }
    }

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
        Assert.False(Muted(AudioGroup.Sound));
        Assert.False(Muted(AudioGroup.Music));

        w.Click(UINavigation.instance!.setting_Btn);
        Assert.True(s.setting_Panel!.ActiveSelf);
        w.Click(s.soundToggle_Btn);
        Assert.True(w.Saved.isSfxOff);
        Assert.True(Muted(AudioGroup.Sound));
        // The off position is written out in numbers here, which pins the value itself and not
        // just the constant.
        Assert.Equal(new System.Numerics.Vector2(190f, 0f), s.soundIndicator_Img.Rect.AnchoredPosition);
        // Two presses bring the music back to where it began: flag, mute state and indicator all
        // have to return.
        w.Click(s.musicToggle_Btn);
        w.Click(s.musicToggle_Btn);
        Assert.False(w.Saved.isMusicOff);
        Assert.False(Muted(AudioGroup.Music));
        Assert.Equal(SettingControllerSystem.OnPosition, s.musicIndicator_Img.Rect.AnchoredPosition);
        // the switches wait for the next save
        Assert.Contains("\"isSfxOff\":false", w.SavedFile());

        w.Quit();
        Assert.Contains("\"isSfxOff\":true", w.SavedFile());
        w.Launch();
        w.RunUntil(() => !w.LoadingScreenUp, 30, "the loading screen ends");
        // The new launch has its own system, whose play counts start again; the on preset
        // therefore shows 0 here, not the 1 from before.
        s = Settings;
        Assert.Equal(1, s.onSoundOFF!.PlayCount);
        Assert.Equal(0, s.onSoundON!.PlayCount);
        Assert.True(Muted(AudioGroup.Sound));
        Assert.Equal(SettingControllerSystem.OffPosition, s.soundIndicator_Img!.Rect.AnchoredPosition);
        w.Click(UINavigation.instance!.setting_Btn);
        w.Click(s.soundToggle_Btn);
        Assert.False(Muted(AudioGroup.Sound));
    }

    [Fact]
    public void The_privacy_button_opens_the_operator_address_and_back_closes_through_the_interstitial()
    {
        using var w = InLevel.Menu();
        var s = Settings;
        var opened = new List<string>();
        // A named local function, so that the same handler can be removed again in the finally
        // block.
        void Opened(string url) => opened.Add(url);
        Application.UrlOpened += Opened;
        try
        {
            w.Click(UINavigation.instance!.setting_Btn);
            w.Click(s.policy_Btn);
            Assert.Equal([GameSettings.Current.PrivacyPolicyUrl], opened);
            Assert.StartsWith("https://", opened[0]);
            // with or without a browser, the settings box says where the policy is
            Assert.True(s.policyAddress_Txt!.GameObject.ActiveInHierarchy);
            Assert.Contains(opened[0], s.policyAddress_Txt.Text);
            Assert.Equal(1, s.click_FB!.PlayCount);
        }
        finally { Application.UrlOpened -= Opened; }

        // the first interstitial may show only 10 s after start-up: before that the panel closes at once
        w.Click(s.back_Btn);
        Assert.False(s.setting_Panel!.ActiveSelf);
        // The event is counted for the close request even though no interstitial appeared.
        Assert.Equal(1, w.Count("ad_interstitial_closeSetting"));

        // Half a second past the 10 s limit, so this time the interstitial is allowed.
        w.RunTo(10.5);
        w.Click(UINavigation.instance.setting_Btn);
        w.Click(s.back_Btn);
        Assert.Equal(Clients.AdFormat.Interstitial, w.Hub.Screen.Current?.Format);
        // The panel stays open under the interstitial and closes only when that has ended.
        Assert.True(s.setting_Panel.ActiveSelf);
        w.RunUntil(() => !s.setting_Panel.ActiveSelf, 15, "the panel closes after the interstitial");
        Assert.Equal(2, w.Count("ad_interstitial_closeSetting"));
        // One press on the policy button and two on back make 3; opening the panel does not add to
        // this preset.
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
        // Two presses give two events, so repeated presses are not merged into one.
        Assert.Equal(2, w.Count("gearRD_Btn"));
    }
}
