/*
 * Starts a level in process, teleports the truck onto the first objective area and checks the
 * controls that must outlive the read-outs. Controls gathers the buttons and pedals, and
 * IsTopmostAtItsCentre asks the UI hit test whether a pointer would reach one. The single test
 * runs in a fixed order: controls hidden in the menu, display scaled away, controls visible and
 * reachable, then driving, the drive switch and giving up. Giving up comes last because it ends
 * the level.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Tests.Boosters;

namespace Game.Tests.LevelFlow;

/// <summary>The level's controls stay on screen and take the pointer after the display is put away at the first area.</summary>
public class InLevelControlsTests
{
    private static Component[] Controls()
    {
        var nav = UINavigation.instance!;
        return
        [
            nav.skip_Btn!, Player.Wheel, Player.Pedal,
            InLevel.One<FuelBoosterController>().fuelBooster_Btn!,
            InLevel.One<NitroBoosterButtonTrigger>().nitro_Btn!,
            InLevel.One<DifferentialToggleController>().differentialToggle_Btn!,
        ];
    }

    private static bool IsTopmostAtItsCentre(Component c)
    {
        var hit = UISystem.Ensure().HitTest(c.GetComponent<UIRect>()!.ScreenRect.Center);
        // The hit may land on a child of the control, such as its label, so the walk goes up the
        // parents until it meets the control. With no hit the loop body never runs and the answer
        // is false.
        for (var t = hit?.Transform; t is not null; t = t.Parent) if (t.GameObject == c.GameObject) return true;
        return false;
    }

    [Fact]
    public void After_the_first_area_hides_the_display_every_control_is_on_screen_on_top_and_works_by_pointer()
    {
        using var w = InLevel.Menu();
        var player = new Player(w);
        Assert.All(Controls(), c => Assert.False(c.GameObject.ActiveInHierarchy, $"{c.GameObject.Name} before the start"));
        player.Tap(UINavigation.instance!.tutorial_Btn!);
        w.Frames(2);
        var first = LevelManager.instance!.allLevels[0].wayPointContainer!.GetComponent<LevelModuleController>()!.levelTargetObjectives[0];
        Assert.Null(ScriptHooks.Teleport!(first.GameObject));
        w.RunScaled(1);
        Assert.True(first.HasCrossTargetArea);
        var display = UINavigation.instance.gamePlay_Panel!;
        // The display is put away by scale, not by deactivation: it stays active at ten times its
        // size, which pushes its read-outs past the screen edges.
        Assert.Equal(new Vector3(10), display.Transform.LocalScale);
        Assert.True(display.ActiveSelf);
        // the read-outs went off screen with the scaling
        var speed = display.GetComponent<GamePlayUIController>()!.currentSpeed_Txt!.GetComponent<UIRect>()!.ScreenRect.Center;
        Assert.False(speed.X is >= 0 and <= 1280 && speed.Y is >= 0 and <= 720, $"speed read-out at {speed}");

        foreach (var c in Controls())
        {
            var r = c.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(c.GameObject.ActiveInHierarchy, $"{c.GameObject.Name} is shown");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= Screen.Width && r.Y + r.Height <= Screen.Height, $"{c.GameObject.Name} lies on screen: {r}");
            Assert.True(IsTopmostAtItsCentre(c), $"{c.GameObject.Name} takes the pointer");
        }

        // driving by pointer burns fuel and moves the truck
        var fuel = InLevel.Fuel;
        float before = fuel.currentFuelCapacity;
        var at = player.Truck.Transform.Position;
        player.HoldDrive();
        w.RunScaled(3);
        player.ReleaseDrive();
        w.Frames(1);
        // Three seconds of holding should cost three seconds of consumption; a tenth of a second
        // either way is allowed.
        Assert.InRange(before - fuel.currentFuelCapacity, 2.9f * fuel.FuelConsumptionPerSecond, 3.1f * fuel.FuelConsumptionPerSecond);
        Assert.True(Vector3.Distance(at, player.Truck.Transform.Position) > 3, "the truck drove on");

        // the all-wheel-drive switch and the give-up button answer a tap
        var awd = InLevel.One<DifferentialToggleController>();
        // Reading the state first makes the check hold whichever way the switch starts.
        bool wasOn = awd.IsActiveState;
        player.Tap(awd.differentialToggle_Btn!);
        Assert.NotEqual(wasOn, awd.IsActiveState);
        player.Tap(UINavigation.instance.skip_Btn!);
        Assert.Equal(1, w.Count("giveUp_Btn"));
    }
}
