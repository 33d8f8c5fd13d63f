/*
 * Plays whole levels through the headless host, each test from a new save, by a timed script of
 * clicks, key holds and teleports. The script dumps the game state to JSON files at chosen
 * moments, and the assertions read those dumps once the run has ended. Fuel is the common measure:
 * the amount burnt must equal the hold time multiplied by the consumption rate. The dump times
 * therefore have to lie outside the hold they measure, one before the press and one after the
 * release.
 */
using System.Text.Json;

namespace Game.Tests.LevelFlow;

/// <summary>A whole level on a new save through the headless host: start, drive, the objective areas, the win.</summary>
public class LevelEndToEndTests
{
    /// <summary>
    /// The drive comes before the teleports, so the fuel and distance figures in drove.json owe
    /// nothing to being moved between areas.
    /// </summary>
    [Fact]
    public void Start_drive_and_every_objective_area_win_the_level_advance_it_and_save()
    {
        using var run = new HeadlessRun();
        run.RunOk("""
            at 9 click UINavigation.tutorial_Btn
            at 9.5 dump {root}/start.json
            at 10 hold W
            at 20 release W
            at 20.1 dump {root}/drove.json
            at 21 teleport TargetObjective#0
            at 22 teleport TargetObjective#1
            at 25.5 teleport TargetObjective#2
            at 27 dump {root}/won.json
            """, "--seconds", "28");

        var start = run.Dump("start.json");
        var fuel0 = start.Active("FuelSystemModule");
        float capacity = fuel0.Float("initialFuelCapacity");
        float burn = fuel0.Float("fuelConsumptionPerSecond");
        Assert.True(capacity > 0);
        // the display read the filled tank at the start (its handler runs after the level manager's)
        Assert.Equal(capacity, start.Active("GamePlayUIController").Float("initialFuel"));
        Assert.Equal("100%", start.Active("GamePlayUIController").Text("currentFuel_Txt"));

        var drove = run.Dump("drove.json");
        var fuel1 = drove.Active("FuelSystemModule");
        float burnt = capacity - fuel1.Float("currentFuelCapacity");
        // W is held from 10 to 20, so ten seconds of consumption are due, within 0.1 percent.
        Assert.InRange(burnt, 10 * burn * 0.999f, 10 * burn * 1.001f);
        Assert.True(fuel1.Float("totalDistance") > 20, "the truck drove more than 20 units");
        var display = drove.Active("GamePlayUIController");
        // With a capacity of 200 and 20 burnt, this gives 90: the text must read "90%" and the
        // fill image 0.9, compared to three decimals.
        float percent = (capacity - burnt) / capacity * 100f;
        Assert.Equal(percent.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "%", display.Text("currentFuel_Txt"));
        Assert.Equal(percent / 100f, display.Float("fuelFill_Img"), 3);

        var won = run.Dump("won.json");
        Assert.True(won.Active("LevelCompleteHandler").IsActive);
        Assert.Equal(1, won.GetProperty("saved").GetProperty("currentLevelIndex").GetInt32());
        Assert.Equal(1, won.GetProperty("saved").GetProperty("level_Tracking_AfterPassedAllLevels").GetInt32());
        // The dump shows the save as the running game holds it; this reads the save file, so the
        // advance must also have been written out.
        Assert.Equal(1, run.Saved().GetProperty("currentLevelIndex").GetInt32());
        Assert.True(won.Active("LevelManager").Int("totalReward") >= 0);
    }

    /// <summary>
    /// Giving up and claiming leads to the garage, and the back button returns to a main scene that
    /// is built again within the same process. Handlers left over from the first visit would show
    /// up in the second drive.
    /// </summary>
    [Fact]
    public void After_a_trip_to_the_garage_the_rebuilt_level_burns_fuel_as_before_with_no_handler_twice()
    {
        using var run = new HeadlessRun();
        run.RunOk("""
            at 9 click UINavigation.tutorial_Btn
            at 9.5 click UINavigation.skip_Btn
            at 10 click LevelFailedHandler.claimDefault_Btn
            at 12 dump {root}/garage.json
            at 12.2 click NavigationGarageController.back_Btn[0]
            at 13.5 click UINavigation.tutorial_Btn
            at 13.8 dump {root}/again.json
            at 14 hold W
            at 19 release W
            at 19.2 dump {root}/drove.json
            """, "--seconds", "19.5");
        Assert.Equal("GarageScene", run.Dump("garage.json").GetProperty("scene").GetString());
        var again = run.Dump("again.json");
        Assert.Equal("MainScene", again.GetProperty("scene").GetString());
        float capacity = again.Active("FuelSystemModule").Float("initialFuelCapacity");
        float burn = again.Active("FuelSystemModule").Float("fuelConsumptionPerSecond");
        float left = run.Dump("drove.json").Active("FuelSystemModule").Float("currentFuelCapacity");
        // The hold from 14 to 19 is five seconds. A consumption handler registered twice would
        // burn ten seconds' worth and fall outside the range.
        Assert.InRange(capacity - left, 5 * burn * 0.999f, 5 * burn * 1.001f);
        Assert.Equal("Level: 1", again.Active("GamePlayUIController").Text("currentLevel_Txt"));
    }

    [Fact]
    public void The_key_and_the_pointer_together_are_one_drive_control_burning_fuel_from_the_first_press_to_the_last_release()
    {
        using var run = new HeadlessRun();
        run.RunOk("""
            at 9 click UINavigation.tutorial_Btn
            at 9.5 dump {root}/start.json
            at 10 hold W
            at 11 down DriveControl
            at 12 release W
            at 13 up DriveControl
            at 13.2 dump {root}/released.json
            at 15 dump {root}/later.json
            """, "--seconds", "15.5");
        var start = run.Dump("start.json").Active("FuelSystemModule");
        var released = run.Dump("released.json").Active("FuelSystemModule");
        float burn = start.Float("fuelConsumptionPerSecond");
        float burnt = start.Float("currentFuelCapacity") - released.Float("currentFuelCapacity");
        // The key is down from 10 to 12 and the pointer from 11 to 13, so the union is three
        // seconds. Adding the two holds up would give four, and stopping at the first release
        // would give two.
        Assert.InRange(burnt, 3 * burn * 0.99f, 3 * burn * 1.01f);
        Assert.False(released.Bool("isConsummingMaterial"));
        // Exact equality between 13.2 and 15 shows that nothing goes on burning after the last
        // release.
        Assert.Equal(released.Float("currentFuelCapacity"),
            run.Dump("later.json").Active("FuelSystemModule").Float("currentFuelCapacity"));
    }
}
