using Clients.PrimaryAds;

namespace Game;

/// <summary>
/// The game's only door to advertising. It starts both advertisement managers once, and sends every show
/// request, the banner switch and the saved remove-ads switch to the primary manager.
/// </summary>
public static class AdsUtility
{
    public static bool useMaxBanner;
    public static bool adsEnabled = true;

    /// <summary>Starts the second and then the primary manager, and passes the saved remove-ads switch on.</summary>
    public static void Initiate(bool removeAds)
    {
        AdMobAdsManager.Instance.Initialize();
        MAXAdsManager.Instance.Initialize();
        SetRemovedAds(removeAds);
    }

    public static void SetRemovedAds(bool flag) => MAXAdsManager.Instance.SetRemovedAds(flag);

    /// <summary>
    /// Shows a rewarded advertisement. <paramref name="SucceededAction"/> runs 0.25 s of real time after the
    /// reward was earned, and never when none is ready or the advertisement is closed early.
    /// </summary>
    public static void ShowRewardedAds(string position, Action? SucceededAction)
    {
        if (adsEnabled)
        {
            AdsPosition.positionRewarded = position;
            MAXAdsManager.Instance.ShowRewardedAd(position, SucceededAction);
        }
        else
        {
            SucceededAction?.Invoke();
        }
    }

    /// <summary>Shows an interstitial if one may show; <paramref name="ClosedAction"/> runs in every case, once.</summary>
    public static void ShowInterstitialAds(string position, Action? ClosedAction)
    {
        if (adsEnabled)
        {
            AdsPosition.positionInterstitial = position;
            MAXAdsManager.Instance.ShowInterstitialAd(position, ClosedAction);
        }
        else
        {
            ClosedAction?.Invoke();
        }
    }

    public static void SetBannerVisibility(bool flag) => MAXAdsManager.Instance.SetBannerAdVisibility(flag && adsEnabled);

    public static bool ShowAppOpenAds() => adsEnabled && MAXAdsManager.Instance.ShowAppOpenAd();

    public static bool IsRewardedAdsReady() => MAXAdsManager.Instance.IsRewardedReady();

    public static bool IsAppOpenAdsReady() => MAXAdsManager.Instance.IsAppOpenReady();

    public static void LockAppOpenAds() => MAXAdsManager.Instance.BlockAppOpenAds();

    public static void UnlockAppOpenAds() => MAXAdsManager.Instance.UnlockAppOpenAds();

    public static float GetBannerHeightInPixels(out bool bannerSizeReady) => MAXAdsManager.Instance.GetBannerHeightInPixels(out bannerSizeReady);

    public static bool IsGDPRRegion() =>
        MAXAdsManager.Instance.SdkConfiguration?.ConsentFlowUserGeography == ConsentFlowUserGeography.Gdpr;

    /// <summary>
    /// Asks for the consent prompt for an existing user. The network client here has no consent prompt, so the
    /// answer is always the error "ConsentFlowNotAvailable".
    /// </summary>
    public static void LoadAndShowCMPFlow(Action<bool, string>? OnCompleted)
    {
        var action = new CmpFlowAction(OnCompleted);
        action.Complete("ConsentFlowNotAvailable");
    }

    /// <summary>Carries the caller's completion to the client's answer.</summary>
    private sealed class CmpFlowAction(Action<bool, string>? onCompleted)
    {
        public void Complete(string? errorCode)
        {
            if (errorCode != null) onCompleted?.Invoke(true, errorCode);
            else onCompleted?.Invoke(false, "The CMP alert was shown successfully.");
        }
    }

    internal static void ResetForNewRun()
    {
        useMaxBanner = false;
        adsEnabled = true;
    }
}
