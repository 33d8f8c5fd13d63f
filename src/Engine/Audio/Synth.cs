namespace Engine.Audio;

/// <summary>The shape of a synthesised voice.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// A small additive synthesiser: notes (with a pitch glide and an attack-decay envelope) and filtered noise bursts
/// are mixed into one mono buffer, then turned into a clip. Its noise has its own fixed seed, so a sound is the same
/// on every run and the game's shared random generator is never drawn from.
/// </summary>
public sealed class Synth
{
    public const int Rate = 44100;
    private readonly float[] mix;
    private uint noiseState;

    /// <param name="seed">Starts the synthesiser's own noise and chance (any value but 0 gives its own sound).</param>
    public Synth(float seconds, uint seed = 0x9E3779B9u)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound needs a positive length.");
        mix = new float[Math.Max(1, (int)MathF.Ceiling(seconds * Rate))];
        noiseState = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float Seconds => mix.Length / (float)Rate;

    /// <summary>The mix so far, to add samples made in other ways.</summary>
    public Span<float> Samples => mix;

    /// <summary>A number from 0 to 1 from the synthesiser's own sequence (for varying notes and their timing).</summary>
    public float Random() => (NextNoise() + 1f) * 0.5f;

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Random(float min, float max) => min + (max - min) * Random();

    /// <summary>White noise from -1 to 1.</summary>
    public float WhiteNoise() => NextNoise();

    /// <summary>
    /// Adds a note from <paramref name="at"/> seconds lasting <paramref name="length"/>, its pitch gliding
    /// exponentially from <paramref name="from"/> to <paramref name="to"/> Hz. The envelope rises over
    /// <paramref name="attack"/>, then falls with the time constant <paramref name="decay"/> (infinity holds it)
    /// and always fades out over the last few milliseconds, so no note clicks. <paramref name="vibrato"/> wobbles
    /// the pitch by that share at 6 Hz.
    /// </summary>
    public Synth Note(float at, float length, float from, float? to = null, Waveform wave = Waveform.Sine, float volume = 0.3f,
        float attack = 0.005f, float decay = float.PositiveInfinity, float vibrato = 0f)
    {
        float end = to ?? from;
        int start = (int)(at * Rate), n = (int)(length * Rate);
        double phase = 0;
        float smooth = 0;
        for (int i = 0; i < n && start + i < mix.Length; i++)
        {
            if (start + i < 0) continue;
            float t = i / (float)Rate;
            float f = from * MathF.Pow(end / from, t / length);
            if (vibrato > 0) f *= 1 + vibrato * MathF.Sin(MathF.Tau * 6f * t);
            phase += f / Rate;
            float p = (float)(phase - Math.Floor(phase));
            float s = wave switch
            {
                Waveform.Sine => MathF.Sin(MathF.Tau * p),
                Waveform.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                Waveform.Square => p < 0.5f ? 0.7f : -0.7f,
                Waveform.Saw => (2 * p - 1) * 0.7f,
                _ => NextNoise(),
            };
            if (wave is Waveform.Square or Waveform.Saw)
            {
                // a gentle low-pass takes the harshest edge off the bright shapes
                smooth += (s - smooth) * 0.35f;
                s = smooth;
            }
            mix[start + i] += s * volume * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>
    /// Adds a noise burst, low-passed with a cut-off that glides from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// (a rising whoosh, a falling swish, a thud with low values, a hiss with high ones).
    /// </summary>
    public Synth Noise(float at, float length, float fromHz, float? toHz = null, float volume = 0.3f,
        float attack = 0.003f, float decay = float.PositiveInfinity)
    {
        float end = toHz ?? fromHz;
        int start = (int)(at * Rate), n = (int)(length * Rate);
        float low = 0, low2 = 0;
        for (int i = 0; i < n && start + i < mix.Length; i++)
        {
            if (start + i < 0) continue;
            float t = i / (float)Rate;
            float cutoff = fromHz * MathF.Pow(end / fromHz, t / length);
            float k = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate);
            low += (NextNoise() - low) * k;
            low2 += (low - low2) * k;
            // two poles lose loudness at low cut-offs: lift them back roughly
            float gain = MathF.Min(6f, 1f + 1200f / MathF.Max(cutoff, 50f));
            mix[start + i] += low2 * gain * volume * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>A struck bell or chime: a sine with two quieter, faster-fading overtones.</summary>
    public Synth Bell(float at, float frequency, float length = 0.6f, float volume = 0.25f)
    {
        Note(at, length, frequency, volume: volume, attack: 0.002f, decay: length * 0.35f);
        Note(at, length * 0.6f, frequency * 2.0f, volume: volume * 0.35f, attack: 0.002f, decay: length * 0.15f);
        return Note(at, length * 0.4f, frequency * 3.01f, volume: volume * 0.15f, attack: 0.002f, decay: length * 0.08f);
    }

    /// <summary>Peaks of a finished sound stay under this (-1 dBFS).</summary>
    public const float PeakCeiling = 0.89f;

    /// <summary>
    /// The mix as a clip. With <paramref name="loudnessDb"/> it is scaled so that its loudest tenth of a second has
    /// that RMS level (see <see cref="Loudness.LoudestDb"/>); peaks above the ceiling are rounded off softly.
    /// Without it the mix is only scaled down if it would clip.
    /// </summary>
    public AudioClip ToClip(string name, float? loudnessDb = null) => Finish(name, (float[])mix.Clone(), loudnessDb);

    /// <summary>
    /// The mix as a seamless loop of <see cref="Seconds"/> minus <paramref name="crossfade"/>: the last
    /// <paramref name="crossfade"/> seconds are blended into the start, so playing the clip over and over runs on
    /// through the seam with neither a jump nor a change of level. The blend keeps the level whether the two ends are
    /// alike (a steady tone) or unrelated (noise). Notes meant to be heard whole should lie between the crossfade and
    /// the end of the loop.
    /// </summary>
    public AudioClip ToLoop(string name, float crossfade = 0.25f, float? loudnessDb = null)
    {
        int x = (int)(crossfade * Rate), length = mix.Length - x;
        if (x <= 0 || length < x) throw new ArgumentOutOfRangeException(nameof(crossfade), crossfade, "The crossfade must be shorter than half the sound.");
        var loop = new float[length];
        Array.Copy(mix, loop, length);
        var head = mix.AsSpan(0, x);
        var tail = mix.AsSpan(length, x);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < x; i++) { ab += head[i] * tail[i]; aa += head[i] * head[i]; bb += tail[i] * tail[i]; }
        float r = aa > 0 && bb > 0 ? (float)(ab / Math.Sqrt(aa * bb)) : 0f;
        for (int i = 0; i < x; i++)
        {
            // the tail fades out as the head fades in; the gain keeps the summed power even for correlation r
            float u = (i + 0.5f) / x, a = u, b = 1 - u;
            float g = 1f / MathF.Sqrt(MathF.Max(1e-4f, a * a + b * b + 2 * a * b * r));
            loop[i] = (head[i] * a + tail[i] * b) * g;
        }
        return Finish(name, loop, loudnessDb);
    }

    private static AudioClip Finish(string name, float[] samples, float? loudnessDb)
    {
        float peak = 0;
        foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        float gain = 1f;
        if (loudnessDb is { } target)
        {
            float level = Loudness.LoudestDb(samples);
            if (level > Loudness.SilentDb) gain = MathF.Pow(10f, (target - level) / 20f);
        }
        else if (peak > 0.95f) gain = 0.95f / peak;
        bool limit = peak * gain > PeakCeiling;
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i] * gain;
            samples[i] = limit ? SoftLimit(v) : v;
        }
        return new AudioClip { Name = name, Samples = samples, SampleRate = Rate };
    }

    /// <summary>Leaves quiet samples alone and bends loud ones under the ceiling.</summary>
    private static float SoftLimit(float v)
    {
        const float knee = 0.6f;
        float a = MathF.Abs(v);
        if (a <= knee) return v;
        float over = (a - knee) / (PeakCeiling - knee);
        return MathF.Sign(v) * (knee + (PeakCeiling - knee) * MathF.Tanh(over));
    }

    /// <summary>Frequency in Hz of a note given in semitones from A4 (440 Hz).</summary>
    public static float Pitch(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static float Envelope(float t, float length, float attack, float decay)
    {
        float a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float d = float.IsPositiveInfinity(decay) || decay <= 0 ? 1f : MathF.Exp(-t / decay);
        float fade = MathF.Min(1f, (length - t) / 0.004f);
        return a * d * MathF.Max(0f, fade);
    }

    private float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2f - 1f;
    }
}
