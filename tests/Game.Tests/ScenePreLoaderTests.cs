/*
 * Checks when a preloaded scene replaces the active one: half a second of game time after the
 * request, counted only once its preparation is done. TwoScenes builds a world with scenes A and
 * B, each holding a ScenePreLoader for the other, and a hand-driven clock, so a switch can be
 * pinned to an exact frame. Tests call CompleteLoadSceneAsync on the current preloader and count
 * frames until the scene name changes.
 */
using Engine;

namespace Game.Tests;

public class ScenePreLoaderTests
{
    /// <summary>Two scenes that preload each other; the second one's preparation waits for a gate.</summary>
    private sealed class TwoScenes : IDisposable
    {
        /// <summary>
        /// Starts open, so B's preparation passes straight through unless a test resets the gate.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(true);
        public readonly World World;
        private readonly ManualClock clock = new();

        public TwoScenes()
        {
            GameProcess.ResetForNewRun();
            World = World.Reset();
            World.TimeState.Clock = clock;
            World.Scenes.SettleBackgroundLoads = true;
            World.Scenes.Register(new SceneDefinition("A", _ => new GameObject("p").AddComponent<ScenePreLoader>().SceneName = "B"));
            World.Scenes.Register(new SceneDefinition("B", _ => new GameObject("p").AddComponent<ScenePreLoader>().SceneName = "A",
                () => { Gate.Wait(); return null; }));
            World.LoadFirstScene();
        }

        /// <summary>
        /// The clock moves before the tick, so the tick sees the new 1/60 s.
        /// </summary>
        public void Frame() { clock.Advance(1 / 60.0); World.Tick(); }

        /// <summary>Frames until the scene changes (at most n).</summary>
        public int FramesUntil(string scene, int n = 600)
        {
            // Counts from 1: a switch during the first frame gives 1, and no switch within n
            // frames gives -1.
            for (int i = 1; i <= n; i++) { Frame(); if (SceneManager.ActiveScene.Name == scene) return i; }
            return -1;
        }

        /// <summary>
        /// Opened before disposal to release a preparation that is still waiting on it.
        /// </summary>
        public void Dispose() { Gate.Set(); Gate.Dispose(); }
    }

    [Fact]
    public void A_request_long_after_loading_switches_in_the_first_frame_past_half_a_second()
    {
        using var s = new TwoScenes();
        // This full second before the request doesn't shorten the wait: the count starts with the
        // request.
        for (int i = 0; i < 60; i++) s.Frame();
        ScenePreLoader.instance!.CompleteLoadSceneAsync();
        // the single-precision counter passes 0.5 s at the 30th frame of 1/60 s (0.5000002)
        Assert.Equal(30, s.FramesUntil("B"));
        // the new scene's preloader starts loading the scene that was just left
        Assert.Equal("A", ScenePreLoader.instance!.SceneName);
    }

    [Fact]
    public void A_request_while_still_loading_counts_only_once_loading_is_done()
    {
        using var s = new TwoScenes();
        s.Gate.Reset();
        // Settling has to be off while the gate is closed: the thread that runs the frames also
        // opens the gate, so a frame that waited for the preparation would hang.
        s.World.Scenes.SettleBackgroundLoads = false;
        s.Frame();
        ScenePreLoader.instance!.CompleteLoadSceneAsync();
        for (int i = 0; i < 120; i++) s.Frame();
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        s.Gate.Set();
        Assert.True(SpinWait.SpinUntil(() => !s.World.Scenes.HasUnfinishedPreparations, 5000));
        // The 120 frames spent waiting count for nothing; the whole half second still follows.
        Assert.Equal(30, s.FramesUntil("B"));
    }

    [Fact]
    public void With_time_scale_zero_the_switch_never_happens()
    {
        using var s = new TwoScenes();
        s.Frame();
        Time.TimeScale = 0;
        ScenePreLoader.instance!.CompleteLoadSceneAsync();
        // 200 frames are over 3 s on the clock, far past the half second, so the wait must run on
        // scaled time.
        Assert.Equal(-1, s.FramesUntil("B", 200));
    }
}
