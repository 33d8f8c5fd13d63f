/*
 * Relays advertisement notifications through static events, so the code that raises one and the
 * code that reacts need no reference to each other. Each Notify method raises its one event at
 * once, in the caller's thread, and does nothing when no handler is attached. Handlers stay
 * attached until they are removed or the reset clears them.
 */
namespace Game;

/// <summary>Process-wide advertisement notifications raised by both advertisement managers.</summary>
public static class AdsEventManager
{
    public static event Action<float>? OnBannerResized;
    public static event Action? OnAppOpenAdReadyToShow;
    public static event Action? OnAppOpenAdClosed;
    public static event Action? OnInterstitialAdRecordImpression;
    public static event Action? OnRewardedAdRecordImpression;
    public static event Action? OnRewardedAdRewardedAdSucceeded;
    public static event Action<bool>? OnRewardedAdStateChanged;
    public static event Action? OnRewardedAdsNotReadyCauseNoInternet;
    public static event Action? OnRewardedAdsNotReadyCauseLoading;

    public static void NotifyEventBannerResized(float size) => OnBannerResized?.Invoke(size);
    public static void NotifyEventAppOpenAdReadyToShow() => OnAppOpenAdReadyToShow?.Invoke();
    public static void NotifyEventAppOpenAdClosed() => OnAppOpenAdClosed?.Invoke();
    public static void NotifyEventInterstitialAdRecordImpression() => OnInterstitialAdRecordImpression?.Invoke();
    public static void NotifyEventRewardedAdRecordImpression() => OnRewardedAdRecordImpression?.Invoke();
    /// <summary>
    /// Despite the shorter name, this raises OnRewardedAdRewardedAdSucceeded; subscribers must use
    /// that longer event name.
    /// </summary>
    public static void NotifyEventRewardedAdSucceeded() => OnRewardedAdRewardedAdSucceeded?.Invoke();
    public static void NotifyEventRewardedAdStateChanged(bool state) => OnRewardedAdStateChanged?.Invoke(state);
    public static void NotifyEventRewardedAdsNotReadyCauseInternetNotReachable() => OnRewardedAdsNotReadyCauseNoInternet?.Invoke();
    public static void NotifyEventRewardedAdsNotReadyCauseLoading() => OnRewardedAdsNotReadyCauseLoading?.Invoke();

    /// <summary>
    /// Drops every handler, because static events outlive the objects that subscribed. Subscribers
    /// must attach again afterwards, and an event added to this class needs its own line here or
    /// its old handlers carry over.
    /// </summary>
    internal static void ResetForNewRun()
    {
        OnBannerResized = null;
        OnAppOpenAdReadyToShow = null;
        OnAppOpenAdClosed = null;
        OnInterstitialAdRecordImpression = null;
        OnRewardedAdRecordImpression = null;
        OnRewardedAdRewardedAdSucceeded = null;
        OnRewardedAdStateChanged = null;
        OnRewardedAdsNotReadyCauseNoInternet = null;
        OnRewardedAdsNotReadyCauseLoading = null;
    }
}
