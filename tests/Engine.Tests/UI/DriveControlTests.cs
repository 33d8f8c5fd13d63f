/*
 * Checks how a DriveControl merges keys and pointers into one hold and how a drag steers it. Each
 * test builds a canvas with one control, then queues input on the world and runs frames to have it
 * handled. The first test collects the control's begin and release events as a string of letters
 * and compares it with the expected one. The second reads Steer and Held while two fingers are
 * down.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class DriveControlTests
{
    /// <summary>
    /// Steps of a press sequence: "W+"/"W-" the hold key, "Up+"/"Up-" the second hold key, "P0+"/"P0-" a pointer (by
    /// id) pressing and lifting over the control, "off" the control switched off and on again. Each step runs one frame.
    /// The control must report begin (B) and release (R) strictly alternating, once for the whole hold.
    /// </summary>
    [Theory]
    [InlineData("W+ W-", "BR")]
    [InlineData("P0+ P0-", "BR")]
    [InlineData("W+ P0+ W- P0-", "BR")]
    [InlineData("P0+ W+ P0- W-", "BR")]
    [InlineData("W+ P0+ P0- W-", "BR")]
    [InlineData("P1+ P2+ P1- P2-", "BR")]
    [InlineData("W+ Up+ W- Up-", "BR")]
    [InlineData("P0+ P0+ P0- P0-", "BR")]
    [InlineData("P0+ off P0- W+ W-", "BRBR")]
    [InlineData("W+ P0+ W- P0- P0+ P0-", "BRBR")]
    public void Begin_and_release_alternate_whatever_holds_the_control(string steps, string expected)
    {
        DriveControl drive = null!;
        var tw = new TestWorld(_ =>
        {
            UISystem.Ensure();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var go = new GameObject("Drive", canvas.Transform);
            go.AddComponent<UIRect>().At(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
            go.AddComponent<Image>();
            drive = go.AddComponent<DriveControl>();
        }).Load();
        // At this size the canvas scale is 1, so the control covers 100 to 300 on both axes and
        // the pointer position below is its centre.
        Screen.Width = 1280; Screen.Height = 720;
        var seen = "";
        drive.Began.AddListener(() => seen += "B");
        drive.Released.AddListener(() => seen += "R");
        tw.Frames(1);

        var input = tw.World.Input;
        var over = new Vector2(200, 200);
        foreach (var step in steps.Split(' '))
        {
            bool down = step.EndsWith('+');
            var name = step.TrimEnd('+', '-');
            // Switching off ends a hold, and the later lift must not end it again. In "P0+ off P0-
            // W+ W-" the first three steps give one B and one R, and the key then gives a fresh
            // pair.
            if (step == "off") { drive.GameObject.SetActive(false); drive.GameObject.SetActive(true); }
            else if (name == "W") input.QueueKey(KeyCode.W, down);
            else if (name == "Up") input.QueueKey(KeyCode.UpArrow, down);
            else input.QueuePointer(new PointerEvent(int.Parse(name[1..]), over, down ? PointerPhase.Down : PointerPhase.Up));
            // A frame per step makes the control see each change alone; queued together, a press
            // and its lift would fall into the same frame.
            tw.Frames(1);
        }
        Assert.Equal(expected, seen);
        // Catches a pointer or key that is still counted as holding after its lift.
        Assert.False(drive.Held);
    }

    [Fact]
    public void The_first_pointer_steers_by_its_drag_and_a_second_finger_does_not()
    {
        DriveControl drive = null!;
        var tw = new TestWorld(_ =>
        {
            UISystem.Ensure();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var go = new GameObject("Drive", canvas.Transform);
            go.AddComponent<UIRect>().At(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200));
            go.AddComponent<Image>();
            drive = go.AddComponent<DriveControl>();
        }).Load();
        Screen.Width = 1280; Screen.Height = 720;
        tw.Frames(1);
        var input = tw.World.Input;
        // Drags are measured in canvas units, so the 70 units below are converted to screen
        // pixels.
        float scale = drive.GetComponent<UIRect>()!.Canvas!.ScaleFactor;
        input.QueuePointer(new PointerEvent(1, new Vector2(300, 200), PointerPhase.Down));
        // Lands inside the control as well, but second, so it holds without steering.
        input.QueuePointer(new PointerEvent(2, new Vector2(150, 200), PointerPhase.Down));
        input.QueuePointer(new PointerEvent(1, new Vector2(300 + 70 * scale, 200), PointerPhase.Move));
        input.QueuePointer(new PointerEvent(2, new Vector2(100, 200), PointerPhase.Move));
        tw.Frames(1);
        // 70 units to the right give half steering. The second finger moved 50 pixels left in the
        // same frame and must not show in the value.
        Assert.Equal(0.5f, drive.Steer, 3);
        input.QueuePointer(new PointerEvent(1, new Vector2(300, 200), PointerPhase.Up));
        tw.Frames(1);
        // The second finger is still down, so the hold goes on, but steering drops to 0 and is not
        // handed over to that finger's drag.
        Assert.True(drive.Held);
        Assert.Equal(0f, drive.Steer);
    }
}
