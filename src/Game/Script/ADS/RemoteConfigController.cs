/*
 * Keeps advertisement tuning in static fields that other code reads directly, while the component
 * instance loads, fetches and saves them. Initialize drives the sequence: cached preferences are
 * loaded first, handed to the remote client as its defaults, and then a fetch starts.
 * FetchComplete runs on the main thread, and on success RefrectProperties copies the fetched
 * values into the fields and writes them back to the preferences for the next launch. On a failed
 * or pending fetch the fields keep what they had. The parsed level list has to be rebuilt whenever
 * its source text changes.
 */
using System.Globalization;
using Clients;
using Clients.Analytics;
using Clients.RemoteConfig;
using Engine;

namespace Game;

/// <summary>
/// The advertisement tuning values, process-wide, with built-in defaults; three of them are refreshed from the
/// remote-configuration service once per launch and cached in the preferences store under the same keys.
/// </summary>
[RunsWhileSuspended]
public sealed class RemoteConfigController : PersistentSingleton<RemoteConfigController>
{
    /// <summary>
    /// These strings name both the remote value and the preferences entry, so changing one also
    /// orphans the value cached under the old name.
    /// </summary>
    public const string KeyShowRateLevelData = "showRateLevelData";
    public const string KeyInterstitialAdInterval = "interstitialAd_Interval";
    public const string KeyShowRewardedAdsOnPointerDown = "showRewardedAdsOnPointerDown";

    /// <summary>
    /// Receives true only after the fields hold the fetched values, and false for a pending or
    /// failed fetch, when they are unchanged.
    /// </summary>
    public Action<bool>? OnFetchCompleted;
    /// <summary>
    /// Set only by a successful refresh; values loaded from the preferences leave it false.
    /// </summary>
    public bool isDataFetched;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>
    /// Of these numbers only this one is loaded, fetched and saved here; the delays and intervals
    /// below stay at their initial values unless other code assigns them.
    /// </summary>
    public static float interstitialAd_Interval = 20f;
    public static float interstitialAdRewarded_Interval = 10f;
    public static float interstitialAd_PopupCloseDelayed = 5f;
    public static float interstitialAd_MinReloadFailedDelay = 2f;
    public static float interstitialAd_MaxReloadFailedDelay = 128f;
    public static float rewardedAd_MinReloadFailedDelay = 2f;
    public static float rewardedAd_MaxReloadFailedDelay = 128f;
    public static bool showRewardedAdsOnPointerDown;
    private static string showRateLevelData = DefaultShowRateLevelData;
    /// <summary>
    /// Derived from showRateLevelData by GetShowRateLevels and empty until that first runs.
    /// </summary>
    public static List<int> showRateLevels = new();

    private const string DefaultShowRateLevelData = "2|6|9|12";

    /// <summary>The current text of "showRateLevelData".</summary>
    public static string ShowRateLevelData => showRateLevelData;

    private static IRemoteConfigClient Client => ServiceClients.RemoteConfig;

    public void Initialize()
    {
        // Must come before the defaults are built, so that they carry the last cached values
        // rather than the built-in ones.
        LoadData();
        var defaults = new Dictionary<string, object>
        {
            [KeyShowRateLevelData] = showRateLevelData,
            [KeyInterstitialAdInterval] = interstitialAd_Interval,
            [KeyShowRewardedAdsOnPointerDown] = showRewardedAdsOnPointerDown,
        };
        Client.SetDefaultsAsync(defaults);
        Log.Info("RemoteConfig configured and ready!");
        FetchDataAsync();
    }

    public void LoadData()
    {
        showRateLevelData = Preferences.GetString(KeyShowRateLevelData, showRateLevelData);
        interstitialAd_Interval = Preferences.GetFloat(KeyInterstitialAdInterval, interstitialAd_Interval);
        // The flag is stored as an integer, and a missing entry reads as 1, so without a cached
        // value it becomes true whatever the field held before.
        showRewardedAdsOnPointerDown = Preferences.GetInt(KeyShowRewardedAdsOnPointerDown, 1) == 1;
        GetShowRateLevels();
    }

    public void FetchDataAsync()
    {
        Log.Info("Fetching data...");
        Client.FetchAsync(TimeSpan.Zero).ContinueOnMainThread(FetchComplete);
    }

    public void FetchComplete(ClientOperation fetchTask)
    {
        // These lines only log how the task ended; the branch taken below depends on the client's
        // own LastFetchStatus.
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        var info = Client.Info;
        string frame = Time.FrameCount.ToString(CultureInfo.InvariantCulture);
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                Client.ActivateAsync();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime) + frame);
                // Runs before the callback so that subscribers reading the static fields see the
                // new values.
                RefrectProperties();
                OnFetchCompleted?.Invoke(true);
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending." + frame);
                OnFetchCompleted?.Invoke(false);
                break;
            case LastFetchStatus.Failure:
                // The reason only selects what is logged; subscribers get false for any of them,
                // including a reason with no case here.
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture) + frame);
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason" + frame);
                        if (Client.LastFetchError is { } cause) Log.Warning("Remote configuration: " + Log.Printable(cause, 300));
                        break;
                }
                OnFetchCompleted?.Invoke(false);
                break;
        }
    }

    public void RefrectProperties()
    {
        showRateLevelData = Client.GetValue(KeyShowRateLevelData).StringValue;
        // Only the number is checked before it is accepted; the text and the flag around it are
        // taken as the client returns them.
        interstitialAd_Interval = FetchedFloat(KeyInterstitialAdInterval, interstitialAd_Interval);
        showRewardedAdsOnPointerDown = Client.GetValue(KeyShowRewardedAdsOnPointerDown).BooleanValue;
        GetShowRateLevels();
        Log.Warning(showRateLevelData);
        SaveData();
        isDataFetched = true;
    }

    /// <summary>A fetched number as a float; text that is no finite number within the float range is refused and the
    /// current value stays (an infinity would make the preferences store fail on every later save).</summary>
    private static float FetchedFloat(string key, float current)
    {
        // Parsed from text with the invariant culture, so "15.5" gives 15.5 on any device locale,
        // while "abc" logs a warning and leaves a current 20 at 20.
        var text = Client.GetValue(key).StringValue;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && MathUtil.TryFiniteFloat(d, out var f))
            return f;
        Log.Warning($"Remote configuration value '{key}' is not a finite number ({Log.Printable(text, 60)}); it stays {current.ToString(CultureInfo.InvariantCulture)}.");
        return current;
    }

    /// <summary>
    /// Rebuilds the list in place, keeping order and duplicates and skipping pieces that are not
    /// integers: "2|6|9|12" gives 2, 6, 9, 12, "2||x|9" gives 2, 9, and an empty text gives an
    /// empty list.
    /// </summary>
    public static void GetShowRateLevels()
    {
        showRateLevels.Clear();
        foreach (var piece in showRateLevelData.Split('|'))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
                showRateLevels.Add(level);
    }

    /// <summary>
    /// Writes the same three entries LoadData reads; the flag has to be stored as 1 or 0 because
    /// loading compares it with 1.
    /// </summary>
    public void SaveData()
    {
        Preferences.SetString(KeyShowRateLevelData, showRateLevelData);
        Preferences.SetFloat(KeyInterstitialAdInterval, interstitialAd_Interval);
        Preferences.SetInt(KeyShowRewardedAdsOnPointerDown, showRewardedAdsOnPointerDown ? 1 : 0);
        Preferences.Save();
    }

    /// <summary>
    /// Static fields outlive the component, so a new run in the same process would otherwise start
    /// with the previous run's values. The preferences are not cleared, so the next LoadData brings
    /// cached values back.
    /// </summary>
    internal static void ResetForNewRun()
    {
        interstitialAd_Interval = 20f;
        interstitialAdRewarded_Interval = 10f;
        interstitialAd_PopupCloseDelayed = 5f;
        interstitialAd_MinReloadFailedDelay = 2f;
        interstitialAd_MaxReloadFailedDelay = 128f;
        rewardedAd_MinReloadFailedDelay = 2f;
        rewardedAd_MaxReloadFailedDelay = 128f;
        showRewardedAdsOnPointerDown = false;
        showRateLevelData = DefaultShowRateLevelData;
        // Assigns a new list rather than clearing the old one, so a reference taken before the
        // reset no longer follows later updates.
        showRateLevels = new();
    }
}
