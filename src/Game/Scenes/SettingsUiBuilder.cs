using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Feedback;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The settings panel ("Setting_Panel") with its music and sound switches, privacy policy and back button.</summary>
public static class SettingsUiBuilder
{
    private static readonly Color Dark = new(0.03f, 0.05f, 0.06f, 0.78f);
    private static readonly Color BoxColor = new(0.09f, 0.14f, 0.17f);
    private static readonly Color OnColor = UiBuilder.GoColor;
    private static readonly Color OffColor = UiBuilder.StopColor;
    // the track under the knob takes a dark shade of the knob's colour
    private static readonly Color OnTrack = new(0.1f, 0.24f, 0.13f);
    private static readonly Color OffTrack = new(0.24f, 0.1f, 0.09f);
    private static readonly Color AddressColor = new(0.75f, 0.8f, 0.85f);

    /// <summary>Builds the panel (hidden) and its controller on an object of its own that is active at load, so the
    /// saved switches are applied when the main scene starts.</summary>
    public static GameObject Build(Transform canvas)
    {
        var panel = UiBuilder.Panel(canvas, "Setting_Panel", Dark);
        panel.SetActive(false);
        var settings = new GameObject("SettingControllerSystem").AddComponent<SettingControllerSystem>();
        settings.setting_Panel = panel;

        // an opaque box below the menu's title, over a dimmed menu
        var box = UiBuilder.Panel(panel.Transform, "Box", BoxColor, new(0.5f, 0.5f), new(0, 40), new(560, 420));
        box.GetComponent<Image>()!.RoundedCorners = true;
        UiBuilder.Title(box.Transform, "Title_Txt", "SETTINGS", 50, new(0.5f, 0f), new(0, 18), new(500, 70));

        settings.musicToggle_Btn = Switch(box.Transform, "Music", "MUSIC", 110, out settings.musicIndicator_Img);
        settings.soundToggle_Btn = Switch(box.Transform, "Sound", "SOUND", 182, out settings.soundIndicator_Img);
        (settings.onmusicON, settings.onmusicOFF) = SwitchPresets(settings.GameObject, "Music", settings.musicIndicator_Img,
            () => AudioDevice.SetMuted(AudioGroup.Music, false), () => AudioDevice.SetMuted(AudioGroup.Music, true));
        (settings.onSoundON, settings.onSoundOFF) = SwitchPresets(settings.GameObject, "Sound", settings.soundIndicator_Img,
            () => AudioDevice.SetMuted(AudioGroup.Sound, false), () => AudioDevice.SetMuted(AudioGroup.Sound, true));

        settings.policy_Btn = UiBuilder.Button(box.Transform, "Policy_Btn", "PRIVACY POLICY", new(0.5f, 0f), new(0, 252), new(300, 50), UiBuilder.InfoColor);
        settings.policyAddress_Txt = UiBuilder.Text(box.Transform, "PolicyAddress_Txt", "", 16, new(0.5f, 0f), new(0, 306), new(540, 22), color: AddressColor);
        settings.back_Btn = UiBuilder.Button(box.Transform, "Back_Btn", "BACK", new(0.5f, 1f), new(0, -20), new(240, 64));
        settings.click_FB = SoundBank.Preset(settings.Transform, "Click_FB", SoundBank.Click);
        return panel;
    }

    /// <summary>A caption and a switch: a track button with an indicator that sits left when on and right when off.</summary>
    private static Button Switch(Transform box, string name, string caption, float y, out Image indicator)
    {
        UiBuilder.Text(box, name + "Caption", caption, 32, new(0f, 0f), new(60, y + 8), new(200, 44), TextAlignment.Left).Weight = FontWeight.SemiBold;
        var track = UiBuilder.Button(box, name + "Toggle_Btn", "", new(1f, 0f), new(-60, y), new(256, 60), OnTrack);
        // the track is sunk, not raised: the knob stands on it
        track.GetComponent<Image>()!.Depth = 0;
        var knob = new GameObject(name + "Indicator_Img", track.Transform);
        knob.AddComponent<UIRect>().At(new(0f, 0.5f), SettingControllerSystem.OnPosition, new(116, 52), new(0.5f, 0.5f));
        indicator = knob.AddComponent<Image>();
        indicator.RoundedCorners = true;
        indicator.RaycastTarget = false;
        indicator.Color = OnColor;
        indicator.Depth = 4;
        var label = UiBuilder.Text(knob.Transform, "Text", "ON", 26, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        label.Weight = FontWeight.Bold;
        label.Shadow = UiBuilder.TextShadow;
        label.GetComponent<UIRect>()!.Stretch();
        return track;
    }

    /// <summary>The on and off presets of a switch: they unmute or mute an audio group and restyle the indicator.</summary>
    private static (FeedbackPreset on, FeedbackPreset off) SwitchPresets(GameObject owner, string name, Image indicator, Action on, Action off)
    {
        var text = indicator.Transform.Find("Text")!.GameObject.GetComponent<TextLabel>()!;
        var track = indicator.Transform.Parent!.GameObject.GetComponent<Image>()!;
        var onPreset = new GameObject("on" + name + "ON", owner.Transform).AddComponent<FeedbackPreset>();
        onPreset.Add(new ActionFeedback(() => { on(); indicator.Color = OnColor; track.Color = OnTrack; text.Text = "ON"; }));
        var offPreset = new GameObject("on" + name + "OFF", owner.Transform).AddComponent<FeedbackPreset>();
        offPreset.Add(new ActionFeedback(() => { off(); indicator.Color = OffColor; track.Color = OffTrack; text.Text = "OFF"; }));
        return (onPreset, offPreset);
    }
}
