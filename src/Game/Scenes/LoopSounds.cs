using Engine.Audio;

namespace Game.Scenes;

/// <summary>
/// The game's looping sounds: the menu tune, the weather and the time of day, the truck (engine, tyres, mud, water)
/// and the nitro's jet. Each is seamless: played over and over, it runs on through its seam with no jump and no dip.
/// Beds of noise are blended across the seam (<see cref="Synth.ToLoop"/>); calls and chirps are placed at random
/// (from each sound's own seed), so no pattern repeats within a loop. Levels sit well under the effects.
/// </summary>
public static class LoopSounds
{
    /// <summary>Loudness of the weather and time-of-day beds (the RMS of the loudest tenth of a second, dBFS): well
    /// under the effects' <see cref="SoundBank.EffectDb"/>, so rain never covers a chime.</summary>
    public const float AmbienceDb = -31f;
    public const float MusicDb = -20f;

    private static float P(int semitonesFromA4) => Synth.Pitch(semitonesFromA4);

    private static Lazy<AudioClip> Loop(string name, float seconds, float crossfade, float loudnessDb, uint seed, Action<Synth> compose) =>
        SoundBank.Background(name, seconds, () => { var s = new Synth(seconds + crossfade, seed); compose(s); return s.ToLoop(name, crossfade, loudnessDb); });

    // ---- music --------------------------------------------------------------------------------------

    /// <summary>The menu tune: four bars at 120 beats a minute (C, A minor, F, G): a light bass, soft chords, a bright
    /// lead, a bell arpeggio an octave above it and a hat, so that it carries on small speakers. Every note ends inside
    /// the loop, so it loops without a seam.</summary>
    public static readonly Lazy<AudioClip> MenuMusic = SoundBank.Background("menu-music", 8f, () =>
    {
        var s = new Synth(8f);
        const float beat = 0.5f, bar = 4 * beat;
        int[][] chords = [[-9, -5, -2], [-12, -9, -5], [-16, -12, -9], [-14, -10, -7]];
        int[] roots = [-21, -24, -28, -26];
        int[][] tunes = [[0, 1, 2, 1, 3, 2, 1, 2], [0, 2, 1, 2, 3, 1, 2, 0], [2, 1, 0, 1, 2, 3, 2, 1], [3, 2, 1, 2, 1, 0, 1, 2]];
        for (int b = 0; b < 4; b++)
        {
            float t0 = b * bar;
            // the bass an octave up from a sub-bass, with a square's overtones to be heard on a phone
            s.Note(t0, 0.9f, P(roots[b] + 12), wave: Waveform.Triangle, volume: 0.09f, attack: 0.01f, decay: 0.5f);
            s.Note(t0, 0.9f, P(roots[b] + 12), wave: Waveform.Square, volume: 0.05f, attack: 0.01f, decay: 0.3f);
            s.Note(t0 + 2 * beat, 0.9f, P(roots[b] + 12), wave: Waveform.Triangle, volume: 0.08f, attack: 0.01f, decay: 0.5f);
            s.Note(t0 + 3.5f * beat, 0.24f, P(roots[b] + 24), wave: Waveform.Triangle, volume: 0.08f, attack: 0.01f, decay: 0.15f);
            foreach (var n in chords[b]) s.Note(t0, bar - 0.02f, P(n + 12), wave: Waveform.Triangle, volume: 0.035f, attack: 0.15f, decay: 2.5f);
            int[] tones = [chords[b][0] + 12, chords[b][1] + 12, chords[b][2] + 12, chords[b][0] + 24];
            for (int k = 0; k < 8; k++)
            {
                float at = t0 + k * beat / 2;
                int tone = tones[tunes[b][k]];
                s.Note(at, 0.22f, P(tone), wave: Waveform.Saw, volume: 0.12f, attack: 0.004f, decay: 0.1f);
                s.Note(at, 0.2f, P(tone + 12), wave: Waveform.Square, volume: 0.04f, attack: 0.004f, decay: 0.06f);
                s.Bell(at, P(tone + 12), 0.24f, k % 2 == 1 ? 0.1f : 0.06f);
            }
            for (int k = 0; k < 4; k++) s.Noise(t0 + k * beat + beat / 2, 0.05f, 9000, volume: 0.09f, decay: 0.012f);
        }
        return s.ToClip("menu-music", MusicDb);
    });

    // ---- weather and time of day ------------------------------------------------------------------------

    /// <summary>Heavy wind: a dark roar with a whistling band, swelling in slow gusts.</summary>
    public static readonly Lazy<AudioClip> Wind = Loop("wind", 8f, 0.6f, AmbienceDb + 3f, 11, s =>
    {
        s.Noise(0, s.Seconds, 320, volume: 0.5f).Noise(0, s.Seconds, 1100, volume: 0.12f);
        var samples = s.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            // gusts that repeat with the loop (4 s and 8 s), so both ends of the blend swell alike
            float t = i / (float)Synth.Rate;
            samples[i] *= 0.72f + 0.18f * MathF.Sin(MathF.Tau * t / 8f) + 0.1f * MathF.Sin(MathF.Tau * t / 4f + 1f);
        }
    });

    /// <summary>Rain: a soft patter of drops over a hiss with body in the middle, not the top, of the range.</summary>
    public static readonly Lazy<AudioClip> Rain = Loop("rain", 6f, 0.4f, AmbienceDb, 12, s =>
    {
        s.Noise(0, s.Seconds, 1800, volume: 0.3f).Noise(0, s.Seconds, 5000, volume: 0.08f);
        for (int k = 0; k < 260; k++)
        {
            float at = s.Random(0, s.Seconds - 0.03f);
            s.Note(at, 0.025f, s.Random(900, 3000), s.Random(500, 1500), Waveform.Sine, s.Random(0.04f, 0.12f), 0.001f, 0.006f);
        }
    });

    /// <summary>A morning wood: a faint rustle and birds of three kinds calling at random, each call its own.</summary>
    public static readonly Lazy<AudioClip> Birds = Loop("birds", 14f, 0.4f, AmbienceDb, 13, s =>
    {
        s.Noise(0, s.Seconds, 1400, volume: 0.03f);
        float end = s.Seconds - 0.4f - 0.8f;
        for (float t = 0.4f + s.Random(0, 0.5f); t < end; t += s.Random(0.45f, 1.6f))
        {
            float pitch = s.Random(0.88f, 1.12f), vol = s.Random(0.12f, 0.25f);
            switch ((int)(s.Random() * 3))
            {
                case 0: // a falling two- or three-note whistle
                    int notes = 2 + (int)(s.Random() * 2);
                    for (int n = 0; n < notes; n++)
                        s.Note(t + n * 0.14f, 0.11f, 3600 * pitch - n * 300, 3300 * pitch - n * 350, Waveform.Sine, vol, 0.01f, 0.06f);
                    break;
                case 1: // a quick trill
                    int trill = 5 + (int)(s.Random() * 6);
                    for (int n = 0; n < trill; n++)
                        s.Note(t + n * 0.045f, 0.035f, 4000 * pitch, 4700 * pitch, Waveform.Sine, vol * 0.8f, 0.003f, 0.015f);
                    break;
                default: // a rising tweet
                    s.Note(t, 0.16f, 2200 * pitch, 4200 * pitch, Waveform.Sine, vol, 0.01f, 0.08f, vibrato: 0.02f);
                    break;
            }
        }
    });

    /// <summary>An afternoon's cicadas: a rasping buzz of noise and uneven partials, pulsing in the body's rhythm and
    /// swelling and fading chorus by chorus.</summary>
    public static readonly Lazy<AudioClip> Cicadas = Loop("cicadas", 9f, 0.6f, AmbienceDb - 1f, 14, s =>
    {
        var samples = s.Samples;
        float low = 0, low2 = 0, high = 0, high2 = 0;
        float[] partials = [4300, 5150, 6400, 7600];
        float[] phases = new float[partials.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float w = s.WhiteNoise();
            // band-pass noise (about 3.5-9 kHz): a fast low-pass minus a slower one
            high += (w - high) * 0.72f; high2 += (high - high2) * 0.72f;
            low += (w - low) * 0.4f; low2 += (low - low2) * 0.4f;
            float band = high2 - low2;
            float tone = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                phases[k] += partials[k] * (1 + 0.004f * MathF.Sin(MathF.Tau * (0.7f + k) * t)) / Synth.Rate;
                tone += MathF.Sin(MathF.Tau * phases[k]) / (k + 1.5f);
            }
            // the tymbal's clicks, about 180 a second, and three choruses that swell in turn (repeating with the loop)
            float pulse = MathF.Pow(0.5f + 0.5f * MathF.Sin(MathF.Tau * 180f * t), 3);
            float chorus = 0.55f + 0.25f * MathF.Sin(MathF.Tau * t / 9f) + 0.2f * MathF.Sin(MathF.Tau * t * 2 / 9f + 2f);
            samples[i] = (band * 0.9f + tone * 0.25f) * (0.35f + 0.65f * pulse) * chorus;
        }
    });

    /// <summary>Night: a dark hush and three crickets, each its own pitch and pace, never quite in step.</summary>
    public static readonly Lazy<AudioClip> Crickets = Loop("crickets", 12f, 0.4f, AmbienceDb, 15, s =>
    {
        s.Noise(0, s.Seconds, 500, volume: 0.05f);
        for (int c = 0; c < 3; c++)
        {
            float carrier = s.Random(3900, 4900), pace = s.Random(0.6f, 0.95f), vol = s.Random(0.06f, 0.12f);
            for (float t = 0.4f + s.Random(0, pace); t < s.Seconds - 0.4f - 0.3f; t += pace * s.Random(0.85f, 1.2f))
            {
                int pulses = 2 + (int)(s.Random() * 3);
                float v = vol * s.Random(0.7f, 1f);
                for (int k = 0; k < pulses; k++)
                    s.Note(t + k * 0.05f, 0.02f, carrier, carrier * 0.98f, Waveform.Sine, v, 0.002f, 0.008f);
            }
        }
    });

    // ---- the truck ----------------------------------------------------------------------------------------

    /// <summary>Engine revolutions per minute at which the engine loops play at their own pitch.</summary>
    public const float EngineClipRpm = 1000f;

    /// <summary>The engine at rest: six cylinders firing (50 a second at <see cref="EngineClipRpm"/>), each stroke a
    /// little different, a low rumble with a soft exhaust.</summary>
    public static readonly Lazy<AudioClip> EngineIdle = Loop("engine-idle", 2f, 0.2f, -22f, 21, s => Engine(s, 0.25f));

    /// <summary>The engine pulling: the same firing with a harder bark, more overtones and intake roar.</summary>
    public static readonly Lazy<AudioClip> EngineLoad = Loop("engine-load", 2f, 0.2f, -19f, 22, s => Engine(s, 1f));

    private static void Engine(Synth s, float load)
    {
        var samples = s.Samples;
        float firing = 6 * EngineClipRpm / 120f;
        float t = 0;
        while (t < s.Seconds)
        {
            // one stroke: a decaying thump with a growl of overtones; its strength and timing vary a little
            float strength = s.Random(0.8f, 1.15f);
            int start = (int)(t * Synth.Rate);
            int n = (int)(0.018f * Synth.Rate);
            float f1 = s.Random(85, 100), f2 = f1 * s.Random(2.6f, 3.1f);
            for (int i = 0; i < n && start + i < samples.Length; i++)
            {
                float u = i / (float)Synth.Rate;
                float env = MathF.Exp(-u / (0.006f + 0.002f * load)) * MathF.Min(1, u / 0.0008f);
                samples[start + i] += strength * env * (0.55f * MathF.Sin(MathF.Tau * f1 * u)
                    + (0.2f + 0.35f * load) * MathF.Sin(MathF.Tau * f2 * u)
                    + (0.08f + 0.25f * load) * s.WhiteNoise());
            }
            t += 1f / firing * s.Random(0.97f, 1.03f);
        }
        // exhaust and intake: filtered noise whose level breathes with the firing
        float lo = 0, lo2 = 0, k = 1 - MathF.Exp(-MathF.Tau * (500 + 900 * load) / Synth.Rate);
        for (int i = 0; i < samples.Length; i++)
        {
            lo += (s.WhiteNoise() - lo) * k; lo2 += (lo - lo2) * k;
            float breath = 0.6f + 0.4f * MathF.Sin(MathF.Tau * firing * i / Synth.Rate);
            samples[i] += lo2 * (0.5f + 1.2f * load) * breath;
        }
    }

    /// <summary>Tyres rolling over dirt: a low rumble with a crunch of grit.</summary>
    public static readonly Lazy<AudioClip> Tyres = Loop("tyres", 3f, 0.3f, -24f, 23, s =>
    {
        s.Noise(0, s.Seconds, 320, volume: 0.5f).Noise(0, s.Seconds, 1500, volume: 0.05f);
        for (int k = 0; k < 90; k++)
            s.Noise(s.Random(0, s.Seconds - 0.02f), 0.012f, s.Random(1500, 4000), volume: s.Random(0.05f, 0.15f), decay: 0.003f);
    });

    /// <summary>Wheels churning mud: a thick low slurp with wet pops.</summary>
    public static readonly Lazy<AudioClip> Mud = Loop("mud", 4f, 0.3f, -22f, 24, s =>
    {
        s.Noise(0, s.Seconds, 300, volume: 0.35f);
        for (float t = 0.3f + s.Random(0, 0.2f); t < s.Seconds - 0.3f - 0.2f; t += s.Random(0.08f, 0.3f))
        {
            float f = s.Random(90, 180);
            s.Note(t, 0.12f, f, f * 0.55f, Waveform.Sine, s.Random(0.15f, 0.3f), 0.005f, 0.04f);
            s.Noise(t, 0.09f, s.Random(500, 900), 250, s.Random(0.1f, 0.2f), decay: 0.03f);
        }
    });

    /// <summary>Wheels through water: sloshing spray and bubbles.</summary>
    public static readonly Lazy<AudioClip> Water = Loop("water", 4f, 0.3f, -22f, 25, s =>
    {
        s.Noise(0, s.Seconds, 2500, volume: 0.15f);
        for (float t = 0.3f + s.Random(0, 0.2f); t < s.Seconds - 0.3f - 0.3f; t += s.Random(0.06f, 0.25f))
        {
            s.Noise(t, s.Random(0.1f, 0.25f), s.Random(3000, 6000), 700, s.Random(0.12f, 0.25f), attack: 0.01f, decay: 0.06f);
            if (s.Random() < 0.4f) s.Note(t, 0.05f, s.Random(400, 700), s.Random(900, 1500), Waveform.Sine, 0.08f, 0.003f, 0.02f);
        }
    });

    // ---- boosters -------------------------------------------------------------------------------------------

    /// <summary>The nitro's jet: a steady roar over a low rumble, held for as long as the push lasts.</summary>
    public static readonly Lazy<AudioClip> NitroJet = Loop("nitro-jet", 3f, 0.3f, SoundBank.EffectDb, 26, s =>
    {
        s.Noise(0, s.Seconds, 2600, volume: 0.35f).Noise(0, s.Seconds, 180, volume: 0.4f);
        var samples = s.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            samples[i] *= 0.85f + 0.15f * MathF.Sin(MathF.Tau * 7f * t);
        }
    });
}
