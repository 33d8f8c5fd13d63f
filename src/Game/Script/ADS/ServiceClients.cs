using Clients;
using Clients.Analytics;
using Clients.PrimaryAds;
using Clients.RemoteConfig;
using Clients.SecondAds;
using Clients.Settings;
using Engine;
using Engine.Hosting;

namespace Game;

/// <summary>
/// The service clients of this run (both advertising networks, analytics, remote configuration), made from
/// the operator settings and ticked by the world once per frame with the real time.
/// </summary>
public static class ServiceClients
{
    private static ClientHub? hub;

    /// <summary>The clients of this run; made from <see cref="GameSettings.Current"/> when the host installed none.</summary>
    public static ClientHub Hub => hub ?? Install(World.Current,
        Create(GameSettings.Current, Application.PersistentDataPath, null), Application.IsHeadless);

    public static ClientSettings Settings => Hub.Settings;
    public static IPrimaryAdNetwork PrimaryAds => Hub.PrimaryAds;
    public static ISecondAdNetwork SecondAds => Hub.SecondAds;
    public static IAnalyticsClient Analytics => Hub.Analytics;
    public static IRemoteConfigClient RemoteConfig => Hub.RemoteConfig;

    /// <summary>The clients' wall-clock time (start of the run plus its real time).</summary>
    public static DateTime UtcNow => Hub.Clock.UtcNow;

    /// <summary>Reads the clients' sections of the operator settings; a bad value is a <see cref="SettingsException"/> naming it.</summary>
    public static ClientSettings ReadSettings(OperatorSettings settings)
    {
        try
        {
            var result = new ClientSettings();
            if (settings.Section(ClientSettingsParser.PrimaryAdsSection) is { } p) result = result with { PrimaryAds = ClientSettingsParser.ParsePrimaryAds(p) };
            if (settings.Section(ClientSettingsParser.SecondAdsSection) is { } s) result = result with { SecondAds = ClientSettingsParser.ParseSecondAds(s) };
            if (settings.Section(ClientSettingsParser.AnalyticsSection) is { } a) result = result with { Analytics = ClientSettingsParser.ParseAnalytics(a) };
            if (settings.Section(ClientSettingsParser.RemoteConfigSection) is { } r) result = result with { RemoteConfig = ClientSettingsParser.ParseRemoteConfig(r) };
            return result;
        }
        catch (ClientSettingsException e)
        {
            throw new SettingsException($"{(settings.Path.Length > 0 ? settings.Path : "settings")}: {e.Message}");
        }
    }

    /// <summary>Makes the clients; relative paths in the settings are read from the settings file's folder.</summary>
    public static ClientHub Create(OperatorSettings settings, string persistentDataFolder, int? seed)
    {
        string baseDir = settings.Path.Length > 0 && File.Exists(settings.Path)
            ? Path.GetDirectoryName(Path.GetFullPath(settings.Path))!
            : AppContext.BaseDirectory;
        return new ClientHub(ReadSettings(settings), new ClientHubOptions
        {
            PersistentDataFolder = persistentDataFolder,
            BaseDirectory = baseDir,
            Seed = seed,
        });
    }

    /// <summary>
    /// Makes <paramref name="clients"/> this run's clients: the world ticks them each frame and is suspended
    /// while a full-screen advertisement is on screen; the overlay draws the advertisements; the script's
    /// close-ad closes the one on screen. With <paramref name="autoCloseAds"/> (headless) an advertisement
    /// closes by itself at its end.
    /// </summary>
    public static ClientHub Install(World world, ClientHub clients, bool autoCloseAds)
    {
        hub = clients;
        clients.Screen.AutoClose = autoCloseAds;
        world.Systems.RemoveAll(s => s is ClientsTicker);
        world.Systems.Add(new ClientsTicker(world, clients));
        world.SuspendWhen = () => clients.Screen.Current != null;
        ScriptHooks.CloseAd = () => clients.Screen.CloseCurrent() ? null : "no advertisement is on screen";

        var units = clients.Settings.PrimaryAds;
        MAXAdsManager.maxSdkKey = units.SdkKey;
        MAXAdsManager.ad_id_interstitial = units.AdUnits.Interstitial;
        MAXAdsManager.ad_id_rewarded = units.AdUnits.Rewarded;
        MAXAdsManager.ad_id_banner = units.AdUnits.Banner;
        MAXAdsManager.ad_id_appopen = units.AdUnits.AppOpen;

        AdOverlay.Create(clients.Screen);
        return clients;
    }

    internal static void ResetForNewRun() => hub = null;

    /// <summary>Delivers the clients' due callbacks once per frame, before Update.</summary>
    [RunsWhileSuspended]
    private sealed class ClientsTicker(World world, ClientHub clients) : IEngineSystem
    {
        public void BeforeUpdate()
        {
            var m = clients.Screen.Metrics;
            if (m.WidthPixels != Screen.Width || m.HeightPixels != Screen.Height || m.Dpi != Screen.Dpi)
                m.Set(Screen.Width, Screen.Height, Screen.Dpi);
            clients.Tick(world.TimeState.RealtimeSinceStartup);
        }
    }
}
