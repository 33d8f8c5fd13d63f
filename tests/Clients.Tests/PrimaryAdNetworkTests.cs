/*
 * Drives a simulated primary ad network frame by frame and checks which callbacks it raises, in
 * what order and at what time. A test takes a network from a Rig, either unstarted through Primary
 * or running through StartedPrimary, calls it, and then steps the clock, because callbacks arrive
 * during ticks and not inside the call. Expected text is compared with the Rig's log or with a
 * local list. Networks made from one Rig share its clock, screen and, when started by it, its log,
 * so an ad left on screen or an uncleared log carries over into the next step of a test.
 */
using Clients.PrimaryAds;
using Clients.Settings;

namespace Clients.Tests;

public class PrimaryAdNetworkTests
{
    /// <summary>
    /// The times asserted in the tests rest on this baseline: start at 2 s, load after 0.5 s, ad
    /// over at 4 s, closable from 1 s. A test passes a function returning a changed copy, so it
    /// states just what differs; null gives the baseline itself.
    /// </summary>
    static PrimaryAdSettings Settings(Func<PrimaryAdSettings, PrimaryAdSettings>? change = null)
    {
        var s = new PrimaryAdSettings
        {
            SdkKey = "TEST_KEY",
            StartDelaySeconds = 2,
            LoadLatencySeconds = 0.5,
            AdDurationSeconds = 4,
            CloseDelaySeconds = 1,
            ConsentFlowUserGeography = ConsentFlowUserGeography.Gdpr,
            NetworkName = "SimNet",
        };
        return change == null ? s : change(s);
    }

    [Fact]
    public void Starts_once_after_its_delay_reporting_the_consent_geography()
    {
        var rig = new Rig();
        var network = rig.Primary(Settings());
        var starts = new List<(double, ConsentFlowUserGeography)>();
        network.Started += config => starts.Add((rig.Now, config.ConsentFlowUserGeography));
        network.SetSdkKey("TEST_KEY");
        network.Initialize();
        // The second call must not schedule a second start. The Assert.Single after ten more
        // seconds would catch one.
        network.Initialize();

        // This is 114 frames, just short of the 2 s delay. The next 0.2 s adds 12, and the start
        // falls in frame 120, where 120 / 60.0 is exactly 2.0, so the recorded time can be
        // compared without a tolerance.
        rig.Run(1.9);
        Assert.Empty(starts);
        rig.Run(0.2);
        Assert.Equal([(2.0, ConsentFlowUserGeography.Gdpr)], starts);
        Assert.True(network.IsInitialized);
        rig.Run(10);
        Assert.Single(starts);
    }

    /// <summary>
    /// Each case has one reason not to start: an empty key in normal mode, then a good key with the
    /// failure mode on.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("TEST_KEY", true)]
    public void Never_starts_without_a_key_or_when_told_so(string key, bool neverStartsMode)
    {
        var rig = new Rig();
        var network = rig.Primary(Settings(s => s with { Failures = new AdFailureModes { NeverStarts = neverStartsMode } }));
        bool started = false;
        network.Started += _ => started = true;
        network.SetSdkKey(key);
        network.Initialize();
        // Thirty times the start delay, so a missing start can't be merely a late one.
        rig.Run(60);
        Assert.False(started);
        Assert.False(network.IsInitialized);
        Assert.NotNull(network.StartProblem);
    }

    [Fact]
    public void Load_answers_after_latency_and_fails_before_start_or_in_failure_mode()
    {
        var rig = new Rig();
        // This network gets neither a key nor Initialize, so its load must fail. Primary attaches
        // no logging, hence the separate list.
        var early = rig.Primary(Settings());
        var earlyLog = new List<string>();
        early.Interstitials.LoadFailed += (id, e) => earlyLog.Add($"{id} {e.Code}");
        early.Interstitials.Load("inter-1");
        rig.Run(1);
        Assert.Equal(["inter-1 NotInitialized"], earlyLog);

        var network = rig.StartedPrimary(Settings());
        network.Interstitials.Load("inter-1");
        network.Interstitials.Load("inter-1"); // in flight: ignored
        network.Interstitials.Load("");
        // After 24 frames the 30-frame latency is not over, so just the empty id has been
        // answered. Its entry has two spaces because the id between them is empty.
        rig.Run(0.4);
        Assert.Equal(["inter loadFailed  InvalidAdUnit"], rig.Log);
        Assert.False(network.Interstitials.IsReady("inter-1"));
        // Six more frames reach 0.5 s. One "loaded" entry for two Load calls shows that the
        // repeated call was dropped.
        rig.Run(0.1);
        Assert.Equal(["inter loadFailed  InvalidAdUnit", "inter loaded inter-1"], rig.Log);
        Assert.True(network.Interstitials.IsReady("inter-1"));
        // Readiness belongs to a format: the same id loaded as an interstitial is not ready as a
        // rewarded ad.
        Assert.False(network.RewardedAds.IsReady("inter-1"));

        rig.Log.Clear();
        var failing = rig.StartedPrimary(Settings(s => s with { Failures = new AdFailureModes { EveryLoadFails = true } }));
        failing.RewardedAds.Load("rew-1");
        rig.Run(1);
        Assert.Equal(["rewarded loadFailed rew-1 NoFill"], rig.Log);
    }

    [Fact]
    public void Fill_rate_draws_are_repeatable_with_a_seed()
    {
        // Builds a new rig and network for each call, so the seed is the one thing that can make
        // two runs differ. The result lists fills and failures in the order their callbacks came.
        List<bool> Outcomes(int seed)
        {
            var rig = new Rig();
            var network = rig.Primary(Settings(s => s with { FillRate = 0.5, StartDelaySeconds = 0 }), seed);
            network.SetSdkKey("TEST_KEY");
            network.Initialize();
            rig.Run(0.1);
            var results = new List<bool>();
            network.Interstitials.Loaded += (_, _) => results.Add(true);
            network.Interstitials.LoadFailed += (_, _) => results.Add(false);
            // The ids must differ, since a second load of an id still in flight is ignored and
            // would leave fewer than 40 results.
            for (int i = 0; i < 40; i++)
                network.Interstitials.Load($"unit-{i}");
            rig.Run(1);
            return results;
        }

        var first = Outcomes(123);
        Assert.Equal(40, first.Count);
        Assert.Equal(first, Outcomes(123));
        // A fill rate of 0.5 gives about 20 fills in 40 loads. The wide range shows that the rate
        // has an effect, and the fixed seed keeps the count the same from run to run.
        Assert.InRange(first.Count(x => x), 10, 30);
    }

    [Fact]
    public void Rewarded_watched_to_the_end_closes_by_itself_with_displayed_revenue_reward_hidden()
    {
        var rig = new Rig();
        // With this on, the screen closes the ad when it ends, so no CloseCurrent call is needed
        // below.
        rig.Screen.AutoClose = true;
        var network = rig.StartedPrimary(Settings());
        network.RewardedAds.Load("rew-1");
        rig.Run(0.5);
        rig.Log.Clear();

        network.RewardedAds.Show("rew-1", "luckyWheel");
        var ad = rig.Screen.Current;
        Assert.NotNull(ad);
        Assert.True(ad.IsRewarded);
        Assert.Equal("rew-1", ad.AdUnitId);
        // Show uses up the loaded ad at once, although its callbacks wait for the next tick, as
        // the empty log confirms.
        Assert.False(network.RewardedAds.IsReady("rew-1"));
        Assert.Empty(rig.Log);

        rig.Frame();
        Assert.Equal(["rewarded displayed rew-1", "rewarded revenue rew-1 SimNet 0.02 luckyWheel"], rig.Log);
        Assert.False(ad.CanClose);
        // 61 frames have now passed since Show, just over the 1 s close delay but far from the 4 s
        // end.
        rig.Run(1);
        Assert.True(ad.CanClose);
        Assert.False(ad.WatchedToEnd);
        // This brings the total to 241 frames, one past the end of the 4 s ad. The reward has to
        // come before the hidden callback.
        rig.Run(3);
        Assert.Null(rig.Screen.Current);
        Assert.True(ad.WatchedToEnd);
        Assert.Equal(["rewarded displayed rew-1", "rewarded revenue rew-1 SimNet 0.02 luckyWheel",
            "rewarded reward rew-1", "rewarded hidden rew-1"], rig.Log);
    }

    /// <summary>
    /// 2 s lies between the close delay (1 s) and the end of the ad (4 s), so closing is possible
    /// but earns nothing. 5 s is past the end.
    /// </summary>
    [Theory]
    [InlineData(2.0, false)]
    [InlineData(5.0, true)]
    public void Manual_close_pays_a_reward_only_when_watched_to_the_end(double closeAfter, bool rewarded)
    {
        var rig = new Rig();
        var network = rig.StartedPrimary(Settings());
        network.RewardedAds.Load("rew-1");
        rig.Run(0.5);
        rig.Log.Clear();
        network.RewardedAds.Show("rew-1");
        rig.Run(closeAfter);
        Assert.NotNull(rig.Screen.Current); // no auto close in the window host

        Assert.True(rig.Screen.CloseCurrent());
        Assert.Null(rig.Screen.Current);
        // The ad leaves the screen immediately, but its closing callbacks are raised in the next
        // tick.
        Assert.DoesNotContain("rewarded hidden rew-1", rig.Log);
        rig.Frame();
        Assert.Equal(rewarded, rig.Log.Contains("rewarded reward rew-1"));
        Assert.Equal("rewarded hidden rew-1", rig.Log[^1]);
        Assert.False(rig.Screen.CloseCurrent());
    }

    [Fact]
    public void Display_fails_when_not_loaded_when_another_ad_is_up_or_in_failure_mode()
    {
        var rig = new Rig();
        var network = rig.StartedPrimary(Settings());
        // Shown before any load, so it fails with AdNotReady, and that entry comes ahead of the
        // load results.
        network.Interstitials.Show("inter-1");
        network.Interstitials.Load("inter-1");
        network.AppOpenAds.Load("open-1");
        rig.Run(0.5);
        network.Interstitials.Show("inter-1");
        // The interstitial took the screen in the call before, so this ad fails although it is
        // loaded.
        network.AppOpenAds.Show("open-1");
        rig.Frame();
        // The revenue entry ends in a space because Show was given no placement.
        Assert.Equal([
            "inter displayFailed inter-1 AdNotReady",
            "inter loaded inter-1",
            "appopen loaded open-1",
            "inter displayed inter-1",
            "inter revenue inter-1 SimNet 0.01 ",
            "appopen displayFailed open-1 FullScreenAdAlreadyShowing"], rig.Log);
        Assert.Equal(AdFormat.Interstitial, rig.Screen.Current?.Format);

        rig.Log.Clear();
        var broken = rig.StartedPrimary(Settings(s => s with { Failures = new AdFailureModes { DisplayFails = true } }));
        // The interstitial from the first half still holds the screen. Unless it is closed here,
        // the next Show would fail for that reason and not through the failure mode.
        rig.Screen.CloseCurrent();
        broken.Interstitials.Load("inter-2");
        rig.Run(0.5);
        broken.Interstitials.Show("inter-2");
        rig.Frame();
        // Contains is used because the first network still writes to the same log, including the
        // hidden entry of the ad just closed.
        Assert.Contains("inter displayFailed inter-2 DisplayFailed", rig.Log);
        Assert.Null(rig.Screen.Current);
    }

    [Fact]
    public void Revenue_reports_can_come_without_details()
    {
        var rig = new Rig();
        rig.Screen.AutoClose = true;
        var network = rig.StartedPrimary(Settings(s => s with { Failures = new AdFailureModes { RevenueWithoutDetails = true } }));
        network.Interstitials.Load("inter-1");
        rig.Run(0.5);
        network.Interstitials.Show("inter-1");
        rig.Run(5);
        // The Rig writes "none" when the revenue callback passes null instead of ad details.
        Assert.Contains("inter revenue inter-1 none", rig.Log);
        Assert.Equal("inter hidden inter-1", rig.Log[^1]);
    }

    [Fact]
    public void Banner_is_created_hidden_shows_after_loading_and_pays_per_impression()
    {
        var rig = new Rig();
        // The third value, 160, makes one banner unit one pixel, so the adaptive height of 90 is
        // also 90 pixels below.
        rig.Screen.Metrics.Set(1920, 1080, 160);
        var network = rig.StartedPrimary(Settings(s => s with { BannerRefreshSeconds = 10 }));
        var banners = network.Banners;
        var paid = new List<(double, string)>();
        banners.RevenuePaid += (id, info) => paid.Add((rig.Now, $"{id} {info!.Format} {info.Revenue}"));

        banners.Hide("banner-1"); // not created yet: harmless
        banners.Create("banner-1", BannerPosition.BottomCenter);
        banners.SetExtraParameter("banner-1", "adaptive_banner", "true");
        banners.SetBackgroundColor("banner-1", AdColor.Black);
        banners.Show("banner-1");
        Assert.Equal(90f, banners.GetAdaptiveHeight());
        Assert.Equal(50f, banners.GetAdaptiveHeight(320));

        // Create registers the banner with the screen and starts its load without a separate call.
        // Show was already called, yet the banner stays invisible until the load finishes at 0.5
        // s.
        var state = Assert.Single(rig.Screen.Banners);
        Assert.False(state.IsVisible);
        rig.Run(0.5);
        state = Assert.Single(rig.Screen.Banners);
        Assert.True(state.IsVisible);
        Assert.Equal(90f, state.HeightPixels);
        Assert.Equal(1920f, state.WidthPixels);
        Assert.Equal(AdColor.Black, state.BackgroundColor);
        rig.Run(0.1);
        Assert.Single(paid);

        // One refresh interval of 10 s brings exactly one more payment.
        rig.Run(10);
        Assert.Equal(2, paid.Count);
        banners.Hide("banner-1");
        // Three refresh intervals pass while hidden, and none may pay.
        rig.Run(30);
        Assert.Equal(2, paid.Count);
        Assert.False(rig.Screen.Banners[0].IsVisible);
        // Showing the banner again pays in the next frame, without waiting for a refresh.
        banners.Show("banner-1");
        rig.Frame();
        Assert.Equal(3, paid.Count);
        Assert.All(paid, p => Assert.Equal("banner-1 Banner 0.0005", p.Item2));
    }
}
