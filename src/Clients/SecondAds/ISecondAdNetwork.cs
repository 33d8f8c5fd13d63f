namespace Clients.SecondAds;

/// <summary>Runs posted actions on the main thread during the next frame (the next Tick).</summary>
public interface IMainThreadExecutor
{
    void Post(Action action);
}

/// <summary>What the network reports when its start has completed.</summary>
public sealed record SecondInitializationStatus(bool IsReady, string Description);

public enum SecondAdPosition
{
    Bottom,
    Top,
}

/// <summary>A banner size in density-independent pixels.</summary>
public sealed record SecondAdSize(int Width, int Height, bool IsAdaptive)
{
    /// <summary>The width marker meaning "as wide as the screen".</summary>
    public const int FullWidth = -1;

    public static SecondAdSize Banner { get; } = new(320, 50, false);
}

/// <summary>Extras travel with a load request, in the order added.</summary>
public sealed class SecondAdRequest
{
    readonly List<KeyValuePair<string, string>> extras = [];

    public IReadOnlyList<KeyValuePair<string, string>> Extras => extras;

    public SecondAdRequest AddExtra(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        extras.Add(new(key, value ?? ""));
        return this;
    }
}

/// <summary>A paid amount in millionths of the currency unit.</summary>
public sealed record SecondAdValue(long ValueMicros, string CurrencyCode);

public sealed record SecondAdError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NoFill = 3;
    public const int NotStarted = 8;
    public const int AlreadyShown = 10;
    public const int AnotherAdShowing = 11;
    public const int NotReady = 12;
}

public sealed record SecondReward(string Type, double Amount);

/// <summary>
/// A banner view. Its events are raised from the clock's Tick (standing for the network's own thread);
/// a destroyed view raises none.
/// </summary>
public interface ISecondBannerView
{
    string AdUnitId { get; }

    event Action? Loaded;
    event Action<SecondAdError>? LoadFailed;
    event Action? FullScreenContentOpened;
    event Action? FullScreenContentClosed;
    event Action<SecondAdValue>? Paid;

    /// <summary>Returns at once; Loaded or LoadFailed answers each request.</summary>
    void LoadAd(SecondAdRequest request);
    void Show();
    void Hide();
    void Destroy();

    /// <summary>0 until the height is known (after the first load).</summary>
    float GetHeightInPixels();
    float GetWidthInPixels();
}

/// <summary>A loaded full-screen advertisement; shown once.</summary>
public interface ISecondFullScreenAd
{
    string AdUnitId { get; }

    event Action? FullScreenContentOpened;
    event Action? FullScreenContentClosed;
    event Action<SecondAdError>? FullScreenContentFailed;
    event Action? ImpressionRecorded;
    event Action<SecondAdValue>? Paid;

    bool CanShowAd();
    void Destroy();
}

public interface ISecondInterstitialAd : ISecondFullScreenAd
{
    void Show();
}

public interface ISecondRewardedAd : ISecondFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onRewardEarned"/> runs before the close when it was watched to the end.</summary>
    void Show(Action<SecondReward> onRewardEarned);
}

public interface ISecondAppOpenAd : ISecondFullScreenAd
{
    void Show();
}

/// <summary>
/// The second advertising network's client. Start and load completions and the ads' events are raised
/// from the clock's Tick, standing for the network's own thread; code that must run "on the main thread"
/// posts to <see cref="MainThread"/>, which runs it in the next Tick.
/// </summary>
public interface ISecondAdNetwork
{
    void Initialize(Action<SecondInitializationStatus> onComplete);

    IMainThreadExecutor MainThread { get; }

    /// <summary>The anchored adaptive banner size for landscape; <see cref="SecondAdSize.FullWidth"/> means the screen width.</summary>
    SecondAdSize GetLandscapeAnchoredAdaptiveBannerSize(int widthDp);

    ISecondBannerView CreateBannerView(string adUnitId, SecondAdSize size, SecondAdPosition position);

    void LoadInterstitial(string adUnitId, SecondAdRequest request, Action<ISecondInterstitialAd?, SecondAdError?> onLoaded);

    void LoadRewarded(string adUnitId, SecondAdRequest request, Action<ISecondRewardedAd?, SecondAdError?> onLoaded);

    void LoadAppOpen(string adUnitId, SecondAdRequest request, Action<ISecondAppOpenAd?, SecondAdError?> onLoaded);
}
