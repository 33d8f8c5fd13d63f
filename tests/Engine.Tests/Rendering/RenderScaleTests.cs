using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderScaleTests
{
    private const double Budget = 1.0 / 60;

    /// <summary>Feeds frames whose time follows the current scale; returns the scale after each frame.</summary>
    private static List<float> Drive(RenderScale s, int frames, Func<float, double> msAt)
    {
        var seen = new List<float>(frames);
        for (int i = 0; i < frames; i++) { s.Report(msAt(s.Value) / 1000, Budget); seen.Add(s.Value); }
        return seen;
    }

    [Fact]
    public void Slow_frames_step_it_down_to_the_floor_and_fast_ones_back_up_to_full_resolution()
    {
        var s = new RenderScale();
        Assert.False(s.Fixed);
        var down = Drive(s, 400, _ => 30 / 2.0);
        Assert.Equal(RenderScale.Floor, down[^1]);
        // each step down waits for a fresh look at the frames, but no longer
        Assert.True(down.IndexOf(RenderScale.Floor) <= (RenderScale.Steps.Length - 1) * (RenderScale.Window + 1), "steps down promptly");
        var up = Drive(s, 2000, _ => 4);
        Assert.Equal(1f, up[^1]);
        // a step up comes only after a long calm stretch
        Assert.True(up.IndexOf(RenderScale.Steps[Array.IndexOf(RenderScale.Steps, RenderScale.Floor) - 1]) >= RenderScale.UpAfterFrames, "waits before stepping up");
    }

    [Fact]
    public void A_step_that_is_too_slow_each_time_it_is_tried_is_tried_less_and_less_often()
    {
        // fast at the floor, over the budget one step above it
        var s = new RenderScale();
        var seen = Drive(s, 60 * 60, k => k > 0.55f ? 15 : 5);
        int changes = 0;
        for (int i = 1; i < seen.Count; i++) if (seen[i] != seen[i - 1]) changes++;
        int atFloor = seen.Count(k => k == RenderScale.Floor);
        Assert.True(changes <= 16, $"{changes} changes in a minute");
        Assert.True(atFloor > seen.Count * 0.85, $"{atFloor} of {seen.Count} frames at the floor");
    }

    [Fact]
    public void Smoothed_edges_come_only_after_a_calm_stretch_at_full_resolution_and_go_first_when_frames_grow()
    {
        var s = new RenderScale();
        var rungs = new List<(float Scale, bool Smooth)>();
        for (int i = 0; i < 3000; i++) { s.Report(0.004, Budget); rungs.Add((s.Value, s.AntiAliased)); }
        Assert.True(rungs[^1].Smooth, "fast frames reach the smoothed rung");
        int full = rungs.FindIndex(r => r.Scale == 1f), smooth = rungs.FindIndex(r => r.Smooth);
        // every smoothed frame is at full resolution, and the rung is reached from there after the calm stretch
        Assert.All(rungs.Where(r => r.Smooth), r => Assert.Equal(1f, r.Scale));
        Assert.True(smooth - full >= RenderScale.UpAfterFrames, $"smoothed {smooth - full} frames after full resolution");
        // slow frames: the smoothing goes at the first step down, the resolution only at the next
        var down = new List<(float Scale, bool Smooth)>();
        for (int i = 0; i < 200; i++) { s.Report(0.015, Budget); down.Add((s.Value, s.AntiAliased)); }
        int off = down.FindIndex(r => !r.Smooth), lower = down.FindIndex(r => r.Scale < 1f);
        Assert.True(off >= 0 && lower > off, $"smoothing off at frame {off}, resolution lowered at {lower}");
        Assert.Equal(1f, down[off].Scale);
        // fast enough for full resolution but without room for the smoothing pass: no smoothing
        var some = new RenderScale();
        for (int i = 0; i < 3000; i++) some.Report(RenderScale.SmoothLow * Budget * 1.2, Budget);
        Assert.Equal((1f, false), (some.Value, some.AntiAliased));
        // smoothed frames that take more of the budget than the plain steps leave free: the smoothing goes
        foreach (var (share, kept) in new[] { (RenderScale.SmoothHigh * 0.9, true), (RenderScale.SmoothHigh * 1.1, false) })
        {
            var smoothed = new RenderScale(antiAliasing: true);
            for (int i = 0; i < 3000; i++) smoothed.Report(0.004, Budget);
            Assert.True(smoothed.AntiAliased);
            for (int i = 0; i < 60; i++) smoothed.Report(share * Budget, Budget);
            Assert.Equal((1f, kept), (smoothed.Value, smoothed.AntiAliased));
        }
        // without the rung, or with it taken away, full resolution is the top
        var plain = new RenderScale(antiAliasing: false);
        for (int i = 0; i < 3000; i++) plain.Report(0.004, Budget);
        Assert.Equal((1f, false), (plain.Value, plain.AntiAliased));
        s.WithoutAntiAliasing();
        for (int i = 0; i < 3000; i++) s.Report(0.004, Budget);
        Assert.Equal((1f, false), (s.Value, s.AntiAliased));
    }

    [Fact]
    public void Hitches_do_not_move_it_and_a_fixed_scale_never_moves()
    {
        var s = new RenderScale();
        float start = s.Value;
        Drive(s, 200, _ => 250);
        Assert.Equal(start, s.Value);
        foreach (var (asked, held) in new[] { (0.5f, 0.5f), (0.1f, RenderScale.Minimum), (2f, 1f) })
        {
            var f = new RenderScale(asked);
            Drive(f, 300, _ => 40);
            Drive(f, 300, _ => 1);
            Assert.Equal(held, f.Value);
            Assert.False(f.AntiAliased);
        }
        // held smoothed at full resolution; asked below it, the smoothing has no effect
        foreach (var (asked, smooth) in new[] { (1f, true), (0.75f, false) })
        {
            var f = new RenderScale(asked, antiAliased: true);
            Drive(f, 300, _ => 40);
            Assert.Equal((asked, smooth), (f.Value, f.AntiAliased));
        }
    }

    [Theory]
    [InlineData(600, 0.625f)]
    [InlineData(720, 0.5f)]
    [InlineData(1080, 0.375f)]
    [InlineData(2160, 0.375f)]
    [InlineData(200, 1f)]
    public void Slow_frames_stop_at_the_step_that_keeps_the_window_s_lines(int height, float lowest)
    {
        var s = new RenderScale();
        s.FitWindow(height);
        Assert.Equal(lowest, s.Lowest);
        Drive(s, 600, _ => 30);
        Assert.Equal(lowest, s.Value);
        // a window made smaller raises a scale below the new lowest step at once
        s.FitWindow(height / 2);
        Assert.True(s.Lowest >= lowest);
        Assert.Equal(s.Lowest, s.Value);
    }
}
