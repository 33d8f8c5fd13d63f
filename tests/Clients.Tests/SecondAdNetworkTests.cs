/*
 * Tests the second simulated ad network: its start, its banner views and its one-use rewarded ads.
 * Started initializes a network on a Rig and runs the clock to the end of the start delay; after
 * that, loads and shows take effect as frames pass. Unlike the primary network's tests, these
 * attach handlers to each view or ad object and collect the entries in a local list.
 */
using Clients.SecondAds;
using Clients.Settings;

namespace Clients.Tests;

public class SecondAdNetworkTests
{
    /// <summary>
    /// Revenue is set in whole currency units but reported in millionths: 0.0012 becomes 1200 and
    /// 0.025 becomes 25000 in the expected logs. The passed function can return a changed copy;
    /// null keeps these values.
    /// </summary>
    static SecondAdSettings Settings(Func<SecondAdSettings, SecondAdSettings>? change = null)
    {
        var s = new SecondAdSettings
        {
            StartDelaySeconds = 1,
            LoadLatencySeconds = 0.5,
            AdDurationSeconds = 3,
            CloseDelaySeconds = 1,
            BannerRefreshSeconds = 0,
            Currency = "EUR",
            NetworkName = "Sim2",
            Revenue = new AdRevenueSettings { Banner = 0.0012, Rewarded = 0.025 },
        };
        return change == null ? s : change(s);
    }

    /// <summary>
    /// Runs exactly the start delay with no spare frame, so the start must happen in the tick that
    /// reaches it.
    /// </summary>
    static SecondAdNetwork Started(Rig rig, SecondAdSettings settings)
    {
        var network = rig.Second(settings);
        network.Initialize(_ => { });
        rig.Run(settings.StartDelaySeconds);
        Assert.True(network.IsInitialized);
        return network;
    }

    [Fact]
    public void Start_completion_comes_after_the_delay_and_posted_work_runs_in_the_next_tick()
    {
        var rig = new Rig();
        var network = rig.Second(Settings());
        var log = new List<string>();
        network.Initialize(status =>
        {
            log.Add($"complete {status.IsReady} @{rig.Now}");
            // Work posted from inside a tick waits for the following one: frame 61, or 61 / 60 =
            // 1.017 s.
            network.MainThread.Post(() => log.Add($"continued @{rig.Now:0.000}"));
        });
        // 0.99 s rounds to 59 frames, so the single Frame below is the 60th and lands on 1 s.
        rig.Run(0.99);
        Assert.Empty(log);
        rig.Frame();
        Assert.Equal(["complete True @1"], log);
        rig.Frame();
        Assert.Equal(["complete True @1", "continued @1.017"], log);

        // Posting between ticks doesn't run the work in place either; the unchanged count shows
        // that it waits.
        network.MainThread.Post(() => log.Add("outside a tick"));
        Assert.Equal(2, log.Count);
        rig.Frame();
        Assert.Equal("outside a tick", log[^1]);
    }

    [Fact]
    public void Banner_view_loads_keeps_its_visibility_pays_in_micros_and_goes_quiet_when_destroyed()
    {
        var rig = new Rig();
        // 240 against a base of 160 gives a scale of 1.5. The width is 1600 / 1.5 = 1066.7,
        // rounded to 1067, and the height of 90 becomes 135 pixels.
        rig.Screen.Metrics.Set(1600, 900, 240);
        var network = Started(rig, Settings());
        var size = network.GetLandscapeAnchoredAdaptiveBannerSize(SecondAdSize.FullWidth);
        Assert.Equal((1067, 90, true), (size.Width, size.Height, size.IsAdaptive));

        var log = new List<string>();
        ISecondBannerView Watch(ISecondBannerView view, string name)
        {
            view.Loaded += () => log.Add($"{name} loaded");
            view.LoadFailed += e => log.Add($"{name} failed {e.Code}");
            view.Paid += v => log.Add($"{name} paid {v.ValueMicros} {v.CurrencyCode}");
            return view;
        }
        var adaptive = Watch(network.CreateBannerView("adaptive-1", size, SecondAdPosition.Bottom), "adaptive");
        var collapsible = Watch(network.CreateBannerView("collapsible-1", size, SecondAdPosition.Bottom), "collapsible");
        adaptive.LoadAd(new SecondAdRequest());
        // Hidden before loading, this view must still report its load but stay invisible, and so
        // it pays nothing.
        collapsible.Hide();
        collapsible.LoadAd(new SecondAdRequest().AddExtra("collapsible", "bottom").AddExtra("collapsible_request_id", "1000"));
        // The height in pixels is 0 until an ad has loaded, and again after Destroy.
        Assert.Equal(0f, adaptive.GetHeightInPixels());

        rig.Run(0.5);
        Assert.Equal(["adaptive loaded", "collapsible loaded"], log);
        Assert.Equal(135f, adaptive.GetHeightInPixels());
        // Payment follows in the frame after the load, not together with it.
        rig.Frame();
        Assert.Equal(["adaptive loaded", "collapsible loaded", "adaptive paid 1200 EUR"], log);
        var drawn = rig.Screen.Banners;
        Assert.Equal([true, false], drawn.Select(b => b.IsVisible));
        Assert.Equal(135f, drawn[0].HeightPixels);

        // Destroying the view while this load is in flight must silence it: ten latencies later
        // the log still has three entries. The other view stays on screen.
        adaptive.LoadAd(new SecondAdRequest());
        adaptive.Destroy();
        rig.Run(5);
        Assert.Equal(3, log.Count);
        Assert.Equal(0f, adaptive.GetHeightInPixels());
        Assert.Equal(["collapsible-1"], rig.Screen.Banners.Select(b => b.AdUnitId));
    }

    [Fact]
    public void Banner_load_fails_before_start_and_in_failure_mode()
    {
        var rig = new Rig();
        // Not initialized, so its load must fail with NotStarted. Both networks write to the same
        // list of codes, which makes this one the first.
        var early = rig.Second(Settings());
        var codes = new List<int>();
        var view = early.CreateBannerView("adaptive-1", SecondAdSize.Banner, SecondAdPosition.Bottom);
        view.LoadFailed += e => codes.Add(e.Code);
        view.LoadAd(new SecondAdRequest());
        rig.Run(1);

        var failing = Started(rig, Settings(s => s with { Failures = new AdFailureModes { EveryLoadFails = true } }));
        var other = failing.CreateBannerView("adaptive-1", SecondAdSize.Banner, SecondAdPosition.Bottom);
        other.LoadFailed += e => codes.Add(e.Code);
        other.LoadAd(new SecondAdRequest());
        // Each of the two calls gets its own failure.
        other.LoadAd(new SecondAdRequest());
        rig.Run(1);
        Assert.Equal([SecondAdError.NotStarted, SecondAdError.NoFill, SecondAdError.NoFill], codes);
    }

    /// <summary>
    /// In the first case the screen closes the ad at its end and closeAt goes unused. In the
    /// second, 1.5 s is past the 1 s close delay but short of the 3 s ad, so no reward is due.
    /// </summary>
    [Theory]
    [InlineData(true, 0.0, true)]
    [InlineData(false, 1.5, false)]
    public void Rewarded_ad_opens_pays_then_rewards_before_closing_when_watched_to_the_end(bool autoClose, double closeAt, bool rewarded)
    {
        var rig = new Rig();
        rig.Screen.AutoClose = autoClose;
        var network = Started(rig, Settings());
        var log = new List<string>();
        ISecondRewardedAd? ad = null;
        // The callback hands over the ad object, which is kept in the outer variable; the error is
        // dropped because the null check below shows a failure.
        network.LoadRewarded("rew-1", new SecondAdRequest(), (loaded, error) => (ad, _) = (loaded, error));
        rig.Run(0.5);
        Assert.NotNull(ad);
        Assert.True(ad.CanShowAd());
        ad.FullScreenContentOpened += () => log.Add("opened");
        ad.ImpressionRecorded += () => log.Add("impression");
        ad.Paid += v => log.Add($"paid {v.ValueMicros} {v.CurrencyCode}");
        ad.FullScreenContentClosed += () => log.Add("closed");
        ad.FullScreenContentFailed += e => log.Add($"failed {e.Code}");

        ad.Show(reward => log.Add($"reward {reward.Amount}"));
        Assert.False(ad.CanShowAd());
        Assert.Equal("Sim2", rig.Screen.Current?.Network);
        if (!autoClose)
        {
            rig.Run(closeAt);
            rig.Screen.CloseCurrent();
        }
        // 186 frames outlast the 180-frame ad when it closes itself. After a manual close they
        // deliver the closing callback.
        rig.Run(3.1);
        Assert.Null(rig.Screen.Current);
        string[] expected = rewarded
            ? ["opened", "impression", "paid 25000 EUR", "reward 1", "closed"]
            : ["opened", "impression", "paid 25000 EUR", "closed"];
        Assert.Equal(expected, log);

        // An ad object can be shown once. A second Show reports AlreadyShown through the failure
        // event in the next tick.
        ad.Show(_ => log.Add("second reward"));
        rig.Frame();
        Assert.Equal($"failed {SecondAdError.AlreadyShown}", log[^1]);
    }
}
