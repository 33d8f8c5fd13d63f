/*
 * Checks the easing curves by value and the tweens by running them in a TestWorld at 60 frames a
 * second. Tweens are created in the build callback and write to captured locals, which the tests
 * read after a counted number of frames. The first frame after Load has no elapsed time, so frame
 * counts that must hit an exact moment carry one extra. The last test steps the TweenSystem
 * directly to measure its allocations.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The values follow from the usual formulas. OutBounce at 0.5 is 0.765625, and InOutBounce at
    /// 0.25 is the mirrored half of it: (1 - 0.765625) / 2 = 0.1171875. InBack goes below 0 on
    /// purpose, so results must not be clamped to 0..1.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Easings_give_the_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_easing_starts_at_0_ends_at_1_and_is_continuous_at_the_middle()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
            // the exponential curves jump by 2^-10 at their ends, as the classic formulas do
            Assert.InRange(MathF.Abs(Easing.Evaluate(e, 1e-6f)), 0f, 0.002f);
            // 2^-10 is about 0.00098, so the bound of 0.002 admits that jump and little more.
            Assert.InRange(MathF.Abs(1f - Easing.Evaluate(e, 1f - 1e-6f)), 0f, 0.002f);
            // The samples lie 2e-5 apart, so a smooth curve would need a slope of about 500 to
            // fail; a mismatch between the two halves of an in-out curve shows up here.
            Assert.InRange(MathF.Abs(Easing.Evaluate(e, 0.5f - 1e-5f) - Easing.Evaluate(e, 0.5f + 1e-5f)), 0f, 0.01f);
        }
    }

    [Fact]
    public void A_tween_runs_for_its_duration_in_scaled_time_and_completes_once()
    {
        float x = 0; int completes = 0;
        Tween? tw = null;
        var w = new TestWorld(_ => tw = Tween.To(() => x, v => x = v, 100f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completes++)).Load();
        w.Frames(1); // the first frame has no elapsed time
        w.Frames(30);
        // 30 frames are 0.5 s, half of the linear run from 0 to 100.
        Assert.Equal(50f, x, 3);
        Time.TimeScale = 0;
        w.Frames(60);
        Assert.Equal(50f, x, 3);
        Time.TimeScale = 2;
        // At double speed 15 frames count as the 0.5 s still missing. The end value is compared
        // without tolerance, so the last step must land on the target itself.
        w.Frames(15);
        Assert.Equal(100f, x);
        Assert.True(tw!.IsComplete);
        // Further frames would raise the count if a finished tween were stepped again.
        w.Frames(10);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void An_unscaled_tween_runs_while_time_is_stopped_and_a_delay_holds_the_start()
    {
        float a = 0, b = 0;
        var w = new TestWorld(_ =>
        {
            Tween.To(() => a, v => a = v, 1f, 0.5f).SetUnscaledTime();
            Tween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).SetUnscaledTime();
        }).Load();
        Time.TimeScale = 0;
        // 0.5 s of unscaled time ends the first tween and only uses up the delay of the second,
        // whose value must still be untouched.
        w.Frames(1 + 30);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        w.Frames(15);
        Assert.Equal(0.5f, b, 3);
    }

    [Fact]
    public void Kill_with_and_without_completion()
    {
        float x = 0, y = 0; int xDone = 0, yDone = 0;
        Tween? tx = null, ty = null;
        var w = new TestWorld(_ =>
        {
            tx = Tween.To(() => x, v => x = v, 10f, 1f).OnComplete(() => xDone++);
            ty = Tween.To(() => y, v => y = v, 10f, 1f).OnComplete(() => yDone++);
        }).Load();
        w.Frames(10);
        // Kept from the run, so the test does not depend on the default easing.
        float xAtKill = x;
        tx!.Kill();
        // Completing jumps to the end value and runs the callback, while the plain kill above does
        // neither.
        ty!.Kill(complete: true);
        w.Frames(60);
        Assert.Equal(xAtKill, x);
        Assert.Equal((0, false), (xDone, tx.IsActive));
        Assert.Equal((10f, 1), (y, yDone));
        // The tween is already over, so a second completing kill must not run the callback again.
        ty.Kill(complete: true);
        Assert.Equal(1, yDone);
    }

    [Fact]
    public void An_int_count_up_with_in_out_bounce_ends_exactly_on_its_target()
    {
        var seen = new List<int>();
        int done = 0;
        var w = new TestWorld(_ => Tween.Count(0, 1234, 4f, seen.Add).SetEase(Ease.InOutBounce).OnComplete(() => done++)).Load();
        // One frame without elapsed time, 240 for the 4 s, and 5 spare ones that must add nothing.
        w.Frames(1 + 4 * 60 + 5);
        Assert.Equal(1234, seen[^1]);
        // Repeated integers are reported too: the curve is flat around its middle, where
        // neighbouring frames both give 617.
        Assert.Equal(1 + 4 * 60, seen.Count); // a start step, then one step per frame
        Assert.Equal(1, done);
    }

    [Fact]
    public void Yoyo_loops_end_on_the_start_after_an_even_count()
    {
        float x = 0;
        // The duration is that of one pass, so two loops take 1 s: up to 1 in the first 30 frames,
        // back to 0 in the next 30.
        var w = new TestWorld(_ => Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)).Load();
        w.Frames(1 + 30);
        Assert.Equal(1f, x, 3);
        w.Frames(15);
        Assert.Equal(0.5f, x, 3);
        w.Frames(15);
        Assert.Equal(0f, x);
        Assert.Equal(0, TweenSystem.Ensure().ActiveCount);
    }

    [Fact]
    public void Transform_and_image_tweens_stop_silently_with_their_target_and_can_be_killed_by_target()
    {
        GameObject? go = null; Image? img = null; int done = 0;
        var w = new TestWorld(_ =>
        {
            go = new GameObject("box");
            img = new GameObject("fill").AddComponent<Image>();
            img.FillAmount = 0;
            go.Transform.TweenScale(2f, 1f).OnComplete(() => done++);
            go.Transform.PunchPosition(new Vector3(1, 0, 0), 1f);
            img.TweenFill(1f, 1f).OnComplete(() => done++);
        }).Load();
        w.Frames(10);
        Assert.True(Tween.IsTweening(go!.Transform));
        // Counts the scale and the punch tween. Neither completes, so the callback stays silent.
        Assert.Equal(2, go.Transform.KillTweens());
        EngineObject.Destroy(img!.GameObject);
        // Runs past the 1 s the fill tween would have needed, so a late completion on the
        // destroyed image would be seen.
        w.Frames(80);
        Assert.Equal(0, done);
        Assert.Equal(0, TweenSystem.Ensure().ActiveCount);
    }

    [Fact]
    public void Punch_and_shake_move_away_and_settle_back_on_the_start()
    {
        GameObject? go = null;
        var w = new TestWorld(_ =>
        {
            go = new GameObject("p");
            go.Transform.LocalScale = Vector3.One;
            go.Transform.PunchScale(new Vector3(0.5f), 1f, vibrato: 2, elasticity: 0.5f);
            go.Transform.ShakePosition(1f, 0.3f);
        }).Load();
        float maxScale = 0, minScale = 10, maxOffset = 0;
        // One frame without elapsed time and 60 for the full second, so both effects are over and
        // the start values must be back exactly.
        for (int i = 0; i < 61; i++)
        {
            w.Frames(1);
            maxScale = MathF.Max(maxScale, go!.Transform.LocalScale.X);
            minScale = MathF.Min(minScale, go.Transform.LocalScale.X);
            maxOffset = MathF.Max(maxOffset, go.Transform.LocalPosition.Length());
        }
        Assert.InRange(maxScale, 1.35f, 1.5f);
        Assert.InRange(minScale, 0.8f, 0.95f); // backward swing limited by elasticity
        // The strength of 0.3 holds for each axis, so the offset can be as long as the diagonal,
        // about 0.52.
        Assert.InRange(maxOffset, 0.05f, 0.3f * MathF.Sqrt(3));
        Assert.Equal(Vector3.One, go!.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var xs = new float[50];
        var w = new TestWorld(_ =>
        {
            // Each pair of lambdas needs its own copy of the index. The loop variable is shared
            // and ends at 50, outside the array.
            for (int i = 0; i < xs.Length; i++) { int k = i; Tween.To(() => xs[k], v => xs[k] = v, 1f, 10f).SetEase(Ease.InOutElastic); }
        }).Load();
        // Lets first-use allocations happen before the measurement starts.
        w.Frames(5);
        var sys = TweenSystem.Ensure();
        // Counts this thread only, so tests running on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) sys.BeforeUpdate();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
