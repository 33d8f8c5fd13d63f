using Engine;
using Engine.Audio;
using Engine.Feedback;

namespace Game.Scenes;

/// <summary>
/// The game's sound effects, synthesised once per process on first use, and the ways a preset plays a sound: as music
/// (the music switch silences it) or as a sound effect (the sound switch silences it). Every effect is made equally
/// loud (<see cref="EffectDb"/>), so no preset needs its own volume to match the others.
/// </summary>
public static class SoundBank
{
    /// <summary>The loudness of every effect: the RMS of its loudest tenth of a second, dB of full scale.</summary>
    public const float EffectDb = -18f;
    /// <summary>Presets may make an effect quieter or louder than <see cref="EffectDb"/> by this much at most (dB).</summary>
    public const float EffectSpreadDb = 3f;

    private static Lazy<AudioClip> Make(string name, float seconds, Action<Synth> compose) =>
        Background(name, seconds, () => { var s = new Synth(seconds); compose(s); return s.ToClip(name, EffectDb); });

    /// <summary>A sound synthesised on a worker thread from its first mention (see <see cref="AudioClip.InBackground"/>).</summary>
    internal static Lazy<AudioClip> Background(string name, float seconds, Func<AudioClip> make) =>
        new(() => AudioClip.InBackground(name, seconds, Synth.Rate, () => make().Samples!));

    private static float P(int semitonesFromA4) => Synth.Pitch(semitonesFromA4);

    // ---- screens --------------------------------------------------------------------------------

    public static readonly Lazy<AudioClip> Click = Make("click", 0.07f, s => s
        .Note(0, 0.05f, 1500, 1100, Waveform.Square, 0.34f, 0.001f, 0.012f)
        .Noise(0, 0.02f, 6000, volume: 0.18f, decay: 0.005f));

    public static readonly Lazy<AudioClip> Tab = Make("tab", 0.09f, s => s
        .Note(0, 0.08f, 900, 1300, Waveform.Triangle, 0.28f, 0.001f, 0.02f));

    public static readonly Lazy<AudioClip> Select = Make("select", 0.35f, s => s
        .Note(0, 0.1f, P(7), wave: Waveform.Triangle, volume: 0.25f, decay: 0.05f)
        .Bell(0.08f, P(14), 0.27f, 0.22f));

    public static readonly Lazy<AudioClip> Claim = Make("claim", 0.55f, s => s
        .Note(0, 0.04f, 1200, 800, Waveform.Square, 0.15f, 0.001f, 0.01f)
        .Bell(0.03f, P(14), 0.3f, 0.22f)
        .Bell(0.12f, P(19), 0.42f, 0.22f));

    public static readonly Lazy<AudioClip> WhooshOut = Make("whoosh-out", 0.5f, s => s
        .Noise(0, 0.5f, 2500, 300, 0.4f, attack: 0.12f, decay: 0.25f));

    public static readonly Lazy<AudioClip> WhooshIn = Make("whoosh-in", 0.5f, s => s
        .Noise(0, 0.5f, 300, 2500, 0.3f, attack: 0.25f));

    public static readonly Lazy<AudioClip> LoadingComplete = Make("loading-complete", 0.9f, s => s
        .Bell(0, P(3), 0.8f, 0.18f).Bell(0.07f, P(7), 0.8f, 0.16f).Bell(0.14f, P(10), 0.75f, 0.16f));

    public static readonly Lazy<AudioClip> TutorialOn = Make("tutorial-on", 0.7f, s => s
        .Bell(0, P(10), 0.35f, 0.22f).Bell(0.18f, P(15), 0.5f, 0.22f));

    /// <summary>A rewarded advertisement paid out: a rising fanfare with a sparkle.</summary>
    public static readonly Lazy<AudioClip> AdReward = Make("ad-reward", 1.0f, s => s
        .Note(0, 0.12f, P(3), wave: Waveform.Square, volume: 0.14f, decay: 0.08f)
        .Note(0.1f, 0.12f, P(7), wave: Waveform.Square, volume: 0.14f, decay: 0.08f)
        .Note(0.2f, 0.12f, P(10), wave: Waveform.Square, volume: 0.14f, decay: 0.08f)
        .Note(0.3f, 0.5f, P(15), wave: Waveform.Square, volume: 0.14f, decay: 0.25f)
        .Bell(0.3f, P(22), 0.6f, 0.12f)
        .Noise(0.3f, 0.4f, 9000, volume: 0.05f, decay: 0.12f));

    // ---- the drive --------------------------------------------------------------------------------

    /// <summary>Entering an objective area: a quick rising arpeggio of chimes.</summary>
    public static readonly Lazy<AudioClip> AreaEnter = Make("area-enter", 1.0f, s => s
        .Bell(0, P(3), 0.5f, 0.2f).Bell(0.09f, P(7), 0.5f, 0.2f).Bell(0.18f, P(10), 0.55f, 0.2f).Bell(0.27f, P(15), 0.7f, 0.22f));

    public static readonly Lazy<AudioClip> FuelWarning = Make("fuel-warning", 0.6f, s => s
        .Note(0, 0.16f, 880, wave: Waveform.Square, volume: 0.16f, attack: 0.004f)
        .Note(0.26f, 0.16f, 880, wave: Waveform.Square, volume: 0.16f, attack: 0.004f));

    public static readonly Lazy<AudioClip> FuelEmpty = Make("fuel-empty", 0.9f, s => s
        .Note(0, 0.85f, 330, 110, Waveform.Saw, 0.22f, 0.01f, 0.5f)
        .Note(0, 0.85f, 332, 111, Waveform.Saw, 0.12f, 0.01f, 0.5f));

    /// <summary>Fuel poured in: a few rising glugs.</summary>
    public static readonly Lazy<AudioClip> FuelGlug = Make("fuel-glug", 0.7f, s =>
    {
        for (int k = 0; k < 4; k++) s.Note(k * 0.13f, 0.11f, 160 + 40 * k, 320 + 60 * k, Waveform.Sine, 0.35f, 0.004f, 0.04f);
        s.Bell(0.5f, P(10), 0.2f, 0.1f);
    });

    /// <summary>The nitro lights: a whoomp and a rising rush; its jet (<see cref="LoopSounds.NitroJet"/>) roars on
    /// until the push ends.</summary>
    public static readonly Lazy<AudioClip> NitroBurst = Make("nitro-burst", 0.7f, s => s
        .Noise(0, 0.7f, 400, 5000, 0.3f, attack: 0.04f, decay: 0.4f)
        .Note(0, 0.5f, 70, 40, Waveform.Sine, 0.4f, 0.005f, 0.15f));

    /// <summary>The truck driving into mud or water: a wet slap and a spray falling back.</summary>
    public static readonly Lazy<AudioClip> Splash = Make("splash", 0.7f, s => s
        .Noise(0, 0.12f, 1200, 300, 0.5f, attack: 0.002f, decay: 0.05f)
        .Noise(0.03f, 0.6f, 6000, 1500, 0.25f, attack: 0.03f, decay: 0.2f)
        .Note(0.02f, 0.15f, 180, 70, Waveform.Sine, 0.3f, 0.003f, 0.05f));

    /// <summary>A booster won: a bright two-note chime over a short swish up.</summary>
    public static readonly Lazy<AudioClip> BoosterGet = Make("booster-get", 0.6f, s => s
        .Noise(0, 0.25f, 800, 6000, 0.12f, attack: 0.05f)
        .Bell(0.05f, P(10), 0.3f, 0.2f).Bell(0.15f, P(17), 0.45f, 0.2f));

    public static readonly Lazy<AudioClip> PanelClose = Make("panel-close", 0.25f, s => s
        .Noise(0, 0.22f, 3000, 400, 0.16f, attack: 0.02f)
        .Note(0, 0.1f, 700, 400, Waveform.Triangle, 0.2f, 0.002f, 0.04f));

    /// <summary>All-wheel drive engaged: a clunk and a rising servo whine.</summary>
    public static readonly Lazy<AudioClip> DifferentialOn = Make("differential-on", 0.45f, s => s
        .Noise(0, 0.08f, 900, volume: 0.35f, decay: 0.02f)
        .Note(0.04f, 0.38f, 300, 620, Waveform.Saw, 0.12f, 0.03f));

    public static readonly Lazy<AudioClip> DifferentialOff = Make("differential-off", 0.45f, s => s
        .Noise(0, 0.08f, 900, volume: 0.35f, decay: 0.02f)
        .Note(0.04f, 0.38f, 620, 300, Waveform.Saw, 0.12f, 0.03f));

    /// <summary>An add-on fitted or goods loaded: two metallic clanks.</summary>
    public static readonly Lazy<AudioClip> Fit = Make("fit", 0.4f, s => s
        .Noise(0, 0.06f, 2500, volume: 0.3f, decay: 0.015f).Note(0, 0.2f, 1230, wave: Waveform.Sine, volume: 0.12f, decay: 0.05f)
        .Noise(0.14f, 0.06f, 2500, volume: 0.3f, decay: 0.015f).Note(0.14f, 0.25f, 1640, wave: Waveform.Sine, volume: 0.12f, decay: 0.06f));

    public static readonly Lazy<AudioClip> Coin = Make("coin", 0.35f, s => s
        .Bell(0, P(26), 0.12f, 0.18f).Bell(0.06f, P(31), 0.28f, 0.2f));

    // ---- collisions ---------------------------------------------------------------------------------

    public static readonly Lazy<AudioClip> Wood = Make("wood-hit", 0.3f, s => s
        .Noise(0, 0.2f, 700, volume: 0.45f, decay: 0.04f).Note(0, 0.25f, 190, 150, Waveform.Triangle, 0.3f, 0.001f, 0.06f));

    public static readonly Lazy<AudioClip> Stone = Make("stone-hit", 0.25f, s => s
        .Noise(0, 0.15f, 4000, 1500, 0.4f, decay: 0.025f).Note(0, 0.15f, 520, 420, Waveform.Triangle, 0.18f, 0.001f, 0.03f));

    public static readonly Lazy<AudioClip> Bush = Make("bush-hit", 0.4f, s => s
        .Noise(0, 0.4f, 5000, 2500, 0.35f, attack: 0.03f, decay: 0.12f));

    public static readonly Lazy<AudioClip> Falling = Make("falling", 0.7f, s => s
        .Note(0, 0.45f, 900, 300, Waveform.Sine, 0.12f, 0.02f)
        .Noise(0.42f, 0.28f, 400, volume: 0.5f, decay: 0.07f).Note(0.42f, 0.28f, 90, 60, Waveform.Sine, 0.35f, 0.002f, 0.08f));

    // ---- results ----------------------------------------------------------------------------------------

    /// <summary>One step of a result panel's reward counting up: a short bright blip.</summary>
    public static readonly Lazy<AudioClip> CountTick = Make("count-tick", 0.05f, s => s
        .Note(0, 0.045f, 2400, 2100, Waveform.Triangle, 0.4f, 0.001f, 0.012f));

    /// <summary>The lucky wheel's needle passing into the next segment: a dry wooden click.</summary>
    public static readonly Lazy<AudioClip> WheelTick = Make("wheel-tick", 0.05f, s => s
        .Noise(0, 0.03f, 3500, volume: 0.5f, decay: 0.006f)
        .Note(0, 0.04f, 900, 600, Waveform.Sine, 0.35f, 0.001f, 0.01f));

    /// <summary>A level won: a quick rising fanfare that lands on a bright chord.</summary>
    public static readonly Lazy<AudioClip> WinSting = Make("win-sting", 1.4f, s => s
        .Note(0, 0.13f, P(3), wave: Waveform.Saw, volume: 0.16f, decay: 0.1f)
        .Note(0.12f, 0.13f, P(7), wave: Waveform.Saw, volume: 0.16f, decay: 0.1f)
        .Note(0.24f, 0.13f, P(10), wave: Waveform.Saw, volume: 0.16f, decay: 0.1f)
        .Note(0.36f, 0.9f, P(15), wave: Waveform.Saw, volume: 0.15f, attack: 0.01f, decay: 0.45f)
        .Note(0.36f, 0.9f, P(10), wave: Waveform.Triangle, volume: 0.12f, attack: 0.01f, decay: 0.45f)
        .Note(0.36f, 0.9f, P(7), wave: Waveform.Triangle, volume: 0.12f, attack: 0.01f, decay: 0.45f)
        .Bell(0.36f, P(22), 0.9f, 0.12f)
        .Noise(0.36f, 0.5f, 9000, volume: 0.06f, decay: 0.15f));

    /// <summary>A level failed: two falling notes and a low, sagging one.</summary>
    public static readonly Lazy<AudioClip> FailSting = Make("fail-sting", 1.3f, s => s
        .Note(0, 0.22f, P(0), wave: Waveform.Square, volume: 0.15f, decay: 0.15f)
        .Note(0.22f, 0.22f, P(-2), wave: Waveform.Square, volume: 0.15f, decay: 0.15f)
        .Note(0.44f, 0.8f, P(-5), P(-6), Waveform.Square, 0.15f, 0.01f, 0.45f, vibrato: 0.01f)
        .Note(0.44f, 0.8f, P(-17), P(-18), Waveform.Triangle, 0.2f, 0.01f, 0.45f));

    // ---- garage -------------------------------------------------------------------------------------

    /// <summary>A level bought: the stat's own sound, then a rising power-up chime.</summary>
    private static Lazy<AudioClip> Upgrade(string name, Action<Synth> own) => Make(name, 1.1f, s =>
    {
        own(s);
        s.Note(0.25f, 0.35f, P(3), P(15), Waveform.Square, 0.09f, 0.01f);
        s.Bell(0.55f, P(15), 0.5f, 0.2f).Bell(0.62f, P(22), 0.45f, 0.12f);
    });

    public static readonly Lazy<AudioClip> EngineUpgrade = Upgrade("engine-upgrade", s => s
        .Note(0, 0.5f, 60, 180, Waveform.Saw, 0.3f, 0.02f, 0.4f).Note(0, 0.5f, 61, 182, Waveform.Square, 0.15f, 0.02f, 0.4f));

    public static readonly Lazy<AudioClip> DurabilityUpgrade = Upgrade("durability-upgrade", s => s
        .Noise(0, 0.08f, 3000, volume: 0.35f, decay: 0.02f).Note(0, 0.4f, 880, wave: Waveform.Sine, volume: 0.14f, decay: 0.1f)
        .Note(0, 0.4f, 1397, wave: Waveform.Sine, volume: 0.08f, decay: 0.08f));

    public static readonly Lazy<AudioClip> GripUpgrade = Upgrade("grip-upgrade", s => s
        .Noise(0, 0.3f, 1500, 3500, 0.15f, attack: 0.02f, decay: 0.15f).Note(0, 0.3f, 700, 950, Waveform.Triangle, 0.1f, 0.02f, 0.15f, vibrato: 0.03f));

    public static readonly Lazy<AudioClip> FuelUpgrade = Upgrade("fuel-upgrade", s =>
    {
        for (int k = 0; k < 3; k++) s.Note(k * 0.09f, 0.08f, 180 + 50 * k, 360 + 60 * k, Waveform.Sine, 0.3f, 0.003f, 0.03f);
    });

    /// <summary>The effects (of this class) or the loops (of <see cref="LoopSounds"/>), by field name.</summary>
    public static IEnumerable<(string Name, Lazy<AudioClip> Clip)> All(Type bank) =>
        bank.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Lazy<AudioClip>))
            .Select(f => (f.Name, (Lazy<AudioClip>)f.GetValue(null)!));

    /// <summary>Starts making every sound in the background, the loops first (the menu tune and the weather play from the
    /// first frame); a scene's build then finds each sound started or done and waits for none.</summary>
    public static void Prepare()
    {
        foreach (var (_, clip) in All(typeof(LoopSounds)).Concat(All(typeof(SoundBank)))) _ = clip.Value;
    }

    // ---- presets ------------------------------------------------------------------------------------

    /// <summary>A sound effect of a preset (silenced by the sound switch).</summary>
    public static SoundFeedback Effect(Lazy<AudioClip> clip, float volume = 1f) => new(clip.Value, volume);

    /// <summary>Music of a preset: looping, silenced by the music switch.</summary>
    public static SoundFeedback Music(Lazy<AudioClip> clip, float volume = 1f) => new(clip.Value, volume, loop: true) { IsMusic = true };

    /// <summary>A looping sound effect of a preset, played until the preset stops.</summary>
    public static SoundFeedback Loop(Lazy<AudioClip> clip, float volume = 1f) => new(clip.Value, volume, loop: true);

    /// <summary>A new preset on its own object with a sound effect and any further parts.</summary>
    public static FeedbackPreset Preset(Transform? parent, string name, Lazy<AudioClip> clip, params IFeedbackPart[] more)
    {
        var preset = new GameObject(name, parent).AddComponent<FeedbackPreset>();
        preset.PresetName = name;
        preset.Add(Effect(clip));
        foreach (var part in more) preset.Add(part);
        return preset;
    }
}
