namespace Window.Tests;

/// <summary>
/// Clicks of a player's mouse (the window's own pointer, pressed through its button events) on panels that close or
/// vanish: none of them may press what lies beneath. The game runs in its window on the fixed step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ClickThroughWindowTests
{
    private static GameDump Dump(string dir, string name) => GameDump.Load(Path.Combine(dir, name));

    private static bool Active(GameDump dump, string path) => dump.IsActiveAt(path);

    private static string Scene(GameDump dump) => dump.Scene;

    private static (int exit, string stderr, string dir) Play(string script)
    {
        var dir = WindowGame.NewDir();
        var (exit, stderr) = WindowGame.Run(dir, script.Replace("{dir}", dir));
        return (exit, stderr, dir);
    }

    [WindowFact]
    public void Clicks_on_an_advertisement_close_cross_and_just_after_it_never_give_up_the_level_beneath()
    {
        // level 1 from the menu; the nitro offer's rewarded advertisement (5 s), then the fuel button's one
        var (exit, stderr, dir) = Play("""
            at 9.1 mouse-click UINavigation.tutorial_Btn
            at 9.6 teleport BoosterTrigger
            at 10.5 mouse-click BoosterController.claimAds_Btn
            at 16.1 mouse-click AdOverlay.close_Btn
            at 16.25 mouse-click AdOverlay.close_Btn
            at 16.5 dump {dir}/double.json
            at 17.5 mouse-click AdOverlay.close_Btn
            at 17.8 dump {dir}/spot.json
            at 18 mouse-click FuelBoosterController.fuelBooster_Btn
            at 24 mouse-click AdOverlay.close_Btn
            at 24.15 mouse-click UINavigation.skip_Btn
            at 24.4 dump {dir}/after.json
            at 25.5 mouse-click UINavigation.skip_Btn
            at 26 dump {dir}/gave-up.json
            at 26.1 quit
            """);
        var doubled = Dump(dir, "double.json");
        Assert.False(Active(doubled, "AdOverlay_Canvas/FullScreenAd_Panel"), "the first click closed the advertisement");
        Assert.Equal(1, doubled.Saved.GetProperty("boosterInventory_Amount")[1].GetInt32());
        Assert.False(Active(doubled, "Canvas/FailedPannel"), "the second click of the double click gave up the level");
        // the cross's spot has no control beneath it, whenever it is clicked
        Assert.False(Active(Dump(dir, "spot.json"), "Canvas/FailedPannel"), "a click on the cross's spot pressed the control beneath");
        Assert.True(exit == 0, stderr);

        var after = Dump(dir, "after.json");
        Assert.Equal(1, after.Saved.GetProperty("boosterInventory_Amount")[0].GetInt32());
        Assert.False(Active(after, "Canvas/FailedPannel"), "a click just after the advertisement went reached the give-up button");
        // a moment later the same click is the player's: it gives up
        Assert.True(Active(Dump(dir, "gave-up.json"), "Canvas/FailedPannel"));
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void A_click_on_a_booster_offer_as_it_leaves_with_the_truck_presses_nothing()
    {
        // the truck stands in the nitro offer's zone; it is put back at the start (out of the zone) in the frame
        // the click on the offer's claim button is made, so the offer goes as the press arrives
        var (exit, stderr, dir) = Play("""
            at 9.1 mouse-click UINavigation.tutorial_Btn
            at 9.6 teleport BoosterTrigger
            at 10.4 dump {dir}/offer.json
            at 10.5 teleport LevelManager
            at 10.5 mouse-click BoosterController.claimAds_Btn
            at 10.55 mouse-click BoosterController.claimAds_Btn
            at 11.2 dump {dir}/after.json
            at 11.3 quit
            """);
        Assert.True(exit == 0, stderr);
        Assert.True(Active(Dump(dir, "offer.json"), "Canvas/BoosterController/PopUpPannel"));
        var after = Dump(dir, "after.json");
        Assert.False(Active(after, "Canvas/BoosterController/PopUpPannel"), "the offer left with the truck");
        Assert.False(Active(after, "AdOverlay_Canvas/FullScreenAd_Panel"), "the click reached the offer's claim after it had gone");
        Assert.False(Active(after, "Canvas/FailedPannel"));
        Assert.Equal(0, after.Saved.GetProperty("boosterInventory_Amount")[1].GetInt32());
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void A_burst_of_menu_clicks_ends_on_the_screen_of_the_first_click_that_leaves_the_menu()
    {
        // GARAGE, START, SHOP, SETTINGS 0.12 s apart: the garage's click darkens the screen, which takes the others
        var (exit, stderr, dir) = Play("""
            at 9.1 mouse-click UINavigation.goToGarage_Btn[0]
            at 9.22 mouse-click UINavigation.tutorial_Btn
            at 9.34 mouse-click UINavigation.goToShop_Btn
            at 9.46 mouse-click UINavigation.setting_Btn
            at 9.56 dump {dir}/burst.json
            at 12 dump {dir}/later.json
            at 12.1 quit
            """);
        Assert.True(exit == 0, stderr);
        var burst = Dump(dir, "burst.json");
        Assert.Equal("MainScene", Scene(burst));
        Assert.False(Active(burst, "Canvas/GamePlay_Panel"), "the start click after the garage's began a level");
        Assert.False(Active(burst, "Canvas/Setting_Panel"), "the settings click after the garage's opened the settings");
        var later = Dump(dir, "later.json");
        Assert.Equal("GarageScene", Scene(later));
        Assert.Equal(0, later.Saved.GetProperty("lastRequest").GetInt32());
        Assert.True(Active(later, "Canvas/SelectPanel"), "the garage opens on the vehicle choice");
        Directory.Delete(dir, true);
    }
}
