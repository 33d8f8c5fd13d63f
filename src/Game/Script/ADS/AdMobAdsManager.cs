/*
 * Runs the load, show and reload cycle of five advertisement formats. Initialize has to come
 * first: it builds the banner id chains, and once the network is ready OnInitialized loads the
 * adaptive banner and schedules the collapsible one. Each load hands its outcome to the
 * AdLoadRetry of its format, which clears or raises a failure count and calls the load method
 * again after a wait. Two gates are shared by the full-screen formats: doneAdInterval spaces out
 * interstitials, and blockAppOpenAd holds back app-open advertisements around the others.
 */
using System.Collections;
using System.Globalization;
using Clients.SecondAds;
using Engine;

namespace Game;

/// <summary>
/// The second advertising network. In the game it keeps an adaptive banner at the bottom of the screen and
/// loads a collapsible banner that stays hidden; it also carries interstitial, rewarded and app-open formats
/// that the game never starts. The network calls back on its own thread: every handler that changes state is
/// posted to the network's main-thread executor.
/// </summary>
[RunsWhileSuspended]
public sealed class AdMobAdsManager : PersistentSingleton<AdMobAdsManager>
{
    /// <summary>
    /// Requested is the value that matters to control flow: ShowRewardedAd starts no second load
    /// while it is set. In the three other states a request for an unavailable advertisement loads
    /// at once.
    /// </summary>
    public enum RewardedAdsRequestState { None = 0, Requested = 1, Succeeded = 2, Failed = 3 }

    private const float StartDelay = 15f;
    private const float InterstitialInterval = 30f;
    private const float AppOpenUnlockDelay = 5f;
    private const float CollapsibleLoadDelay = 5f;
    private const float ChainStepDelay = 1f;
    /// <summary>
    /// With these bounds the waits after failures 1, 2, 3 and so on are 2, 4, 8 s, up to 128 s at
    /// the seventh; later failures stay at 128 s.
    /// </summary>
    private const float MinRetryDelay = 2f;
    private const float MaxRetryDelay = 128f;

    private string ad_id_adaptive_banner = ServiceClients.Settings.SecondAds.AdUnits.AdaptiveBanner;
    private string ad_id_collapsible_banner = ServiceClients.Settings.SecondAds.AdUnits.CollapsibleBanner;
    private string ad_id_openapp = "";
    private string ad_id_interstitial = "";
    private string ad_id_rewarded = "";
    private string? interstitalAdsPosition;
    private string? rewardedAdsPosition;
    private ISecondAppOpenAd? appOpenAd;
    private ISecondInterstitialAd? interstitialAd;
    private ISecondRewardedAd? rewardedAd;
    private ISecondBannerView? adaptiveBannerView;
    private ISecondBannerView? collapsibleBannerView;
    /// <summary>
    /// Held from a successful ShowInterstitialAd request until the advertisement closes or fails to
    /// show, then cleared by RunInterstitialCloseAction.
    /// </summary>
    private Action? InterstitialAd_CloseAction;
    private Action? RewardedAd_SucceededAction;
    /// <summary>
    /// True when an interstitial may be shown. It starts false, opens 15 s after initialization,
    /// shuts when an interstitial is shown, and opens again 30 s after an interstitial or rewarded
    /// advertisement has closed.
    /// </summary>
    private bool doneAdInterval;
    private int adaptiveBannerRetryAttemp;
    private int collapsibleBannerRetryAttemp;
    private int interstitialRetryAttempt;
    private int rewardedRetryAttempt;
    private int appOpenRetryAttemp;
    private readonly AdLoadRetry adaptiveBannerRetry, collapsibleBannerRetry, interstitialRetry, rewardedRetry, appOpenRetry;
    /// <summary>
    /// A count, not a flag, so that overlapping reasons to block can each be released on their own.
    /// ShowAppOpenAd demands exactly 0, so each increment needs one matching decrement; a negative
    /// count would block as well.
    /// </summary>
    private int blockAppOpenAd;
    private bool isShowingBannerAd = true;
    /// <summary>
    /// Set when an app-open advertisement arrives; ShowAppOpenAd measures its age from here.
    /// </summary>
    private DateTime appOpenAdLoadTime;
    private bool isInitialized;
    public AdmobIdChain? idChainAdaptiveBanner;
    public AdmobIdChain? idChainCollapsibleBanner;
    private bool removedAds;
    private bool isShowingAppOpenAds;
    private RewardedAdsRequestState rewardedAdsRequestState = RewardedAdsRequestState.None;

    private static ISecondAdNetwork Ads => ServiceClients.SecondAds;

    /// <summary>
    /// Handlers arrive off the main thread, so work on coroutines, views or game events goes
    /// through here. The action runs later, not before Post returns.
    /// </summary>
    private static void Post(Action action) => Ads.MainThread.Post(action);

    private static string RealTimeText => Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture);

    public bool Initialized => isInitialized;

    // every format backs off between 2 s and 128 s; the app-open count is never reset by a load
    public AdMobAdsManager()
    {
        // Each retry gets a reference to its counter field rather than a copy, so the increments
        // made in AdLoadRetry and the zeroing in OnInitialized act on the same number.
        static (float, float) Bounds() => (MinRetryDelay, MaxRetryDelay);
        adaptiveBannerRetry = new AdLoadRetry(this, LoadAdaptiveBannerAd, Bounds, () => ref adaptiveBannerRetryAttemp);
        collapsibleBannerRetry = new AdLoadRetry(this, LoadCollapsibleBannerAd, Bounds, () => ref collapsibleBannerRetryAttemp);
        interstitialRetry = new AdLoadRetry(this, LoadInterstitialAd, Bounds, () => ref interstitialRetryAttempt);
        rewardedRetry = new AdLoadRetry(this, LoadRewardedAd, Bounds, () => ref rewardedRetryAttempt);
        appOpenRetry = new AdLoadRetry(this, LoadAppOpenAd, Bounds, () => ref appOpenRetryAttemp, countsEveryFailure: true);
    }

    // ---- start-up -------------------------------------------------------------------------------

    public void Initialize()
    {
        Log.Info("Admob SDK start: " + RealTimeText);
        // The chains must exist before the network starts, because OnInitialized loads a banner
        // straight away and the load methods read their chain without a null check.
        idChainAdaptiveBanner = new AdmobIdChain([ad_id_adaptive_banner]);
        idChainCollapsibleBanner = new AdmobIdChain([ad_id_collapsible_banner]);
        Ads.Initialize(_ => Post(OnInitialized));
    }

    private void OnInitialized()
    {
        isInitialized = true;
        Log.Info("Admob SDK initialized: " + RealTimeText);
        LoadAdaptiveBannerAd();
        // The first collapsible load goes through the retry object although nothing has failed:
        // the wait is then held there, and a direct call to LoadCollapsibleBannerAd within the 5 s
        // cancels it instead of loading twice.
        collapsibleBannerRetry.ReloadAfter(CollapsibleLoadDelay);
        adaptiveBannerRetryAttemp = 0;
        collapsibleBannerRetryAttemp = 0;
        interstitialRetryAttempt = 0;
        rewardedRetryAttempt = 0;
        appOpenRetryAttemp = 0;
        StartCoroutine(WaitAdsStartDelay());
    }

    private IEnumerator WaitAdsStartDelay()
    {
        // Keeps interstitials back for the first 15 s of real time after initialization.
        doneAdInterval = false;
        yield return new WaitForSecondsRealtime(StartDelay);
        doneAdInterval = true;
    }

    // ---- banners --------------------------------------------------------------------------------

    public void SetBannerAdVisibility(bool flag)
    {
        // The wish is stored even when no banner exists yet; OnAdaptiveBannerLoaded applies it
        // when a load completes.
        isShowingBannerAd = flag;
        UpdateBannerAdVisibility();
    }

    public void SetRemovedAds(bool flag)
    {
        // A repeated value does nothing. Turning removal on also clears the wish to show the
        // banner, so turning it off later does not bring the banner back by itself:
        // SetBannerAdVisibility(true) is needed for that.
        if (flag == removedAds) return;
        removedAds = flag;
        if (removedAds)
        {
            isShowingBannerAd = false;
            UpdateBannerAdVisibility();
        }
    }

    public float GetAdaptiveBannerHeightInPixels(out bool bannerSizeReady)
    {
        // A missing view and a view that reports height 0 both give bannerSizeReady false, so a
        // caller can tell "no size yet" from a real height.
        if (adaptiveBannerView is null)
        {
            bannerSizeReady = false;
            return 0;
        }
        float height = adaptiveBannerView.GetHeightInPixels();
        bannerSizeReady = height > 0;
        return height;
    }

    public void LoadAdaptiveBannerAd()
    {
        // Stops a waiting reload first; otherwise it would fire later and destroy the view made
        // here. It precedes the removedAds check so that a load asked for after removal ends the
        // wait too, and with the early return no further retry follows.
        adaptiveBannerRetry.CancelPending();
        if (removedAds) return;
        DestroyAdaptiveBannerAd();
        var view = Ads.CreateBannerView(idChainAdaptiveBanner!.GetId(),
            Ads.GetLandscapeAnchoredAdaptiveBannerSize(SecondAdSize.FullWidth), SecondAdPosition.Bottom);
        // The handlers are attached before LoadAd, so that no result can arrive unheard.
        adaptiveBannerView = view;
        view.Loaded += () => Post(OnAdaptiveBannerLoaded);
        view.LoadFailed += _ => Post(OnAdaptiveBannerLoadFailed);
        view.FullScreenContentOpened += () => { };
        view.FullScreenContentClosed += () => { };
        // Unlike the load handlers, this one is not posted: the revenue is logged on the thread
        // that reports it.
        view.Paid += value => AdPaidEvent(value, "bottom_adaptive", "banner_ad_unit", "banner");
        view.LoadAd(new SecondAdRequest());
        // The height is announced right after the request, without waiting for the Loaded event.
        AdsEventManager.NotifyEventBannerResized(view.GetHeightInPixels());
        Log.Info("TRY to load adaptive banner: " + idChainAdaptiveBanner.GetId());
    }

    private void OnAdaptiveBannerLoaded()
    {
        Log.Warning("Admob Banner Ad Loaded");
        idChainAdaptiveBanner!.Reset();
        adaptiveBannerRetry.Loaded();
        // Needed because each load makes a new view, which knows nothing of the current wish,
        // removal or app-open state.
        UpdateBannerAdVisibility();
    }

    private void OnAdaptiveBannerLoadFailed() => BannerLoadFailed(idChainAdaptiveBanner!, adaptiveBannerRetry);

    /// <summary>A failed banner load steps down its chain of unit ids, 1 s apart, then backs off at the default id.</summary>
    private static void BannerLoadFailed(AdmobIdChain chain, AdLoadRetry retry)
    {
        // Stepping down the chain uses ReloadAfter, so it leaves the failure count alone; only
        // failures at the default id lengthen the back-off. The step takes effect because the next
        // load asks the chain for its id again.
        if (!chain.IsDefault())
        {
            chain.Next();
            retry.ReloadAfter(ChainStepDelay);
        }
        else
        {
            chain.Reset();
            retry.Failed();
        }
    }

    public void LoadCollapsibleBannerAd()
    {
        collapsibleBannerRetry.CancelPending();
        if (removedAds) return;
        DestroyCollapsibleBannerAd();
        var view = Ads.CreateBannerView(idChainCollapsibleBanner!.GetId(),
            Ads.GetLandscapeAnchoredAdaptiveBannerSize(SecondAdSize.FullWidth), SecondAdPosition.Bottom);
        collapsibleBannerView = view;
        view.Loaded += () => Post(OnCollapsibleBannerLoaded);
        view.LoadFailed += _ => Post(OnCollapsibleBannerLoadFailed);
        view.FullScreenContentOpened += () => { };
        view.FullScreenContentClosed += () => { };
        view.Paid += value => AdPaidEvent(value, "bottom_collapsible", "banner_ad_unit", "banner");
        // The request id is the running time in whole milliseconds, so loads at different moments
        // carry different ids: at 12.5 s it is "12500".
        var request = new SecondAdRequest()
            .AddExtra("collapsible", "bottom")
            .AddExtra("collapsible_request_id", ((int)(Time.RealtimeSinceStartup * 1000f)).ToString(CultureInfo.InvariantCulture));
        // Hidden before the load starts, so the banner does not appear on arrival;
        // ShowCollapsibleBanner is what reveals it.
        view.Hide();
        view.LoadAd(request);
        Log.Info("TRY to load collapsible banner: " + idChainCollapsibleBanner.GetId());
    }

    private void OnCollapsibleBannerLoaded()
    {
        idChainCollapsibleBanner!.Reset();
        collapsibleBannerRetry.Loaded();
    }

    private void OnCollapsibleBannerLoadFailed() => BannerLoadFailed(idChainCollapsibleBanner!, collapsibleBannerRetry);

    public void ShowCollapsibleBanner() => collapsibleBannerView?.Show();

    private void UpdateBannerAdVisibility()
    {
        if (adaptiveBannerView is null) return;
        // All three conditions must hold. Code that changes one of them has to call this method
        // afterwards, since nothing polls them.
        if (isShowingBannerAd && !isShowingAppOpenAds && !removedAds) adaptiveBannerView.Show();
        else adaptiveBannerView.Hide();
    }

    private void DestroyAdaptiveBannerAd()
    {
        adaptiveBannerView?.Destroy();
        adaptiveBannerView = null;
    }

    private void DestroyCollapsibleBannerAd()
    {
        collapsibleBannerView?.Destroy();
        collapsibleBannerView = null;
    }

    /// <summary>
    /// The amount comes in millionths of the currency unit: 1500000 is logged as 1.5.
    /// </summary>
    private static void AdPaidEvent(SecondAdValue adValue, string position, string ad_unit, string ad_format) =>
        FirebaseController.Instance.LogEventAdsRevenue(position, ad_unit, "AdMob", ad_format, adValue.ValueMicros / 1000000.0, adValue.CurrencyCode);

    public override void OnDestroy()
    {
        base.OnDestroy();
        interstitialAd?.Destroy();
        DestroyAdaptiveBannerAd();
        DestroyCollapsibleBannerAd();
    }

    public override void OnApplicationPause(bool pause)
    {
        // Coming back to the game is the trigger for an app-open advertisement; ShowAppOpenAd
        // decides whether one may appear.
        if (!pause) ShowAppOpenAd();
    }

    // ---- the full-screen formats (idle in the game: nothing starts them) ------------------------

    private IEnumerator WaitInterstitalAdsInterval(float interval)
    {
        yield return new WaitForSecondsRealtime(interval);
        doneAdInterval = true;
    }

    private void SetAdsInterval(float interval)
    {
        doneAdInterval = false;
        StartCoroutine(WaitInterstitalAdsInterval(interval));
    }

    private IEnumerator UnlockAppOpenAdsDelayed()
    {
        // The block outlasts the event that ends it by 5 s, so that a resume arriving just after
        // it does not bring up an app-open advertisement. This wait is WaitForSeconds, not the
        // real-time one used by the other coroutines here.
        yield return new WaitForSeconds(AppOpenUnlockDelay);
        blockAppOpenAd--;
    }

    /// <summary>
    /// Pair each call with one UnlockAppOpenAds, whose release takes 5 s to count. Two blocks and
    /// one unlock leave the count at 1, still blocked.
    /// </summary>
    public void BlockAppOpenAds() => blockAppOpenAd++;

    public void UnlockAppOpenAds() => StartCoroutine(UnlockAppOpenAdsDelayed());

    // interstitial

    private void LoadInterstitialAd()
    {
        interstitialRetry.CancelPending();
        DestroyInterstitialAd();
        Ads.LoadInterstitial(ad_id_interstitial, new SecondAdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Post(OnInterstitialLoadFailed);
                return;
            }
            interstitialAd = ad;
            // The count goes up in the callback itself and only its release is posted, so the
            // block does not wait for the main thread. Opening and closing each add 1 and each
            // release it 5 s later.
            ad.FullScreenContentOpened += () => { blockAppOpenAd++; Post(() => StartCoroutine(UnlockAppOpenAdsDelayed())); };
            ad.FullScreenContentClosed += () => { blockAppOpenAd++; Post(OnInterstitialClosed); };
            ad.FullScreenContentFailed += _ => Post(OnInterstitialFailedToShow);
            ad.ImpressionRecorded += () => Post(AdsEventManager.NotifyEventInterstitialAdRecordImpression);
            ad.Paid += value => AdPaidEvent(value, interstitalAdsPosition ?? "", "interstitial_ad_unit", "interstitial");
            Post(() =>
            {
                Log.Warning("Admob Interstitial Ad Loaded");
                interstitialRetry.Loaded();
            });
        });
    }

    private void OnInterstitialLoadFailed() => interstitialRetry.Failed();

    private void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    public void ShowInterstitialAd(string position, Action? CloseAction)
    {
        interstitalAdsPosition = position;
        // If any condition fails, CloseAction runs immediately, so the caller's flow continues
        // whether or not an advertisement appears.
        if (!removedAds && interstitialAd is not null && doneAdInterval && interstitialAd.CanShowAd())
        {
            InterstitialAd_CloseAction = CloseAction;
            doneAdInterval = false;
            interstitialAd.Show();
        }
        else
        {
            CloseAction?.Invoke();
        }
    }

    private void OnInterstitialClosed()
    {
        // The caller's action runs before the reload. LoadInterstitialAd then destroys the
        // advertisement just shown and asks for the next.
        RunInterstitialCloseAction();
        LoadInterstitialAd();
        SetAdsInterval(InterstitialInterval);
        StartCoroutine(UnlockAppOpenAdsDelayed());
    }

    private void OnInterstitialFailedToShow()
    {
        // No app-open release here, because the failure handler, unlike the one for closing, adds
        // no block.
        RunInterstitialCloseAction();
        SetAdsInterval(InterstitialInterval);
        LoadInterstitialAd();
    }

    private void RunInterstitialCloseAction()
    {
        // Cleared before it is invoked, so it runs at most once, and an action stored by a new
        // ShowInterstitialAd call from inside it is not wiped out.
        var action = InterstitialAd_CloseAction;
        InterstitialAd_CloseAction = null;
        action?.Invoke();
    }

    // rewarded

    private void LoadRewardedAd()
    {
        rewardedRetry.CancelPending();
        rewardedAdsRequestState = RewardedAdsRequestState.Requested;
        DestroyRewardedAd();
        Ads.LoadRewarded(ad_id_rewarded, new SecondAdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Post(OnRewardedLoadFailed);
                return;
            }
            Post(() =>
            {
                Log.Warning("Admob Rewarded Ad Loaded");
                rewardedAdsRequestState = RewardedAdsRequestState.Succeeded;
                rewardedRetry.Loaded();
                AdsEventManager.NotifyEventRewardedAdStateChanged(true);
            });
            rewardedAd = ad;
            ad.FullScreenContentOpened += () => { };
            ad.FullScreenContentFailed += _ => Post(() => { rewardedAdsRequestState = RewardedAdsRequestState.None; LoadRewardedAd(); });
            ad.FullScreenContentClosed += () => { blockAppOpenAd++; Post(OnRewardedClosed); };
            ad.Paid += value => AdPaidEvent(value, rewardedAdsPosition ?? "", "rewarded_ad_unit", "rewarded");
            ad.ImpressionRecorded += AdsEventManager.NotifyEventRewardedAdRecordImpression;
        });
    }

    private void OnRewardedLoadFailed()
    {
        // Failed rather than Requested while the back-off runs, so a player's request in
        // ShowRewardedAd can load at once; that load cancels the wait.
        rewardedAdsRequestState = RewardedAdsRequestState.Failed;
        rewardedRetry.Failed();
    }

    private void DestroyRewardedAd()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
    }

    public bool IsRewardedReady() => rewardedAd is not null && rewardedAd.CanShowAd();

    public void ShowRewardedAd(string position, Action? SucceededAction)
    {
        rewardedAdsPosition = position;
        if (IsRewardedReady())
        {
            RewardedAd_SucceededAction = SucceededAction;
            // The action is taken and cleared on the main thread when the reward callback comes.
            // Without a ready advertisement SucceededAction is neither stored nor called; the
            // caller learns of it through the events below.
            rewardedAd!.Show(_ => Post(() =>
            {
                var action = RewardedAd_SucceededAction;
                RewardedAd_SucceededAction = null;
                action?.Invoke();
            }));
            AdsEventManager.NotifyEventRewardedAdStateChanged(false);
        }
        else if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            AdsEventManager.NotifyEventRewardedAdsNotReadyCauseInternetNotReachable();
        }
        else
        {
            if (rewardedAdsRequestState != RewardedAdsRequestState.Requested) LoadRewardedAd();
            AdsEventManager.NotifyEventRewardedAdsNotReadyCauseLoading();
        }
    }

    private void OnRewardedClosed()
    {
        rewardedAdsRequestState = RewardedAdsRequestState.None;
        // Dropped without Destroy, so the DestroyRewardedAd inside LoadRewardedAd finds nothing to
        // act on. The success action is left in place, so a reward posted after the close still
        // reaches the caller.
        rewardedAd = null;
        LoadRewardedAd();
        SetAdsInterval(InterstitialInterval);
        StartCoroutine(UnlockAppOpenAdsDelayed());
    }

    // app-open

    private void LoadAppOpenAd()
    {
        appOpenRetry.CancelPending();
        Ads.LoadAppOpen(ad_id_openapp, new SecondAdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Post(OnAppOpenLoadFailed);
                return;
            }
            // The whole set-up is posted, so appOpenAd and its load time change together on the
            // main thread, where ShowAppOpenAd tests them.
            Post(() =>
            {
                appOpenAd = ad;
                ad.FullScreenContentClosed += () => { blockAppOpenAd++; Post(OnAppOpenClosed); };
                ad.FullScreenContentFailed += _ => Post(OnAppOpenFailedToShow);
                // The banner is hidden while the app-open advertisement is up; OnAppOpenClosed
                // lifts this.
                ad.FullScreenContentOpened += () => Post(() => { isShowingAppOpenAds = true; UpdateBannerAdVisibility(); });
                ad.ImpressionRecorded += () => { };
                ad.Paid += value => AdPaidEvent(value, AdsPosition.none, "app_open_unit", "app_open");
                appOpenAdLoadTime = ServiceClients.UtcNow;
                appOpenRetry.Loaded();
            });
        });
    }

    private void OnAppOpenLoadFailed() => appOpenRetry.Failed();

    private void DestroyAppOpenAd()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
    }

    public bool ShowAppOpenAd()
    {
        // An advertisement is usable for less than 2 hours after loading: one loaded at 10:00 can
        // be shown at 11:59 but not at 12:00. True means only that showing was requested; a
        // failure comes later, through OnAppOpenFailedToShow.
        if (removedAds || blockAppOpenAd != 0 || isShowingAppOpenAds || appOpenAd is null
            || (ServiceClients.UtcNow - appOpenAdLoadTime).TotalHours >= 2)
            return false;
        appOpenAd.Show();
        AdsEventManager.NotifyEventAppOpenAdReadyToShow();
        return true;
    }

    private void OnAppOpenClosed()
    {
        DestroyAppOpenAd();
        // The flag must fall before UpdateBannerAdVisibility runs, or the banner would stay
        // hidden.
        isShowingAppOpenAds = false;
        LoadAppOpenAd();
        StartCoroutine(UnlockAppOpenAdsDelayed());
        UpdateBannerAdVisibility();
        AdsEventManager.NotifyEventAppOpenAdClosed();
    }

    private void OnAppOpenFailedToShow()
    {
        DestroyAppOpenAd();
        LoadAppOpenAd();
        // A failure raises the same closed event as a normal end, so listeners get an end signal
        // either way.
        AdsEventManager.NotifyEventAppOpenAdClosed();
    }
}
