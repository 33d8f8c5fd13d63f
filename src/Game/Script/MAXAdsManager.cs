/*
 * Runs four advertisement formats through the same cycle: load, show, and load again once the
 * advertisement is hidden or fails to display. Initialize starts the network once, and its start
 * report leads to OnSdkStarted, which attaches the handlers and asks for the first loads. Two
 * pieces of state link the formats: doneAdsInterval paces interstitials and is also reset by a
 * closed rewarded advertisement, and blockAppOpenAd holds app-open advertisements back around the
 * other full-screen ones. Callers' actions wait in fields until the matching network event takes
 * them out and runs them.
 */
using System.Collections;
using System.Globalization;
using Clients;
using Clients.PrimaryAds;
using Engine;

namespace Game;

/// <summary>
/// The primary advertising network: banner, interstitial, rewarded and app-open advertisements, their load
/// retries, pacing and revenue reports. Reached only through <see cref="AdsUtility"/>. Its waits count real
/// time (they go on behind a full-screen advertisement), except the app-open unlock wait, which counts game time.
/// </summary>
[RunsWhileSuspended]
public sealed class MAXAdsManager : PersistentSingleton<MAXAdsManager>
{
    // Operator settings, set when the clients are installed.
    public static string maxSdkKey = "";
    public static string ad_id_interstitial = "";
    public static string ad_id_rewarded = "";
    public static string ad_id_banner = "";
    public static string ad_id_appopen = "";
    /// <summary>
    /// Static, so it outlives the instance: a second Initialize returns before it can subscribe or
    /// start the network again.
    /// </summary>
    private static bool maxSdkStarted;

    public enum RewardedAdsRequestState { None = 0, Requested = 1, Succeeded = 2, Failed = 3 }

    private const float AdsStartDelay = 10f;
    private const float BannerCreateDelay = 0.5f;
    private const float FirstInterstitialLoadDelay = 1f;
    private const float RewardHandOverDelay = 0.25f;
    private const float AppOpenUnlockDelay = 5f;
    private const double AppOpenMaxAgeHours = 2;

    private Action? InterstitialAd_CloseAction;
    private Action? RewardedAd_SucceededAction;
    /// <summary>
    /// True when an interstitial may show. It starts false, opens when the start delay ends, closes
    /// as an interstitial is shown, and opens again after the interval that follows the close.
    /// </summary>
    private bool doneAdsInterval;
    private int interstitialRetryAttempt;
    private int rewardedRetryAttempt;
    private readonly AdLoadRetry interstitialRetry, rewardedRetry, appOpenRetry;
    private bool isInitialized;
    /// <summary>
    /// The caller's wish, not what is on screen: UpdateBannerAdVisibility combines it with
    /// removedAds and isShowingAppOpenAds.
    /// </summary>
    private bool isShowingBanner = true;
    private float bannerHeight;
    private bool isShowingAppOpenAds;
    /// <summary>
    /// A count rather than a flag, because several blocks can overlap. App-open advertisements need
    /// it to be exactly 0, so a new place that raises it also has to arrange the matching decrease.
    /// </summary>
    private int blockAppOpenAd;
    /// <summary>
    /// The minimum date makes the advertisement count as too old until a load has been reported.
    /// </summary>
    private DateTime appOpenAdLoadTime = DateTime.MinValue;
    private int appOpenRetryAttemp;
    /// <summary>
    /// Requested means a load is under way, and ShowRewardedAd reads it to avoid asking for a
    /// second one.
    /// </summary>
    private RewardedAdsRequestState rewardedAdsRequestState = RewardedAdsRequestState.None;
    private bool removedAds;
    private PrimarySdkConfiguration? sdkConfiguration;

    private static IPrimaryAdNetwork Ads => ServiceClients.PrimaryAds;

    // the bounds are read from the remote configuration at each retry; the app-open count is never reset
    public MAXAdsManager()
    {
        static (float, float) InterstitialBounds() => (RemoteConfigController.interstitialAd_MinReloadFailedDelay, RemoteConfigController.interstitialAd_MaxReloadFailedDelay);
        // The last argument returns the field by reference, so the retry object works on this
        // object's own counter and not on a copy.
        interstitialRetry = new AdLoadRetry(this, LoadInterstitialAd, InterstitialBounds, () => ref interstitialRetryAttempt);
        rewardedRetry = new AdLoadRetry(this, LoadRewardedAd,
            () => (RemoteConfigController.rewardedAd_MinReloadFailedDelay, RemoteConfigController.rewardedAd_MaxReloadFailedDelay),
            () => ref rewardedRetryAttempt);
        appOpenRetry = new AdLoadRetry(this, LoadAppOpenAd, InterstitialBounds, () => ref appOpenRetryAttemp, countsEveryFailure: true);
    }

    /// <summary>The network has reported itself started.</summary>
    public bool Initialized => isInitialized;

    /// <summary>What the network reported when it started, or null before.</summary>
    public PrimarySdkConfiguration? SdkConfiguration => sdkConfiguration;

    public bool IsShowingAppOpenAds => isShowingAppOpenAds;

    public override void OnDestroy() => base.OnDestroy();

    // ---- start-up -------------------------------------------------------------------------------

    public void Initialize()
    {
        if (maxSdkStarted) return;
        maxSdkStarted = true;
        // Subscribed before Initialize is called, so a start report that comes back at once is not
        // missed.
        Ads.Started += OnSdkStarted;
        Ads.SetSdkKey(maxSdkKey);
        Ads.Initialize();
        // The ten seconds count from here and not from the network's start report, so a slow start
        // uses up part or all of them.
        StartCoroutine(WaitAdsStartDelay());
    }

    private IEnumerator WaitAdsStartDelay()
    {
        doneAdsInterval = false;
        yield return new WaitForSecondsRealtime(AdsStartDelay);
        doneAdsInterval = true;
    }

    private void OnSdkStarted(PrimarySdkConfiguration configuration)
    {
        sdkConfiguration = configuration;
        Log.Info("MAX SDK Initialized: " + Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture));
        isInitialized = true;
        // The four calls below attach handlers with +=, so running this method twice would make
        // each event act twice: two reloads per close and two revenue reports per impression.
        InitializeAppOpenAds();
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        Log.Warning("consentFlowUserGeography:" + configuration.ConsentFlowUserGeography);
    }

    // ---- banner ---------------------------------------------------------------------------------

    private void InitializeBannerAds()
    {
        Ads.Banners.RevenuePaid += OnBannerAdRevenuePaidEvent;
        // Leaves after the revenue handler is attached but before a banner is created, so the
        // height stays 0 and no resize is announced.
        if (removedAds) return;
        StartCoroutine(CreateBannerAdDelayed(BannerCreateDelay));
        // Announced before the banner exists, so that listeners need not wait for the delayed
        // creation. CreateBannerAd measures and announces the height again.
        bannerHeight = AdaptiveBannerHeightPixels();
        AdsEventManager.NotifyEventBannerResized(bannerHeight);
    }

    private IEnumerator CreateBannerAdDelayed(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        CreateBannerAd();
    }

    private void CreateBannerAd()
    {
        var banners = Ads.Banners;
        banners.Create(ad_id_banner, BannerPosition.BottomCenter);
        banners.SetExtraParameter(ad_id_banner, "adaptive_banner", "true");
        banners.UpdatePosition(ad_id_banner, BannerPosition.BottomCenter);
        // Applies whatever was decided during the creation delay: if advertisements were removed
        // or the banner was switched off in that half second, the new banner is hidden here.
        UpdateBannerAdVisibility();
        banners.SetBackgroundColor(ad_id_banner, new AdColor(0, 0, 0, 1));
        bannerHeight = AdaptiveBannerHeightPixels();
        AdsEventManager.NotifyEventBannerResized(bannerHeight);
        Log.Info("banner height max: " + bannerHeight.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The height is scaled from units of 1/160 inch to pixels: a height of 50 on a 320 dpi screen
    /// gives 50 * (320 / 160) = 100 pixels.
    /// </summary>
    private static float AdaptiveBannerHeightPixels() => Ads.Banners.GetAdaptiveHeight(-1) * (Screen.Dpi / 160f);

    public void SetBannerAdVisibility(bool flag)
    {
        isShowingBanner = flag;
        UpdateBannerAdVisibility();
    }

    public void UpdateBannerAdVisibility()
    {
        // One reason to hide is enough, and Show needs all three to be absent. Code that changes
        // one of these flags must call this method afterwards, or the banner keeps its former
        // state.
        if (!isShowingBanner || removedAds || isShowingAppOpenAds) Ads.Banners.Hide(ad_id_banner);
        else Ads.Banners.Show(ad_id_banner);
    }

    public float GetBannerHeightInPixels(out bool bannerSizeReady)
    {
        // Ready means that a height has been measured, not that the banner is visible: hiding the
        // banner leaves the value as it is.
        bannerSizeReady = bannerHeight > 0;
        return bannerHeight;
    }

    private static float Dp2Px(float dp) => dp * (Screen.Dpi / 160f);

    /// <summary>Switches advertisements off (rewarded ones stay); the saved switch follows and is written.</summary>
    public void SetRemovedAds(bool flag)
    {
        // An unchanged value ends here, which spares a needless write of the save.
        if (flag == removedAds) return;
        removedAds = flag;
        if (SaveAndLoad.instance is { } saveAndLoad)
        {
            saveAndLoad.saveGameClass.removeAds = flag;
            saveAndLoad.Save();
        }
        if (removedAds)
        {
            // Clears the caller's wish as well, so setting removedAds back to false does not bring
            // the banner back by itself: SetBannerAdVisibility(true) has to follow.
            isShowingBanner = false;
            UpdateBannerAdVisibility();
        }
    }

    // ---- revenue --------------------------------------------------------------------------------

    private void OnBannerAdRevenuePaidEvent(string adUnitId, PrimaryAdInfo? adInfo) =>
        ImpressionSuccessEvent(adInfo, "banner", AdsPosition.positionBanner);

    private void OnAppOpenAdRevenuePaidEvent(string adUnitId, PrimaryAdInfo? adInfo) =>
        ImpressionSuccessEvent(adInfo, "app_open", AdsPosition.positionAppOpen);

    private void OnInterstitialAdRevenuePaidEvent(string adUnitId, PrimaryAdInfo? adInfo)
    {
        ImpressionSuccessEvent(adInfo, "interstitial", AdsPosition.positionInterstitial);
        // Raised when the impression is paid, which keeps ShowAppOpenAd from answering a resume
        // during this advertisement. The matching decrease is started by
        // OnInterstitialHiddenEvent. The count goes up even when adInfo is null and nothing is
        // logged.
        blockAppOpenAd++;
        AdsEventManager.NotifyEventInterstitialAdRecordImpression();
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, PrimaryAdInfo? adInfo)
    {
        ImpressionSuccessEvent(adInfo, "rewarded", AdsPosition.positionRewarded);
        // Same pairing as for interstitials, with the decrease started by
        // OnRewardedAdDismissedEvent.
        blockAppOpenAd++;
        AdsEventManager.NotifyEventRewardedAdRecordImpression();
    }

    private static void ImpressionSuccessEvent(PrimaryAdInfo? adInfo, string format, string position)
    {
        if (adInfo is null) return;
        FirebaseController.Instance.LogEventAdsRevenue(position, adInfo.AdUnitIdentifier, adInfo.NetworkName, format, adInfo.Revenue, "usd");
    }

    // ---- interstitial ---------------------------------------------------------------------------

    private void InitializeInterstitialAds()
    {
        var f = Ads.Interstitials;
        f.Loaded += OnInterstitialLoadedEvent;
        f.LoadFailed += OnInterstitialLoadFailedEvent;
        f.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        f.Hidden += OnInterstitialHiddenEvent;
        f.Displayed += OnInterstitialDisplayedEvent;
        f.Clicked += OnInterstitialClickedEvent;
        f.RevenuePaid += OnInterstitialAdRevenuePaidEvent;
        // The handlers above are in place before this first load is asked for, so its result
        // reaches them.
        StartCoroutine(LoadInterstitialAdDelay(FirstInterstitialLoadDelay));
    }

    private void LoadInterstitialAd() => Ads.Interstitials.Load(ad_id_interstitial);

    private bool IsInterstitialLoaded() => Ads.Interstitials.IsReady(ad_id_interstitial);

    private IEnumerator LoadInterstitialAdDelay(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        LoadInterstitialAd();
    }

    private IEnumerator WaitInterstitalAdsInterval(float interval)
    {
        yield return new WaitForSecondsRealtime(interval);
        doneAdsInterval = true;
    }

    private void SetAdsInterval(float interval)
    {
        doneAdsInterval = false;
        StartCoroutine(WaitInterstitalAdsInterval(interval));
    }

    /// <summary>Shows an interstitial when one may show; the closed action runs in every case, exactly once.</summary>
    public void ShowInterstitialAd(string position, Action? ClosedEvent)
    {
        // The order of the cases decides the outcome: removed advertisements come first, then
        // pacing, then readiness. In the three cases that show nothing the caller's action runs
        // immediately, so the game's flow goes on without waiting for a network event.
        if (removedAds)
        {
            ClosedEvent?.Invoke();
        }
        else if (!doneAdsInterval)
        {
            ClosedEvent?.Invoke();
            // Logged only when an advertisement was ready, so the event counts chances lost to
            // pacing and not those lost to a missing load.
            if (IsInterstitialLoaded()) FirebaseController.Instance.LogEvent("ad_failed_interval");
        }
        else if (IsInterstitialLoaded())
        {
            InterstitialAd_CloseAction = ClosedEvent;
            // Closed before Show, so another request made while this one is on screen takes the
            // pacing branch above and cannot overwrite the stored close action.
            doneAdsInterval = false;
            Ads.Interstitials.Show(ad_id_interstitial);
        }
        else
        {
            ClosedEvent?.Invoke();
        }
    }

    private void OnInterstitialLoadedEvent(string adUnitId, PrimaryAdInfo adInfo)
    {
        interstitialRetry.Loaded();
        Log.Warning("Max Interstitial Ads Loaded");
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, PrimaryErrorInfo errorInfo) => interstitialRetry.Failed();

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, PrimaryErrorInfo errorInfo, PrimaryAdInfo adInfo)
    {
        // Nothing was displayed, yet the caller still waits for its action, so it runs as it does
        // after a normal close. The interval starts over as well.
        RunInterstitialCloseAction();
        SetAdsInterval(RemoteConfigController.interstitialAd_Interval);
        LoadInterstitialAd();
    }

    private void OnInterstitialHiddenEvent(string adUnitId, PrimaryAdInfo adInfo)
    {
        // Runs while doneAdsInterval is still false, so an action that asks for another
        // interstitial has its own close action run at once instead of showing two in a row.
        RunInterstitialCloseAction();
        LoadInterstitialAd();
        SetAdsInterval(RemoteConfigController.interstitialAd_Interval);
        StartCoroutine(UnlockAppOpenAdsDelayed());
    }

    // The stored action is taken out before it runs, so an action that asks for the next interstitial keeps its own.
    private void RunInterstitialCloseAction()
    {
        var action = InterstitialAd_CloseAction;
        InterstitialAd_CloseAction = null;
        action?.Invoke();
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, PrimaryAdInfo adInfo) { }

    private void OnInterstitialClickedEvent(string adUnitId, PrimaryAdInfo adInfo) { }

    // ---- rewarded -------------------------------------------------------------------------------

    private void InitializeRewardedAds()
    {
        var f = Ads.RewardedAds;
        f.Loaded += OnRewardedAdLoadedEvent;
        f.LoadFailed += OnRewardedAdFailedEvent;
        f.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        f.Displayed += OnRewardedAdDisplayedEvent;
        f.Clicked += OnRewardedAdClickedEvent;
        f.Hidden += OnRewardedAdDismissedEvent;
        f.RewardEarned += OnRewardedAdReceivedRewardEvent;
        f.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        LoadRewardedAd();
    }

    private void LoadRewardedAd()
    {
        Ads.RewardedAds.Load(ad_id_rewarded);
        rewardedAdsRequestState = RewardedAdsRequestState.Requested;
    }

    public bool IsRewardedReady() => Ads.RewardedAds.IsReady(ad_id_rewarded);

    /// <summary>
    /// Shows a rewarded advertisement when one is ready; otherwise the request is dropped (the success action
    /// never runs) and, with the network reachable, a load is asked for unless one is under way.
    /// </summary>
    public void ShowRewardedAd(string position, Action? succeededEvent)
    {
        if (IsRewardedReady())
        {
            // Kept until the network reports the reward. Closing the advertisement early does not
            // run it, and the next one shown replaces it.
            RewardedAd_SucceededAction = succeededEvent;
            Ads.RewardedAds.Show(ad_id_rewarded);
            AdsEventManager.NotifyEventRewardedAdStateChanged(false);
        }
        else if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            AdsEventManager.NotifyEventRewardedAdsNotReadyCauseInternetNotReachable();
        }
        else
        {
            // Drops a waiting retry first, since the player's request loads right away and the
            // retry would otherwise ask a second time.
            rewardedRetry.CancelPending();
            if (rewardedAdsRequestState != RewardedAdsRequestState.Requested) LoadRewardedAd();
            AdsEventManager.NotifyEventRewardedAdsNotReadyCauseLoading();
        }
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, PrimaryAdInfo adInfo)
    {
        Log.Warning("Max Rewarded Ads Loaded");
        rewardedAdsRequestState = RewardedAdsRequestState.Succeeded;
        rewardedRetry.Loaded();
        AdsEventManager.NotifyEventRewardedAdStateChanged(true);
    }

    private void OnRewardedAdFailedEvent(string adUnitId, PrimaryErrorInfo errorInfo)
    {
        rewardedAdsRequestState = RewardedAdsRequestState.Failed;
        rewardedRetry.Failed();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, PrimaryErrorInfo errorInfo, PrimaryAdInfo adInfo)
    {
        rewardedAdsRequestState = RewardedAdsRequestState.None;
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, PrimaryAdInfo adInfo) { }

    private void OnRewardedAdClickedEvent(string adUnitId, PrimaryAdInfo adInfo) { }

    private void OnRewardedAdDismissedEvent(string adUnitId, PrimaryAdInfo adInfo)
    {
        // LoadRewardedAd sets the state to Requested straight away, so None does not last beyond
        // the next line.
        rewardedAdsRequestState = RewardedAdsRequestState.None;
        LoadRewardedAd();
        // A rewarded advertisement restarts the interstitial pacing with its own interval, so an
        // interstitial does not follow directly even if one was allowed before.
        SetAdsInterval(RemoteConfigController.interstitialAdRewarded_Interval);
        StartCoroutine(UnlockAppOpenAdsDelayed());
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, PrimaryReward reward, PrimaryAdInfo adInfo)
    {
        // The success action hangs on this event and not on the close, so dismissing the
        // advertisement without a reward grants nothing. The short wait counts real time and ends
        // even while game time stands still.
        StartCoroutine(InvokeRewardedAdsSucceeded_Delayed());
        FirebaseController.Instance.LogEventAdsShow("rewarded", "non-id", AdsPosition.positionRewarded, "success", "no reason");
    }

    private IEnumerator InvokeRewardedAdsSucceeded_Delayed()
    {
        yield return new WaitForSecondsRealtime(RewardHandOverDelay);
        // taken out before it runs, so a success action that asks for another rewarded advertisement keeps its own
        var action = RewardedAd_SucceededAction;
        RewardedAd_SucceededAction = null;
        action?.Invoke();
    }

    // ---- app-open and pause ---------------------------------------------------------------------

    private void InitializeAppOpenAds()
    {
        var f = Ads.AppOpenAds;
        f.RevenuePaid += OnAppOpenAdRevenuePaidEvent;
        f.Displayed += OnAppOpenAdDisplayedEvent;
        f.DisplayFailed += OnAppOpenAdDisplayFailedEvent;
        f.Hidden += OnAppOpenAdHiddenEvent;
        f.Loaded += OnAppOpenAdLoadedEvent;
        f.LoadFailed += OnAppOpenAdLoadFailedEvent;
        LoadAppOpenAd();
    }

    private void LoadAppOpenAd() => Ads.AppOpenAds.Load(ad_id_appopen);

    private bool IsAppOpenAdAvailable() => Ads.AppOpenAds.IsReady(ad_id_appopen);

    /// <summary>
    /// An advertisement loaded at 10:00 can show at 11:59 but no longer at 12:00, because exactly
    /// two hours is not below the limit, even if the network still reports it ready.
    /// </summary>
    public bool IsAppOpenReady() =>
        !removedAds && blockAppOpenAd == 0 && !isShowingAppOpenAds && IsAppOpenAdAvailable()
        && (ServiceClients.UtcNow - appOpenAdLoadTime).TotalHours < AppOpenMaxAgeHours;

    /// <summary>Shows the app-open advertisement when allowed; true when one is being shown.</summary>
    public bool ShowAppOpenAd()
    {
        if (!IsAppOpenReady()) return false;
        Ads.AppOpenAds.Show(ad_id_appopen);
        AdsEventManager.NotifyEventAppOpenAdReadyToShow();
        return true;
    }

    public void BlockAppOpenAds() => blockAppOpenAd++;

    public void UnlockAppOpenAds() => StartCoroutine(UnlockAppOpenAdsDelayed());

    private void BlockAppOpenAds_Unite() => blockAppOpenAd++;

    private void UnlockAppOpenAds_Unite() => StartCoroutine(UnlockAppOpenAdsDelayed());

    private IEnumerator UnlockAppOpenAdsDelayed()
    {
        // The block outlasts the advertisement by five seconds of game time, so ShowAppOpenAd
        // returns false when the game resumes from it. Overlapping waits each take off one.
        yield return new WaitForSeconds(AppOpenUnlockDelay);
        blockAppOpenAd--;
    }

    private void OnAppOpenAdLoadedEvent(string adUnitId, PrimaryAdInfo adInfo)
    {
        appOpenAdLoadTime = ServiceClients.UtcNow;
        appOpenRetry.Loaded();
        Log.Warning("Max AppOpen Ads Loaded");
    }

    private void OnAppOpenAdLoadFailedEvent(string adUnitId, PrimaryErrorInfo errorInfo) => appOpenRetry.Failed();

    private void OnAppOpenAdDisplayedEvent(string adUnitId, PrimaryAdInfo adInfo)
    {
        // Set before the banner update, which reads it to hide the banner behind the
        // advertisement.
        isShowingAppOpenAds = true;
        UpdateBannerAdVisibility();
    }

    private void OnAppOpenAdHiddenEvent(string adUnitId, PrimaryAdInfo adInfo)
    {
        // Raised before isShowingAppOpenAds is cleared, so there is no moment between the two in
        // which IsAppOpenReady could allow the next one. The wait started below takes it off
        // again.
        blockAppOpenAd++;
        StartCoroutine(UnlockAppOpenAdsDelayed());
        isShowingAppOpenAds = false;
        LoadAppOpenAd();
        // Has to come after the flag is cleared, or the banner would stay hidden.
        UpdateBannerAdVisibility();
        AdsEventManager.NotifyEventAppOpenAdClosed();
    }

    private void OnAppOpenAdDisplayFailedEvent(string adUnitId, PrimaryErrorInfo errorInfo, PrimaryAdInfo adInfo)
    {
        LoadAppOpenAd();
        // ShowAppOpenAd has already announced the advertisement, so a failed display is reported
        // as closed too and listeners get an end in both cases.
        AdsEventManager.NotifyEventAppOpenAdClosed();
    }

    public override void OnApplicationPause(bool pause)
    {
        // The position text is shared and is read later, when the revenue of an app-open
        // advertisement is reported. Coming back to the foreground tries to show one, and
        // IsAppOpenReady decides.
        if (pause) AdsPosition.positionAppOpen = "app_paused";
        else ShowAppOpenAd();
    }

    /// <summary>
    /// Without this, Initialize would return at once in a second run within the same process.
    /// </summary>
    internal static void ResetForNewRun() => maxSdkStarted = false;
}
