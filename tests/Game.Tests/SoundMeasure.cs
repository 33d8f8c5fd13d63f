using System.Numerics;
using Engine.Audio;

namespace Game.Tests;

/// <summary>Measurements of rendered sound: levels over short windows, spectra, repetition, and an offline mix of
/// looping sources as the device would play them (each at its pitch and volume).</summary>
internal static class SoundMeasure
{
    public const int Rate = Synth.Rate;

    /// <summary>RMS levels (dB) of windows of <paramref name="window"/> seconds, a quarter window apart.</summary>
    public static float[] WindowDb(ReadOnlySpan<float> s, float window = 0.05f)
    {
        int n = (int)(window * Rate), hop = n / 4;
        var list = new List<float>();
        for (int i = 0; i + n <= s.Length; i += hop) list.Add(Loudness.RmsDb(s.Slice(i, n)));
        return list.ToArray();
    }

    /// <summary>The loop played twice in a row, as the stream hands it out.</summary>
    public static float[] Twice(float[] loop)
    {
        var two = new float[loop.Length * 2];
        var cursor = new LoopCursor();
        cursor.Read(loop, two);
        return two;
    }

    /// <summary>Power spectrum (bin k is k * Rate / size Hz) of the samples, zero-padded to a power of two.</summary>
    public static (double[] Power, float BinHz) Spectrum(ReadOnlySpan<float> s)
    {
        int size = 1;
        while (size < s.Length) size <<= 1;
        var a = new Complex[size];
        for (int i = 0; i < s.Length; i++) a[i] = s[i];
        Fft(a);
        var p = new double[size / 2];
        for (int k = 0; k < p.Length; k++) p[k] = a[k].Magnitude * a[k].Magnitude;
        return (p, Rate / (float)size);
    }

    /// <summary>Share of the energy between two frequencies.</summary>
    public static double BandShare(ReadOnlySpan<float> s, float fromHz, float toHz)
    {
        var (p, bin) = Spectrum(s);
        double all = p.Sum(), band = 0;
        for (int k = 0; k < p.Length; k++) if (k * bin >= fromHz && k * bin < toHz) band += p[k];
        return band / all;
    }

    /// <summary>The strongest frequency and the share of the energy within <paramref name="widthHz"/> of it.</summary>
    public static (float Hz, double Share) Peak(ReadOnlySpan<float> s, float widthHz)
    {
        var (p, bin) = Spectrum(s);
        int best = 1;
        for (int k = 1; k < p.Length; k++) if (p[k] > p[best]) best = k;
        int w = (int)(widthHz / bin);
        double near = 0;
        for (int k = Math.Max(0, best - w); k <= Math.Min(p.Length - 1, best + w); k++) near += p[k];
        return (best * bin, near / p.Sum());
    }

    /// <summary>
    /// How much the sound repeats itself: the highest correlation of its loudness contour (10 ms steps) with itself
    /// shifted by 0.3 s up to half its length. A pattern copied every so often reads near 1.
    /// </summary>
    public static double SelfRepeat(ReadOnlySpan<float> s)
    {
        int step = Rate / 100;
        var env = new double[s.Length / step];
        for (int i = 0; i < env.Length; i++) env[i] = Loudness.RmsDb(s.Slice(i * step, step)) is var db && db > -90 ? Math.Pow(10, db / 20) : 0;
        double mean = env.Average();
        for (int i = 0; i < env.Length; i++) env[i] -= mean;
        double best = 0;
        for (int lag = 30; lag < env.Length / 2; lag++)
        {
            double ab = 0, aa = 0, bb = 0;
            for (int i = 0; i + lag < env.Length; i++) { ab += env[i] * env[i + lag]; aa += env[i] * env[i]; bb += env[i + lag] * env[i + lag]; }
            if (aa > 0 && bb > 0) best = Math.Max(best, ab / Math.Sqrt(aa * bb));
        }
        return best;
    }

    /// <summary>
    /// Mixes looping sources for <paramref name="seconds"/>: each clip read at its pitch (linear interpolation) and
    /// scaled by its volume; silent sources and those not playing add nothing.
    /// </summary>
    public static float[] Render(IEnumerable<AudioSource> sources, float seconds)
    {
        var mix = new float[(int)(seconds * Rate)];
        foreach (var src in sources)
        {
            if (src.Clip?.Samples is not { Length: > 1 } clip || !src.IsPlaying || !src.Audible) continue;
            double pos = 0;
            for (int i = 0; i < mix.Length; i++)
            {
                int a = (int)pos;
                float f = (float)(pos - a);
                mix[i] += (clip[a % clip.Length] * (1 - f) + clip[(a + 1) % clip.Length] * f) * src.Volume;
                pos = (pos + src.Pitch) % clip.Length;
            }
        }
        return mix;
    }

    /// <summary>The strongest repetition rate (Hz) between two bounds, from the autocorrelation of the samples.</summary>
    public static float Fundamental(ReadOnlySpan<float> s, float minHz, float maxHz)
    {
        int lo = (int)(Rate / maxHz), hi = (int)(Rate / minHz);
        int n = Math.Min(s.Length - hi, Rate / 2);
        double best = double.MinValue;
        int bestLag = lo;
        for (int lag = lo; lag <= hi; lag++)
        {
            double sum = 0;
            for (int i = 0; i < n; i++) sum += s[i] * s[i + lag];
            if (sum > best) { best = sum; bestLag = lag; }
        }
        return Rate / (float)bestLag;
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = a[i + j]; var v = a[i + j + len / 2] * w;
                    a[i + j] = u + v; a[i + j + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
