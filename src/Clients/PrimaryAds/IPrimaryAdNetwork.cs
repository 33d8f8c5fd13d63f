namespace Clients.PrimaryAds;

/// <summary>Where the consent flow places the user.</summary>
public enum ConsentFlowUserGeography
{
    Unknown,
    Gdpr,
    Other,
}

/// <summary>What the network reports when it has started.</summary>
public sealed record PrimarySdkConfiguration(ConsentFlowUserGeography ConsentFlowUserGeography);

/// <summary>Details of an advertisement: which unit, which network served it, what it paid.</summary>
public sealed record PrimaryAdInfo(
    string AdUnitIdentifier,
    AdFormat Format,
    string NetworkName,
    string? Placement,
    double Revenue,
    string RevenuePrecision);

public enum PrimaryErrorCode
{
    NoFill,
    NotInitialized,
    InvalidAdUnit,
    AdNotReady,
    DisplayFailed,
    FullScreenAdAlreadyShowing,
}

public sealed record PrimaryErrorInfo(PrimaryErrorCode Code, string Message);

public sealed record PrimaryReward(string Label, int Amount);

/// <summary>
/// One full-screen format (interstitial or app-open) of the primary network, per ad unit.
/// Every callback is delivered on the main thread from the clock's Tick, never before the call that caused it returns.
/// </summary>
public interface IPrimaryFullScreenAds
{
    event Action<string, PrimaryAdInfo>? Loaded;
    event Action<string, PrimaryErrorInfo>? LoadFailed;
    event Action<string, PrimaryAdInfo>? Displayed;
    event Action<string, PrimaryErrorInfo, PrimaryAdInfo>? DisplayFailed;
    event Action<string, PrimaryAdInfo>? Hidden;
    event Action<string, PrimaryAdInfo>? Clicked;

    /// <summary>Raised after Displayed for each shown advertisement; the details may be missing.</summary>
    event Action<string, PrimaryAdInfo?>? RevenuePaid;

    /// <summary>Requests an advertisement for the unit; answered by Loaded or LoadFailed.
    /// A request while one is in flight for the same unit is ignored.</summary>
    void Load(string adUnitId);

    bool IsReady(string adUnitId);

    /// <summary>Shows the loaded advertisement: Displayed and RevenuePaid follow, Hidden when it closes;
    /// DisplayFailed when none is ready or it cannot be shown.</summary>
    void Show(string adUnitId, string? placement = null, string? customData = null);
}

/// <summary>The rewarded format: as the others, plus RewardEarned just before Hidden when watched to the end.</summary>
public interface IPrimaryRewardedAds : IPrimaryFullScreenAds
{
    event Action<string, PrimaryReward, PrimaryAdInfo>? RewardEarned;
}

/// <summary>Banners of the primary network. Calls for a banner that does not exist do nothing.</summary>
public interface IPrimaryBanners
{
    event Action<string, PrimaryAdInfo>? Loaded;
    event Action<string, PrimaryErrorInfo>? LoadFailed;

    /// <summary>Raised for each impression of a banner on screen; the details may be missing.</summary>
    event Action<string, PrimaryAdInfo?>? RevenuePaid;

    /// <summary>Creates the banner (hidden until <see cref="Show"/>) and starts loading it.</summary>
    void Create(string adUnitId, BannerPosition position);
    void SetExtraParameter(string adUnitId, string key, string? value);
    void UpdatePosition(string adUnitId, BannerPosition position);
    void SetBackgroundColor(string adUnitId, AdColor color);
    void Show(string adUnitId);
    void Hide(string adUnitId);

    /// <summary>Height in density-independent pixels of an adaptive banner <paramref name="widthDp"/> wide;
    /// -1 means the whole screen width.</summary>
    float GetAdaptiveHeight(float widthDp = -1);
}

/// <summary>The primary advertising network's client.</summary>
public interface IPrimaryAdNetwork
{
    /// <summary>Raised once when the network has started.</summary>
    event Action<PrimarySdkConfiguration>? Started;

    void SetSdkKey(string sdkKey);

    /// <summary>Starts the network; Started follows. Later calls do nothing.</summary>
    void Initialize();

    bool IsInitialized { get; }

    IPrimaryFullScreenAds Interstitials { get; }
    IPrimaryRewardedAds RewardedAds { get; }
    IPrimaryFullScreenAds AppOpenAds { get; }
    IPrimaryBanners Banners { get; }
}
