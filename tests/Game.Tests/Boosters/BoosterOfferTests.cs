/*
 * Puts booster-offer zones into a running level and checks the pop-up they open, the reward for a
 * watched advertisement and the ways to dismiss it. Zones are created at the vehicle's position,
 * so the truck is inside without being driven there. A few frames must pass after a zone is placed
 * or moved before the pop-up reacts. The image arrays use the stock's order, fuel at 0 and nitro
 * at 1.
 */
using System.Numerics;
using Engine.Vehicles;
using Game.Scenes;

namespace Game.Tests.Boosters;

/// <summary>Booster-offer zones in a running level: the pop-up, its claim through a rewarded advertisement, and the ways to close it.</summary>
public class BoosterOfferTests
{
    private static Vector3 VehiclePosition => VehicleSwitcher.Instance!.ActiveVehicle!.Transform.Position;

    /// <summary>
    /// The zone becomes a child of the current level's waypoint container, so the current level
    /// index must match the level being played.
    /// </summary>
    private static BoosterTrigger PlaceAtVehicle(BoosterType type)
    {
        var level = LevelManager.instance!;
        var container = level.allLevels[SaveAndLoad.instance!.saveGameClass.currentLevelIndex].wayPointContainer!;
        return BoosterUiBuilder.PlaceBoosterOffer(container.Transform, VehiclePosition, type);
    }

    [Fact]
    public void Driving_into_a_fuel_offer_and_claiming_it_adds_a_saved_fuel_booster_and_hides_every_zone()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var popUp = BoosterController.instance!;
        // The inner call places the fuel zone at the truck, and its parent is reused for a nitro
        // zone 60 m away that the truck never enters.
        var far = BoosterUiBuilder.PlaceBoosterOffer(PlaceAtVehicle(BoosterType.Fuel).Transform.Parent!, VehiclePosition + new Vector3(0, 0, 60), BoosterType.Nitro);
        w.Frames(10);
        Assert.True(popUp.popUpPannel!.ActiveSelf);
        Assert.Equal("GET FUEL BOOSTER", popUp.boosterTitle_Txt!.Text);
        Assert.Equal("Instantly refuel to full", popUp.boosterDescription_Txt!.Text);
        Assert.True(popUp.boosterBigImgs[0]!.ActiveSelf);
        Assert.True(popUp.boosterIconImgs[0]!.ActiveSelf);
        Assert.False(popUp.boosterBigImgs[1]!.ActiveSelf);

        w.Click(popUp.claimAds_Btn);
        // Logged on the press, before the advertisement has played.
        Assert.Equal(1, w.Count("ad_rewarded_get1BoosterFromItem"));
        w.WatchAdToTheEnd();
        Assert.Equal(1, w.Saved.boosterInventory_Amount[0]);
        Assert.Contains("\"boosterInventory_Amount\":[1,0]", w.SavedFile());
        // The third parameter names the placement and ends with the booster type, which tells fuel
        // claims from nitro claims.
        Assert.Contains(w.Events, e => e.Name == "ad_show" && e.Parameters[2].Text == "get1BoosterFromItem_Fuel");
        Assert.False(popUp.popUpPannel.ActiveSelf);
        Assert.False(popUp.boosterBigImgs[0]!.ActiveSelf);
        Assert.Equal(1, popUp.fuel_FB!.PlayCount);
        Assert.Equal(0, popUp.nitro_FB!.PlayCount);
        // every zone is hidden, and the in-level button shows the new stock
        Assert.Empty(Engine.EngineObject.FindObjectsOfType<BoosterTrigger>());
        // Checked through its own reference: the claim hides this zone too, although it was never
        // entered.
        Assert.False(far.GameObject.ActiveSelf);
        Assert.Equal("1", InLevel.One<FuelBoosterController>().quantity_Txt!.Text);
    }

    [Fact]
    public void Leaving_the_zone_or_the_back_button_closes_the_pop_up_and_an_early_closed_ad_grants_nothing()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var popUp = BoosterController.instance!;
        var zone = PlaceAtVehicle(BoosterType.Nitro);
        w.Frames(10);
        Assert.Equal("GET NITRO BOOSTER", popUp.boosterTitle_Txt!.Text);
        Assert.True(popUp.boosterBigImgs[1]!.ActiveSelf);

        w.Click(popUp.claimAds_Btn);
        // Half a second in, the advertisement is on screen but not finished.
        w.Frames(30);
        Assert.True(w.Hub.Screen.CloseCurrent());
        w.RunTo(w.Real + 1);
        Assert.Equal([0, 0], w.Saved.boosterInventory_Amount);
        // An unfinished advertisement leaves the offer open, so the player can try again.
        Assert.True(popUp.popUpPannel!.ActiveSelf);
        Assert.Equal(1, w.Count("ad_rewarded_get1BoosterFromItem"));

        // The truck is still inside the zone here, so it is the button that closes the pop-up.
        w.Click(popUp.backButtons[0]);
        Assert.False(popUp.popUpPannel.ActiveSelf);
        Assert.False(popUp.boosterBigImgs[1]!.ActiveSelf);
        Assert.Equal(1, popUp.out_FB!.PlayCount);

        // out and in again, then out: the exit closes it
        zone.Transform.Position += new Vector3(0, 0, 80);
        w.Frames(5);
        zone.Transform.Position -= new Vector3(0, 0, 80);
        w.Frames(5);
        Assert.True(popUp.popUpPannel.ActiveSelf);
        zone.Transform.Position += new Vector3(0, 0, 80);
        w.Frames(5);
        Assert.False(popUp.popUpPannel.ActiveSelf);
        // Nothing was claimed, so the zone stays available.
        Assert.True(zone.GameObject.ActiveSelf);
    }
}
