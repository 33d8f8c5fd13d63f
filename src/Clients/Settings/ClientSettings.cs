using Clients.Analytics;
using Clients.PrimaryAds;

namespace Clients.Settings;

/// <summary>Revenue paid per impression, in units of the network's currency.</summary>
public sealed record AdRevenueSettings
{
    public double Banner { get; init; } = 0.0005;
    public double Interstitial { get; init; } = 0.01;
    public double Rewarded { get; init; } = 0.02;
    public double AppOpen { get; init; } = 0.008;

    public double For(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => AppOpen,
    };
}

/// <summary>Ways an advertising network can be made to misbehave.</summary>
public sealed record AdFailureModes
{
    /// <summary>The start callback never comes.</summary>
    public bool NeverStarts { get; init; }

    /// <summary>Every load (full-screen and banner) fails.</summary>
    public bool EveryLoadFails { get; init; }

    /// <summary>Every show of a loaded full-screen advertisement fails.</summary>
    public bool DisplayFails { get; init; }

    /// <summary>Revenue reports come without ad details (primary network only).</summary>
    public bool RevenueWithoutDetails { get; init; }
}

/// <summary>What both simulated advertising networks have in common.</summary>
public abstract record AdNetworkSettings
{
    /// <summary>Name reported as the network that served an advertisement.</summary>
    public string NetworkName { get; init; } = "LocalSim";
    public double StartDelaySeconds { get; init; } = 1;
    public double LoadLatencySeconds { get; init; } = 0.5;

    /// <summary>Share of loads that find an advertisement, 0 to 1.</summary>
    public double FillRate { get; init; } = 1;
    public double AdDurationSeconds { get; init; } = 5;

    /// <summary>Seconds before the close button of a full-screen advertisement appears.</summary>
    public double CloseDelaySeconds { get; init; } = 2;

    /// <summary>Seconds between paid impressions of a banner on screen; 0 pays only once per load.</summary>
    public double BannerRefreshSeconds { get; init; } = 30;
    public AdRevenueSettings Revenue { get; init; } = new();

    /// <summary>Seed of the network's fill draws; null takes the hub's seed.</summary>
    public int? Seed { get; init; }
    public AdFailureModes Failures { get; init; } = new();
}

public sealed record PrimaryAdUnitIds
{
    public string Interstitial { get; init; } = "";
    public string Rewarded { get; init; } = "";
    public string Banner { get; init; } = "";
    public string AppOpen { get; init; } = "";
}

public sealed record PrimaryAdSettings : AdNetworkSettings
{
    public string SdkKey { get; init; } = "";
    public PrimaryAdUnitIds AdUnits { get; init; } = new();
    public ConsentFlowUserGeography ConsentFlowUserGeography { get; init; } = ConsentFlowUserGeography.Other;
}

public sealed record SecondAdUnitIds
{
    public string AdaptiveBanner { get; init; } = "";
    public string CollapsibleBanner { get; init; } = "";
    public string Interstitial { get; init; } = "";
    public string Rewarded { get; init; } = "";
    public string AppOpen { get; init; } = "";
}

public sealed record SecondAdSettings : AdNetworkSettings
{
    public SecondAdUnitIds AdUnits { get; init; } = new();

    /// <summary>ISO 4217 code of the currency that paid events report.</summary>
    public string Currency { get; init; } = "USD";
}

public sealed record AnalyticsSettings
{
    public double DependencyCheckSeconds { get; init; } = 0.25;

    /// <summary>The dependency check reports <see cref="FailedDependencyStatus"/> instead of available.</summary>
    public bool DependencyCheckFails { get; init; }
    public DependencyStatus FailedDependencyStatus { get; init; } = DependencyStatus.UnavailableOther;
}

public sealed record RemoteConfigSettings
{
    /// <summary>JSON file of key to value standing for the service; relative to the settings file's folder.</summary>
    public string File { get; init; } = "remote-config.json";
    public double FetchLatencySeconds { get; init; } = 0.5;

    /// <summary>Every fetch fails with an error.</summary>
    public bool FetchFails { get; init; }

    /// <summary>Every fetch is refused as throttled.</summary>
    public bool FetchThrottled { get; init; }

    /// <summary>Length of a throttling period.</summary>
    public double ThrottleSeconds { get; init; } = 3600;
}

/// <summary>The four clients' sections of the operator settings.</summary>
public sealed record ClientSettings
{
    public PrimaryAdSettings PrimaryAds { get; init; } = new();
    public SecondAdSettings SecondAds { get; init; } = new();
    public AnalyticsSettings Analytics { get; init; } = new();
    public RemoteConfigSettings RemoteConfig { get; init; } = new();
}
