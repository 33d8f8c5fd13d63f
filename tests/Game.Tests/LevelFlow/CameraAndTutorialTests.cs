/*
 * Tests the level's camera switching and its tutorial overlay on small hand-built scenes instead
 * of a full level. The camera tests share MakeRig, which wires inactive zone cameras to a
 * CameraEventController, then raise bus events or call the controller and look at which objects
 * are active and at the director's blend. The tutorial test builds its own canvas and sends real
 * pointer events through the UI.
 */
using Engine;
using Engine.Cameras;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.LevelFlow;

public class CameraAndTutorialTests
{
    /// <summary>
    /// The build callback in MakeRig fills the fields, so they are usable only once MakeRig has
    /// returned.
    /// </summary>
    private sealed class Rig
    {
        public SteppedWorld W = null!;
        public CameraEventController C = null!;
        public CameraDirector Director = null!;
        public VirtualCamera Side = null!, Right = null!, Reverse = null!, Focus = null!, Event = null!;
    }

    private static Rig MakeRig()
    {
        GameProcess.ResetForNewRun();
        var r = new Rig();
        r.W = new SteppedWorld(_ =>
        {
            var main = new GameObject("Main Camera") { Tag = "MainCamera" };
            main.AddComponent<Camera>();
            r.Director = main.AddComponent<CameraDirector>();
            // The normal blend of the rig; the tests expect exactly this value back after a cut
            // has set it to 0.
            r.Director.DefaultBlend = 1.5f;
            VirtualCamera Cam(string n, int p, bool on) { var go = new GameObject(n); var c = go.AddComponent<VirtualCamera>(); c.Priority = p; go.SetActive(on); return c; }
            new GameObject("Drive").AddComponent<VirtualCamera>().Priority = 10;
            r.C = new GameObject("Events").AddComponent<CameraEventController>();
            r.C.sideCamera = r.Side = Cam("Side", 20, true);
            r.C.rightSideCamera = r.Right = Cam("Right", 30, false);
            r.C.reverseCamera = r.Reverse = Cam("Reverse", 30, false);
            r.C.focusCamera = r.Focus = Cam("Focus", 30, false);
            r.C.eventCamera_FollowObject = r.Event = Cam("Event", 40, false);
        }).Load();
        // One frame lets the new components start before a test sends them events.
        r.W.Frames(1);
        return r;
    }

    /// <summary>
    /// One continuous story: each check relies on the state left by the steps before it.
    /// </summary>
    [Fact]
    public void Zones_switch_their_cameras_reverse_cuts_and_the_side_camera_returns_only_on_release()
    {
        var r = MakeRig();
        EventManager.TriggerEvent(EventName.onSterringWheelTouch_Begin);
        Assert.False(r.Side.GameObject.ActiveSelf);
        r.C.TriggerCameraEvent(CameraEventType.reverseSide, true);
        Assert.True(r.Reverse.GameObject.ActiveSelf);
        Assert.Equal(0f, r.Director.DefaultBlend);
        // releasing inside a zone keeps the zone camera
        EventManager.TriggerEvent(EventName.onSterringWheelTouch_Release);
        Assert.False(r.Side.GameObject.ActiveSelf);
        // Leaving the zone switches only its own camera off. The side camera and the normal blend
        // both wait for the next release.
        r.C.TriggerCameraEvent(CameraEventType.reverseSide, false);
        Assert.False(r.Reverse.GameObject.ActiveSelf);
        Assert.False(r.Side.GameObject.ActiveSelf);
        Assert.Equal(0f, r.Director.DefaultBlend);
        EventManager.TriggerEvent(EventName.onSterringWheelTouch_Release);
        Assert.True(r.Side.GameObject.ActiveSelf);
        Assert.Equal(1.5f, r.Director.DefaultBlend);
        // Here the side camera is on when the zone is entered, so the zone itself has to switch it
        // off, with no touch involved.
        r.C.TriggerCameraEvent(CameraEventType.focusCamera, true);
        Assert.True(r.Focus.GameObject.ActiveSelf);
        Assert.False(r.Side.GameObject.ActiveSelf);
        Assert.True(r.C.IsCameraEventActive);
    }

    [Fact]
    public void The_event_camera_follows_a_target_for_its_time_and_the_first_follow_to_end_cuts_a_second_short()
    {
        var r = MakeRig();
        var crate = new GameObject("Crate").Transform;
        r.C.EanbaleEventCameraFollowTarget(crate, 4f);
        Assert.Same(crate, r.Event.Follow);
        Assert.Equal(0f, r.Director.DefaultBlend);
        r.W.Seconds(2);
        // The first follow ends at 4 s and this one would end at 6 s. At 4.1 s the camera is
        // already off, so the earlier end applies to both.
        r.C.EanbaleEventCameraFollowTarget(crate, 4f);
        r.W.Seconds(2.1);
        Assert.False(r.Event.GameObject.ActiveSelf);
        Assert.Equal(1.5f, r.Director.DefaultBlend);
    }

    [Fact]
    public void The_tutorial_points_at_the_fuel_button_and_closes_1_5_s_after_it_is_clicked()
    {
        GameProcess.ResetForNewRun();
        TutorialController t = null!;
        Button fuel = null!;
        var w = new SteppedWorld(_ =>
        {
            var canvas = Game.Scenes.UiBuilder.Canvas("Canvas");
            fuel = Game.Scenes.UiBuilder.Button(canvas.Transform, "Fuel", "", new(0.9f, 0.5f), default, new(100, 100));
            var overlay = Game.Scenes.UiBuilder.Panel(canvas.Transform, "Overlay", Color.Black);
            var hole = new GameObject("Hole", overlay.Transform);
            t = new GameObject("Tutorial").AddComponent<TutorialController>();
            t.unMaskTarget = hole.AddComponent<Unmask>();
            t.focusObject = overlay;
            t.fuel_Tutorial_Btn = fuel;
            // Hidden at the start, so that the later check proves that the tutorial itself opens
            // the overlay.
            overlay.SetActive(false);
        }).Load();
        // The UI system must exist before pointer events are queued, or no button would receive
        // them.
        UISystem.Ensure();
        w.Frames(1);
        // No nitro button was assigned, so the overlay opens with no target for the hole.
        t.ShowTutorialFocusOnButton(TutorialButtonFocusType.nitro);
        Assert.True(t.focusObject!.ActiveSelf);
        Assert.Null(t.unMaskTarget!.FitTarget);
        t.ShowTutorialFocusOnButton(TutorialButtonFocusType.fuel);
        Assert.Same(fuel.GetComponent<UIRect>(), t.unMaskTarget.FitTarget);
        // a click through the hole reaches the button under the overlay
        var at = fuel.GetComponent<UIRect>()!.ScreenRect.Center;
        // A click needs a press and a release, each given its own frame.
        w.World.Input.QueuePointer(new PointerEvent(1, at, PointerPhase.Down));
        w.Frames(1);
        w.World.Input.QueuePointer(new PointerEvent(1, at, PointerPhase.Up));
        w.Frames(1);
        // 1.4 s and then 1.6 s after the click bracket the closing time of 1.5 s.
        w.Seconds(1.4);
        Assert.True(t.focusObject.ActiveSelf);
        w.Seconds(0.2);
        Assert.False(t.focusObject.ActiveSelf);
    }
}
