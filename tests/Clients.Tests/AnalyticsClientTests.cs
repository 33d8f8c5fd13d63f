/*
 * Checks the analytics client by what a caller can observe: the JSON lines in its event file, the
 * events it holds in memory, its last write error and the status its dependency check reports.
 * Where time matters, the client shares the clock of a Rig, and the test moves that clock on with
 * Run, so event times and delays are exact figures rather than measured ones.
 */
using Clients.Analytics;
using Clients.Settings;

namespace Clients.Tests;

public class AnalyticsClientTests
{
    [Fact]
    public void Each_event_is_one_json_line_with_ordered_typed_parameters()
    {
        using var folder = new TempFolder();
        var rig = new Rig();
        // The test does not create the "data" folder itself, so the lines can be read back only if
        // the client copes with a folder that is not there yet.
        var client = new AnalyticsClient(new AnalyticsSettings(), rig.Clock, System.IO.Path.Combine(folder.Path, "data"));

        client.LogEvent("carIndex_2lv_0");
        rig.Run(1.5);
        // Set between two events on purpose: the event already logged keeps a null user id, and
        // the later ones carry "device-1".
        client.SetUserId("device-1");
        client.LogEvent("ad_paid",
            new AnalyticsParameter("position", ""),
            new AnalyticsParameter("ad_unit", "banner_ad_unit"),
            new AnalyticsParameter("ad_format", "banner"),
            new AnalyticsParameter("ad_network", "Sim \"Net\""),
            new AnalyticsParameter("currency", "usd"),
            new AnalyticsParameter("value", 5.0));
        client.LogEvent("level_finish", new AnalyticsParameter("level", 3), new AnalyticsParameter("duration", 0.1));
        client.SetUserProperty("tier", "gold");

        // Read with no flush or close of the client first, so each event must have reached the
        // file by the time LogEvent returns.
        var lines = File.ReadAllLines(client.FilePath);
        Assert.Equal([
            """{"name":"carIndex_2lv_0","parameters":{},"userId":null,"time":0.0}""",
            """{"name":"ad_paid","parameters":{"position":"","ad_unit":"banner_ad_unit","ad_format":"banner","ad_network":"Sim \"Net\"","currency":"usd","value":5.0},"userId":"device-1","time":1.5}""",
            """{"name":"level_finish","parameters":{"level":3,"duration":0.1},"userId":"device-1","time":1.5}""",
        ], lines);
        // The user property set last adds no event: the count stays at three, and so do the lines
        // in the file.
        Assert.Equal(3, client.Events.Count);
        Assert.Equal("gold", client.UserProperties["tier"]);
        Assert.Null(client.LastWriteError);
    }

    [Fact]
    public void Non_finite_doubles_stay_valid_json()
    {
        // JSON has no number for NaN, so the value is expected as the string "NaN"; the whole
        // number 2 still gets its decimal, as 2.0.
        var line = AnalyticsClient.ToJsonLine(new AnalyticsEvent("e", [new AnalyticsParameter("d", double.NaN)], null, 2));
        Assert.Equal("""{"name":"e","parameters":{"d":"NaN"},"userId":null,"time":2.0}""", line);
        using var _ = System.Text.Json.JsonDocument.Parse(line);
    }

    [Theory]
    [InlineData(false, DependencyStatus.Available)]
    [InlineData(true, DependencyStatus.UnavailableMissing)]
    public void Dependency_check_reports_its_status_on_the_main_thread_after_its_delay(bool fails, DependencyStatus expected)
    {
        using var folder = new TempFolder();
        var rig = new Rig();
        var settings = new AnalyticsSettings
        {
            DependencyCheckSeconds = 0.5,
            DependencyCheckFails = fails,
            FailedDependencyStatus = DependencyStatus.UnavailableMissing,
        };
        var client = new AnalyticsClient(settings, rig.Clock, folder.Path);
        var seen = new List<DependencyStatus>();
        var check = client.CheckAndFixDependenciesAsync();
        check.ContinueOnMainThread(op =>
        {
            // The continuation must be called from inside a clock tick, not straight from the code
            // that completes the check.
            Assert.True(rig.Clock.IsTicking);
            seen.Add(op.Result);
        });
        // 0.45 s is short of the 0.5 s delay; the further 0.1 s below brings the clock to about
        // 0.55 s, past it.
        rig.Run(0.45);
        Assert.Empty(seen);
        Assert.False(check.IsCompleted);
        rig.Run(0.1);
        Assert.Equal([expected], seen);
        Assert.True(check.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_long_session_keeps_only_the_recent_events_in_memory_and_every_one_in_the_file()
    {
        using var folder = new TempFolder();
        var rig = new Rig();
        var client = new AnalyticsClient(new AnalyticsSettings(), rig.Clock, System.IO.Path.Combine(folder.Path, "data"));
        for (int i = 0; i < 10 * AnalyticsClient.KeptEvents; i++) client.LogEvent("e" + i);
        // The list may grow to twice KeptEvents, so the client is free to trim in batches instead
        // of at each event.
        Assert.InRange(client.Events.Count, AnalyticsClient.KeptEvents, 2 * AnalyticsClient.KeptEvents);
        Assert.Equal("e" + (10 * AnalyticsClient.KeptEvents - 1), client.Events[^1].Name);
        Assert.Equal(10 * AnalyticsClient.KeptEvents, File.ReadLines(client.FilePath).Count());
    }
}
