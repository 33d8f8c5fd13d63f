/*
 * Checks two timed components in a SteppedWorld, which moves on only when a test asks for frames,
 * sixty to the second. Each test builds its object in the world's setup callback, keeps a
 * reference to it, steps a counted number of frames and reads the state.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Game.Tests;

public class TimedObjectTests
{
    [Fact]
    public void AutoSetInactive_switches_its_object_off_after_the_delay_each_time_it_is_switched_on()
    {
        GameObject go = null!;
        var w = new SteppedWorld(_ => { go = new GameObject("x"); go.AddComponent<AutoSetInactive>().delay = 0.5f; }).Load();
        // The 0.5 s delay is 30 frames, so checks at 29 and 31 bracket the switch-off without
        // fixing its exact frame.
        w.Frames(29);
        Assert.True(go.ActiveSelf);
        w.Frames(2);
        Assert.False(go.ActiveSelf);
        go.SetActive(true);
        // Off and on again must restart the delay: 40 frames after the first switch-on the object
        // is still active, 31 after the second it is not.
        w.Frames(20);
        go.SetActive(false);
        go.SetActive(true);
        w.Frames(20);
        Assert.True(go.ActiveSelf);
        w.Frames(11);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void RotateObjectHelper_turns_three_times_with_pauses_and_evaluates_below_one()
    {
        RotateObjectHelper r = null!;
        var w = new SteppedWorld(_ => r = new GameObject("r").AddComponent<RotateObjectHelper>()).Load();
        var yaws = new List<float>();
        for (int i = 0; i < 9 * 60 + 10; i++) { w.Frames(1); yaws.Add(r.Transform.EulerAngles.Y); }
        // turning during 0..2 s, resting 2..3 s, turning again from 3 s
        Assert.True(yaws[60] > 170 && yaws[60] < 190, $"half-way through the first turn: {yaws[60]}");
        // Samples 130 and 170 fall at about 2.2 s and 2.9 s, inside the rest; 200 and 230 fall
        // inside the second turn.
        Assert.Equal(yaws[130], yaws[170], 3);
        Assert.NotEqual(yaws[200], yaws[230]);
        // after about 9 s the routine is over and the rotation stays
        Assert.Equal(yaws[^1], yaws[^5], 3);
        Assert.Equal(0, w.World.Routines.Count);
    }

    [Fact]
    public void RotateObjectHelper_with_no_loops_does_not_touch_the_rotation()
    {
        RotateObjectHelper r = null!;
        var w = new SteppedWorld(_ =>
        {
            var go = new GameObject("r");
            go.Transform.Rotation = MathUtil.FromEuler(0, 45, 0);
            r = go.AddComponent<RotateObjectHelper>();
            r.loopCount = 0;
        }).Load();
        w.Frames(10);
        Assert.Equal(45f, r.Transform.EulerAngles.Y, 3);
        Assert.Equal(Vector3.UnitY, r.rotationAxis);
    }
}
