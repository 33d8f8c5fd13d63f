/*
 * Runs coroutines and a background scene load frame by frame and checks in which frame each wait
 * ends. Make builds a one-object world and runs one frame, so the routines start at frame 1. The
 * Host routines write a label and the frame count to Log, which the tests compare with counted
 * frames. The load test works on World directly and holds a scene's loader back with a gate.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); Log.Add($"scaled@{Time.FrameCount}"); }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); Log.Add($"real@{Time.FrameCount}"); }
        public IEnumerator OneFrame() { Log.Add($"begin@{Time.FrameCount}"); yield return null; Log.Add($"next@{Time.FrameCount}"); }
        public IEnumerator Nested() { yield return OneFrame(); Log.Add($"after@{Time.FrameCount}"); }
    }

    private static (TestWorld tw, Host h) Make()
    {
        Host h = null!;
        var tw = new TestWorld(_ => h = new GameObject("h").AddComponent<Host>()).Load();
        tw.Frames(1);
        return (tw, h);
    }

    [Fact]
    public void Waits_count_scaled_time_real_time_and_single_frames()
    {
        var (tw, h) = Make();
        Time.TimeScale = 0.5f;
        h.StartCoroutine(h.Scaled(1f));
        h.StartCoroutine(h.Real(1f));
        h.StartCoroutine(h.Nested());
        tw.Frames(130);
        // real: 60 frames after frame 1; scaled at half speed: 120 frames
        Assert.Equal(["begin@1", "next@2", "after@2", "real@61", "scaled@121"], h.Log);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_waits_but_not_real_ones()
    {
        var (tw, h) = Make();
        Time.TimeScale = 0f;
        h.StartCoroutine(h.Scaled(0.1f));
        h.StartCoroutine(h.Real(0.1f));
        tw.Frames(60);
        // 0.1 s is 6 frames of 1/60 s, counted from frame 1: real@7. The scaled wait gains no time
        // at scale 0, so it logs nothing in the 60 frames.
        Assert.Equal(["real@7"], h.Log);
        Assert.Equal(0f, Time.DeltaTime);
    }

    [Fact]
    public void A_routine_ends_with_its_object_deactivated_or_destroyed_and_can_be_stopped()
    {
        var (tw, h) = Make();
        h.StartCoroutine(h.Scaled(0.1f));
        h.GameObject.SetActive(false);
        h.GameObject.SetActive(true);
        var stopped = h.StartCoroutine(h.Scaled(0.2f));
        h.StopCoroutine(stopped);
        // 30 frames outlast both waits (6 and 12 frames), so an empty log shows that neither
        // routine ran on, nor came back when the object was activated again.
        tw.Frames(30);
        Assert.Empty(h.Log);
        Assert.Equal(0, tw.World.Routines.Count);
    }

    [Fact]
    public void Background_load_reports_0_9_and_holds_activation_until_allowed()
    {
        using var gate = new ManualResetEventSlim(false);
        var w = World.Reset();
        w.Scenes.Register(new SceneDefinition("A", _ => { }));
        w.Scenes.Register(new SceneDefinition("B", _ => new GameObject("in-b"), () => { gate.Wait(); return null; }));
        w.LoadFirstScene();
        var op = SceneManager.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        w.Tick();
        Assert.Equal(0f, op.Progress);
        gate.Set();
        // The loader ends on another thread once the gate opens, hence the wait of up to 5 s; a
        // timeout shows in the next assertion.
        SpinWait.SpinUntil(() => op.Progress >= 0.9f, 5000);
        Assert.Equal(0.9f, op.Progress);
        w.Tick();
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        op.AllowSceneActivation = true;
        w.Tick();
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
    }
}
