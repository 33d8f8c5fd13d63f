using System.Text.Json.Nodes;

namespace Game.Tests.Reliability;

/// <summary>Saved values the game cannot use as they stand are repaired with a warning that names the field and both
/// values, and the rest is kept; a cached remote number beyond the float range is refused.</summary>
public class RepairedValueTests
{
    private static string LogOf(HeadlessRun run) => File.ReadAllText(Path.Combine(run.DataDir, "player.log"));

    /// <summary>The save of a first launch (launch count 0 again), changed as the test needs.</summary>
    private static void WriteSave(HeadlessRun run, Action<JsonObject> change)
    {
        run.RunOk(null, "--frames", "1");
        var save = JsonNode.Parse(File.ReadAllText(run.SaveFile))!.AsObject();
        save["sessionCount"] = 0;
        change(save);
        File.WriteAllText(run.SaveFile, save.ToJsonString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_levels_at_all_is_repaired_to_a_new_save_s_five_and_the_progress_is_kept(int totalLevel)
    {
        using var run = new HeadlessRun();
        WriteSave(run, s => { s["totalLevel"] = totalLevel; s["currentMoney"] = 4321; s["currentLevelIndex"] = 2; });
        run.RunOk(null, "--frames", "5");
        Assert.Contains($"The saved progress was repaired: totalLevel was {totalLevel}, set to 5.", LogOf(run));
        Assert.False(File.Exists(run.SaveFile + ".damaged"));
        var saved = run.Saved();
        Assert.Equal(5, saved.GetProperty("totalLevel").GetInt32());
        Assert.Equal(4321, saved.GetProperty("currentMoney").GetInt32());
        Assert.Equal(2, saved.GetProperty("currentLevelIndex").GetInt32());
    }

    [Fact]
    public void A_last_price_the_ladder_cannot_climb_from_is_repaired_and_a_purchase_takes_the_price_off()
    {
        using var run = new HeadlessRun();
        WriteSave(run, s =>
        {
            s["currentMoney"] = 1000;
            s["upgradeTutorialShowed"] = true;
            var car = s["carStatDataList"]![0]!.AsObject();
            car["statsLevel"] = new JsonArray(1, 0, 0, 0);
            // four times this does not fit a 32-bit number of coins
            car["lastUpgradePrice"] = new JsonArray(600000000, 0, 0, 0);
        });
        run.RunOk("at 8.6 click UINavigation.goToUpgrade_Btn[0]\nat 10 click CarUpgradeSystem.upgrade_Normal_Btns[0]\nat 10.3 dump {root}/bought.json", "--seconds", "10.5");

        // the engine's base price is 70: the ladder's last price at level 1, and the next level costs four times it
        Assert.Contains("The saved progress was repaired: carStatDataList[0].lastUpgradePrice[0] was 600000000, set to 70.", LogOf(run));
        var saved = run.Dump("bought.json").GetProperty("saved");
        Assert.Equal(1000 - 280, saved.GetProperty("currentMoney").GetInt32());
        Assert.Equal(2, saved.GetProperty("carStatDataList")[0].GetProperty("statsLevel")[0].GetInt32());
        Assert.Equal(280, saved.GetProperty("carStatDataList")[0].GetProperty("lastUpgradePrice")[0].GetInt32());
    }

    [Fact]
    public void The_next_price_is_never_negative()
    {
        // beyond the largest price the step is held there; a negative last price (an edited save) climbs from nothing
        Assert.Equal(int.MaxValue, CarUpgradeSystem.NextUpgradePrice(1, 600000000, 70));
        Assert.Equal(int.MaxValue, CarUpgradeSystem.NextUpgradePrice(9, int.MaxValue, 70));
        Assert.Equal(0, CarUpgradeSystem.NextUpgradePrice(1, -40, 70));
        Assert.Equal(123, CarUpgradeSystem.NextUpgradePrice(2, 95, 70));
    }

    [Theory]
    [InlineData("1e39", 20f, true)]
    [InlineData("3.4028235e38", float.MaxValue, false)]
    [InlineData("-3.4028235e38", float.MinValue, false)]
    public void A_fetched_number_is_taken_up_to_the_largest_float_and_refused_beyond(string fetched, float expected, bool refused)
    {
        using var run = new HeadlessRun();
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json"));
        var settings = run.PathOf("settings.json");
        File.WriteAllText(settings, shipped);
        File.WriteAllText(run.PathOf("remote-config.json"), "{\"interstitialAd_Interval\": " + fetched + ", \"showRateLevelData\": \"2|6|9|12\"}");
        run.RunOk(null, "--frames", "120", "--settings", settings);

        Assert.Equal(expected, RemoteConfigController.interstitialAd_Interval);
        Assert.Equal(refused, LogOf(run).Contains($"Remote configuration value 'interstitialAd_Interval' is not a finite number ({fetched}); it stays 20."));
    }

    [Theory]
    [InlineData("1e39", 20f, true)]
    [InlineData("1e400", 20f, true)]
    [InlineData("-1e39", 20f, true)]
    [InlineData("3.4028235e38", float.MaxValue, false)]
    [InlineData("45.5", 45.5f, false)]
    public void A_cached_remote_number_beyond_the_float_range_is_refused_with_a_warning_naming_its_key(string cached, float expected, bool refused)
    {
        using var run = new HeadlessRun();
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), "{\"interstitialAd_Interval\":" + cached + "}");
        // the fetch fails, so the cached value is the one in use for the run
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json"));
        var settings = run.PathOf("settings.json");
        File.WriteAllText(settings, shipped.Replace("\"fetchFails\": false", "\"fetchFails\": true"));
        run.RunOk(null, "--frames", "120", "--settings", settings);

        Assert.Equal(expected, RemoteConfigController.interstitialAd_Interval);
        var log = LogOf(run);
        Assert.Equal(refused, log.Contains($"Preferences: 'interstitialAd_Interval' holds {cached}, not a finite float; 20 is used."));
    }
}
