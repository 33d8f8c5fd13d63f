namespace Engine.Audio;

/// <summary>Level measurements of mono samples, in dB relative to full scale.</summary>
public static class Loudness
{
    /// <summary>The level of a quiet floor: what silence reads as.</summary>
    public const float SilentDb = -120f;

    public static float ToDb(float amplitude) => amplitude > 1e-6f ? 20f * MathF.Log10(amplitude) : SilentDb;

    public static float PeakDb(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return ToDb(peak);
    }

    public static float RmsDb(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return SilentDb;
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return ToDb((float)Math.Sqrt(sum / samples.Length));
    }

    /// <summary>
    /// How loud a sound is heard: the RMS of its loudest stretch of <paramref name="window"/> seconds (a quarter-window
    /// hop). A click and a long whoosh that read the same here sound about as loud as each other.
    /// </summary>
    public static float LoudestDb(ReadOnlySpan<float> samples, int sampleRate = Synth.Rate, float window = 0.1f)
    {
        int n = Math.Max(1, (int)(window * sampleRate));
        if (samples.Length <= n) return RmsDb(samples);
        float best = SilentDb;
        for (int start = 0; start + n <= samples.Length; start += Math.Max(1, n / 4))
            best = MathF.Max(best, RmsDb(samples.Slice(start, n)));
        return best;
    }
}
