/*
 * Asks the analytics client in Awake whether its dependencies are available and, on the main
 * thread, turns one flag on if the answer is Available. The reporting methods test that flag first
 * and return without touching the client while it is off; once it is on, they forward the call
 * with event names and parameter keys fixed here. Nothing in the class turns the flag off or
 * repeats the check, so a failed check leaves this instance silent.
 */
using Clients;
using Clients.Analytics;
using Engine;

namespace Game;

/// <summary>
/// The analytics controller: the one component through which the game reports events. Calls made before
/// the analytics client has reported its dependencies available are dropped, not queued.
/// </summary>
[RunsWhileSuspended]
public sealed class FirebaseController : PersistentSingleton<FirebaseController>
{
    private bool firebaseIsReady;

    /// <summary>Run once when the controller becomes ready.</summary>
    public Action? OnFirebaseReady;

    public override void Awake()
    {
        base.Awake();
        ServiceClients.Analytics.CheckAndFixDependenciesAsync().ContinueOnMainThread(OnDependencyResult);
    }

    private void OnDependencyResult(ClientOperation<DependencyStatus> task)
    {
        // Result is read only after a successful completion; a faulted or cancelled check counts
        // as UnavailableOther and so ends in the error branch.
        var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available)
        {
            // The flag goes on before the callback runs, so that handlers can already log events.
            // A handler added later is not called, so late subscribers need IsReady.
            firebaseIsReady = true;
            OnFirebaseReady?.Invoke();
        }
        else
        {
            Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
        }
    }

    public bool IsReady() => firebaseIsReady;

    /// <summary>
    /// An id given before readiness is not kept for later, so the caller has to set it again once
    /// IsReady returns true.
    /// </summary>
    public void SetUserId(string userId)
    {
        if (!firebaseIsReady) return;
        ServiceClients.Analytics.SetUserId(userId);
    }

    public void SetUserProperty(string key, string value)
    {
        if (!firebaseIsReady) return;
        ServiceClients.Analytics.SetUserProperty(key, value);
    }

    /// <summary>Logs an event without parameters; false when it was dropped (not ready yet).</summary>
    public bool LogEvent(string name)
    {
        if (!firebaseIsReady) return false;
        ServiceClients.Analytics.LogEvent(name);
        return true;
    }

    /// <summary>
    /// The suffix is appended unchanged: "get500Coin" is sent as "ad_rewarded_get500Coin". Unlike
    /// LogEvent, a dropped call gives the caller no sign.
    /// </summary>
    public void LogEventRewardedAd(string position)
    {
        if (!firebaseIsReady) return;
        ServiceClients.Analytics.LogEvent("ad_rewarded_" + position);
    }

    public void LogEventInterstitialAd(string position)
    {
        if (!firebaseIsReady) return;
        ServiceClients.Analytics.LogEvent("ad_interstitial_" + position);
    }

    /// <summary>
    /// Revenue travels as a number under "value", with its currency in a separate parameter; no
    /// conversion or rounding happens here.
    /// </summary>
    public void LogEventAdsRevenue(string position, string ad_unit, string ad_network, string ad_format, double revenue, string currency)
    {
        if (!firebaseIsReady) return;
        ServiceClients.Analytics.LogEvent("ad_paid",
            new AnalyticsParameter("position", position),
            new AnalyticsParameter("ad_unit", ad_unit),
            new AnalyticsParameter("ad_format", ad_format),
            new AnalyticsParameter("ad_network", ad_network),
            new AnalyticsParameter("currency", currency),
            new AnalyticsParameter("value", revenue));
    }

    public void LogEventAdsShow(string ad_type, string ad_unit_id, string position, string result, string reason)
    {
        if (!firebaseIsReady) return;
        ServiceClients.Analytics.LogEvent("ad_show",
            new AnalyticsParameter("ad_type", ad_type),
            new AnalyticsParameter("ad_unit_id", ad_unit_id),
            new AnalyticsParameter("position", position),
            new AnalyticsParameter("result", result),
            new AnalyticsParameter("reason", reason));
    }

    public void LogEventLevelStart(int level)
    {
        if (!firebaseIsReady) return;
        ServiceClients.Analytics.LogEvent("level_start", new AnalyticsParameter("level", (long)level));
    }

    public void LogEventLevelFinish(int level, double duration)
    {
        if (!firebaseIsReady) return;
        ServiceClients.Analytics.LogEvent("level_finish",
            new AnalyticsParameter("level", (long)level),
            new AnalyticsParameter("duration", duration));
    }

    /// <summary>
    /// One event name covers both ends of a craft, told apart by "action": start = false with 12f
    /// sends "finish" and 12. The duration is sent for a start too.
    /// </summary>
    public void LogEventCraftItem(string id, bool start, float duration)
    {
        if (!firebaseIsReady) return;
        ServiceClients.Analytics.LogEvent("cratf_item",
            new AnalyticsParameter("id", id),
            new AnalyticsParameter("action", start ? "start" : "finish"),
            new AnalyticsParameter("duration", (double)duration));
    }
}
