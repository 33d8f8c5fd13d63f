/*
 * Simulates an advertising network on the shared clock: starting, loading, showing and paying are
 * callbacks that the clock runs later. The network object checks requests, asks the fill source
 * whether an ad is found, and hands out banner views and full-screen ads that call back into it
 * for the clock, screen, settings and prices. Banners stay in its list until destroyed, and the
 * screen reads their state through AddCurrentBanners. Initialize must have completed before a load
 * is requested, otherwise that load ends in an error.
 */
using Clients.Settings;

namespace Clients.SecondAds;

/// <summary>Local simulation of the second advertising network.</summary>
public sealed class SecondAdNetwork : ISecondAdNetwork, IBannerSource
{
    readonly ClientClock clock;
    readonly AdScreen screen;
    readonly AdFill fill;
    /// <summary>
    /// Holds each created banner, loaded or not, until its Destroy calls Forget.
    /// </summary>
    readonly List<SecondBannerView> views = [];

    public SecondAdNetwork(SecondAdSettings settings, ClientClock clock, AdScreen screen, Random random)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(random);
        Settings = settings;
        this.clock = clock;
        this.screen = screen;
        fill = new AdFill(settings, random);
        MainThread = new Executor(clock);
        screen.AddBannerSource(this);
    }

    public SecondAdSettings Settings { get; }

    public IMainThreadExecutor MainThread { get; }

    public bool IsInitialized { get; private set; }

    internal ClientClock Clock => clock;
    internal AdScreen Screen => screen;

    sealed class Executor(ClientClock clock) : IMainThreadExecutor
    {
        public void Post(Action action)
        {
            ArgumentNullException.ThrowIfNull(action);
            clock.Post(action);
        }
    }

    /// <summary>Starts the network; the completion comes after the start delay (again for each call).</summary>
    public void Initialize(Action<SecondInitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        // The callback is dropped and IsInitialized stays false, so later loads are answered with
        // NotStarted.
        if (Settings.Failures.NeverStarts)
            return;
        // The delay is chosen at the call: repeat calls after the start complete with delay 0, but
        // two calls made before it each wait the full delay.
        clock.Schedule(IsInitialized ? 0 : Settings.StartDelaySeconds, () =>
        {
            IsInitialized = true;
            onComplete(new SecondInitializationStatus(true, "Started"));
        });
    }

    public SecondAdSize GetLandscapeAnchoredAdaptiveBannerSize(int widthDp)
    {
        // Only the FullWidth marker selects the screen width; other negative widths become 0.
        float width = widthDp == SecondAdSize.FullWidth ? screen.Metrics.WidthDp : Math.Max(0, widthDp);
        return new SecondAdSize((int)MathF.Round(width), (int)ScreenMetrics.AdaptiveBannerHeightDp(width), true);
    }

    public ISecondBannerView CreateBannerView(string adUnitId, SecondAdSize size, SecondAdPosition position)
    {
        ArgumentNullException.ThrowIfNull(size);
        // A null id is accepted as empty here and surfaces later, when LoadAd reports
        // InvalidRequest.
        var view = new SecondBannerView(this, fill, adUnitId ?? "", size, position);
        views.Add(view);
        return view;
    }

    public void LoadInterstitial(string adUnitId, SecondAdRequest request, Action<ISecondInterstitialAd?, SecondAdError?> onLoaded) =>
        LoadFullScreen(adUnitId, request, AdFormat.Interstitial, onLoaded);

    public void LoadRewarded(string adUnitId, SecondAdRequest request, Action<ISecondRewardedAd?, SecondAdError?> onLoaded) =>
        LoadFullScreen(adUnitId, request, AdFormat.Rewarded, onLoaded);

    public void LoadAppOpen(string adUnitId, SecondAdRequest request, Action<ISecondAppOpenAd?, SecondAdError?> onLoaded) =>
        LoadFullScreen(adUnitId, request, AdFormat.AppOpen, onLoaded);

    /// <summary>
    /// Shared by the three formats. TAd must be an interface that SecondFullScreenAd implements,
    /// because the `as` cast would otherwise deliver null with no error. The callback gets either
    /// an ad or an error, with the other argument null.
    /// </summary>
    void LoadFullScreen<TAd>(string adUnitId, SecondAdRequest request, AdFormat format, Action<TAd?, SecondAdError?> onLoaded)
        where TAd : class
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        adUnitId ??= "";
        // Judged at the request, not at the answer: with a start delay of 1 s and a latency of 0.5
        // s, a load asked for at 0.8 s is answered at 1.3 s with NotStarted, although the network
        // is running by then.
        var error = LoadProblemAtRequest(adUnitId);
        clock.Schedule(Settings.LoadLatencySeconds, () =>
        {
            error ??= fill.Fills() ? null : new SecondAdError(SecondAdError.NoFill, "No advertisement available.");
            if (error != null)
                onLoaded(null, error);
            else
                onLoaded(new SecondFullScreenAd(this, adUnitId, format) as TAd, null);
        });
    }

    internal SecondAdError? LoadProblemAtRequest(string adUnitId)
    {
        if (adUnitId.Length == 0)
            return new SecondAdError(SecondAdError.InvalidRequest, "The ad-unit id is empty.");
        if (!IsInitialized)
            return new SecondAdError(SecondAdError.NotStarted, "The network has not started.");
        return null;
    }

    /// <summary>
    /// Converts to millionths: 0.01 becomes 10000 and 0.0005 becomes 500. Rounding comes before the
    /// cast because a product just under a whole number would otherwise lose a unit.
    /// </summary>
    internal SecondAdValue ValueOf(AdFormat format) =>
        new((long)Math.Round(Settings.Revenue.For(format) * 1_000_000), Settings.Currency);

    internal void Forget(SecondBannerView view) => views.Remove(view);

    /// <summary>
    /// Appends without clearing the list, and includes hidden or unloaded banners, marked by
    /// IsOnScreen.
    /// </summary>
    public void AddCurrentBanners(List<BannerPresentation> into)
    {
        foreach (var view in views)
        {
            into.Add(new BannerPresentation(Settings.NetworkName, view.AdUnitId,
                view.Position == SecondAdPosition.Bottom ? BannerPosition.BottomCenter : BannerPosition.TopCenter,
                view.IsOnScreen, view.GetWidthInPixels(), view.KnownHeightPixels, AdColor.Black));
        }
    }
}

/// <summary>
/// A banner is on screen while it is loaded, wanted and not destroyed. Each change to one of these
/// flags is followed by UpdateImpressions, which starts or stops the chain of paid impressions.
/// </summary>
sealed class SecondBannerView(SecondAdNetwork network, AdFill fill, string adUnitId, SecondAdSize size, SecondAdPosition position)
    : ISecondBannerView
{
    /// <summary>
    /// Starts true, so a banner appears after loading without a call to Show.
    /// </summary>
    bool wantVisible = true;
    /// <summary>
    /// Stays true when a later load fails, so the earlier banner remains on screen.
    /// </summary>
    bool loaded;
    bool destroyed;
    /// <summary>
    /// True for one unbroken stay on screen; keeps a repeated Show or a reload from starting a
    /// second impression chain.
    /// </summary>
    bool onScreenSession;
    ScheduledCall? nextImpression;

    public string AdUnitId { get; } = adUnitId;
    public SecondAdPosition Position { get; } = position;
    public SecondAdRequest? LastRequest { get; private set; }

    public event Action? Loaded;
    public event Action<SecondAdError>? LoadFailed;
    public event Action<SecondAdValue>? Paid;

    // A simulated banner is never clicked, so it never opens full-screen content.
    public event Action? FullScreenContentOpened { add { } remove { } }
    public event Action? FullScreenContentClosed { add { } remove { } }

    internal bool IsOnScreen => loaded && wantVisible && !destroyed;

    /// <summary>
    /// 0 before the first successful load; afterwards a height of 50 at 2 pixels per dp gives 100.
    /// </summary>
    internal float KnownHeightPixels => loaded ? size.Height * network.Screen.Metrics.PixelsPerDp : 0;

    public void LoadAd(SecondAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed)
            return;
        LastRequest = request;
        var error = network.LoadProblemAtRequest(AdUnitId);
        network.Clock.Schedule(network.Settings.LoadLatencySeconds, () =>
        {
            // The view may have been destroyed during the latency, and a destroyed view raises no
            // events.
            if (destroyed)
                return;
            error ??= fill.Fills() ? null : new SecondAdError(SecondAdError.NoFill, "No banner available.");
            if (error != null)
            {
                LoadFailed?.Invoke(error);
                return;
            }
            // Set before the event so that handlers can already read the height. Impressions are
            // updated after it, so a handler that hides or destroys the banner prevents the
            // payment.
            loaded = true;
            Loaded?.Invoke();
            UpdateImpressions();
        });
    }

    public void Show()
    {
        wantVisible = true;
        UpdateImpressions();
    }

    public void Hide()
    {
        wantVisible = false;
        UpdateImpressions();
    }

    public void Destroy()
    {
        if (destroyed)
            return;
        // Must precede UpdateImpressions, which then sees the banner as off screen and cancels the
        // pending impression.
        destroyed = true;
        UpdateImpressions();
        network.Forget(this);
    }

    public float GetHeightInPixels() => destroyed ? 0 : KnownHeightPixels;

    /// <summary>
    /// Known before loading, unlike the height.
    /// </summary>
    public float GetWidthInPixels() =>
        destroyed ? 0 : size.Width * network.Screen.Metrics.PixelsPerDp;

    // Same impression rule as the primary network's banners.
    void UpdateImpressions()
    {
        if (!IsOnScreen)
        {
            nextImpression?.Cancel();
            nextImpression = null;
            onScreenSession = false;
            return;
        }
        if (onScreenSession)
            return;
        onScreenSession = true;
        // Posted instead of called, so Paid is raised from the clock even when Show triggered it.
        nextImpression = network.Clock.Post(Impression);
    }

    void Impression()
    {
        nextImpression = null;
        if (!IsOnScreen)
            return;
        Paid?.Invoke(network.ValueOf(AdFormat.Banner));
        // With 30, a banner pays on appearing and every 30 s after. With 0 it pays once per stay
        // on screen, and hiding then showing it begins a new stay.
        if (network.Settings.BannerRefreshSeconds > 0)
            nextImpression = network.Clock.Schedule(network.Settings.BannerRefreshSeconds, Impression);
    }

}

/// <summary>
/// One class serves all three full-screen formats; the format sets the price and whether a reward
/// is due. An instance can be presented once.
/// </summary>
sealed class SecondFullScreenAd(SecondAdNetwork network, string adUnitId, AdFormat format)
    : ISecondInterstitialAd, ISecondRewardedAd, ISecondAppOpenAd
{
    static readonly SecondReward Reward = new("reward", 1);
    bool shown;
    bool destroyed;

    public string AdUnitId { get; } = adUnitId;

    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<SecondAdError>? FullScreenContentFailed;
    public event Action? ImpressionRecorded;
    public event Action<SecondAdValue>? Paid;

    public bool CanShowAd() => !shown && !destroyed;

    /// <summary>
    /// Sets only the flag; the queued callbacks check it and raise nothing further.
    /// </summary>
    public void Destroy() => destroyed = true;

    public void Show() => Present(null);

    public void Show(Action<SecondReward> onRewardEarned)
    {
        ArgumentNullException.ThrowIfNull(onRewardEarned);
        Present(onRewardEarned);
    }

    void Present(Action<SecondReward>? onRewardEarned)
    {
        var clock = network.Clock;
        var screen = network.Screen;
        // The first matching case wins, so a destroyed ad reports NotReady even if it was also
        // shown.
        SecondAdError? error =
            destroyed ? new SecondAdError(SecondAdError.NotReady, "The advertisement was destroyed.")
            : shown ? new SecondAdError(SecondAdError.AlreadyShown, "The advertisement was already shown.")
            : screen.IsBusy ? new SecondAdError(SecondAdError.AnotherAdShowing, "Another full-screen advertisement is on screen.")
            : network.Settings.Failures.DisplayFails ? new SecondAdError(SecondAdError.InternalError, "The advertisement could not be shown.")
            : null;
        if (error != null)
        {
            // A failed attempt uses up the ad: after AnotherAdShowing, CanShowAd is false and the
            // next try gives AlreadyShown. A new ad must be loaded.
            if (!destroyed)
                shown = true;
            clock.Post(() => { if (!destroyed) FullScreenContentFailed?.Invoke(error); });
            return;
        }
        shown = true;

        var ad = new FullScreenAd(clock, network.Settings.NetworkName, format, AdUnitId, null,
            network.Settings.AdDurationSeconds, network.Settings.CloseDelaySeconds);
        ad.OnClosed = watchedToEnd =>
        {
            // The reward comes before the close event, and only for a rewarded ad watched to its
            // end.
            void Closed()
            {
                if (destroyed)
                    return;
                if (watchedToEnd && format == AdFormat.Rewarded)
                    onRewardEarned?.Invoke(Reward);
                FullScreenContentClosed?.Invoke();
            }
            // Keeps events on the clock: an ad closed during a tick reports at once, one closed
            // outside a tick waits for the posted call.
            if (clock.IsTicking)
                Closed();
            else
                clock.Post(Closed);
        };
        // Posted before the ad's end is scheduled, so the opening always comes before the close.
        clock.Post(() =>
        {
            if (destroyed)
                return;
            FullScreenContentOpened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(network.ValueOf(format));
        });
        screen.Begin(ad);
    }
}
