/*
 * Plays whole garage visits from a prepared save: a script clicks the buttons at fixed seconds and
 * dumps the state between the clicks, and the assertions run after the game has ended. The dumps
 * show the panels, texts and progress at each moment, while the save file and the analytics show
 * what the run left behind. The clicks start at 8.6 s, after the loading screen, and the first
 * garage dump follows at 9.8 s, once the scene has activated. Moving a script time can therefore
 * break assertions far below it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests.Garage;

/// <summary>The garage end to end: the main scene's menu leaves for it (the loading screen covers the first 8 s), it
/// activates about half a second later, and its buttons are clicked through the real input path.</summary>
public class GarageFlowTests
{
    /// <summary>The placements of the rewarded advertisements that paid out, in order.</summary>
    private static string[] RewardedPlacements(HeadlessRun run) =>
        run.Analytics().Where(e => e.GetProperty("name").GetString() == "ad_show")
            .Select(e => e.GetProperty("parameters").GetProperty("position").GetString()!).ToArray();

    /// <summary>
    /// Returns the live node inside the save, so assignments to it change the save that is about to
    /// be written.
    /// </summary>
    private static JsonObject Car(JsonObject save, int index) => save["carStatDataList"]![index]!.AsObject();

    [Fact]
    public void Upgrades_are_bought_with_coins_along_the_ladder_then_by_advertisement_and_the_500_coin_advertisement_pays()
    {
        using var run = new HeadlessRun();
        run.WriteFirstLaunchSave(s =>
        {
            // 350 coins pay for exactly two engine levels, 70 and then 280, so the third has to
            // come from an advertisement. The tutorial is marked as shown to keep its overlay away
            // from these clicks.
            s["currentMoney"] = 350;
            s["upgradeTutorialShowed"] = true;
            var car = Car(s, 0);
            car["statsLevel"] = new JsonArray(0, 2, 0, 7);
            car["lastUpgradePrice"] = new JsonArray(0, 95, 0, 30);
        });
        // The gaps of 7 s after the two advertisement clicks leave time for the advertisement to
        // play out and pay before the next dump.
        run.RunOk("""
            at 8.6 click UINavigation.goToUpgrade_Btn[0]
            at 9.8 dump {root}/open.json
            at 10 click CarUpgradeSystem.upgrade_Normal_Btns[0]
            at 10.3 dump {root}/bought.json
            at 10.5 click CarUpgradeSystem.upgrade_Normal_Btns[0]
            at 10.8 dump {root}/broke.json
            at 13.5 dump {root}/settled.json
            at 14 click CarUpgradeSystem.upgrade_Ads_Btns[0]
            at 21 dump {root}/byAd.json
            at 21.5 click CarUpgradeSystem.watchADs_500Coin_Btn
            at 28.5 dump {root}/coins.json
            """, "--seconds", "29");

        var open = run.Dump("open.json");
        Assert.Equal("GarageScene", open.GetProperty("scene").GetString());
        Assert.True(open.At("Canvas/UpgradePanel").IsActive);
        Assert.False(open.At("Canvas/SelectPanel").IsActive);
        var ui = open.First("CarUpgradeSystem");
        // The price shown is that of the next level, derived from the last price paid: 95 leads to
        // 123 and 30 to 31, while a stat never upgraded starts at its first price, 70 for the
        // engine and 50 for the third stat.
        Assert.Equal(["70", "123", "50", "31"], ui.Texts("priceUpgrade_Txt"));
        // Saved levels count from 0 and the labels from 1, so 0, 2, 0, 7 reads 1, 3, 1, 8.
        Assert.Equal(["1", "3", "1", "8"], ui.Texts("upgradeLevelTxt"));
        Assert.Equal("350", ui.Text("currentMoney_Txt"));
        Assert.Equal(0.4f, ui["upgradeProgressImgs"][1].GetSingle(), 3);

        // 350 - 70 leaves exactly the next price (280): the coin button stays
        var bought = run.Dump("bought.json");
        var saved = bought.GetProperty("saved");
        Assert.Equal(280, saved.GetProperty("currentMoney").GetInt32());
        Assert.Equal(1, saved.GetProperty("carStatDataList")[0].GetProperty("statsLevel")[0].GetInt32());
        // The price just paid is stored because the next one is worked out from it: 70 gives 280,
        // then 364, then 473.
        Assert.Equal(70, saved.GetProperty("carStatDataList")[0].GetProperty("lastUpgradePrice")[0].GetInt32());
        ui = bought.First("CarUpgradeSystem");
        Assert.Equal("280", ui.Texts("priceUpgrade_Txt")[0]);
        Assert.True(bought.At("Canvas/UpgradePanel/Stat_ENGINE/Upgrade_Normal_Btn").IsActive);
        Assert.False(bought.At("Canvas/UpgradePanel/Stat_ENGINE/Upgrade_Ads_Btn").IsActive);
        Assert.True(bought.At("CloseUpCameras/EngineUpgrade_Cam_0").IsActive);

        // the second level takes the last coins; the next one (364) is offered by advertisement
        var broke = run.Dump("broke.json");
        Assert.Equal(0, broke.GetProperty("saved").GetProperty("currentMoney").GetInt32());
        Assert.Equal("364", broke.First("CarUpgradeSystem").Texts("priceUpgrade_Txt")[0]);
        Assert.False(broke.At("Canvas/UpgradePanel/Stat_ENGINE/Upgrade_Normal_Btn").IsActive);
        Assert.True(broke.At("Canvas/UpgradePanel/Stat_ENGINE/Upgrade_Ads_Btn").IsActive);
        // a close-up already shows: the second request was ignored, and it ends 2.5 s after the first
        Assert.True(broke.At("CloseUpCameras/EngineUpgrade_Cam_0").IsActive);
        Assert.False(run.Dump("settled.json").At("CloseUpCameras/EngineUpgrade_Cam_0").IsActive);

        // the advertisement books the level at its price without touching the money
        var byAd = run.Dump("byAd.json").GetProperty("saved");
        Assert.Equal(0, byAd.GetProperty("currentMoney").GetInt32());
        Assert.Equal(3, byAd.GetProperty("carStatDataList")[0].GetProperty("statsLevel")[0].GetInt32());
        Assert.Equal(364, byAd.GetProperty("carStatDataList")[0].GetProperty("lastUpgradePrice")[0].GetInt32());
        var coins = run.Dump("coins.json");
        // The coins rise from 0 to 500, which proves that the advertised upgrade before it cost
        // nothing and that this reward was paid once.
        Assert.Equal(500, coins.GetProperty("saved").GetProperty("currentMoney").GetInt32());
        Assert.Equal("500", coins.First("CarUpgradeSystem").Text("currentMoney_Txt"));
        // The price grew from the 364 booked by the advertisement, so a level gained that way
        // moves the ladder on just as a bought one does.
        Assert.Equal("473", coins.First("CarUpgradeSystem").Texts("priceUpgrade_Txt")[0]);

        var names = run.AnalyticsNames();
        // One event for each upgrade: two bought with coins, one by advertisement. The click made
        // while the close-up was still showing counts as a full purchase.
        Assert.Equal(2, names.Count(n => n == "upgradeByCoin_0"));
        Assert.Equal(1, names.Count(n => n == "ad_rewarded_upgradeByAds_0"));
        Assert.Equal(1, names.Count(n => n == "ad_rewarded_get500Coin"));
        Assert.Equal(["upgradeByAds_StatIndex_0", "get500Coin"], RewardedPlacements(run));
        var file = run.Saved();
        Assert.Equal(500, file.GetProperty("currentMoney").GetInt32());
        Assert.Equal(364, file.GetProperty("carStatDataList")[0].GetProperty("lastUpgradePrice")[0].GetInt32());
    }

    [Fact]
    public void The_vehicle_choice_offers_only_the_level_s_vehicles_saves_the_choice_and_the_main_scene_builds_with_it()
    {
        using var run = new HeadlessRun();
        // level 3 allows vehicles 2, 3 and 4
        run.WriteFirstLaunchSave(s => { s["currentLevelIndex"] = 2; s["currentCarIndex"] = 3; });
        // The third type's tab is clicked before vehicles 5 and 4, since the garage opens on the
        // panel of the saved vehicle 3 and the clicks take the real input path. The way back at
        // 11.2 s leaves over a second for the main scene to be built before the last dump.
        run.RunOk("""
            at 8.6 click UINavigation.goToGarage_Btn[0]
            at 9.8 dump {root}/open.json
            at 10 click GarageSelectionController.carTypeSelectPannel_Btns[2]
            at 10.2 dump {root}/tab.json
            at 10.5 click GarageSelectionController.allCarButton[5]
            at 10.7 click GarageSelectionController.allCarButton[4]
            at 11 dump {root}/chosen.json
            at 11.2 click NavigationGarageController.back_Btn[1]
            at 12.5 dump {root}/main.json
            """, "--seconds", "13");

        var open = run.Dump("open.json");
        // Both menu buttons lead to the same scene; the one clicked decides which of the two
        // panels is open on arrival.
        Assert.True(open.At("Canvas/SelectPanel").IsActive);
        Assert.False(open.At("Canvas/UpgradePanel").IsActive);
        var choice = open.First("GarageSelectionController");
        Assert.Equal([2, 3, 4], choice["availableCarList"].EnumerateArray().Select(e => e.GetInt32()));
        // These flags tell which vehicle buttons can be used: true at 2, 3 and 4, the vehicles
        // this level allows.
        Assert.Equal([false, false, true, true, true, false], choice["allCarButton"].EnumerateArray().Select(e => e.GetBoolean()));
        // the saved vehicle's model, tick mark and type panel
        Assert.Equal([false, false, false, true, false, false], choice.ActiveRefs("cars"));
        Assert.Equal([false, false, false, true, false, false], choice.ActiveRefs("tickedSelectCar"));
        Assert.Equal([false, true, false], choice.ActiveRefs("carTypePannels"));
        // the open type's tab alone is unshaded, and the mark follows a tab click
        Assert.Equal([true, false, true], choice.ActiveRefs("carUnselectPannels"));
        var tab = run.Dump("tab.json").First("GarageSelectionController");
        Assert.Equal([false, false, true], tab.ActiveRefs("carTypePannels"));
        Assert.Equal([true, true, false], tab.ActiveRefs("carUnselectPannels"));
        // each list ends on its highest available vehicle: list 0 on vehicle 2 (its entry 1)
        var lists = open.GetProperty("components").EnumerateArray().Where(c => c.GetProperty("type").GetString() == "CircularScrollList").ToArray();
        Assert.Equal(1, lists[0].GetProperty("fields").GetProperty("SelectedIndex").GetInt32());
        Assert.Equal(1, lists[1].GetProperty("fields").GetProperty("SelectedIndex").GetInt32());
        Assert.Equal(3, open.First("CarUpgradeSystem").Int("currentCarIndex"));

        // the disabled vehicle 5 changed nothing; vehicle 4 is chosen, saved and shown, and the upgrades follow it
        var chosen = run.Dump("chosen.json");
        Assert.Equal(4, chosen.GetProperty("saved").GetProperty("currentCarIndex").GetInt32());
        choice = chosen.First("GarageSelectionController");
        Assert.Equal([false, false, false, false, true, false], choice.ActiveRefs("cars"));
        Assert.Equal([false, false, false, false, true, false], choice.ActiveRefs("tickedSelectCar"));
        Assert.Equal(4, chosen.First("CarUpgradeSystem").Int("currentCarIndex"));

        var main = run.Dump("main.json");
        Assert.Equal("MainScene", main.GetProperty("scene").GetString());
        // The level was built with vehicle 4 because level 3 allows it; a vehicle outside its list
        // would have been replaced.
        Assert.Equal(4, main.First("LevelManager").Int("finalCarSelected"));
        Assert.Equal(4, run.Saved().GetProperty("currentCarIndex").GetInt32());
    }

    /// <summary>
    /// The rows take the conditions one at a time. 70 coins is the lowest amount that shows the
    /// hint and 69 just misses it; 500 coins are enough, but the visit goes to the vehicle choice;
    /// and the last row has the money and the right panel, but the hint was shown before.
    /// </summary>
    [Theory]
    [InlineData("goToUpgrade_Btn", 70, false, true)]
    [InlineData("goToUpgrade_Btn", 69, false, false)]
    [InlineData("goToGarage_Btn", 500, false, false)]
    [InlineData("goToUpgrade_Btn", 500, true, false)]
    public void The_upgrade_tutorial_shows_once_on_a_visit_to_the_upgrades_with_at_least_70_coins(string menuButton, int money, bool shownBefore, bool shows)
    {
        using var run = new HeadlessRun();
        run.WriteFirstLaunchSave(s => { s["currentMoney"] = money; s["upgradeTutorialShowed"] = shownBefore; });
        // In an interpolated string a plain {root} would be read as a C# expression, so the nested
        // literal puts the text {root} into the script for the run to fill in.
        run.RunOk($"""
            at 8.6 click UINavigation.{menuButton}[0]
            at 9.8 dump {"{root}"}/open.json
            at 10 click NavigationGarageController.gotoUpgradePanel_Btn
            at 10.2 click CarUpgradeSystem.upgrade_Normal_Btns[0]
            at 10.4 dump {"{root}"}/closing.json
            at 11.8 dump {"{root}"}/closed.json
            """, "--seconds", "12");
        var open = run.Dump("open.json");
        Assert.Equal(shows, open.At("Canvas/TutorialFocus").IsActive);
        // The dump at 9.8 s comes before any click in the garage, so the flag is set when the hint
        // appears and not when it closes. In the last row it was already true and stays so.
        Assert.Equal(shows || shownBefore, open.GetProperty("saved").GetProperty("upgradeTutorialShowed").GetBoolean());
        // The other rows never showed the overlay, and the checks on its closing and on the spent
        // coins hold only for the row with 70 coins.
        if (!shows) return;
        // the hole lets the click through to the focused button, and the overlay goes 1.5 s later
        Assert.True(run.Dump("closing.json").At("Canvas/TutorialFocus").IsActive);
        // The click falls at 10.2 s, so the overlay is still up at 10.4 s and gone by 11.8 s, 1.6
        // s after the click.
        Assert.False(run.Dump("closed.json").At("Canvas/TutorialFocus").IsActive);
        // The 70 coins went on the engine's first level, which proves that the click reached the
        // button below the overlay.
        Assert.Equal(0, run.Saved().GetProperty("currentMoney").GetInt32());
        Assert.True(run.Saved().GetProperty("upgradeTutorialShowed").GetBoolean());
    }

    [Fact]
    public void When_the_engine_costs_more_than_the_coins_the_hint_closes_through_the_advertisement_button_in_its_hole()
    {
        using var run = new HeadlessRun();
        run.WriteFirstLaunchSave(s =>
        {
            // 100 coins pass the hint's limit of 70 but do not cover the engine's second level,
            // which costs 280 after a last price of 70. The advertisement button therefore takes
            // the place of the coin button under the hole.
            s["currentMoney"] = 100;
            var car = Car(s, 0);
            car["statsLevel"] = new JsonArray(1, 0, 0, 0);
            car["lastUpgradePrice"] = new JsonArray(70, 0, 0, 0);
        });
        run.RunOk("""
            at 8.6 click UINavigation.goToUpgrade_Btn[0]
            at 11.5 dump {root}/open.json
            at 11.6 click CarUpgradeSystem.upgrade_Ads_Btns[0]
            at 20 dump {root}/after.json
            """, "--seconds", "20.5");
        var open = run.Dump("open.json");
        Assert.True(open.At("Canvas/TutorialFocus").IsActive);
        Assert.True(open.At("Canvas/UpgradePanel/Stat_ENGINE/Upgrade_Ads_Btn").IsActive);
        var after = run.Dump("after.json");
        Assert.False(after.At("Canvas/TutorialFocus").IsActive);
        // The level rose from 1 to 2 with the coins still at 100, so the click went through the
        // hole to the advertisement button and its reward was booked.
        Assert.Equal(2, after.GetProperty("saved").GetProperty("carStatDataList")[0].GetProperty("statsLevel")[0].GetInt32());
        Assert.Equal(100, after.GetProperty("saved").GetProperty("currentMoney").GetInt32());
    }
}
