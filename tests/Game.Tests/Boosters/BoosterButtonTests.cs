/*
 * Plays the running game through its fuel and nitro buttons and checks stock, labels, tank, truck
 * movement and save file. Each test launches the game to the menu, starts a level and presses
 * buttons as a player would. The saved stock is an array with fuel at index 0 and nitro at index
 * 1. It is checked both in memory and in the file, because using a booster changes only memory
 * while winning one by advertisement writes the file at once.
 */
using System.Numerics;
using Engine;
using Engine.Vehicles;

namespace Game.Tests.Boosters;

/// <summary>The in-level fuel and nitro buttons, in the running game.</summary>
public class BoosterButtonTests
{
    [Fact]
    public void A_fuel_booster_adds_a_fifth_of_the_tank_up_to_full_spends_one_unsaved_and_turns_into_the_ad_button_whose_booster_is_saved()
    {
        using var w = InLevel.Menu();
        // Set and saved before the level starts, so the button reads 3 and the file holds [3,0] as
        // the baseline for the checks below.
        w.Saved.boosterInventory_Amount[0] = 3;
        SaveAndLoad.instance!.Save();
        w.StartLevel();
        var fuel = InLevel.One<FuelBoosterController>();
        Assert.Equal("3", fuel.quantity_Txt!.Text);
        var tank = InLevel.Fuel;
        float capacity = tank.initialFuelCapacity;

        (float before, float after)[] cases = [(0.5f, 0.7f), (0.9f, 1f), (0f, 0.2f)];
        // Each press adds 0.2 of the capacity: 0.5 becomes 0.7, 0 becomes 0.2, and 0.9 stops at 1
        // instead of 1.1. Three presses also use up the stock of 3.
        foreach (var (before, after) in cases)
        {
            tank.currentFuelCapacity = capacity * before;
            w.Click(fuel.fuelBooster_Btn);
            Assert.Equal(capacity * after, tank.currentFuelCapacity, 3);
        }
        Assert.Equal(0, w.Saved.boosterInventory_Amount[0]);
        Assert.Equal("0", fuel.quantity_Txt.Text);
        Assert.True(fuel.AdsImg!.ActiveSelf);
        Assert.False(fuel.DefaultImg!.ActiveSelf);
        // uses wait for the next save
        Assert.Contains("\"boosterInventory_Amount\":[3,0]", w.SavedFile());

        // empty: the button asks for an advertisement; the booster won is saved at once (with the uses so far) and not
        // spent by that press
        tank.currentFuelCapacity = capacity * 0.5f;
        w.Click(fuel.fuelBooster_Btn);
        Assert.Equal(Clients.AdFormat.Rewarded, w.Hub.Screen.Current?.Format);
        w.WatchAdToTheEnd();
        Assert.Equal(1, w.Saved.boosterInventory_Amount[0]);
        Assert.Equal("1", fuel.quantity_Txt.Text);
        Assert.True(fuel.DefaultImg.ActiveSelf);
        Assert.Equal(capacity * 0.5f, tank.currentFuelCapacity, 3);
        Assert.Contains("\"boosterInventory_Amount\":[1,0]", w.SavedFile());
        // Count compares the whole event name, with the colon and space at its end.
        Assert.Equal(0, w.Count("ad_rewarded_RewardedAds_+1FuelBooster: "));
    }

    [Fact]
    public void Nitro_arms_on_the_button_fires_on_the_next_drive_press_pushes_for_two_seconds_and_spends_one()
    {
        using var w = InLevel.Menu();
        w.Saved.boosterInventory_Amount[1] = 2;
        SaveAndLoad.instance!.Save();
        w.StartLevel();
        w.RunTo(w.Real + 1.5); // the truck settles at the start
        var nitro = InLevel.One<NitroBoosterButtonTrigger>();
        var body = VehicleSwitcher.Instance!.ActiveVehicle!.Rigidbody!;
        Assert.Same(body, nitro.carRigidbody);
        Assert.Equal("2", nitro.quantity_Txt!.Text);

        // armed twice: still one booster, nothing spent yet
        w.Click(nitro.nitro_Btn);
        w.Click(nitro.nitro_Btn);
        Assert.True(nitro.IsArmed);
        Assert.Equal(2, w.Saved.boosterInventory_Amount[1]);
        // The feedback plays for both presses, although the second one arms nothing more.
        Assert.Equal(2, nitro.nitroUse_FB!.PlayCount);

        var start = body.Position;
        w.World.Input.QueueKey(KeyCode.W, true);
        // One frame handles the key press, and the booster is spent as the push starts, not as it
        // ends.
        w.Frames(1);
        Assert.Equal(1, w.Saved.boosterInventory_Amount[1]);
        // The label still shows the old count here; it changes to 1 when the push is over.
        Assert.Equal("2", nitro.quantity_Txt.Text);
        // 60 frames are 1 s, which puts the two-second push at its midpoint.
        w.Frames(60);
        Assert.True(nitro.IsPushing);
        Assert.False(nitro.nitro_Btn!.Interactable);
        Assert.InRange(nitro.boostTimer, 0.95f, 1.05f);
        // a further press during the push does nothing
        w.World.Input.QueueKey(KeyCode.W, false);
        w.Frames(1);
        w.World.Input.QueueKey(KeyCode.W, true);
        w.Frames(1);
        Assert.Equal(1, w.Saved.boosterInventory_Amount[1]);
        // Since the first press 1 + 60 + 1 + 1 + 59 = 122 frames have passed, about 2.03 s, so the
        // push has just ended.
        w.Frames(59);
        Assert.False(nitro.IsPushing);
        Assert.False(nitro.IsArmed);
        Assert.True(nitro.nitro_Btn.Interactable);
        Assert.Equal(0f, nitro.boostTimer);
        Assert.Equal("1", nitro.quantity_Txt.Text);
        // the push carried the truck well beyond where it drives by itself in the same time
        float pushed = Vector3.Dot(body.Position - start, body.Forward);
        // Plain driving gets 2.05 * 60 = 123 frames against 122 here, so the extra 3 m cannot come
        // from more time.
        Assert.True(pushed > DrivenFromRest(2.05) + 3f, $"pushed {pushed}, driven {DrivenFromRest(2.05)}");
        // The file keeps the 2 written before the level, while memory is already at 1.
        Assert.Contains("\"boosterInventory_Amount\":[0,2]", w.SavedFile());
    }

    /// <summary>How far the truck drives forward from rest on level 1 in the given seconds of holding the drive control.</summary>
    private static float DrivenFromRest(double seconds)
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        // The same settling time as in the nitro test, so both distances start from a truck at
        // rest.
        w.RunTo(w.Real + 1.5);
        var body = VehicleSwitcher.Instance!.ActiveVehicle!.Rigidbody!;
        var start = body.Position;
        w.World.Input.QueueKey(KeyCode.W, true);
        w.Frames((int)Math.Round(seconds * 60));
        // Projecting on the forward direction counts only progress along the truck's heading, not
        // sideways or vertical movement across it.
        return Vector3.Dot(body.Position - start, body.Forward);
    }

    [Fact]
    public void An_empty_nitro_won_back_by_advertisement_is_saved_at_once_and_logged()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var nitro = InLevel.One<NitroBoosterButtonTrigger>();
        Assert.True(nitro.AdsImg!.ActiveSelf);
        w.Click(nitro.nitro_Btn);
        Assert.False(nitro.IsArmed);
        w.WatchAdToTheEnd();
        Assert.Equal(1, w.Saved.boosterInventory_Amount[1]);
        Assert.Contains("\"boosterInventory_Amount\":[0,1]", w.SavedFile());
        Assert.Equal(1, w.Count("ad_rewarded_get1NitroIconIngame"));
        Assert.Equal("1", nitro.quantity_Txt!.Text);
        Assert.True(nitro.DefaultImg!.ActiveSelf);

        // an advertisement closed early pays nothing
        w.Saved.boosterInventory_Amount[1] = 0;
        // The stock was changed behind the button's back, so it has to be told to look again and
        // offer the advertisement.
        nitro.CheckNitroQuantityAndAsignButtonFunction();
        // The first advertisement has been used up; without this wait the press could find none to
        // show.
        w.RunUntil(AdsUtility.IsRewardedAdsReady, 5, "the next rewarded advertisement");
        w.Click(nitro.nitro_Btn);
        w.Frames(30);
        Assert.True(w.Hub.Screen.CloseCurrent());
        // A reward arrives 0.25 s after a normal end, so a second is enough to show that none
        // comes late.
        w.RunTo(w.Real + 1);
        Assert.Equal(0, w.Saved.boosterInventory_Amount[1]);
    }

    [Fact]
    public void The_fuel_tutorial_gift_points_at_the_fuel_booster_button_and_the_press_closes_the_overlay()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var fuel = InLevel.One<FuelBoosterController>();
        var tutorial = TutorialController.instance!;
        Assert.Same(fuel.fuelBooster_Btn, tutorial.fuel_Tutorial_Btn);
        // A tank at 10% brings up the tutorial, which also gives one booster: the stock was empty
        // and the label then shows 1.
        InLevel.Fuel.currentFuelCapacity = InLevel.Fuel.initialFuelCapacity * 0.1f;
        w.Frames(2);
        Assert.True(tutorial.focusObject!.ActiveSelf);
        Assert.Equal("1", fuel.quantity_Txt!.Text);
        w.Click(fuel.fuelBooster_Btn);
        // 0.1 plus the usual 0.2 makes 0.3, so the gift acts like any other booster.
        Assert.Equal(InLevel.Fuel.initialFuelCapacity * 0.3f, InLevel.Fuel.currentFuelCapacity, 3);
        // The overlay is checked 1.7 s after the press, which leaves it time to close.
        w.RunTo(w.Real + 1.7);
        Assert.False(tutorial.focusObject.ActiveSelf);
    }
}
