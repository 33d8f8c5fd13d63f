namespace Clients;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    AppOpen,
}

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct AdColor(float R, float G, float B, float A)
{
    public static AdColor Black => new(0, 0, 0, 1);
}

/// <summary>The screen the advertisements are laid out on; the host keeps it up to date.</summary>
public sealed class ScreenMetrics
{
    public int WidthPixels { get; private set; } = 1280;
    public int HeightPixels { get; private set; } = 720;
    public float Dpi { get; private set; } = 96;

    public void Set(int widthPixels, int heightPixels, float dpi)
    {
        if (widthPixels < 0 || heightPixels < 0)
            throw new ArgumentOutOfRangeException(nameof(widthPixels), "Screen size cannot be negative.");
        if (!float.IsFinite(dpi) || dpi < 0)
            throw new ArgumentOutOfRangeException(nameof(dpi), dpi, "Screen density must be a finite, non-negative number.");
        WidthPixels = widthPixels;
        HeightPixels = heightPixels;
        Dpi = dpi;
    }

    /// <summary>Pixels per density-independent pixel (dpi / 160).</summary>
    public float PixelsPerDp => Dpi / 160f;

    /// <summary>Screen width in density-independent pixels (0 when the density is unknown).</summary>
    public float WidthDp => Dpi > 0 ? WidthPixels / PixelsPerDp : 0;

    /// <summary>
    /// Height of an adaptive banner of the given width: 50 dp on narrow screens up to 90 dp on wide ones.
    /// </summary>
    internal static float AdaptiveBannerHeightDp(float widthDp) =>
        widthDp <= 0 ? 0 : Math.Clamp(MathF.Round(widthDp / 8f), 50f, 90f);
}

/// <summary>
/// A full-screen advertisement on screen. The window draws it over the game (with a countdown and,
/// once <see cref="CanClose"/>, a close button); the game stops its time and input while one is shown.
/// </summary>
public sealed class FullScreenAd
{
    readonly ClientClock clock;
    readonly double startTime;

    internal FullScreenAd(ClientClock clock, string network, AdFormat format, string adUnitId, string? placement,
        double durationSeconds, double closeDelaySeconds)
    {
        this.clock = clock;
        startTime = clock.Now;
        Network = network;
        Format = format;
        AdUnitId = adUnitId;
        Placement = placement;
        DurationSeconds = durationSeconds;
        CloseDelaySeconds = closeDelaySeconds;
    }

    public string Network { get; }
    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public string? Placement { get; }
    public double DurationSeconds { get; }
    public double CloseDelaySeconds { get; }
    public bool IsRewarded => Format == AdFormat.Rewarded;

    /// <summary>Real seconds since it appeared, as of the last Tick.</summary>
    public double ElapsedSeconds => Math.Min(clock.Now - startTime, DurationSeconds);

    public double RemainingSeconds => Math.Max(0, DurationSeconds - ElapsedSeconds);

    /// <summary>The advertisement has played to its end (a rewarded one pays when closed after this).</summary>
    public bool WatchedToEnd { get; internal set; }

    /// <summary>The close button may be offered: the close delay has passed or the advertisement ended.</summary>
    public bool CanClose => WatchedToEnd || clock.Now - startTime >= CloseDelaySeconds - 1e-9;

    internal Action<bool>? OnClosed { get; set; }
    internal Action? OnClicked { get; set; }
    internal ScheduledCall? EndCall { get; set; }
}

/// <summary>What a banner looks like now, for the window to draw along its edge.</summary>
public readonly record struct BannerPresentation(
    string Network,
    string AdUnitId,
    BannerPosition Position,
    bool IsVisible,
    float WidthPixels,
    float HeightPixels,
    AdColor BackgroundColor);

internal interface IBannerSource
{
    /// <summary>Adds this network's banners to the list (no allocation: the screen asks every frame).</summary>
    void AddCurrentBanners(List<BannerPresentation> into);
}

/// <summary>
/// The presentation state that both advertising networks share: the one full-screen advertisement that
/// may be on screen, and the banners.
/// </summary>
public sealed class AdScreen
{
    readonly ClientClock clock;
    readonly List<IBannerSource> bannerSources = [];

    public AdScreen(ClientClock clock, ScreenMetrics? metrics = null)
    {
        this.clock = clock;
        Metrics = metrics ?? new ScreenMetrics();
    }

    public ScreenMetrics Metrics { get; }

    /// <summary>The full-screen advertisement on screen, or null.</summary>
    public FullScreenAd? Current { get; private set; }

    /// <summary>When true (headless host) a shown advertisement closes by itself at the end of its duration.</summary>
    public bool AutoClose { get; set; }

    /// <summary>Every banner that exists, shown or not.</summary>
    public IReadOnlyList<BannerPresentation> Banners
    {
        get
        {
            bannerList.Clear();
            foreach (var s in bannerSources) s.AddCurrentBanners(bannerList);
            return bannerList;
        }
    }

    readonly List<BannerPresentation> bannerList = [];

    /// <summary>
    /// Closes the advertisement on screen (the window's close button, or a script closing it early).
    /// A rewarded one pays only when it was watched to the end. Returns false when none is shown.
    /// </summary>
    public bool CloseCurrent()
    {
        var ad = Current;
        if (ad == null)
            return false;
        Close(ad);
        return true;
    }

    /// <summary>A click on the advertisement on screen. Returns false when none is shown.</summary>
    public bool ClickCurrent()
    {
        if (Current?.OnClicked is not { } clicked)
            return false;
        clicked();
        return true;
    }

    internal void AddBannerSource(IBannerSource source) => bannerSources.Add(source);

    internal bool IsBusy => Current != null;

    internal void Begin(FullScreenAd ad)
    {
        if (Current != null)
            throw new InvalidOperationException("A full-screen advertisement is already on screen.");
        Current = ad;
        ad.EndCall = clock.Schedule(ad.DurationSeconds, () =>
        {
            ad.WatchedToEnd = true;
            if (AutoClose && ReferenceEquals(Current, ad))
                Close(ad);
        });
    }

    void Close(FullScreenAd ad)
    {
        ad.EndCall?.Cancel();
        Current = null;
        ad.OnClosed?.Invoke(ad.WatchedToEnd);
    }
}
