/*
 * Simulates an advertising network entirely on the shared clock: requests return at once, and
 * their answers are raised later as events from queued calls. PrimaryAdNetwork holds the settings
 * and the start state, and gives its three full-screen formats and its banners the same AdFill, so
 * they share one random generator. A full-screen unit goes from Load, which stores an
 * advertisement, to Show, which takes it and hands it to the AdScreen, whose closing leads to
 * Hidden. Banners load once created, retry by themselves and then pay per impression while on
 * screen. SetSdkKey has to come before Initialize, and full-screen loads requested before the
 * start has completed fail.
 */
using Clients.Settings;

namespace Clients.PrimaryAds;

/// <summary>Local simulation of the primary advertising network.</summary>
public sealed class PrimaryAdNetwork : IPrimaryAdNetwork
{
    readonly ClientClock clock;
    readonly PrimaryFullScreenFormat interstitials;
    readonly PrimaryFullScreenFormat rewarded;
    readonly PrimaryFullScreenFormat appOpen;
    readonly PrimaryBanners banners;
    string sdkKey = "";
    /// <summary>
    /// Set by the first Initialize even when the start is refused, so setting a valid key
    /// afterwards and calling Initialize again does nothing.
    /// </summary>
    bool initializeCalled;

    public PrimaryAdNetwork(PrimaryAdSettings settings, ClientClock clock, AdScreen screen, Random random)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(random);
        Settings = settings;
        this.clock = clock;
        var fill = new AdFill(settings, random);
        interstitials = new PrimaryFullScreenFormat(this, clock, screen, fill, AdFormat.Interstitial);
        rewarded = new PrimaryFullScreenFormat(this, clock, screen, fill, AdFormat.Rewarded);
        appOpen = new PrimaryFullScreenFormat(this, clock, screen, fill, AdFormat.AppOpen);
        banners = new PrimaryBanners(this, clock, screen, fill);
        screen.AddBannerSource(banners);
    }

    public PrimaryAdSettings Settings { get; }

    public event Action<PrimarySdkConfiguration>? Started;

    public bool IsInitialized { get; private set; }

    /// <summary>Why the network will not start, or null.</summary>
    public string? StartProblem { get; private set; }

    public IPrimaryFullScreenAds Interstitials => interstitials;
    /// <summary>
    /// The formats share one class, but only this property exposes the interface with RewardEarned,
    /// and only the Rewarded format raises that event.
    /// </summary>
    public IPrimaryRewardedAds RewardedAds => rewarded;
    public IPrimaryFullScreenAds AppOpenAds => appOpen;
    public IPrimaryBanners Banners => banners;

    public void SetSdkKey(string sdkKey) => this.sdkKey = sdkKey ?? "";

    /// <summary>Why the network refuses an SDK key (empty, or holding white space or control characters), or null.</summary>
    public static string? SdkKeyProblem(string? sdkKey) =>
        string.IsNullOrWhiteSpace(sdkKey) ? "must not be empty (the network does not start without a key)."
        : sdkKey.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) ? "must not hold white space or control characters."
        : null;

    public void Initialize()
    {
        if (initializeCalled)
            return;
        initializeCalled = true;
        if (SdkKeyProblem(sdkKey) is { } problem)
        {
            // SdkKeyProblem words its answer to follow a subject: the key "ab c" gives "the SDK
            // key must not hold white space or control characters." A blank key gets its own
            // sentence instead.
            StartProblem = string.IsNullOrWhiteSpace(sdkKey) ? "no SDK key was set before the start" : "the SDK key " + problem;
            return;
        }
        if (Settings.Failures.NeverStarts)
        {
            StartProblem = "set never to start (failure mode)";
            return;
        }
        // Even a delay of 0 waits for a later Tick, so handlers can still be added after
        // Initialize returns. IsInitialized is set before Started is raised, because a handler
        // that loads at once would otherwise be answered with NotInitialized.
        clock.Schedule(Settings.StartDelaySeconds, () =>
        {
            IsInitialized = true;
            Started?.Invoke(new PrimarySdkConfiguration(Settings.ConsentFlowUserGeography));
        });
    }

    internal PrimaryAdInfo MakeInfo(string adUnitId, AdFormat format, string? placement) =>
        new(adUnitId, format, Settings.NetworkName, placement, Settings.Revenue.For(format), "exact");

    internal PrimaryAdInfo? RevenueDetails(PrimaryAdInfo info) =>
        Settings.Failures.RevenueWithoutDetails ? null : info;
}

sealed class PrimaryFullScreenFormat(
    PrimaryAdNetwork network, ClientClock clock, AdScreen screen, AdFill fill, AdFormat format) : IPrimaryRewardedAds
{
    sealed class Unit
    {
        /// <summary>
        /// Stays set after the load has ended, so IsPending, not a null test, tells whether a
        /// request is in flight.
        /// </summary>
        public ScheduledCall? PendingLoad;
        /// <summary>
        /// The one advertisement held for the unit: stored by a successful load and taken out by
        /// Show.
        /// </summary>
        public PrimaryAdInfo? Ready;
    }

    static readonly PrimaryReward Reward = new("reward", 1);
    readonly Dictionary<string, Unit> units = [];

    public event Action<string, PrimaryAdInfo>? Loaded;
    public event Action<string, PrimaryErrorInfo>? LoadFailed;
    public event Action<string, PrimaryAdInfo>? Displayed;
    public event Action<string, PrimaryErrorInfo, PrimaryAdInfo>? DisplayFailed;
    public event Action<string, PrimaryAdInfo>? Hidden;
    public event Action<string, PrimaryAdInfo>? Clicked;
    public event Action<string, PrimaryAdInfo?>? RevenuePaid;
    public event Action<string, PrimaryReward, PrimaryAdInfo>? RewardEarned;

    /// <summary>
    /// Used by Load only; IsReady and Show look units up without creating them, so asking about an
    /// unknown id leaves no entry behind.
    /// </summary>
    Unit UnitOf(string adUnitId)
    {
        if (!units.TryGetValue(adUnitId, out var unit))
            units[adUnitId] = unit = new Unit();
        return unit;
    }

    public void Load(string adUnitId)
    {
        adUnitId ??= "";
        if (adUnitId.Length == 0)
        {
            clock.Post(() => LoadFailed?.Invoke(adUnitId, new PrimaryErrorInfo(PrimaryErrorCode.InvalidAdUnit, "The ad-unit id is empty.")));
            return;
        }
        var unit = UnitOf(adUnitId);
        // ScheduledCall.Run clears its action before invoking it, so IsPending is already false
        // inside a LoadFailed handler, and a retry made from there counts as a new request.
        if (unit.PendingLoad is { IsPending: true })
            return;
        // An advertisement that is still unused is reported again in the next Tick, without the
        // load latency and without a new fill draw.
        if (unit.Ready is { } ready)
        {
            clock.Post(() => Loaded?.Invoke(adUnitId, ready));
            return;
        }
        // Captured when the request is made, not when it is answered. With a start at 2 s and a
        // latency of 3 s, a Load at 1 s is answered at 4 s, when the network is running, and still
        // fails with NotInitialized.
        bool started = network.IsInitialized;
        unit.PendingLoad = clock.Schedule(network.Settings.LoadLatencySeconds, () =>
        {
            if (!started)
                LoadFailed?.Invoke(adUnitId, new PrimaryErrorInfo(PrimaryErrorCode.NotInitialized, "The network has not started."));
            else if (!fill.Fills())
                LoadFailed?.Invoke(adUnitId, new PrimaryErrorInfo(PrimaryErrorCode.NoFill, "No advertisement available."));
            else
            {
                var info = network.MakeInfo(adUnitId, format, null);
                // Stored before Loaded is raised, so that a handler can call Show straight away.
                unit.Ready = info;
                Loaded?.Invoke(adUnitId, info);
            }
        });
    }

    public bool IsReady(string adUnitId) =>
        adUnitId != null && units.TryGetValue(adUnitId, out var unit) && unit.Ready != null;

    public void Show(string adUnitId, string? placement = null, string? customData = null)
    {
        adUnitId ??= "";
        var unit = units.GetValueOrDefault(adUnitId);
        if (unit?.Ready == null)
        {
            var none = network.MakeInfo(adUnitId, format, placement) with { Revenue = 0 };
            FailDisplay(none, PrimaryErrorCode.AdNotReady, "No advertisement is loaded for this unit.");
            return;
        }
        // Loading leaves the placement null; this copy carries the placement of this showing into
        // all the events that follow.
        var info = unit.Ready with { Placement = placement };
        // Taken before the checks below, so an attempt that fails because the screen is busy or
        // the display fails also uses up the advertisement, and the unit must be loaded again.
        unit.Ready = null;
        if (screen.IsBusy)
        {
            FailDisplay(info, PrimaryErrorCode.FullScreenAdAlreadyShowing, "Another full-screen advertisement is on screen.");
            return;
        }
        if (network.Settings.Failures.DisplayFails)
        {
            FailDisplay(info, PrimaryErrorCode.DisplayFailed, "The advertisement could not be shown.");
            return;
        }

        var ad = new FullScreenAd(clock, network.Settings.NetworkName, format, adUnitId, placement,
            network.Settings.AdDurationSeconds, network.Settings.CloseDelaySeconds);
        ad.OnClicked = () => clock.Post(() => Clicked?.Invoke(adUnitId, info));
        // RewardEarned and Hidden go out in one action, so no other queued call runs between them.
        // An advertisement closed early raises Hidden alone.
        ad.OnClosed = watchedToEnd => Deliver(() =>
        {
            if (watchedToEnd && format == AdFormat.Rewarded)
                RewardEarned?.Invoke(adUnitId, Reward, info);
            Hidden?.Invoke(adUnitId, info);
        });
        // Posted before the ad's end is scheduled, so Displayed always comes before Hidden.
        clock.Post(() =>
        {
            Displayed?.Invoke(adUnitId, info);
            RevenuePaid?.Invoke(adUnitId, network.RevenueDetails(info));
        });
        screen.Begin(ad);
    }

    /// <summary>
    /// Posts the failure, so DisplayFailed arrives after Show has returned, even when Show was
    /// called from another callback.
    /// </summary>
    void FailDisplay(PrimaryAdInfo info, PrimaryErrorCode code, string message) =>
        clock.Post(() => DisplayFailed?.Invoke(info.AdUnitIdentifier, new PrimaryErrorInfo(code, message), info));

    // Inside Tick (the ad ended by itself) callbacks go out at once; a close from the host waits for the next Tick.
    void Deliver(Action action)
    {
        if (clock.IsTicking)
            action();
        else
            clock.Post(action);
    }
}

sealed class PrimaryBanners : IPrimaryBanners, IBannerSource
{
    const float StandardHeightDp = 50;
    const float StandardWidthDp = 320;
    /// <summary>
    /// Wait between a failed load and the next attempt, which adds its own latency: with a latency
    /// of 2 s, the next answer comes 12 s after the failure.
    /// </summary>
    const double RetrySeconds = 10;

    sealed class Banner(string adUnitId, BannerPosition position)
    {
        public string AdUnitId { get; } = adUnitId;
        public BannerPosition Position = position;
        public readonly Dictionary<string, string?> Extras = [];
        public AdColor Color = new(0, 0, 0, 0);
        public bool WantVisible;
        public PrimaryAdInfo? Info;
        public ScheduledCall? PendingLoad;
        public ScheduledCall? NextImpression;
        /// <summary>
        /// True from the moment an impression is queued until the banner leaves the screen.
        /// NextImpression cannot stand in for it, since that is null after the only impression when
        /// there is no refresh.
        /// </summary>
        public bool OnScreenSession;
        public bool IsAdaptive => Extras.TryGetValue("adaptive_banner", out var v) && string.Equals(v, "true", StringComparison.OrdinalIgnoreCase);
        /// <summary>
        /// Info is never cleared once a load has succeeded, so from then on visibility depends on
        /// WantVisible alone.
        /// </summary>
        public bool IsOnScreen => WantVisible && Info != null;
    }

    readonly PrimaryAdNetwork network;
    readonly ClientClock clock;
    readonly AdScreen screen;
    readonly AdFill fill;
    readonly Dictionary<string, Banner> banners = [];

    public PrimaryBanners(PrimaryAdNetwork network, ClientClock clock, AdScreen screen, AdFill fill)
    {
        this.network = network;
        this.clock = clock;
        this.screen = screen;
        this.fill = fill;
    }

    public event Action<string, PrimaryAdInfo>? Loaded;
    public event Action<string, PrimaryErrorInfo>? LoadFailed;
    public event Action<string, PrimaryAdInfo?>? RevenuePaid;

    public void Create(string adUnitId, BannerPosition position)
    {
        adUnitId ??= "";
        if (adUnitId.Length == 0)
        {
            clock.Post(() => LoadFailed?.Invoke(adUnitId, new PrimaryErrorInfo(PrimaryErrorCode.InvalidAdUnit, "The ad-unit id is empty.")));
            return;
        }
        // Creating an existing banner only moves it; its load, visibility and extras stay as they
        // are.
        if (banners.TryGetValue(adUnitId, out var existing))
        {
            existing.Position = position;
            return;
        }
        var banner = new Banner(adUnitId, position);
        // Registered before the load is answered, so a Show made meanwhile is remembered in
        // WantVisible and takes effect when the load succeeds.
        banners[adUnitId] = banner;
        StartLoad(banner);
    }

    void StartLoad(Banner banner)
    {
        banner.PendingLoad = clock.Schedule(network.Settings.LoadLatencySeconds, () =>
        {
            // Unlike the full-screen formats, the start is checked when the load is answered, so a
            // banner created before the start can still load. No fill is drawn while the network
            // has not started.
            if (!network.IsInitialized || !fill.Fills())
            {
                var error = network.IsInitialized
                    ? new PrimaryErrorInfo(PrimaryErrorCode.NoFill, "No banner available.")
                    : new PrimaryErrorInfo(PrimaryErrorCode.NotInitialized, "The network has not started.");
                LoadFailed?.Invoke(banner.AdUnitId, error);
                // Repeats after each failure until a load succeeds; after that the banner is not
                // loaded again, and a refresh only repeats the impression.
                banner.PendingLoad = clock.Schedule(RetrySeconds, () => StartLoad(banner));
                return;
            }
            banner.Info = network.MakeInfo(banner.AdUnitId, AdFormat.Banner, null);
            Loaded?.Invoke(banner.AdUnitId, banner.Info);
            // If a Loaded handler has already called Show, the session is open and this call adds
            // no second impression.
            UpdateImpressions(banner);
        });
    }

    // A banner that comes on screen makes an impression, and another one each refresh while it stays there.
    void UpdateImpressions(Banner banner)
    {
        // Leaving the screen drops the waiting refresh. With a refresh of 30 s, a banner shown at
        // 0 s, hidden at 40 s and shown again at 45 s pays at about 0, 30, 45 and 75 s.
        if (!banner.IsOnScreen)
        {
            banner.NextImpression?.Cancel();
            banner.NextImpression = null;
            banner.OnScreenSession = false;
            return;
        }
        if (banner.OnScreenSession)
            return;
        banner.OnScreenSession = true;
        banner.NextImpression = clock.Post(() => Impression(banner));
    }

    void Impression(Banner banner)
    {
        banner.NextImpression = null;
        if (!banner.IsOnScreen)
            return;
        RevenuePaid?.Invoke(banner.AdUnitId, network.RevenueDetails(banner.Info!));
        // A refresh of zero or less gives a single impression for each stay on screen.
        if (network.Settings.BannerRefreshSeconds > 0)
            banner.NextImpression = clock.Schedule(network.Settings.BannerRefreshSeconds, () => Impression(banner));
    }

    public void SetExtraParameter(string adUnitId, string key, string? value)
    {
        // The extras are read afresh whenever the banner is presented, so a change of
        // "adaptive_banner" resizes it without a new load.
        if (adUnitId != null && key != null && banners.TryGetValue(adUnitId, out var banner))
            banner.Extras[key] = value;
    }

    public void UpdatePosition(string adUnitId, BannerPosition position)
    {
        if (adUnitId != null && banners.TryGetValue(adUnitId, out var banner))
            banner.Position = position;
    }

    public void SetBackgroundColor(string adUnitId, AdColor color)
    {
        if (adUnitId != null && banners.TryGetValue(adUnitId, out var banner))
            banner.Color = color;
    }

    public void Show(string adUnitId) => SetVisible(adUnitId, true);

    public void Hide(string adUnitId) => SetVisible(adUnitId, false);

    void SetVisible(string adUnitId, bool visible)
    {
        if (adUnitId == null || !banners.TryGetValue(adUnitId, out var banner))
            return;
        banner.WantVisible = visible;
        UpdateImpressions(banner);
    }

    public float GetAdaptiveHeight(float widthDp = -1) =>
        ScreenMetrics.AdaptiveBannerHeightDp(widthDp < 0 ? screen.Metrics.WidthDp : widthDp);

    /// <summary>
    /// Appends to the caller's list one entry per created banner, including hidden and unloaded
    /// ones, which are told apart by the IsOnScreen value passed along.
    /// </summary>
    public void AddCurrentBanners(List<BannerPresentation> into)
    {
        var metrics = screen.Metrics;
        foreach (var banner in banners.Values)
        {
            float heightDp = banner.IsAdaptive ? GetAdaptiveHeight() : StandardHeightDp;
            // The metrics give the full width in pixels already, while the standard size is
            // converted from dp: at 2 pixels per dp, 320 by 50 becomes 640 by 100.
            float width = banner.IsAdaptive ? metrics.WidthPixels : StandardWidthDp * metrics.PixelsPerDp;
            into.Add(new BannerPresentation(network.Settings.NetworkName, banner.AdUnitId, banner.Position,
                banner.IsOnScreen, width, heightDp * metrics.PixelsPerDp, banner.Color));
        }
    }
}
