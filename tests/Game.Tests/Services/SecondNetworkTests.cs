/*
 * Exercises the second ad network's manager directly: how banner requests walk a chain of unit
 * ids, and how the app-open format decides whether it may show. The banner tests swap in short
 * chains right after launch, then collect request times and ids from the log while the world runs.
 * The app-open test sets private fields and calls private loaders by name, because the game itself
 * does not start those loads, and then watches one counter rise and fall in game time.
 */
using Clients;
using Clients.SecondAds;
using Engine;

namespace Game.Tests.Services;

/// <summary>The second advertising network's manager: its banners' unit-id chains and its idle full-screen formats.</summary>
public class SecondNetworkTests
{
    /// <summary>
    /// Looked up on each use, so after a launch it gives the current manager rather than one kept
    /// from an earlier world.
    /// </summary>
    private static AdMobAdsManager AdMob => AdMobAdsManager.Instance;

    /// <summary>Real times and unit ids of the banner load requests whose log line starts with <paramref name="prefix"/>.</summary>
    private static List<(double at, string id)> Requests(ServiceWorld w, string prefix, Func<List<(double at, string id)>, bool> until, double maxSeconds)
    {
        var requests = new List<(double at, string id)>();
        void OnLog(LogLevel level, string text)
        {
            if (text.StartsWith(prefix, StringComparison.Ordinal)) requests.Add((w.Real, text[prefix.Length..]));
        }
        // Log.Written is static and outlives this world, so the handler is removed even when the
        // wait throws; otherwise it would go on collecting during later tests. The time is taken
        // inside the handler, at the moment of the request.
        Log.Written += OnLog;
        try { w.RunUntil(() => until(requests), maxSeconds, prefix); }
        finally { Log.Written -= OnLog; }
        return requests;
    }

    /// <summary>
    /// Each row pairs a chain field with its log prefix. The field name also selects the retry
    /// counter checked in the test, so a new banner kind needs an entry there as well.
    /// </summary>
    public static TheoryData<string, string> Banners => new()
    {
        { nameof(AdMobAdsManager.idChainAdaptiveBanner), "TRY to load adaptive banner: " },
        { nameof(AdMobAdsManager.idChainCollapsibleBanner), "TRY to load collapsible banner: " },
    };

    /// <summary>
    /// The chain starts at its last id and moves towards index 0, waiting 1 s per step. When the
    /// first id fails too, it wraps to the last one after a back-off that doubles each round: 2, 4,
    /// then 8 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Banners))]
    public void A_failed_banner_load_steps_down_the_unit_ids_1_s_apart_before_backing_off(string chainField, string logPrefix)
    {
        // With zero load latency a request fails at once, so the measured gaps are the retry
        // delays alone.
        using var w = new ServiceWorld(s => { s["secondAds"]!["failures"]!["everyLoadFails"] = true; s["secondAds"]!["loadLatencySeconds"] = 0; });
        w.Launch();
        // the network starts after 1 s; until then the chain can still be replaced
        ServiceWorld.SetField(AdMob, chainField, new AdmobIdChain(["a", "b", "c"]));
        var chain = ServiceWorld.Field<AdmobIdChain>(AdMob, chainField);
        // Ten requests make three full rounds plus the start of a fourth. Their gaps add up to 21
        // s, well within the 60 s limit.
        var requests = Requests(w, logPrefix, r => r.Count == 10, 60);
        // Only a completed round raises the counter, so nine failures over three ids give 3, not
        // 9.
        Assert.Equal(3, ServiceWorld.Field<int>(AdMob, chainField == nameof(AdMobAdsManager.idChainAdaptiveBanner)
            ? "adaptiveBannerRetryAttemp" : "collapsibleBannerRetryAttemp"));
        Assert.Equal(2, chain.currentIndex);

        Assert.Equal(["c", "b", "a", "c", "b", "a", "c", "b", "a", "c"], requests.Select(r => r.id));
        // Each request is paired with the next one, so ten times give nine waits.
        var waits = requests.Zip(requests.Skip(1), (x, y) => y.at - x.at).ToArray();
        double[] expected = [1, 1, 2, 1, 1, 4, 1, 1, 8];
        // Comparing to one decimal place leaves room for requests landing on a frame slightly
        // after the exact delay.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], waits[i], 1);
    }

    [Fact]
    public void A_banner_that_loads_at_a_later_unit_id_resets_its_chain_and_back_off()
    {
        // an empty unit id is refused by the network, so "c" and "b" fail and "a" loads
        using var w = new ServiceWorld(s => s["secondAds"]!["loadLatencySeconds"] = 0);
        w.Launch();
        var chain = new AdmobIdChain(["a", "", ""]);
        AdMob.idChainAdaptiveBanner = chain;
        var requests = Requests(w, "TRY to load adaptive banner: ", _ => w.Logged("Admob Banner Ad Loaded"), 10);
        Assert.Equal(["", "", "a"], requests.Select(r => r.id));
        // Success came at index 0, yet the index is back at 2, so the next load begins again with
        // the last id.
        Assert.Equal(2, chain.currentIndex);
        Assert.Equal(0, ServiceWorld.Field<int>(AdMob, "adaptiveBannerRetryAttemp"));
        Assert.Contains(w.Hub.Screen.Banners, b => b.Network == "LocalSim2" && b.AdUnitId == "a" && b.IsVisible);
        // Ten more seconds give any leftover retry time to fire; a second banner for the same id
        // would break the single match.
        w.RunTo(w.Real + 10);
        Assert.Single(w.Hub.Screen.Banners, b => b.Network == "LocalSim2" && b.AdUnitId == "a");
    }

    [Fact]
    public void The_idle_app_open_format_keeps_its_own_block_counter_and_2_hour_rule()
    {
        using var w = new ServiceWorld();
        w.Launch();
        w.RunUntil(() => !w.LoadingScreenUp, 30, "the loading screen ends");
        // Both helpers read the field anew on every call, which lets them serve as wait conditions
        // while the world runs.
        int Block() => ServiceWorld.Field<int>(AdMob, "blockAppOpenAd");
        bool Held() => ServiceWorld.Field<ISecondAppOpenAd?>(AdMob, "appOpenAd") is not null;
        // nothing in the game loads it, and a resume finds none
        Assert.False(Held());
        Assert.False(AdMob.ShowAppOpenAd());

        // The load needs a unit id first, so it is set before the private loader is called.
        ServiceWorld.SetField(AdMob, "ad_id_openapp", "second-app-open");
        ServiceWorld.Call(AdMob, "LoadAppOpenAd");
        w.RunUntil(Held, 5, "the app-open ad loads");
        // The two load times sit on either side of the limit: an age of exactly 2:00:00 is
        // refused, 1:59:59 is shown. The refused ad is still held, which is why the second attempt
        // needs no new load.
        var now = ServiceClients.UtcNow;
        ServiceWorld.SetField(AdMob, "appOpenAdLoadTime", now - TimeSpan.FromHours(2));
        Assert.False(AdMob.ShowAppOpenAd());
        Assert.True(Held());
        ServiceWorld.SetField(AdMob, "appOpenAdLoadTime", now - TimeSpan.FromHours(2) + TimeSpan.FromSeconds(1));
        Assert.True(AdMob.ShowAppOpenAd());
        Assert.Equal((AdFormat.AppOpen, "LocalSim2"), (w.Hub.Screen.Current!.Format, w.Hub.Screen.Current.Network));

        // closed: counter 1 for 5 s of game time, during which the reloaded ad is refused
        w.RunUntil(() => w.Hub.Screen.Current is null, 10, "the app-open ad closes");
        w.RunUntil(Held, 5, "the next app-open ad loads");
        Assert.Equal(1, Block());
        Assert.False(AdMob.ShowAppOpenAd());
        // 4.8 s and then 0.3 s of scaled time bracket the 5 s mark, so a block lifted too early or
        // too late fails one of the two checks.
        w.RunScaled(4.8);
        Assert.Equal(1, Block());
        w.RunScaled(0.3);
        Assert.Equal(0, Block());

        // a shown interstitial raises it by two (opening, closing), each lowered 5 s of game time later
        ServiceWorld.SetField(AdMob, "ad_id_interstitial", "second-interstitial");
        ServiceWorld.Call(AdMob, "LoadInterstitialAd");
        Assert.True(w.Real > 16, "past the interstitial start delay (15 s after the network's start)");
        w.RunUntil(() => ServiceWorld.Field<ISecondInterstitialAd?>(AdMob, "interstitialAd") is not null, 5, "the interstitial loads");
        // The callback must run once, on closing: the count is still 0 while the ad is on screen.
        int closed = 0;
        AdMob.ShowInterstitialAd("x", () => closed++);
        Assert.Equal((AdFormat.Interstitial, 0), (w.Hub.Screen.Current?.Format, closed));
        w.RunUntil(() => closed == 1, 10, "the interstitial closes");
        Assert.Equal(2, Block());
        Assert.False(AdMob.ShowAppOpenAd());
        // Still 2 after 4.8 s means the opening's 5 s did not run down while the interstitial was
        // up, so both blocks end almost together.
        w.RunScaled(4.8);
        Assert.Equal(2, Block());
        w.RunScaled(0.3);
        Assert.Equal(0, Block());
        // With the counter back at 0, the app-open ad that was refused earlier can be shown.
        Assert.True(AdMob.ShowAppOpenAd());
    }
}
