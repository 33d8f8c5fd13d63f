using Engine.Audio;

namespace Engine.Vehicles;

/// <summary>
/// The sounds of the <see cref="VehicleController"/> on the same object: the engine (an idle voice and a voice under
/// load, both pitched by the engine's revolutions and crossfaded by the throttle), the tyres rolling, and an optional
/// loop for the ground under the wheels (mud, water) that the game sets while the vehicle is in such an area. Every
/// voice plays in the sound group, so the sound switch silences the vehicle with the other effects.
/// </summary>
public sealed class VehicleSound : Component
{
    public AudioClip? EngineIdleClip, EngineLoadClip, TyreClip;
    /// <summary>The loop of the ground under the wheels (mud, water); null on plain ground.</summary>
    public AudioClip? SurfaceClip;
    /// <summary>Engine revolutions per minute at which the engine clips play at their own pitch.</summary>
    public float ClipRpm = 1000f;
    public float IdleRpm = 800f;
    public float MaxRpm = 3400f;
    /// <summary>Road speed in m/s that one gear covers from the bottom to the top of the rev range; the last gear holds on.</summary>
    public float GearSpan = 6f;
    public int Gears = 5;
    public float EngineVolume = 0.8f, TyreVolume = 0.5f, SurfaceVolume = 0.7f;

    /// <summary>The engine's revolutions per minute as of the last frame.</summary>
    public float Rpm { get; private set; }
    /// <summary>0..1: how hard the engine works (the throttle, smoothed).</summary>
    public float Load { get; private set; }
    public AudioSource? IdleVoice { get; private set; }
    public AudioSource? LoadVoice { get; private set; }
    public AudioSource? TyreVoice { get; private set; }
    public AudioSource? SurfaceVoice { get; private set; }

    private VehicleController? vehicle;

    public override void Awake()
    {
        vehicle = GetComponent<VehicleController>();
        var holder = new GameObject("VehicleSound", Transform);
        IdleVoice = Voice(holder);
        LoadVoice = Voice(holder);
        TyreVoice = Voice(holder);
        SurfaceVoice = Voice(holder);
        Rpm = IdleRpm;
    }

    private static AudioSource Voice(GameObject holder)
    {
        var s = holder.AddComponent<AudioSource>();
        s.Loop = true;
        s.Volume = 0;
        return s;
    }

    public override void OnEnable()
    {
        Rpm = IdleRpm;
        Load = 0;
        Start(IdleVoice, EngineIdleClip); Start(LoadVoice, EngineLoadClip); Start(TyreVoice, TyreClip);
    }

    private static void Start(AudioSource? voice, AudioClip? clip)
    {
        if (voice is null || clip is null || (voice.Clip == clip && voice.IsPlaying)) return;
        voice.Clip = clip;
        voice.Play();
    }

    public override void OnDisable()
    {
        IdleVoice?.Stop(); LoadVoice?.Stop(); TyreVoice?.Stop(); SurfaceVoice?.Stop();
    }

    public override void Update()
    {
        if (vehicle is null) return;
        float dt = Time.DeltaTime;
        float speed = MathF.Abs(vehicle.Speed);
        var input = vehicle.Input;
        float pedal = vehicle.Powertrain.Transmission.Gear < 0 ? input.Brake : input.Throttle;
        bool grounded = vehicle.GroundedWheelCount > 0;

        // a simple automatic box: each gear covers GearSpan of road speed; off the ground, or slipping from standstill,
        // the engine revs more freely
        float span = MathF.Max(0.5f, GearSpan);
        int gear = Math.Min(Math.Max(1, Gears) - 1, (int)(speed / span));
        float within = Math.Clamp((speed - gear * span) / span, 0f, 1f);
        float rev = pedal > 0.05f
            ? (grounded ? 0.3f + 0.7f * within : 0.9f)
            : (gear == 0 ? 0.45f * within : 0.25f + 0.35f * within);
        float target = IdleRpm + (MaxRpm - IdleRpm) * Math.Clamp(rev, 0f, 1f);
        float range = MathF.Max(1f, MaxRpm - IdleRpm);
        Rpm = MoveTowards(Rpm, target, range * (target > Rpm ? 1.6f : 1.1f) * dt);
        Load = MoveTowards(Load, pedal, 4f * dt);

        float r = Math.Clamp((Rpm - IdleRpm) / range, 0f, 1f);
        float pitch = Rpm / MathF.Max(1f, ClipRpm);
        Set(IdleVoice, EngineVolume * (1f - Load) * (0.5f + 0.3f * r), pitch);
        Set(LoadVoice, EngineVolume * Load * (0.65f + 0.35f * r), pitch);

        float rolling = Math.Clamp(speed / 14f, 0f, 1f);
        float groundShare = vehicle.Wheels.Count > 0 ? vehicle.GroundedWheelCount / (float)vehicle.Wheels.Count : 0f;
        Set(TyreVoice, TyreVolume * rolling * groundShare, 0.8f + 0.4f * rolling);

        if (SurfaceVoice is { } surface)
        {
            if (SurfaceClip is null) { if (surface.IsPlaying) surface.Stop(); }
            else if (surface.Clip != SurfaceClip || !surface.IsPlaying) { surface.Clip = SurfaceClip; surface.Play(); }
            float wade = Math.Clamp(speed / 8f, 0f, 1f);
            Set(surface, SurfaceClip is null ? 0 : SurfaceVolume * (0.2f + 0.5f * wade + 0.3f * Load) * (grounded ? 1f : 0.3f), 0.85f + 0.3f * wade);
        }
    }

    private static void Set(AudioSource? voice, float volume, float pitch)
    {
        if (voice is null) return;
        voice.Volume = volume;
        voice.Pitch = pitch;
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
