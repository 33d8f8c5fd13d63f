using Clients.Analytics;
using Clients.PrimaryAds;
using Clients.RemoteConfig;
using Clients.SecondAds;
using Clients.Settings;

namespace Clients;

/// <summary>Where the hub keeps its files and how it draws random numbers.</summary>
public sealed record ClientHubOptions
{
    /// <summary>The persistent data folder; analytics.jsonl is written there.</summary>
    public required string PersistentDataFolder { get; init; }

    /// <summary>Folder that relative paths in the settings are read from (the settings file's folder).</summary>
    public string BaseDirectory { get; init; } = AppContext.BaseDirectory;

    /// <summary>Seed of the networks' fill draws where their settings give none; null draws differently each run.</summary>
    public int? Seed { get; init; }

    /// <summary>Wall-clock time at real time 0; the current time when null.</summary>
    public DateTime? StartUtc { get; init; }
}

/// <summary>
/// The four clients on one main-thread clock. The host calls <see cref="Tick"/> once per frame with the real
/// time since start-up; every client callback and continuation is delivered from inside it.
/// </summary>
public sealed class ClientHub
{
    public ClientHub(ClientSettings settings, ClientHubOptions options)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(options);
        Settings = settings;
        Clock = new ClientClock(options.StartUtc);
        Screen = new AdScreen(Clock);
        var primary = new PrimaryAdNetwork(settings.PrimaryAds, Clock, Screen, MakeRandom(settings.PrimaryAds.Seed, options.Seed, 0));
        var second = new SecondAdNetwork(settings.SecondAds, Clock, Screen, MakeRandom(settings.SecondAds.Seed, options.Seed, 1));
        PrimaryAdsSimulation = primary;
        SecondAdsSimulation = second;
        AnalyticsSimulation = new AnalyticsClient(settings.Analytics, Clock, options.PersistentDataFolder);
        RemoteConfigSimulation = new RemoteConfigClient(settings.RemoteConfig, Clock,
            Path.GetFullPath(settings.RemoteConfig.File, Path.GetFullPath(options.BaseDirectory)));
    }

    public ClientSettings Settings { get; }
    public ClientClock Clock { get; }

    /// <summary>The advertisements' presentation state for the window and the game.</summary>
    public AdScreen Screen { get; }

    public IPrimaryAdNetwork PrimaryAds => PrimaryAdsSimulation;
    public ISecondAdNetwork SecondAds => SecondAdsSimulation;
    public IAnalyticsClient Analytics => AnalyticsSimulation;
    public IRemoteConfigClient RemoteConfig => RemoteConfigSimulation;

    // The simulations themselves, for hosts and tests that look inside.
    public PrimaryAdNetwork PrimaryAdsSimulation { get; }
    public SecondAdNetwork SecondAdsSimulation { get; }
    public AnalyticsClient AnalyticsSimulation { get; }
    public RemoteConfigClient RemoteConfigSimulation { get; }

    /// <summary>Advances every client to <paramref name="realTimeSeconds"/> and delivers what is due.</summary>
    public void Tick(double realTimeSeconds) => Clock.Tick(realTimeSeconds);

    // Each network gets its own generator, so one network's draws do not shift the other's.
    static Random MakeRandom(int? sectionSeed, int? hubSeed, int salt) =>
        sectionSeed is { } s ? new Random(s)
        : hubSeed is { } h ? new Random(unchecked(h * 31 + salt))
        : new Random();
}
