/*
 * Drives analytics event logging and remote configuration through a simulated session and checks
 * what ends up on disk, in the log and in static configuration values. Most tests build a
 * ServiceWorld, launch it, advance it until a condition or log line appears, then inspect the
 * results; the dependency and fetch failure cases go through a HeadlessRun with edited settings
 * instead. The order matters throughout: events count only once the controller is ready, fetched
 * values replace the defaults only when the fetch completes, and the preferences file is read
 * after the session has quit.
 */
using System.Text.Json;
using Engine;

namespace Game.Tests.Services;

public class AnalyticsAndRemoteConfigTests
{
    /// <summary>
    /// LogEvent returns false until IsReady turns true, and a refused event is not kept for later.
    /// After readiness, each call must add one JSON line holding the name, the parameters and the
    /// user id, in the order of the calls.
    /// </summary>
    [Fact]
    public void Every_catalogue_event_reaches_analytics_jsonl_in_order_with_its_parameters_and_calls_before_readiness_are_dropped()
    {
        using var w = new ServiceWorld();
        w.Launch();
        var fc = FirebaseController.Instance;
        Assert.False(fc.IsReady());
        Assert.False(fc.LogEvent("too_early"));
        w.RunUntil(fc.IsReady, 5, "analytics ready");
        // Startup may already have logged events, or the file may not exist yet, so the line count
        // at this point becomes the baseline that the later read skips.
        int before = File.Exists(w.AnalyticsFile) ? File.ReadAllLines(w.AnalyticsFile).Length : 0;

        Assert.True(fc.LogEvent(AnalyticsEventNames.AdFailedInterval));
        fc.LogEventAdsRevenue("pos", "unit", "net", "banner", 0.5, "usd");
        fc.LogEventAdsShow("rewarded", "non-id", "luckyWheelBtn", "success", "no reason");
        fc.LogEventRewardedAd(AnalyticsEventNames.RewardedBoosterFromItem);
        fc.LogEventRewardedAd(AnalyticsEventNames.RewardedLuckyWheel(3));
        fc.LogEventRewardedAd(AnalyticsEventNames.RewardedNitroIconIngame);
        fc.LogEventRewardedAd(AnalyticsEventNames.Rewarded500Coin);
        fc.LogEventRewardedAd(AnalyticsEventNames.RewardedUpgrade(2));
        fc.LogEventInterstitialAd(AnalyticsEventNames.InterstitialEndLevel);
        fc.LogEventInterstitialAd(AnalyticsEventNames.InterstitialCloseSetting);
        fc.LogEvent(AnalyticsEventNames.AwdButton);
        fc.LogEvent(AnalyticsEventNames.GearRdButton);
        fc.LogEvent(AnalyticsEventNames.UpgradeByCoin(0));
        fc.LogEvent(AnalyticsEventNames.OpenShop);
        fc.LogEvent(AnalyticsEventNames.OpenGarageSelection);
        fc.LogEvent(AnalyticsEventNames.OpenGarageUpgrade);
        fc.LogEvent(AnalyticsEventNames.GiveUpButton);
        fc.LogEvent(AnalyticsEventNames.CarIndexLevel(2, 0));
        fc.LogEvent(AnalyticsEventNames.LevelWin(10, 4));
        fc.LogEvent(AnalyticsEventNames.LevelFailed(0, 1));
        fc.LogEventLevelStart(3);
        fc.LogEventLevelFinish(3, 61.5);
        fc.LogEventCraftItem("crate", false, 2f);

        // An ad running in the session can log its own ad_paid event between the calls above. Only
        // the one with position "pos" belongs to this test, so other ad_paid lines are filtered
        // out before the order is compared.
        var lines = File.ReadAllLines(w.AnalyticsFile).Skip(before)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("name").GetString() != "ad_paid" || e.GetProperty("parameters").GetProperty("position").GetString() == "pos")
            .ToList();
        // Raw JSON text keeps parameter order, quotes and number format in the comparison. For
        // example, a duration of 2f has to be written as 2.0, and a quoted "2.0" would not match.
        string Describe(JsonElement e) => e.GetProperty("name").GetString() + "(" +
            string.Join(",", e.GetProperty("parameters").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetRawText()}")) + ")";
        // These strings are the exact names and parameter orders written to the file, so a renamed
        // event or reordered parameter fails here. LogEventAdsRevenue takes the network before the
        // format, yet ad_format is written before ad_network. In LogEventCraftItem the false
        // argument comes out as action "finish".
        Assert.Equal(new[]
        {
            "ad_failed_interval()",
            "ad_paid(position=\"pos\",ad_unit=\"unit\",ad_format=\"banner\",ad_network=\"net\",currency=\"usd\",value=0.5)",
            "ad_show(ad_type=\"rewarded\",ad_unit_id=\"non-id\",position=\"luckyWheelBtn\",result=\"success\",reason=\"no reason\")",
            "ad_rewarded_get1BoosterFromItem()", "ad_rewarded_luckyWheel_Multiplier_3()", "ad_rewarded_get1NitroIconIngame()",
            "ad_rewarded_get500Coin()", "ad_rewarded_upgradeByAds_2()", "ad_interstitial_endLvLoadScene()", "ad_interstitial_closeSetting()",
            "awd_Btn()", "gearRD_Btn()", "upgradeByCoin_0()", "openShop_Clicked()", "openGarageSL()", "openGarageUG()", "giveUp_Btn()",
            "carIndex_2lv_0()", "levelWin_10_actual_4()", "levelFailed_0_actual_1()",
            "level_start(level=3)", "level_finish(level=3,duration=61.5)", "cratf_item(id=\"crate\",action=\"finish\",duration=2.0)",
        }, lines.Select(Describe));
        // This reads the whole file, without skipping the baseline, so an early event written
        // before that count was taken would be caught too.
        Assert.DoesNotContain(File.ReadAllLines(w.AnalyticsFile), l => l.Contains("too_early"));
        // the user id is the device identifier
        Assert.Equal(Application.DeviceUniqueIdentifier, lines[0].GetProperty("userId").GetString());
    }

    [ExpectsErrorLog("Could not resolve all Firebase dependencies: ")]
    [Theory]
    [InlineData("analytics", "dependencyCheckFails", "Could not resolve all Firebase dependencies: UnavailableOther")]
    [InlineData("remoteConfig", "fetchFails", "Fetch failed for unknown reason")]
    [InlineData("remoteConfig", "fetchThrottled", "Fetch throttled until ")]
    public void A_failed_dependency_check_or_fetch_logs_its_message_and_play_goes_on(string section, string failure, string message)
    {
        // The run starts from a copy of the settings in the test output folder and switches on a
        // single failure, so any difference in behaviour comes from that flag.
        using var run = new HeadlessRun();
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json")))!;
        settings[section]!["failures"]![failure] = true;
        File.WriteAllText(run.PathOf("settings.json"), settings.ToJsonString());
        File.Copy(Path.Combine(AppContext.BaseDirectory, "remote-config.json"), run.PathOf("remote-config.json"));
        Assert.Equal(0, run.Run("at 9 dump {root}/d.json", "--settings", run.PathOf("settings.json"), "--seconds", "9.5"));
        var log = File.ReadAllText(Path.Combine(run.DataDir, "player.log"));
        Assert.Contains(message, log);
        // Remote configuration gets configured only after the dependency check succeeds. The two
        // fetch failures happen later, so their logs contain the ready line, while the analytics
        // row must not.
        Assert.Equal(section == "remoteConfig", log.Contains("RemoteConfig configured and ready!"));
        if (section == "remoteConfig") Assert.Contains("Fetch encountered an error.", log);
        // the loading screen ended all the same
        var sdk = run.Dump("d.json").GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "SdkHandler");
        Assert.False(sdk.GetProperty("fields").GetProperty("loadingCanvas").GetProperty("active").GetBoolean());
        // 20 is the built-in interval, and none of the three failures may leave another value in
        // its place.
        Assert.Equal(20f, RemoteConfigController.interstitialAd_Interval);
    }

    [Fact]
    public void Fetched_values_are_cached_and_the_next_launch_starts_from_them()
    {
        // The level list is split at the bars, and entries that are not whole numbers are dropped:
        // "2|x| 7 ||-3" loses "x" and the empty entry, " 7 " is trimmed, and -3 stays, giving 2,
        // 7, -3.
        using var w = new ServiceWorld(remoteConfig: "{\"interstitialAd_Interval\":45.5,\"showRateLevelData\":\"2|x| 7 ||-3\",\"showRewardedAdsOnPointerDown\":false}");
        w.Launch();
        // before the fetch: built-in values, and the pointer-down switch reads true from the empty cache
        w.RunUntil(() => w.Logged("RemoteConfig configured and ready!"), 5, "remote configuration starts");
        Assert.Equal(20f, RemoteConfigController.interstitialAd_Interval);
        Assert.True(RemoteConfigController.showRewardedAdsOnPointerDown);
        Assert.Equal([2, 6, 9, 12], RemoteConfigController.showRateLevels);
        // Stopping first at the configured message and only then at isDataFetched makes the switch
        // visible: the same three values are checked on both sides of the fetch.
        w.RunUntil(() => RemoteConfigController.Instance.isDataFetched, 5, "the fetch");
        Assert.Equal(45.5f, RemoteConfigController.interstitialAd_Interval);
        Assert.Equal([2, 7, -3], RemoteConfigController.showRateLevels);
        Assert.False(RemoteConfigController.showRewardedAdsOnPointerDown);
        Assert.True(w.Logged("Remote data loaded and ready (last fetch time "));
        w.Quit();

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(w.DataDir, "prefs.json"))).RootElement;
        Assert.Equal(45.5, prefs.GetProperty("interstitialAd_Interval").GetDouble());
        // The switch is cached as an integer, so false is stored as 0 rather than as a JSON
        // boolean.
        Assert.Equal(0, prefs.GetProperty("showRewardedAdsOnPointerDown").GetInt32());

        // For the second launch the remote file is emptied and the fetch is made to fail, so 45.5
        // and the level list cannot come from the remote side again. The data folder is left
        // alone, which keeps the cached preferences.
        File.WriteAllText(Path.Combine(w.Root, "remote-config.json"), "{}");
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(w.SettingsFile))!;
        settings["remoteConfig"]!["failures"]!["fetchFails"] = true;
        File.WriteAllText(w.SettingsFile, settings.ToJsonString());
        w.Launch();
        w.RunUntil(() => w.Logged("Fetch failed for unknown reason"), 5, "the failed fetch");
        Assert.Equal(45.5f, RemoteConfigController.interstitialAd_Interval);
        Assert.Equal([2, 7, -3], RemoteConfigController.showRateLevels);
    }

    /// <summary>
    /// Each row fails differently: 1e400 is beyond even a double, -1e39 fits a double but exceeds
    /// the float range of about 3.4e38, and "soon" is a string.
    /// </summary>
    [Theory]
    [InlineData("1e400")]
    [InlineData("-1e39")]
    [InlineData("\"soon\"")]
    public void A_fetched_number_that_is_no_finite_float_is_refused_and_the_cache_stays_savable(string value)
    {
        // The value is pasted into the JSON unquoted, which is why the string row carries its own
        // quotes.
        using var w = new ServiceWorld(remoteConfig: "{\"interstitialAd_Interval\":" + value + ",\"showRateLevelData\":\"3|4\",\"showRewardedAdsOnPointerDown\":false}");
        w.Launch();
        // One refused value does not fail the fetch: isDataFetched still becomes true, and the
        // other keys are applied.
        w.RunUntil(() => RemoteConfigController.Instance.isDataFetched, 5, "the fetch");
        Assert.Equal(20f, RemoteConfigController.interstitialAd_Interval);
        Assert.Contains(w.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("'interstitialAd_Interval'"));
        w.Quit();
        // the other values were cached, the preferences file is whole
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(w.DataDir, "prefs.json"))).RootElement;
        Assert.Equal("3|4", prefs.GetProperty("showRateLevelData").GetString());
        // The cache holds the built-in 20 instead of the refused number. JSON has no form for
        // infinity, so caching an overflowed value could stop the whole preferences file from
        // being written.
        Assert.Equal(20, prefs.GetProperty("interstitialAd_Interval").GetDouble());
        Assert.False(w.Logged("could not be saved"));
    }

    [Fact]
    public void A_remote_configuration_that_cannot_be_read_is_logged_with_its_path_and_cause()
    {
        // The line break inside the broken token is deliberate: a parser message can quote the
        // text it stumbled on, and the logged cause must still fit on one line.
        using var w = new ServiceWorld(remoteConfig: "{ \"interstitialAd_Interval\": tru\ne }");
        w.Launch();
        w.RunUntil(() => w.Logged("Fetch failed for unknown reason"), 5, "the failed fetch");
        // Exactly one line may carry the cause, and that line must name both the file and the
        // reason.
        var cause = Assert.Single(w.LogLines, l => l.Text.StartsWith("Remote configuration: ")).Text;
        Assert.Contains(Path.Combine(w.Root, "remote-config.json"), cause);
        Assert.Contains("not valid JSON", cause);
        Assert.DoesNotContain("\n", cause);
    }
}
