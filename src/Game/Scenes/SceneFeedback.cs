using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Feedback;
using Engine.Rendering;
using Engine.UI;

namespace Game.Scenes;

/// <summary>
/// Fills the feedback presets of the scene being built that the screens and the world leave unset: the menu music, the
/// navigation's click, the claim, the entry into an objective area, the fuel warnings, the tutorial hint, the
/// differential, the add-ons and the screen transitions. Runs once the scene is built; a preset that a builder
/// has already set keeps its own content.
/// </summary>
public static class SceneFeedback
{
    public static void FillScene()
    {
        foreach (var nav in EngineObject.FindObjectsOfType<UINavigation>(includeInactive: true))
        {
            nav.menuSceneMusic_FB ??= MusicPreset(nav.Transform, "MenuSceneMusic_FB", LoopSounds.MenuMusic);
            nav.buttonClicked_FB ??= SoundBank.Preset(nav.Transform, "ButtonClicked_FB", SoundBank.Click);
            nav.screenOff_FB?.Add(SoundBank.Effect(SoundBank.WhooshOut));
            nav.screenOn_FB?.Add(SoundBank.Effect(SoundBank.WhooshIn));
        }
        foreach (var h in EngineObject.FindObjectsOfType<LevelCompleteHandler>(includeInactive: true))
        {
            h.click_FB ??= ClaimPreset(h.Transform, h.claimDefault_Btn);
            ResultCues(h.GameObject, h.reward_Txt, "WinSting_FB", SoundBank.WinSting);
        }
        foreach (var h in EngineObject.FindObjectsOfType<LevelFailedHandler>(includeInactive: true))
        {
            h.click_FB ??= ClaimPreset(h.Transform, h.claimDefault_Btn);
            h.watchAdsReardComplete_FB ??= SoundBank.Preset(h.Transform, "WatchAdsReardComplete_FB", SoundBank.AdReward);
            ResultCues(h.GameObject, h.reward_Txt, "FailSting_FB", SoundBank.FailSting);
        }
        foreach (var effect in EngineObject.FindObjectsOfType<NitroEffect>(includeInactive: true))
            if (effect.GetComponent<NitroJetLevel>() is null)
            {
                var level = effect.GameObject.AddComponent<NitroJetLevel>();
                level.effect = effect;
                level.use_FB = effect.trigger?.nitroUse_FB;
            }
        foreach (var area in EngineObject.FindObjectsOfType<TargetObjective>(includeInactive: true))
            area.getInsideArea_FB ??= AreaPreset(area.Transform);
        foreach (var ui in EngineObject.FindObjectsOfType<GamePlayUIController>(includeInactive: true))
        {
            Announce(ui.fuelShortageWarning_FB, "FuelShortageWarning_Sound", SoundBank.FuelWarning);
            Announce(ui.fuelDepleted_FB, "FuelDepleted_Sound", SoundBank.FuelEmpty);
        }
        foreach (var t in EngineObject.FindObjectsOfType<TutorialController>(includeInactive: true))
            t.tutorialOn_FB ??= SoundBank.Preset(t.Transform, "TutorialOn_FB", SoundBank.TutorialOn);
        foreach (var d in EngineObject.FindObjectsOfType<DifferentialSystemModule>(includeInactive: true))
        {
            d.activeDifferential_FB ??= SoundBank.Preset(d.Transform, "ActiveDifferential_FB", SoundBank.DifferentialOn);
            d.defaultDifferential_FB ??= SoundBank.Preset(d.Transform, "DefaultDifferential_FB", SoundBank.DifferentialOff);
        }
        foreach (var toggle in EngineObject.FindObjectsOfType<DifferentialToggleController>(includeInactive: true))
            toggle.click_FB ??= SoundBank.Preset(toggle.Transform, "Click_FB", SoundBank.Click,
                MotionFeedback.PunchScale(toggle.Transform, new Vector3(0.12f, 0.12f, 0), 0.25f));
        foreach (var cargo in EngineObject.FindObjectsOfType<CarAddOnAndLoadGoodsController>(includeInactive: true))
            cargo.actionEffect_FB ??= SoundBank.Preset(cargo.Transform, "ActionEffect_FB", SoundBank.Fit);
    }

    /// <summary>A result panel's sting when it opens, a tick as its reward counts up, and a tick of its wheel's needle.</summary>
    private static void ResultCues(GameObject panel, TextLabel? reward, string sting, Lazy<AudioClip> clip)
    {
        if (panel.GetComponent<CountUpTicker>() is not null) return;
        panel.AddComponent<PlayFeedbackOnEnable>().feedback = SoundBank.Preset(panel.Transform, sting, clip);
        var count = panel.AddComponent<CountUpTicker>();
        count.label = reward;
        count.tick_FB = SoundBank.Preset(panel.Transform, "CountTick_FB", SoundBank.CountTick);
        if (panel.GetComponent<LuckyWheelController>() is { } wheel)
        {
            var ticker = panel.AddComponent<WheelTicker>();
            ticker.wheel = wheel;
            ticker.tick_FB = SoundBank.Preset(panel.Transform, "WheelTick_FB", SoundBank.WheelTick);
        }
    }

    /// <summary>Music on a preset of its own: looping, marked as music.</summary>
    public static FeedbackPreset MusicPreset(Transform parent, string name, Lazy<AudioClip> clip)
    {
        var preset = new GameObject(name, parent).AddComponent<FeedbackPreset>();
        preset.PresetName = name;
        preset.Add(SoundBank.Music(clip));
        return preset;
    }

    /// <summary>The claim: a coin click and a punch of the claim button.</summary>
    private static FeedbackPreset ClaimPreset(Transform panel, Button? claim) => claim is null
        ? SoundBank.Preset(panel, "Click_FB", SoundBank.Claim)
        : SoundBank.Preset(panel, "Click_FB", SoundBank.Claim, MotionFeedback.PunchScale(claim.Transform, new Vector3(0.15f, 0.15f, 0), 0.3f));

    /// <summary>Entering an area: rising chimes and a fountain of gold sparks from the ring.</summary>
    private static FeedbackPreset AreaPreset(Transform area)
    {
        var go = new GameObject("Sparks", area);
        go.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        go.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = 0.3f;
        p.EmissionRate = 0;
        p.Bursts.Add(new ParticleBurst(0f, 45));
        p.Bursts.Add(new ParticleBurst(0.15f, 30));
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 30;
        p.ShapeRadius = 3.5f;
        p.StartSpeed = new MinMax(4, 8);
        p.StartLifetime = new MinMax(0.9f, 1.5f);
        p.StartSize = new MinMax(0.25f, 0.45f);
        p.StartColor = new Color(1f, 0.85f, 0.3f);
        p.ColorOverLifetime = (new Color(1f, 1f, 0.8f), new Color(1f, 0.6f, 0.1f, 0f));
        p.GravityModifier = 0.6f;
        p.SimulationSpace = SimulationSpace.World;
        p.MaxParticles = 90;
        return SoundBank.Preset(area, "GetInsideArea_FB", SoundBank.AreaEnter, new ParticlesFeedback(p));
    }

    /// <summary>A warning object that sounds and punches each time it is switched on.</summary>
    private static void Announce(GameObject? warning, string name, Lazy<AudioClip> clip)
    {
        if (warning is null || warning.GetComponent<PlayFeedbackOnEnable>() is not null) return;
        var preset = SoundBank.Preset(warning.Transform, name, clip,
            MotionFeedback.PunchScale(warning.Transform, new Vector3(0.2f, 0.2f, 0), 0.4f));
        warning.AddComponent<PlayFeedbackOnEnable>().feedback = preset;
    }
}

/// <summary>Plays a feedback preset each time its object is switched on.</summary>
public sealed class PlayFeedbackOnEnable : Component
{
    public FeedbackPreset? feedback;

    public override void OnEnable() => feedback?.PlayFeedbacks();
}
