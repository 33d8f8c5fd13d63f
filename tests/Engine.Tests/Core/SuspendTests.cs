/*
 * Separates two ways of halting a game: suspension, where real time and marked components go on,
 * and the background, where the world stands still. Counter records updates, finished waits and
 * pause messages, and Overlay is the same component marked RunsWhileSuspended, so the two can be
 * compared within one world. Make builds that pair and runs one frame before a test takes its
 * starting figures. Further tests cover keys and clicks under suspension, and the last one drives
 * the world through a FrameRunner with a WindowLike host. The expected times rest on frames of
 * 1/60 s.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.Core;

public class SuspendTests
{
    /// <summary>
    /// Left unsealed so that Overlay can inherit the counting and differ only in its attribute.
    /// </summary>
    private class Counter : Component
    {
        public int Updates, LateUpdates, FixedUpdates, ScaledWaitsDone, RealWaitsDone;
        public bool SawKey;
        public readonly List<bool> Pauses = new();
        public override void OnApplicationPause(bool paused) => Pauses.Add(paused);
        public override void FixedUpdate() => FixedUpdates++;
        /// <summary>
        /// SawKey stays set once the key was seen, so a test can check it after several frames
        /// without missing a short press.
        /// </summary>
        public override void Update() { Updates++; if (Input.GetKey(KeyCode.Space)) SawKey = true; }
        public override void LateUpdate() => LateUpdates++;
        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); ScaledWaitsDone++; }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); RealWaitsDone++; }
    }

    [RunsWhileSuspended]
    private sealed class Overlay : Counter;

    /// <summary>
    /// The single frame run here means that both components have started and updated once, so later
    /// comparisons use differences rather than absolute counts.
    /// </summary>
    private static (TestWorld tw, Counter game, Overlay overlay) Make()
    {
        Counter g = null!; Overlay o = null!;
        var tw = new TestWorld(_ =>
        {
            g = new GameObject("game").AddComponent<Counter>();
            o = new GameObject("overlay").AddComponent<Overlay>();
        }).Load();
        tw.Frames(1);
        return (tw, g, o);
    }

    [Fact]
    public void A_suspended_world_advances_real_time_only_and_runs_only_marked_components_and_their_routines()
    {
        var (tw, game, overlay) = Make();
        game.StartCoroutine(game.Scaled(0.5f));
        game.StartCoroutine(game.Real(0.5f));
        overlay.StartCoroutine(overlay.Real(0.5f));
        double scaledBefore = Time.SecondsAsDouble, realBefore = Time.RealtimeSinceStartupAsDouble;
        int gameUpdates = game.Updates, overlayUpdates = overlay.Updates;

        tw.World.Suspended = true;
        // 60 frames of 1/60 s make the one second by which real time must grow, twice the length
        // of the 0.5 s waits.
        tw.Frames(60);
        Assert.Equal(scaledBefore, Time.SecondsAsDouble);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(realBefore + 1, Time.RealtimeSinceStartupAsDouble, 6);
        Assert.Equal(gameUpdates, game.Updates);
        Assert.Equal(overlayUpdates + 60, overlay.Updates);
        Assert.Equal(overlay.Updates, overlay.LateUpdates);
        Assert.Equal(1, overlay.RealWaitsDone);
        // The game's real-time wait has run out by now, but its routine is not resumed, since it
        // belongs to a component without the mark.
        Assert.Equal(0, game.RealWaitsDone);
        Assert.Equal(0, game.ScaledWaitsDone);

        // a condition decides at the start of each frame
        bool covered = false;
        // The condition overrides the flag: Suspended was true, the condition returns false, so
        // the next frame already runs unsuspended.
        tw.World.SuspendWhen = () => covered;
        tw.Frames(1);
        Assert.False(tw.World.Suspended);
        tw.World.SuspendWhen = null;
        tw.World.Suspended = false;
        // the real-time wait was over already: it ends at the first frame after; the scaled one still has 0.5 s to go
        Assert.Equal(1, game.RealWaitsDone);
        Assert.Equal(0, game.ScaledWaitsDone);
        // 30 frames are the 0.5 s that the scaled wait still needed, as none of the suspended
        // second counted towards it.
        tw.Frames(30);
        Assert.Equal(1, game.ScaledWaitsDone);
    }

    [Fact]
    public void Keys_read_as_idle_while_suspended_and_held_again_after()
    {
        var (tw, _, overlay) = Make();
        tw.World.Suspended = true;
        tw.World.Input.QueueKey(KeyCode.Space, true);
        tw.Frames(2);
        // The overlay was updated during these frames, so SawKey staying false means that the key
        // was hidden from it, not that it did not run.
        Assert.False(overlay.SawKey);
        tw.World.Suspended = false;
        tw.Frames(1);
        // No new key event was queued. The press made under suspension was remembered and shows
        // once the world resumes.
        Assert.True(Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void Only_a_canvas_marked_active_while_suspended_takes_clicks_and_an_earlier_press_is_still_released()
    {
        Button game = null!, overlay = null!;
        var tw = new TestWorld(_ =>
        {
            game = MakeButton("game", 0, false, new Vector2(100, 100));
            overlay = MakeButton("overlay", 10, true, new Vector2(400, 100));
        }).Load();
        UISystem.Ensure();
        int gameClicks = 0, overlayClicks = 0;
        game.OnClick.AddListener(() => gameClicks++);
        overlay.OnClick.AddListener(() => overlayClicks++);
        tw.Frames(1);

        // press the game's button, then an advertisement covers the game
        Pointer(tw, game, PointerPhase.Down);
        tw.Frames(1);
        Assert.True(game.IsPressed);
        tw.World.Suspended = true;
        // The release must still reach the button, or it would stay pressed after the suspension;
        // it must not count as a click, though.
        Pointer(tw, game, PointerPhase.Up);
        tw.Frames(1);
        Assert.False(game.IsPressed);
        Assert.Equal(0, gameClicks);

        // The same gesture goes to both buttons: the game's canvas ignores it and the overlay's
        // canvas takes it.
        Click(tw, game);
        Click(tw, overlay);
        Assert.Equal(0, gameClicks);
        Assert.Equal(1, overlayClicks);

        tw.World.Suspended = false;
        Click(tw, game);
        Assert.Equal(1, gameClicks);
    }

    /// <summary>
    /// Gives the button a canvas of its own, because ActiveWhileSuspended is set per canvas. The
    /// positions used here, 300 apart for buttons 100 wide, keep the two from overlapping, so a
    /// click can only be meant for one.
    /// </summary>
    private static Button MakeButton(string name, int sortOrder, bool activeWhileSuspended, Vector2 position)
    {
        var canvas = new GameObject(name + "Canvas");
        canvas.AddComponent<UIRect>();
        var c = canvas.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.ActiveWhileSuspended = activeWhileSuspended;
        var go = new GameObject(name, canvas.Transform);
        go.AddComponent<UIRect>().At(Vector2.Zero, position, new Vector2(100, 100), Vector2.Zero);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private static void Pointer(TestWorld tw, Button b, PointerPhase phase) =>
        tw.World.Input.QueuePointer(new PointerEvent(1, b.GetComponent<UIRect>()!.ScreenRect.Center, phase));

    /// <summary>
    /// Press and release get a frame each, so a click takes two frames of world time.
    /// </summary>
    private static void Click(TestWorld tw, Button b)
    {
        Pointer(tw, b, PointerPhase.Down);
        tw.Frames(1);
        Pointer(tw, b, PointerPhase.Up);
        tw.Frames(1);
    }

    [Fact]
    public void In_the_background_nothing_runs_and_no_time_passes_and_the_return_does_not_count_it()
    {
        var (tw, game, overlay) = Make();
        game.StartCoroutine(game.Scaled(0.5f));
        game.StartCoroutine(game.Real(0.5f));
        // Six frames use up 0.1 s of both waits, which leaves the scaled one 0.4 s.
        tw.Frames(6);
        var ts = tw.World.TimeState;
        var before = (ts.Time, ts.UnscaledTime, ts.FrameCount, Updates: game.Updates, game.FixedUpdates, Overlay: overlay.Updates);

        // The second call changes nothing: the lists below hold a single true, so components are
        // told only when the state changes.
        tw.World.SetPaused(true);
        tw.World.SetPaused(true);
        tw.Frames(120);
        Assert.Equal([true], game.Pauses);
        // The background also stops the overlay, though it is marked to run while suspended; it
        // gets the pause message but no updates.
        Assert.Equal([true], overlay.Pauses);
        Assert.Equal(before, (ts.Time, ts.UnscaledTime, ts.FrameCount, game.Updates, game.FixedUpdates, overlay.Updates));
        Assert.Equal((0, 0), (game.ScaledWaitsDone, game.RealWaitsDone));

        tw.World.SetPaused(false);
        Assert.Equal([true, false], game.Pauses);
        tw.Frames(1);
        // the first frame back is one frame long, not the two seconds away
        Assert.Equal(1 / 60.0, ts.DeltaTime, 9);
        Assert.Equal(before.Time + 1 / 60.0, ts.Time, 9);
        Assert.Equal(before.Updates + 1, game.Updates);
        // the scaled wait had 0.4 s to go when the game left; the wait in real time counts the time away
        Assert.Equal((0, 1), (game.ScaledWaitsDone, game.RealWaitsDone));
        // With the frame above, 23 frames or about 0.383 s have passed since the return, just
        // short of 0.4 s. Two more make 25 frames or about 0.417 s, so neither check sits on the
        // exact limit of 24.
        tw.Frames(22);
        Assert.Equal(0, game.ScaledWaitsDone);
        tw.Frames(2);
        Assert.Equal(1, game.ScaledWaitsDone);
    }

    /// <summary>
    /// A host without a real window: its clock moves only in EndFrame, by 1/60 s, so a frame number
    /// maps exactly to a time, and InBackground follows a field the test sets.
    /// </summary>
    private sealed class WindowLike : IFrameHost
    {
        private readonly ManualClock clock = new();
        public bool Minimised;
        public IClock Clock => clock;
        public bool CloseRequested => false;
        public bool CanScreenshot => false;
        public bool InBackground => Minimised;
        public void PollInput(InputState input) { }
        public double Render(World world) => 0;
        public void EndFrame() => clock.Advance(1 / 60.0);
        public void Screenshot(string path) { }
        public void Dispose() { }
    }

    [Fact]
    public void A_minimised_window_and_the_script_s_pause_both_send_the_game_to_the_background()
    {
        var (tw, game, _) = Make();
        var host = new WindowLike();
        // The world has to read the same clock that the host advances, or its time would not
        // follow the runner's frames.
        tw.World.TimeState.Clock = host.Clock;
        // a script's pause and resume at 1 s and 2 s; the window minimised from frame 180 to frame 240
        var runner = new FrameRunner(tw.World, host, new RunOptions { Script = ScriptRunner.Parse("at 1 pause\nat 2 resume") });
        for (int frame = 0; frame < 300; frame++)
        {
            host.Minimised = frame is >= 180 and < 240;
            runner.Step();
        }
        Assert.Equal([true, false, true, false], game.Pauses);
        // of 300 frames, two times 60 were spent in the background: 180 ran (the first on this clock is 0 s long)
        Assert.Equal(1 + 180, tw.World.TimeState.FrameCount);
        Assert.Equal(179 / 60.0, tw.World.TimeState.Time, 6);
    }
}
