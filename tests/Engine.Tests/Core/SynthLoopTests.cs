/*
 * Measures generated audio in numbers: whether loops repeat without a jump in level or waveform,
 * whether clips reach a requested loudness, and whether cursors and background clips deliver their
 * samples correctly. Synth makes the test signals, Loudness measures them in decibels, and
 * LoopCursor reads a loop past its end. WindowDb and Twice support the seam test by measuring
 * short stretches across the point where the loop starts again.
 */
using Engine.Audio;

namespace Engine.Tests.Core;

public class SynthLoopTests
{
    private static float[] WindowDb(float[] s, int n)
    {
        var db = new List<float>();
        // Windows overlap by half, so a dip at the border of one lies inside its neighbour; a
        // remainder too short for a full window is left out.
        for (int i = 0; i + n <= s.Length; i += n / 2) db.Add(Loudness.RmsDb(s.AsSpan(i, n)));
        return db.ToArray();
    }

    /// <summary>The loop played twice, as a stream hands it out.</summary>
    private static float[] Twice(float[] loop)
    {
        var two = new float[loop.Length * 2];
        new LoopCursor().Read(loop, two);
        return two;
    }

    [Theory]
    [InlineData("a steady tone, alike at both ends", true)]
    [InlineData("noise, unrelated at both ends", false)]
    public void A_loop_keeps_its_level_through_the_blend_and_the_seam(string what, bool tone)
    {
        // 2.5 s of signal less the 0.5 s crossfade leaves the two-second loop checked below. At
        // 441 Hz that holds 882 whole cycles.
        var synth = new Synth(2.5f, seed: 5);
        var s = synth.Samples;
        // 441 Hz: a whole number of cycles in the loop's two seconds, so the two ends of the blend are in step
        for (int i = 0; i < s.Length; i++) s[i] = tone ? 0.3f * MathF.Sin(MathF.Tau * 441f * i / Synth.Rate) : 0.3f * synth.WhiteNoise();
        var loop = synth.ToLoop("loop", crossfade: 0.5f).Samples!;
        Assert.Equal(2 * Synth.Rate, loop.Length);
        float level = Loudness.RmsDb(loop);
        // Windows of a twentieth of a second are short enough for a dip at the blend or the seam
        // to show, where the loop's overall level would average it away.
        var windows = WindowDb(Twice(loop), Synth.Rate / 20);
        Assert.All(windows, db => Assert.InRange(db, level - 0.5f, level + 0.5f));
        // the seam is just another step: no steeper than the loop's ordinary ones
        float steepest = 0;
        for (int i = 1; i < loop.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(loop[i] - loop[i - 1]));
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= steepest, $"{what}: the seam jumps from {loop[^1]} to {loop[0]}");
    }

    [Fact]
    public void A_loud_mix_is_brought_to_the_asked_loudness_with_its_peaks_under_the_ceiling()
    {
        var clip = new Synth(0.5f).Note(0, 0.5f, 300, wave: Waveform.Square, volume: 3f).ToClip("loud", -12f);
        // The lower side has more room because holding the peaks under the ceiling can cost this
        // loud square wave some loudness. The quiet note below is raised instead, and must land
        // within 0.1 dB.
        Assert.InRange(Loudness.LoudestDb(clip.Samples!), -13f, -11.5f);
        Assert.True(Loudness.PeakDb(clip.Samples!) <= -0.99f);
        var quiet = new Synth(0.5f).Note(0, 0.5f, 300, volume: 0.01f).ToClip("quiet", -18f);
        Assert.InRange(Loudness.LoudestDb(quiet.Samples!), -18.1f, -17.9f);
    }

    [Fact]
    public void A_loop_cursor_hands_out_the_loop_over_and_over_in_chunks_of_any_size()
    {
        float[] loop = [1, 2, 3, 4, 5, 6, 7];
        var cursor = new LoopCursor();
        var got = new List<float>();
        // The sizes add up to 41, so the position must end at 41 % 7 = 6. The 10 and the 20 exceed
        // the loop's length, so a single read has to wrap, the 20 more than once.
        foreach (int size in new[] { 3, 10, 1, 20, 7 })
        {
            var chunk = new float[size];
            cursor.Read(loop, chunk);
            got.AddRange(chunk);
        }
        Assert.Equal(Enumerable.Range(0, got.Count).Select(i => loop[i % loop.Length]), got);
        Assert.Equal(got.Count % loop.Length, cursor.Position);
        // Prefilled with 9 to show that an empty loop overwrites the buffer with silence instead
        // of leaving old samples in it.
        var silent = new float[4] { 9, 9, 9, 9 };
        cursor.Read([], silent);
        Assert.All(silent, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_clip_made_in_the_background_announces_its_length_and_hands_over_its_samples_when_asked()
    {
        using var gate = new ManualResetEventSlim();
        // The gate holds the generator back, so the clip cannot be ready yet and its length must
        // come from the announced 0.5 s. The gate has to open before Samples is read, since that
        // read waits for the generator.
        var clip = AudioClip.InBackground("later", 0.5f, 44100, () => { gate.Wait(); return new float[22050]; });
        Assert.False(clip.IsReady);
        Assert.Equal(0.5f, clip.Length);
        gate.Set();
        Assert.Equal(22050, clip.Samples!.Length);
        Assert.True(clip.IsReady);
    }
}
