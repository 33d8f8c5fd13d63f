/*
 * Checks when the low-fuel hint may cover the screen and that it leaves the button a player needs
 * within reach. The tests start a level, drop the fuel to the hint's threshold through LowFuel,
 * and compare the overlay's state with what a pointer would hit, found by Reachable. They cover a
 * hint that waits for its button, an empty tank while it waits, and a shown hint overtaken by the
 * fail panel.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Boosters;
using Game.Tests.Services;

namespace Game.Tests.LevelFlow;

/// <summary>The fuel hint in the running game never covers the only ways on.</summary>
public class TutorialOverlayTests
{
    private static GameObject Overlay => TutorialController.instance!.focusObject!;

    /// <summary>What a pointer pressed at the button's centre reaches is the button itself.</summary>
    private static bool Reachable(Button b)
    {
        // The hit may be a child of the button, such as its label, so the loop climbs the parents
        // until it meets the button. No hit at all gives false.
        var hit = UISystem.Ensure().HitTest(b.GetComponent<UIRect>()!.ScreenRect.Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent) if (t.GameObject == b.GameObject) return true;
        return false;
    }

    private static void LowFuel(ServiceWorld w)
    {
        // A tenth of the initial fuel is the share at which the hint is triggered. The saved flag
        // is set even while the overlay is held back, so it tells that the hint was given, not
        // that it is visible.
        InLevel.Fuel.currentFuelCapacity = InLevel.Fuel.initialFuelCapacity * 0.1f;
        w.Frames(2);
        Assert.True(w.Saved.fuelTutorialShowed, "the hint was given");
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("off screen")]
    [InlineData("not interactable")]
    public void The_hint_waits_while_the_fuel_button_cannot_be_pressed_and_shows_once_it_can(string how)
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var fuel = InLevel.One<FuelBoosterController>().fuelBooster_Btn!;
        var rect = fuel.GetComponent<UIRect>()!;
        // Kept before the button is moved, because the restore action for the off-screen case puts
        // it back here.
        var home = rect.AnchoredPosition;
        Action restore = how switch
        {
            "hidden" => () => fuel.GameObject.SetActive(true),
            "off screen" => () => rect.AnchoredPosition = home,
            _ => () => fuel.Interactable = true,
        };
        if (how == "hidden") fuel.GameObject.SetActive(false);
        else if (how == "off screen") rect.AnchoredPosition = home + new Vector2(2000, 0);
        else fuel.Interactable = false;

        LowFuel(w);
        Assert.False(Overlay.ActiveSelf, "no overlay points at a button that cannot be pressed");
        // Half a second more shows that the hint keeps waiting and was not just a frame or two
        // late.
        w.Frames(30);
        Assert.False(Overlay.ActiveSelf);
        restore();
        // One frame is enough: the waiting hint looks at the button again without a new fuel
        // event.
        w.Frames(1);
        Assert.True(Overlay.ActiveSelf);
        Assert.True(Reachable(fuel), "the press goes through the hole to the button");
    }

    [Fact]
    public void An_empty_tank_behind_the_waiting_hint_opens_a_fail_panel_the_player_can_claim_from()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var fuel = InLevel.One<FuelBoosterController>().fuelBooster_Btn!;
        // the level's first area hides the display as the player drives in; the booster button goes with it
        UINavigation.instance!.TurnOffGamePlayUI();
        fuel.GameObject.SetActive(false);
        LowFuel(w);
        Assert.False(Overlay.ActiveSelf);

        // Leaves a trace of fuel, so that the touch on the steering wheel burns it within the 20
        // frames and the tank empties through the game's own path. The exact 0 below shows that
        // the level does not drop under zero.
        InLevel.Fuel.currentFuelCapacity = 0.01f;
        EventManager.TriggerEvent(EventName.onSterringWheelTouch_Begin);
        w.Frames(20);
        Assert.Equal(0f, InLevel.Fuel.currentFuelCapacity);
        var failed = InLevel.One<LevelFailedHandler>();
        Assert.True(failed.GameObject.ActiveInHierarchy);
        Assert.False(Overlay.ActiveSelf);
        Assert.True(Reachable(failed.claimDefault_Btn!), "CLAIM takes the press");
        var wheel = failed.GetComponent<LuckyWheelController>()!;
        Assert.True(wheel.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shown_hint_closes_at_once_when_the_fail_panel_opens(bool buttonPressed)
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        LowFuel(w);
        Assert.True(Overlay.ActiveSelf);
        // a press of the focused button closes the hint slowly (its hole widens for 1.5 s); a panel ends that too
        if (buttonPressed) w.Click(InLevel.One<FuelBoosterController>().fuelBooster_Btn);
        // Holds in both cases: a press of the fuel button has only begun the slow close, so the
        // overlay is still up when the level is skipped.
        Assert.True(Overlay.ActiveSelf);
        // Skipping the level is what opens the fail panel here.
        w.Click(UINavigation.instance!.skip_Btn);
        Assert.False(Overlay.ActiveSelf);
        var claim = InLevel.One<LevelFailedHandler>().claimDefault_Btn!;
        Assert.True(Reachable(claim));
        w.RunScaled(0.3);
        var at = claim.GetComponent<UIRect>()!.ScreenRect.Center;
        // The claim is pressed with pointer events, down and up in separate frames, so an overlay
        // still lying above it would take the press and the garage would not load.
        w.World.Input.QueuePointer(new PointerEvent(1, at, PointerPhase.Down));
        w.Frames(1);
        w.World.Input.QueuePointer(new PointerEvent(1, at, PointerPhase.Up));
        w.RunUntil(() => World.Current.ActiveScene?.Name == Game.Scenes.GameScenes.GarageSceneName, 10, "the claim leaves for the garage");
    }
}
