/*
 * Plays a real level through simulated touches and checks what the controls show: colours, the
 * knob, the arrows and the hint. The second test opens the booster offer and compares screen
 * rectangles, so moving any control in the layout can make it fail. Input and looks are updated by
 * frames, which is why each action is followed by Frames before anything is read.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Boosters;

namespace Game.Tests.LevelFlow;

/// <summary>What the level's controls show of themselves, and where the booster offer sits among them.</summary>
public class ControlLookTests
{
    [Fact]
    public void The_held_drive_control_is_drawn_pressed_with_a_knob_that_follows_the_drag_and_the_pedal_shows_its_press()
    {
        using var w = InLevel.Menu();
        var player = new Player(w);
        player.Tap(UINavigation.instance!.tutorial_Btn!);
        w.Frames(2);
        var look = Player.Wheel.GetComponent<DriveControlLook>()!;
        Assert.True(look.idleHint!.ActiveSelf, "idle, it says how it is used");
        Assert.False(look.steerTrack!.ActiveSelf);
        // The idle colour is remembered, not written out as a number, so a new palette does not
        // break the test.
        var idle = look.face!.Color;

        player.HoldDrive();
        w.Frames(2);
        Assert.NotEqual(idle, look.face.Color);
        Assert.True(look.steerTrack.ActiveSelf, "held, the steer track shows");
        Assert.False(look.idleHint.ActiveSelf);
        // Pressing alone does not steer: the knob stays in the middle until the finger is dragged.
        Assert.Equal(0f, look.knob!.AnchoredPosition.X, 1);

        // The drag runs from -1 to 1 and its sign chooses the arrow. With a travel of 50, a drag
        // of 0.6 would put the knob at 30. The closing 0 shows that a lit arrow goes out again.
        foreach (var (drag, lit) in new[] { (0.6f, "right"), (-1f, "left"), (0f, "") })
        {
            player.Steer(drag);
            w.Frames(2);
            Assert.Equal(drag * look.knobTravel, look.knob.AnchoredPosition.X, 1);
            Assert.Equal(lit == "left" ? DriveControlLook.ArrowLit : DriveControlLook.ArrowIdle, look.leftArrow!.Color);
            Assert.Equal(lit == "right" ? DriveControlLook.ArrowLit : DriveControlLook.ArrowIdle, look.rightArrow!.Color);
        }
        player.ReleaseDrive();
        w.Frames(2);
        Assert.Equal(idle, look.face.Color);
        Assert.False(look.steerTrack.ActiveSelf);

        var pedal = Player.Pedal.GetComponent<PedalLook>()!;
        var pedalIdle = pedal.face!.Color;
        var at = Player.Pedal.GetComponent<UIRect>()!.ScreenRect.Center;
        w.World.Input.QueuePointer(new PointerEvent(3, at, PointerPhase.Down));
        w.Frames(2);
        Assert.NotEqual(pedalIdle, pedal.face.Color);
        // The press also shrinks the pedal, so colour is not the only sign of it.
        Assert.True(pedal.Transform.LocalScale.X < 1f);
        w.World.Input.QueuePointer(new PointerEvent(3, at, PointerPhase.Up));
        w.Frames(2);
        Assert.Equal(pedalIdle, pedal.face.Color);
    }

    /// <summary>
    /// Starts with t itself, so an object counts as inside itself, and stops at the root, whose
    /// parent is null.
    /// </summary>
    private static bool Inside(Transform t, Transform of)
    {
        for (var p = t; p is not null; p = p.Parent) if (p == of) return true;
        return false;
    }

    [Fact]
    public void The_booster_offer_keeps_clear_of_the_middle_where_the_truck_drives_and_of_every_other_control()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var offers = BoosterController.instance!;
        offers.SetStatusPopup(BoosterType.Fuel, true);
        w.Frames(1);
        var pop = offers.popUpPannel!.GetComponent<UIRect>()!.ScreenRect;
        // the chase view keeps the truck and the start of the line in the middle fifth of the screen
        Assert.True(pop.X > Screen.Width * 0.56f, $"the offer's left edge {pop.X}");
        Assert.True(pop.X + pop.Width <= Screen.Width && pop.Y >= 0 && pop.Y + pop.Height <= Screen.Height, $"on screen: {pop}");
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
        {
            // The offer's own buttons lie within its rectangle and would all be reported as
            // covered.
            if (Inside(b.Transform, offers.popUpPannel.Transform)) continue;
            var r = b.GetComponent<UIRect>()!.ScreenRect;
            // Both axes must overlap, and the comparisons are strict: a button ending at 1100 does
            // not overlap an offer starting at 1100.
            bool overlaps = r.X < pop.X + pop.Width && pop.X < r.X + r.Width && r.Y < pop.Y + pop.Height && pop.Y < r.Y + r.Height;
            Assert.False(overlaps, $"the offer covers {b.GameObject.Name}");
        }
        // the texts are the offer's own; its pictures are no buttons
        Assert.Equal("GET FUEL BOOSTER", offers.boosterTitle_Txt!.Text);
        Assert.Equal("Instantly refuel to full", offers.boosterDescription_Txt!.Text);
        foreach (var picture in offers.boosterBigImgs.Concat(offers.boosterIconImgs))
        {
            Assert.Null(picture!.GetComponent<Button>());
            // Hidden graphics are included, so a picture shown later cannot catch a press either.
            Assert.All(picture.GetComponentsInChildren<Graphic>(includeInactive: true), g => Assert.False(g.RaycastTarget));
        }
    }
}
