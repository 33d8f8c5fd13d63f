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
