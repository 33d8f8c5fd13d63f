using Engine;
using Engine.Audio;
using Engine.Feedback;
using Engine.UI;
using Engine.Vehicles;

namespace Game.Scenes;

/// <summary>The truck's voices: engine, tyres, and the mud or water under it.</summary>
public static class TruckSounds
{
    public static VehicleSound Fit(VehicleController vehicle)
    {
        var sound = vehicle.GameObject.AddComponent<VehicleSound>();
        sound.EngineVolume = 0.65f;
        sound.EngineIdleClip = LoopSounds.EngineIdle.Value;
        sound.EngineLoadClip = LoopSounds.EngineLoad.Value;
        sound.TyreClip = LoopSounds.Tyres.Value;
        sound.ClipRpm = LoopSounds.EngineClipRpm;
        vehicle.GameObject.AddComponent<TerrainSound>();
        return sound;
    }
}

/// <summary>Gives the vehicle's sound the loop of the mud or water area it is in (none outside them), with a splash
/// as it drives in.</summary>
public sealed class TerrainSound : Component
{
    private EnvironmentInteractionController? area;
    private VehicleSound? sound;
    private AudioSource? splash;

    public override void Awake()
    {
        area = GetComponent<EnvironmentInteractionController>();
        sound = GetComponent<VehicleSound>();
        splash = GameObject.AddComponent<AudioSource>();
        splash.Clip = SoundBank.Splash.Value;
    }

    public override void Update()
    {
        if (sound is null) return;
        var before = sound.SurfaceClip;
        sound.SurfaceClip = area is { hasAffectedByEffect: true } a
            ? a.localEnvironmentDataSO.typeOffEffect switch
            {
                EnvironmentEffectType.water => LoopSounds.Water.Value,
                EnvironmentEffectType.mud => LoopSounds.Mud.Value,
                _ => null,
            }
            : null;
        if (before is null && sound.SurfaceClip is not null) splash?.Play();
    }
}

/// <summary>Plays a tick each time a label's number changes (a reward counting up), a few dozen a second at most.</summary>
public sealed class CountUpTicker : Component
{
    public TextLabel? label;
    public FeedbackPreset? tick_FB;
    public float minGap = 0.05f;
    private string? shown;
    private float wait;

    public override void OnEnable() { shown = label?.Text; wait = 0; }

    public override void Update()
    {
        wait -= Time.DeltaTime;
        if (label is null || string.Equals(label.Text, shown, StringComparison.Ordinal)) return;
        shown = label.Text;
        if (wait > 0) return;
        wait = minGap;
        tick_FB?.PlayFeedbacks();
    }
}

/// <summary>Plays a tick each time the lucky wheel's needle swings into another segment.</summary>
public sealed class WheelTicker : Component
{
    public LuckyWheelController? wheel;
    public FeedbackPreset? tick_FB;
    private int segment = -1;

    public override void Update()
    {
        if (wheel is not { IsSpinning: true }) { segment = -1; return; }
        int now = wheel.SegmentIndex(wheel.CurrentRotation);
        if (segment >= 0 && now != segment) tick_FB?.PlayFeedbacks();
        segment = now;
    }
}

/// <summary>The nitro's jet loop is a low hiss while the nitro is armed and a full roar while it pushes.</summary>
public sealed class NitroJetLevel : Component
{
    public NitroEffect? effect;
    public FeedbackPreset? use_FB;
    private AudioSource? jet;

    public override void Update()
    {
        if (effect is null || use_FB is null) return;
        if (jet is null && use_FB.PlayCount > 0)
            foreach (var s in use_FB.GameObject.GetComponents<AudioSource>())
                if (s.Clip == LoopSounds.NitroJet.Value) jet = s;
        if (jet is not null) jet.Volume = 0.25f + 0.75f * effect.strength;
    }
}
