/*
 * Checks how a simulated remote config client moves values from defaults through a fetch to
 * activation, and what a failed or throttled fetch leaves behind. Make writes the service's JSON
 * to a temporary file and ties the client to a Rig clock, whose ticks complete the pending
 * operations. A fetch by itself changes no readable value; ActivateAsync puts the fetched ones in
 * front of the defaults.
 */
using Clients.RemoteConfig;
using Clients.Settings;

namespace Clients.Tests;

public class RemoteConfigClientTests
{
    /// <summary>
    /// One string, one float and one bool, because values are kept as text and converted on
    /// reading: 20f reads back as "20" or 20.0.
    /// </summary>
    static readonly KeyValuePair<string, object>[] Defaults =
    [
        new("showRateLevelData", "2|6|9|12"),
        new("interstitialAd_Interval", 20f),
        new("showRewardedAdsOnPointerDown", true),
    ];

    /// <summary>
    /// With null for serviceJson no file is written, though the client still gets its path. The
    /// defaults can be read on return without a tick, so the operation that sets them is not waited
    /// for.
    /// </summary>
    static (Rig, RemoteConfigClient) Make(TempFolder folder, string? serviceJson, RemoteConfigSettings? settings = null)
    {
        var path = folder.File("remote.json");
        if (serviceJson != null)
            File.WriteAllText(path, serviceJson);
        var rig = new Rig();
        var client = new RemoteConfigClient(settings ?? new RemoteConfigSettings { FetchLatencySeconds = 0.5, ThrottleSeconds = 60 }, rig.Clock, path);
        client.SetDefaultsAsync(Defaults);
        return (rig, client);
    }

    [Fact]
    public void Defaults_read_until_a_fetched_value_is_activated()
    {
        using var folder = new TempFolder();
        var (rig, client) = Make(folder, """{ "interstitialAd_Interval": 45.5, "showRewardedAdsOnPointerDown": false, "extra": "x" }""");

        Assert.Equal(20.0, client.GetValue("interstitialAd_Interval").DoubleValue);
        Assert.Equal(ValueSource.DefaultValue, client.GetValue("interstitialAd_Interval").Source);
        Assert.True(client.GetValue("showRewardedAdsOnPointerDown").BooleanValue);
        // A key with neither a default nor a remote value gives empty text marked StaticValue, not
        // an exception.
        Assert.Equal(new ConfigValue("", ValueSource.StaticValue), client.GetValue("missing"));
        Assert.Equal(LastFetchStatus.Pending, client.Info.LastFetchStatus);

        var fetch = client.FetchAsync(TimeSpan.Zero);
        var ended = new List<string>();
        // The entry joins both states to show that Info is already up to date when the
        // continuation runs.
        fetch.ContinueOnMainThread(op => ended.Add($"{op.Status} {client.Info.LastFetchStatus}"));
        rig.Run(0.5);
        Assert.Equal(["Succeeded Success"], ended);
        Assert.Equal(rig.Clock.UtcNow, client.Info.FetchTime);
        Assert.Equal(20.0, client.GetValue("interstitialAd_Interval").DoubleValue); // not yet activated

        var activation = client.ActivateAsync();
        // Activated values are readable at once; the operation itself ends in the next tick.
        Assert.Equal(45.5, client.GetValue("interstitialAd_Interval").DoubleValue);
        Assert.Equal(ValueSource.RemoteValue, client.GetValue("interstitialAd_Interval").Source);
        Assert.False(client.GetValue("showRewardedAdsOnPointerDown").BooleanValue);
        // This key is missing from the fetched JSON, so activation leaves its default in force.
        Assert.Equal("2|6|9|12", client.GetValue("showRateLevelData").StringValue);
        Assert.Equal(ValueSource.DefaultValue, client.GetValue("showRateLevelData").Source);
        rig.Frame();
        Assert.True(activation.Result);
        // Even with nothing newly fetched, an activation stays pending until the next tick.
        Assert.False(client.ActivateAsync().IsCompleted);
        rig.Frame();
    }

    [Fact]
    public void A_fresh_cache_answers_without_reading_the_service()
    {
        using var folder = new TempFolder();
        var (rig, client) = Make(folder, """{ "showRateLevelData": "1|2" }""");
        client.FetchAsync(TimeSpan.Zero);
        rig.Run(0.5);
        // Reading this file now would make the fetch fail, so the success below shows that the
        // cache answered.
        File.WriteAllText(folder.File("remote.json"), "damaged");
        // The earlier fetch is far younger than the allowed hour. TimeSpan.Zero, as used above,
        // accepts no cached age and goes to the service.
        var cached = client.FetchAsync(TimeSpan.FromHours(1));
        // One frame is enough, since a cached answer does not wait out the 0.5 s latency.
        rig.Frame();
        Assert.True(cached.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, client.Info.LastFetchStatus);
    }

    /// <summary>
    /// "missing" and "fails" are switch words, not JSON: the first leaves the file out, the second
    /// pairs a valid "{}" with the FetchFails setting. The others are an object cut short, a root
    /// that is not an object, and a null value.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("""{ "a": 1 """)]
    [InlineData("""[1, 2]""")]
    [InlineData("""{ "a": null }""")]
    [InlineData("fails")]
    public void A_failed_fetch_faults_reports_an_error_and_keeps_the_values(string service)
    {
        using var folder = new TempFolder();
        var settings = new RemoteConfigSettings { FetchFails = service == "fails" };
        var (rig, client) = Make(folder, service is "missing" ? null : service == "fails" ? "{}" : service, settings);
        var fetch = client.FetchAsync(TimeSpan.Zero);
        rig.Run(1);
        Assert.True(fetch.IsFaulted);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (client.Info.LastFetchStatus, client.Info.LastFetchFailureReason));
        Assert.False(string.IsNullOrEmpty(client.LastFetchError));
        // Activating after a failed fetch must leave the defaults readable.
        client.ActivateAsync();
        Assert.Equal(new ConfigValue("20", ValueSource.DefaultValue), client.GetValue("interstitialAd_Interval"));
    }

    [Fact]
    public void A_throttled_fetch_reports_the_end_of_the_throttling_and_later_fetches_stay_throttled_until_then()
    {
        using var folder = new TempFolder();
        var settings = new RemoteConfigSettings { FetchThrottled = true, ThrottleSeconds = 60, FetchLatencySeconds = 0.5 };
        var (rig, client) = Make(folder, """{ "showRateLevelData": "1" }""", settings);
        var fetch = client.FetchAsync(TimeSpan.Zero);
        rig.Run(0.5);
        Assert.True(fetch.IsFaulted);
        Assert.Equal(FetchFailureReason.Throttled, client.Info.LastFetchFailureReason);
        var end = client.Info.ThrottledEndTime;
        // The fetch fails in the tick that has just run, so the clock still shows the moment from
        // which the 60 s count and the times match exactly.
        Assert.Equal(rig.Clock.UtcNow.AddSeconds(60), end);

        var again = client.FetchAsync(TimeSpan.Zero);
        rig.Run(1);
        Assert.True(again.IsFaulted);
        // The second attempt fails too but must not move the end; otherwise each retry would
        // prolong the throttling.
        Assert.Equal(end, client.Info.ThrottledEndTime);
        Assert.Equal("2|6|9|12", client.GetValue("showRateLevelData").StringValue);
    }
}
