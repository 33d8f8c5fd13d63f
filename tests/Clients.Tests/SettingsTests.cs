/*
 * Checks that client settings are read from JSON with defaults for whatever is absent, that bad
 * input is refused with the full path of the field at fault, and that ClientHub builds working
 * clients from the result. The parsing tests use strings and the example file from the source
 * tree. The hub test uses a temporary folder and a single tick, so it covers the wiring between
 * clients more than their behaviour.
 */
using Clients.Analytics;
using Clients.PrimaryAds;
using Clients.Settings;

namespace Clients.Tests;

public class SettingsTests
{
    /// <summary>
    /// The compiler fills in this source file's own path, so the example is found whatever the
    /// working directory is. Call it without an argument, and keep the source tree where it was
    /// built.
    /// </summary>
    static string ExampleFile([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "Clients", "settings.example.json");

    [Fact]
    public void Example_settings_parse_and_missing_sections_take_defaults()
    {
        var settings = ClientSettingsParser.Parse(File.ReadAllText(ExampleFile()));
        Assert.Equal("YOUR_PRIMARY_SDK_KEY", settings.PrimaryAds.SdkKey);
        Assert.Equal("YOUR_PRIMARY_APP_OPEN_ID", settings.PrimaryAds.AdUnits.AppOpen);
        Assert.Equal("YOUR_SECOND_COLLAPSIBLE_BANNER_ID", settings.SecondAds.AdUnits.CollapsibleBanner);
        Assert.Equal(ConsentFlowUserGeography.Other, settings.PrimaryAds.ConsentFlowUserGeography);
        Assert.Equal(0.0004, settings.SecondAds.Revenue.Banner);
        Assert.Equal("remote-config.json", settings.RemoteConfig.File);

        // Mixes an extra top-level key, which is accepted, with partly filled sections. The status
        // name is in lower case to show that letter case doesn't matter.
        var partial = ClientSettingsParser.Parse("""
            { "privacyPolicy": "https://example.org", "primaryAds": { "fillRate": 0.25, "failures": { "displayFails": true } },
              "analytics": { "failures": { "dependencyCheckFails": true }, "failedDependencyStatus": "unavailablemissing" } }
            """);
        Assert.Equal(0.25, partial.PrimaryAds.FillRate);
        Assert.True(partial.PrimaryAds.Failures.DisplayFails);
        // Leaving the key out gives an empty string, while a blank key written into the file is
        // refused, as a case below shows.
        Assert.Equal("", partial.PrimaryAds.SdkKey);
        // The two are compared by value, so this covers the whole default section at once.
        Assert.Equal(new SecondAdSettings(), partial.SecondAds);
        Assert.Equal(DependencyStatus.UnavailableMissing, partial.Analytics.FailedDependencyStatus);
        Assert.True(partial.Analytics.DependencyCheckFails);
    }

    /// <summary>
    /// Covers values out of range or of the wrong type, blank text and unknown names. The string
    /// "1" is refused although .NET's own enum parsing accepts numbers, and revenueWithoutDetails
    /// is known for primary ads but not for second ads. The last case is broken JSON, which has no
    /// field to blame and so gets "(settings file)".
    /// </summary>
    [Theory]
    [InlineData("""{ "primaryAds": { "fillRate": 1.5 } }""", "primaryAds.fillRate")]
    [InlineData("""{ "primaryAds": { "loadLatencySeconds": -1 } }""", "primaryAds.loadLatencySeconds")]
    [InlineData("""{ "primaryAds": { "sdkKey": 12 } }""", "primaryAds.sdkKey")]
    [InlineData("""{ "primaryAds": { "sdkKey": " " } }""", "primaryAds.sdkKey")]
    [InlineData("""{ "primaryAds": { "sdkKey": "KEY WITH SPACES" } }""", "primaryAds.sdkKey")]
    [InlineData("""{ "primaryAds": { "adUnits": { "intersitial": "x" } } }""", "primaryAds.adUnits.intersitial")]
    [InlineData("""{ "primaryAds": { "consentFlowUserGeography": "Mars" } }""", "primaryAds.consentFlowUserGeography")]
    [InlineData("""{ "primaryAds": { "consentFlowUserGeography": "1" } }""", "primaryAds.consentFlowUserGeography")]
    [InlineData("""{ "secondAds": { "failures": { "revenueWithoutDetails": true } } }""", "secondAds.failures.revenueWithoutDetails")]
    [InlineData("""{ "secondAds": { "currency": "usd" } }""", "secondAds.currency")]
    [InlineData("""{ "secondAds": { "seed": 1.5 } }""", "secondAds.seed")]
    [InlineData("""{ "analytics": { "failedDependencyStatus": "Available" } }""", "analytics.failedDependencyStatus")]
    [InlineData("""{ "remoteConfig": { "file": " " } }""", "remoteConfig.file")]
    [InlineData("""{ "remoteConfig": [] }""", "remoteConfig")]
    [InlineData("""{ "remoteConfig": { "failures": { "fetchFails": "yes" } } }""", "remoteConfig.failures.fetchFails")]
    [InlineData("""{ "primaryAds": { "fillRate": 1, }""", "(settings file)")]
    public void Bad_values_name_their_field(string json, string field)
    {
        var e = Assert.Throws<ClientSettingsException>(() => ClientSettingsParser.Parse(json));
        Assert.Equal(field, e.Field);
        // The message has to carry the path as well, since it may be all that a user sees.
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void Sections_parse_on_their_own()
    {
        // The section parsers take the section's content without its outer name, yet errors still
        // carry the prefix, as in "analytics.dependencyCheckSecs".
        Assert.Equal(3, ClientSettingsParser.ParseRemoteConfig("""{ "throttleSeconds": 3 }""").ThrottleSeconds);
        var e = Assert.Throws<ClientSettingsException>(() => ClientSettingsParser.ParseAnalytics("""{ "dependencyCheckSecs": 1 }"""));
        Assert.Equal("analytics.dependencyCheckSecs", e.Field);
    }

    [Fact]
    public void Hub_places_its_files_and_ticks_every_client()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("remote-config.json"), """{ "k": "v" }""");
        var settings = new ClientSettings
        {
            PrimaryAds = new PrimaryAdSettings { SdkKey = "KEY", StartDelaySeconds = 0.5 },
            RemoteConfig = new RemoteConfigSettings { FetchLatencySeconds = 0.5 },
        };
        // Both folders point to the temporary one, so the service file written above is found and
        // the analytics file is placed beside it.
        var hub = new ClientHub(settings, new ClientHubOptions { PersistentDataFolder = folder.Path, BaseDirectory = folder.Path, Seed = 3 });
        Assert.Equal(folder.File("remote-config.json"), hub.RemoteConfigSimulation.ServiceFilePath);
        Assert.Equal(folder.File("analytics.jsonl"), hub.AnalyticsSimulation.FilePath);

        bool started = false;
        hub.PrimaryAds.Started += _ => started = true;
        hub.PrimaryAds.SetSdkKey(settings.PrimaryAds.SdkKey);
        hub.PrimaryAds.Initialize();
        var fetch = hub.RemoteConfig.FetchAsync(TimeSpan.Zero);
        // One step straight to 0.5 s makes the network start and the fetch due together, so both
        // must complete in this tick.
        hub.Tick(0.5);
        Assert.True(started);
        Assert.True(fetch.IsCompletedSuccessfully);
        hub.RemoteConfig.ActivateAsync();
        // The activated value can be read without another tick.
        Assert.Equal("v", hub.RemoteConfig.GetValue("k").StringValue);
    }
}
