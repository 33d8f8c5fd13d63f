/*
 * Exercises the game's advertising end to end against simulated networks: rewards, interstitial
 * pauses, retry waits, app-open blocking, removed ads and the on-screen overlay. Each test
 * launches the game in its own ServiceWorld, calls AdsUtility or an ads manager as the game would,
 * and moves time on with Frames, RunTo, RunUntil or RunScaled. Results are read from Hub.Screen
 * (what is displayed), Events (what was reported), the saved record, and fields of the managers
 * looked up by name. Real and scaled time are separate clocks here, and which of them a wait uses
 * is often the very thing under test.
 */
using Clients;
using Engine;

namespace Game.Tests.Services;

public class AdvertisementTests
{
    /// <summary>A first launch run past its loading screen (8 s), with every format loaded.</summary>
    private static ServiceWorld Started(Action<System.Text.Json.Nodes.JsonObject>? settings = null, string? remoteConfig = null)
    {
        var w = new ServiceWorld(settings, remoteConfig);
        w.Launch();
        w.RunUntil(() => !w.LoadingScreenUp, 30, "the loading screen ends");
        return w;
    }

    /// <summary>
    /// Looked up at each use, because every test launches its own game and a reference kept in a
    /// static field could belong to an earlier one.
    /// </summary>
    private static MAXAdsManager Max => MAXAdsManager.Instance;

    [Fact]
    public void A_reward_reaches_the_success_action_a_quarter_second_of_real_time_after_the_network_reports_it()
    {
        using var w = Started();
        Assert.True(AdsUtility.IsRewardedAdsReady());
        double rewardedAt = -1;
        double scaledBefore = w.Scaled;
        AdsUtility.ShowRewardedAds("luckyWheelBtn", () => rewardedAt = w.Real);
        Assert.Equal(AdFormat.Rewarded, w.Hub.Screen.Current?.Format);
        w.Frames(60);
        // game time stands still behind the advertisement
        Assert.True(w.World.Suspended);
        Assert.Equal(scaledBefore, w.Scaled, 6);
        w.RunUntil(() => rewardedAt >= 0, 10, "the success action");
        var show = Assert.Single(w.Events, e => e.Name == "ad_show");
        // Measured from the ad_show event, which carries the success result, and not from the
        // moment the advertisement appeared. The clock is the real one, as scaled time has been
        // standing still.
        Assert.Equal(0.25, rewardedAt - show.Time, 3);
        Assert.Equal(["rewarded", "non-id", "luckyWheelBtn", "success", "no reason"], show.Parameters.Select(p => p.Text));
        // In an ad_paid event parameter 0 is the placement and parameter 2 the format; the other
        // tests pick events by the same positions.
        var paid = Assert.Single(w.Events, e => e.Name == "ad_paid" && e.Parameters[2].Text == "rewarded");
        Assert.Equal("luckyWheelBtn", paid.Parameters[0].Text);
        Assert.False(w.World.Suspended);

        // closed before its end: no reward
        w.RunUntil(AdsUtility.IsRewardedAdsReady, 5, "the next rewarded advertisement");
        bool paidOut = false;
        AdsUtility.ShowRewardedAds("get500Coin", () => paidOut = true);
        w.Frames(30);
        Assert.True(w.Hub.Screen.CloseCurrent());
        w.Frames(60);
        Assert.False(paidOut);
    }

    [Fact]
    public void A_rewarded_request_with_none_ready_is_dropped_and_asks_for_a_load()
    {
        // With a fill rate of 0 no load brings an advertisement, so none is ever ready to show.
        using var w = Started(s => s["primaryAds"]!["fillRate"] = 0);
        int loading = 0;
        AdsEventManager.OnRewardedAdsNotReadyCauseLoading += () => loading++;
        bool ran = false;
        AdsUtility.ShowRewardedAds("get1NitroIconIngame", () => ran = true);
        // Long enough to show that the request is dropped and not queued for a later load: the
        // action must still not have run.
        w.RunTo(w.Real + 20);
        Assert.False(ran);
        Assert.Null(w.Hub.Screen.Current);
        Assert.Equal(1, loading);
        // The placement is recorded although nothing was shown.
        Assert.Equal("get1NitroIconIngame", AdsPosition.positionRewarded);

        // Reachability is static state, so the finally block puts it back for the tests that
        // follow.
        Application.InternetReachability = NetworkReachability.NotReachable;
        try
        {
            int noNetwork = 0;
            AdsEventManager.OnRewardedAdsNotReadyCauseNoInternet += () => noNetwork++;
            AdsUtility.ShowRewardedAds("x", () => ran = true);
            Assert.Equal(1, noNetwork);
            // Still 1: without a network the no-internet event is raised in place of the loading
            // one, not in addition to it.
            Assert.Equal(1, loading);
        }
        finally { Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork; }
    }

    [Fact]
    public void Interstitials_follow_the_start_delay_and_the_intervals_and_always_run_their_closed_action()
    {
        // Launched directly and not through Started, which returns only after the loading screen;
        // the first request has to be made at 5 s.
        using var w = new ServiceWorld();
        w.Launch();
        // The count goes up once per request, at refusal or at closing: 1 refused at 5 s, 2
        // refused while one is on screen, 3 the first closes, 4 refused after 19.5 s, 5 the second
        // closes, 6 refused 9.5 s after the rewarded one, 7 the third closes.
        int closed = 0;
        void Request() => AdsUtility.ShowInterstitialAds("endLevel_LoadScene", () => closed++);

        // within the first 10 s of real time: closed at once; one is loaded, so the skip is reported
        w.RunTo(5);
        Request();
        Assert.Equal(1, closed);
        Assert.Null(w.Hub.Screen.Current);
        w.RunTo(10.1);

        Request();
        Assert.Equal(AdFormat.Interstitial, w.Hub.Screen.Current?.Format);
        Assert.Equal(1, closed);
        Request(); // a second request while one is on screen closes at once
        Assert.Equal(2, closed);
        w.RunUntil(() => closed == 3, 10, "the interstitial closes");
        double closedAt = w.Real;

        // 19.5 s and 20.2 s lie on either side of the default 20 s pause, which runs from the
        // closing of the interstitial and not from its showing.
        w.RunTo(closedAt + 19.5);
        Request();
        Assert.Equal(4, closed);
        w.RunTo(closedAt + 20.2);
        Request();
        Assert.Equal(AdFormat.Interstitial, w.Hub.Screen.Current?.Format);
        w.RunUntil(() => closed == 5, 10, "the second interstitial closes");

        // after a rewarded advertisement, the pause is 10 s (an older 20 s wait is still running)
        w.RunUntil(() => AdsUtility.IsRewardedAdsReady(), 5, "a rewarded advertisement");
        AdsUtility.ShowRewardedAds("get500Coin", null);
        w.RunUntil(() => w.Hub.Screen.Current is null, 10, "the rewarded advertisement closes");
        double rewardedClosed = w.Real;
        // 9.5 s and 10.2 s bracket the shorter pause. Showing at 10.2 s also proves that the
        // longer wait left over from the second interstitial no longer holds requests back.
        w.RunTo(rewardedClosed + 9.5);
        Request();
        Assert.Equal(6, closed);
        w.RunTo(rewardedClosed + 10.2);
        Request();
        Assert.Equal(AdFormat.Interstitial, w.Hub.Screen.Current?.Format);
        w.RunUntil(() => closed == 7, 10, "the third interstitial closes");

        // The three are the refusals at 5 s, at 19.5 s and at 9.5 s after the rewarded
        // advertisement.
        var skips = w.Events.Count(e => e.Name == "ad_failed_interval");
        Assert.Equal(3, skips); // not for the request made while one was on screen: none was loaded then
        Assert.Equal("endLevel_LoadScene", w.Events.Last(e => e.Name == "ad_paid" && e.Parameters[2].Text == "interstitial").Parameters[0].Text);
    }

    [Fact]
    public void The_remote_interval_sets_the_pause_after_an_interstitial()
    {
        using var w = Started(remoteConfig: "{\"interstitialAd_Interval\":45.5}");
        // 45.5 has an exact single-precision form, so comparing without a tolerance is sound.
        Assert.Equal(45.5f, RemoteConfigController.interstitialAd_Interval);
        // The start delay of 10 s applies besides the remote interval, so the first request waits
        // for it.
        w.RunTo(10.1);
        int closed = 0;
        AdsUtility.ShowInterstitialAds("a", () => closed++);
        w.RunUntil(() => closed == 1, 10, "the interstitial closes");
        double closedAt = w.Real;
        // 45 s is refused and 45.7 s accepted, around the configured 45.5 s. Under the default
        // pause of 20 s the request at 45 s would have been shown.
        w.RunTo(closedAt + 45);
        AdsUtility.ShowInterstitialAds("b", () => closed++);
        Assert.Equal(2, closed);
        w.RunTo(closedAt + 45.7);
        AdsUtility.ShowInterstitialAds("c", () => closed++);
        Assert.NotNull(w.Hub.Screen.Current);
    }

    /// <summary>
    /// The flag tells whether the closed action has already run when the request returns (true) or
    /// runs in a later frame (false).
    /// </summary>
    public static TheoryData<string, bool> ClosedActionPaths => new()
    {
        { "removed", true },
        { "interval not passed", true },
        { "none loaded", true },
        { "shown then hidden", false },
        { "display failed", false },
    };

    [Theory]
    [MemberData(nameof(ClosedActionPaths))]
    public void Every_interstitial_request_runs_its_closed_action_exactly_once(string path, bool atOnce)
    {
        using var w = Started(s =>
        {
            if (path == "none loaded") s["primaryAds"]!["fillRate"] = 0;
            if (path == "display failed") s["primaryAds"]!["failures"]!["displayFails"] = true;
        });
        if (path == "removed") Max.SetRemovedAds(true);
        // The "interval not passed" case stays at the end of the loading screen, about 8 s in,
        // which is still inside the 10 s start delay.
        if (path != "interval not passed") w.RunTo(10.1);
        int closed = 0;
        AdsUtility.ShowInterstitialAds("endLevel_LoadScene", () => closed++);
        Assert.Equal(atOnce ? 1 : 0, closed);
        // For "display failed" both checks matter together: nothing is on screen, yet the closed
        // action has not run. It has to arrive during the wait below.
        Assert.Equal(path == "shown then hidden", w.Hub.Screen.Current is { Format: AdFormat.Interstitial });
        // The 15 s let a shown advertisement end, and would also expose a second call of the
        // action on the paths that had already closed.
        w.RunTo(w.Real + 15);
        Assert.Equal(1, closed);
        Assert.Equal("endLevel_LoadScene", AdsPosition.positionInterstitial);
    }

    [Fact]
    public void With_removeAds_interstitials_close_at_once_and_no_primary_banner_or_app_open_is_shown()
    {
        using var w = new ServiceWorld();
        w.Launch();
        // The flag is saved and the game quit, so the second launch takes it from the file as a
        // returning player's game would.
        w.Saved.removeAds = true;
        SaveAndLoad.instance!.Save();
        w.Quit();

        w.Launch(); // second launch: it would try app-open advertisements during the loading screen
        w.RunUntil(() => !w.LoadingScreenUp, 30, "the loading screen ends");
        Assert.DoesNotContain(w.Events, e => e.Parameters.Any(p => p.Text == "app_open"));
        // LocalSim is the primary network and LocalSim2 the second one. Removing ads takes away
        // the primary banner, while the second network's banner stays visible.
        Assert.DoesNotContain(w.Hub.Screen.Banners, b => b.Network == "LocalSim");
        Assert.Contains(w.Hub.Screen.Banners, b => b.Network == "LocalSim2" && b.IsVisible);
        // The reported height is 0 and not ready even though the second network's banner is up.
        Assert.False(AdsUtility.GetBannerHeightInPixels(out bool ready) > 0 || ready);

        w.RunTo(10.1);
        int closed = 0;
        AdsUtility.ShowInterstitialAds("a", () => closed++);
        Assert.Equal(1, closed);
        Assert.Null(w.Hub.Screen.Current);

        // A pause followed by a resume is what normally brings up an app-open advertisement.
        w.World.SetPaused(true);
        w.World.SetPaused(false);
        Assert.Null(w.Hub.Screen.Current);

        // rewarded advertisements are still offered
        bool rewarded = false;
        AdsUtility.ShowRewardedAds("get500Coin", () => rewarded = true);
        w.RunUntil(() => rewarded, 10, "the reward");
        Assert.True(w.Saved.removeAds);
    }

    [Fact]
    public void Removing_ads_while_the_banner_is_up_hides_it_and_the_saved_switch_follows_the_flag()
    {
        using var w = Started();
        w.Frames(2);
        Assert.Contains(w.Hub.Screen.Banners, b => b.Network == "LocalSim" && b.IsVisible);
        Max.SetRemovedAds(true);
        // Asks for the banner again after the removal; the request must not bring it back.
        AdsUtility.SetBannerVisibility(true);
        Assert.DoesNotContain(w.Hub.Screen.Banners, b => b.Network == "LocalSim" && b.IsVisible);
        // Read from the file because the test never calls Save itself: SetRemovedAds has to write
        // the flag, both when it is set and when it is cleared.
        Assert.True(System.Text.Json.JsonDocument.Parse(File.ReadAllText(w.SaveFile)).RootElement.GetProperty("removeAds").GetBoolean());
        Max.SetRemovedAds(false);
        Assert.False(System.Text.Json.JsonDocument.Parse(File.ReadAllText(w.SaveFile)).RootElement.GetProperty("removeAds").GetBoolean());
    }

    [Fact]
    public void Load_failures_retry_after_two_to_the_n_seconds_between_2_and_128()
    {
        using var w = new ServiceWorld(s =>
        {
            foreach (var net in new[] { "primaryAds", "secondAds" })
            {
                s[net]!["failures"]!["everyLoadFails"] = true;
                // Without latency the time between two failures is the retry wait alone.
                s[net]!["loadLatencySeconds"] = 0;
            }
        });
        w.Launch();
        var second = AdMobAdsManager.Instance;
        w.RunUntil(() => MAXAdsManager.Instance.Initialized && second.Initialized, 5, "the networks start");
        // the second network's full-screen formats load only when asked: nothing in the game asks
        foreach (var load in new[] { "LoadInterstitialAd", "LoadRewardedAd", "LoadAppOpenAd" }) ServiceWorld.Call(second, load);
        // The fields are found by name, so the strings must match the managers' spelling, "Attemp"
        // included. Renaming a field there breaks this test at run time, not at compile time.
        var counters = new (object owner, string field)[]
        {
            (Max, "interstitialRetryAttempt"), (Max, "rewardedRetryAttempt"), (Max, "appOpenRetryAttemp"),
            (second, "adaptiveBannerRetryAttemp"), (second, "collapsibleBannerRetryAttemp"),
            (second, "interstitialRetryAttempt"), (second, "rewardedRetryAttempt"), (second, "appOpenRetryAttemp"),
        };
        var times = counters.Select(_ => new List<double>()).ToArray();
        var last = new int[counters.Length];
        // The condition doubles as a sampler: whenever a counter differs from its last seen value,
        // the current real time is noted as a failure. Nine failures are needed to get eight
        // waits.
        w.RunUntil(() =>
        {
            for (int i = 0; i < counters.Length; i++)
            {
                int n = ServiceWorld.Field<int>(counters[i].owner, counters[i].field);
                if (n != last[i]) { last[i] = n; times[i].Add(w.Real); }
            }
            return times.All(t => t.Count >= 9);
        }, 500, "nine failures of each format");
        // The wait after failure n is 2 to the power n, capped at 128: n = 1 gives 2, n = 7 gives
        // 128, and n = 8 stays there. They add up to 382 s, which fits the 500 s limit above.
        double[] expected = [2, 4, 8, 16, 32, 64, 128, 128];
        foreach (var t in times)
        {
            // Pairs each time with the next one: failures at 0, 2 and 6 s give waits of 2 and 4 s.
            var waits = t.Zip(t.Skip(1), (a, b) => b - a).Take(8).ToArray();
            for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], waits[i], 1);
        }
    }

    /// <summary>
    /// The last value is the wait after the first failure that follows two failures and a
    /// successful load. An app-open counter goes on to 3, so 2 to the power 3 gives 8 s; an
    /// interstitial counter was reset by the load and stands at 1, which gives 2 s.
    /// </summary>
    [Theory]
    [InlineData("primary", "LoadAppOpenAd", 8)]
    [InlineData("primary", "LoadInterstitialAd", 2)]
    [InlineData("second", "LoadAppOpenAd", 8)]
    [InlineData("second", "LoadInterstitialAd", 2)]
    public void An_app_open_load_counts_every_failure_of_the_run_an_interstitial_those_since_its_last_load(string network, string load, double wait)
    {
        using var w = new ServiceWorld(s => { foreach (var n in new[] { "primaryAds", "secondAds" }) s[n]!["loadLatencySeconds"] = 0; });
        w.Launch();
        bool appOpen = load == "LoadAppOpenAd";
        Component owner = network == "primary" ? Max : AdMobAdsManager.Instance;
        string counter = appOpen ? "appOpenRetryAttemp" : "interstitialRetryAttempt";
        int Failures() => ServiceWorld.Field<int>(owner, counter);
        // an empty ad-unit id is refused by both networks
        string good = network == "primary" ? (appOpen ? MAXAdsManager.ad_id_appopen : MAXAdsManager.ad_id_interstitial) : "second-" + load;
        void SetId(string id)
        {
            if (network == "second") ServiceWorld.SetField(owner, appOpen ? "ad_id_openapp" : "ad_id_interstitial", id);
            else if (appOpen) MAXAdsManager.ad_id_appopen = id;
            else MAXAdsManager.ad_id_interstitial = id;
        }
        // Success is seen differently per network: the primary one by its log line, the second by
        // the field that holds the loaded advertisement.
        bool Loaded() => network == "primary"
            ? w.Logged(appOpen ? "Max AppOpen Ads Loaded" : "Max Interstitial Ads Loaded")
            : ServiceWorld.Field<object?>(owner, appOpen ? "appOpenAd" : "interstitialAd") is not null;

        SetId("");
        // The variable is typed as Component, which has no Initialized member, so the property is
        // resolved at run time for either manager.
        w.RunUntil(() => ((dynamic)owner).Initialized, 5, "the network starts");
        // the primary network loads its formats itself; the second one's wait to be asked
        if (network == "second") ServiceWorld.Call(owner, load);
        w.RunUntil(() => Failures() == 2, 30, "two failed loads");
        // No load is called here: the retry already pending after the second failure picks up the
        // good id.
        SetId(good);
        w.RunUntil(Loaded, 30, "the load after them");
        w.Frames(1);
        Assert.Equal(appOpen ? 2 : 0, Failures());

        SetId("");
        // Called by hand because a successful load leaves no retry pending.
        ServiceWorld.Call(owner, load);
        w.RunUntil(() => Failures() != (appOpen ? 2 : 0), 1, "the failure");
        Assert.Equal(appOpen ? 3 : 1, Failures());
        double failedAt = w.Real;
        w.RunUntil(() => Failures() == (appOpen ? 4 : 2), 30, "the next failure");
        // The time between two consecutive failures is the wait chosen after the first of them, as
        // latency is 0.
        Assert.Equal(wait, w.Real - failedAt, 1);
    }

    [Fact]
    public void A_rewarded_request_cancels_the_pending_reload_and_loads_at_once()
    {
        using var w = new ServiceWorld(s => { s["primaryAds"]!["failures"]!["everyLoadFails"] = true; s["primaryAds"]!["loadLatencySeconds"] = 0; });
        w.Launch();
        w.RunUntil(() => ServiceWorld.Field<int>(Max, "rewardedRetryAttempt") == 3, 30, "three failures");
        // the 8 s reload wait now runs; a request loads at once, and the next failure waits 16 s
        AdsUtility.ShowRewardedAds("x", null);
        w.Frames(2);
        Assert.Equal(4, ServiceWorld.Field<int>(Max, "rewardedRetryAttempt"));
        double failedAt = w.Real;
        // Were the old 8 s wait still running, it would cause the fifth failure about 8 s after
        // the fourth and the 16 s below would not hold.
        w.RunUntil(() => ServiceWorld.Field<int>(Max, "rewardedRetryAttempt") == 5, 30, "the fifth failure");
        Assert.Equal(16, w.Real - failedAt, 1);
    }

    [Fact]
    public void Pause_records_the_app_open_placement_and_resume_shows_an_app_open_advertisement_unless_blocked()
    {
        using var w = Started();
        w.World.SetPaused(true);
        Assert.Equal("app_paused", AdsPosition.positionAppOpen);
        // Pausing must leave no temporary save file behind.
        Assert.False(File.Exists(w.SaveFile + ".tmp"));
        w.World.SetPaused(false);
        Assert.Equal(AdFormat.AppOpen, w.Hub.Screen.Current?.Format);
        w.RunUntil(() => w.Hub.Screen.Current is null, 10, "the app-open advertisement closes");
        w.Frames(1);
        var paid = w.Events.Last(e => e.Name == "ad_paid" && e.Parameters[2].Text == "app_open");
        Assert.Equal(["app_paused", "YOUR_PRIMARY_APP_OPEN_ID", "app_open", "LocalSim", "usd"], paid.Parameters.Take(5).Select(p => p.Text));
        Assert.Equal(0.008, paid.Parameters[5].Double);

        // blocked for 5 s of game time after it closed
        w.Frames(60);
        w.World.SetPaused(true);
        w.World.SetPaused(false);
        Assert.Null(w.Hub.Screen.Current);
        // Added to the 60 frames above, this passes the 5 s block, so the next resume shows an
        // advertisement again.
        w.RunTo(w.Real + 4.5);
        w.World.SetPaused(true);
        w.World.SetPaused(false);
        Assert.Equal(AdFormat.AppOpen, w.Hub.Screen.Current?.Format);
    }

    [Fact]
    public void A_paid_interstitial_or_rewarded_advertisement_blocks_app_open_until_5_s_of_game_time_after_its_close()
    {
        using var w = Started();
        // Zero means free; any other value, negative ones included, keeps app-open advertisements
        // from showing.
        int Block() => ServiceWorld.Field<int>(Max, "blockAppOpenAd");
        w.RunTo(10.1);
        var shows = new (string what, Action show)[]
        {
            ("interstitial", () => AdsUtility.ShowInterstitialAds("a", null)),
            ("rewarded", () => AdsUtility.ShowRewardedAds("b", null)),
        };
        foreach (var (what, show) in shows)
        {
            Assert.True(AdsUtility.IsAppOpenAdsReady(), what);
            show();
            w.RunUntil(() => w.Hub.Screen.Current is null, 10, what + " closes");
            // Closing does not free the counter at once: the lock taken for the advertisement is
            // still held and runs out 5 s later.
            Assert.Equal(1, Block());
            Assert.False(AdsUtility.ShowAppOpenAds(), what);
            w.World.SetPaused(true);
            w.World.SetPaused(false);
            Assert.Null(w.Hub.Screen.Current);
            // the wait counts game time: at half speed it takes 10 s of real time
            Time.TimeScale = 0.5f;
            try
            {
                // 4.9 s and then 0.2 s more bracket the 5 s of game time. Had the wait used real
                // time, it would already be over at the first check, which comes after 9.8 real
                // seconds.
                w.RunScaled(4.9);
                Assert.Equal(1, Block());
                w.RunScaled(0.2);
                Assert.Equal(0, Block());
            }
            finally { Time.TimeScale = 1f; }
        }

        // an unlock without a lock leaves the counter below 0, which blocks too, until a lock brings it back
        Assert.True(AdsUtility.IsAppOpenAdsReady());
        AdsUtility.LockAppOpenAds();
        Assert.False(AdsUtility.IsAppOpenAdsReady());
        // The lock brings the counter to 1 and each unlock takes 1 off after its 5 s delay: 1 - 2
        // = -1. The lock after that raises it to 0, which is why locking here makes showing
        // possible.
        AdsUtility.UnlockAppOpenAds();
        AdsUtility.UnlockAppOpenAds();
        w.RunScaled(5.1);
        Assert.Equal(-1, Block());
        Assert.False(AdsUtility.ShowAppOpenAds());
        AdsUtility.LockAppOpenAds();
        Assert.True(AdsUtility.ShowAppOpenAds());
    }

    [Fact]
    public void An_app_open_advertisement_loaded_2_hours_ago_is_refused_and_stays_held_without_a_reload()
    {
        using var w = Started();
        Assert.True(AdsUtility.IsAppOpenAdsReady());
        var now = ServiceClients.UtcNow;
        // One second short of 2 hours still counts as ready; exactly 2 hours, set below, does not.
        // Both ages are taken from the same reading of the clock.
        ServiceWorld.SetField(Max, "appOpenAdLoadTime", now - TimeSpan.FromHours(2) + TimeSpan.FromSeconds(1));
        Assert.True(AdsUtility.IsAppOpenAdsReady());
        var stale = now - TimeSpan.FromHours(2);
        ServiceWorld.SetField(Max, "appOpenAdLoadTime", stale);
        Assert.False(AdsUtility.ShowAppOpenAds());
        w.World.SetPaused(true);
        w.World.SetPaused(false);
        Assert.Null(w.Hub.Screen.Current);
        w.RunTo(w.Real + 10);
        // The network itself still offers the advertisement, so the refusal comes from the
        // manager's age check. The unchanged load time below shows that nothing was loaded in its
        // place during the 10 s.
        Assert.True(w.Hub.PrimaryAds.AppOpenAds.IsReady(MAXAdsManager.ad_id_appopen));
        Assert.Equal(stale, ServiceWorld.Field<DateTime>(Max, "appOpenAdLoadTime"));
        Assert.False(AdsUtility.ShowAppOpenAds());
    }

    [Fact]
    public void The_overlay_shows_a_countdown_a_close_button_once_allowed_and_both_networks_banners()
    {
        using var w = Started();
        var overlay = EngineObject.FindFirstObjectOfType<AdOverlay>()!;
        Assert.Equal(2, overlay.visibleBanners);
        AdsUtility.ShowRewardedAds("luckyWheelBtn", null);
        // The overlay needs a frame to pick up what the screen now shows.
        w.Frames(1);
        Assert.True(overlay.fullScreen_Panel!.ActiveSelf);
        Assert.Equal("Ends in 5 s", overlay.countdown_Txt!.Text);
        Assert.Contains("Watch to the end", overlay.reward_Txt!.Text);
        Assert.False(overlay.close_Btn!.GameObject.ActiveSelf);
        // The button is hidden at first and present 2.1 s in, well before the 5 s end.
        w.RunTo(w.Real + 2.1);
        Assert.True(overlay.close_Btn.GameObject.ActiveSelf);
        // the close button is the one thing that takes clicks behind the advertisement
        var at = overlay.close_Btn.GetComponent<Engine.UI.UIRect>()!.ScreenRect.Center;
        // Press and release go into separate frames, so the button sees a full click. Closing at
        // this point comes before the end of the countdown.
        w.World.Input.QueuePointer(new PointerEvent(1, at, PointerPhase.Down));
        w.Frames(1);
        w.World.Input.QueuePointer(new PointerEvent(1, at, PointerPhase.Up));
        w.Frames(2);
        Assert.Null(w.Hub.Screen.Current);
        Assert.False(overlay.fullScreen_Panel.ActiveSelf);
    }

    [Fact]
    public void Each_banner_is_labelled_with_its_own_network_as_banners_come_and_go()
    {
        using var w = Started();
        var overlay = EngineObject.FindFirstObjectOfType<AdOverlay>()!;
        var max = EngineObject.FindFirstObjectOfType<MAXAdsManager>()!;
        // Compares the screen's banners with the overlay's active labels as ordered lists, so a
        // right name in the wrong place fails too. The count is checked as well, since two empty
        // lists would be equal.
        void Check(int expected)
        {
            w.Frames(1);
            // Banners that are hidden or have no height get no label, so they are left out of the
            // expected list.
            var shown = w.Hub.Screen.Banners.Where(b => b.IsVisible && b.HeightPixels > 0).Select(b => AdOverlay.BannerLine(b.Network)).ToList();
            var labels = overlay.banners_Root!.Transform.Children.Where(c => c.GameObject.ActiveSelf)
                .Select(c => c.Find("Creative")!.Find("Banner_Txt")!.GameObject.GetComponent<Engine.UI.TextLabel>()!.Text).ToList();
            Assert.Equal(expected, shown.Count);
            Assert.Equal(shown, labels);
        }
        Check(2);
        // the primary banner hidden, the second network's takes the first place; shown again, each gets its own name back
        max.SetBannerAdVisibility(false);
        Check(1);
        max.SetBannerAdVisibility(true);
        Check(2);
    }
}
