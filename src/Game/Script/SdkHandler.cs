using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The start-up step of the main scene: counts the launch once per process; the first time in the process
/// it also creates the services, starts advertising and runs the loading screen, which ends when its time
/// (6 s on the first launch, 8 s later, game time) is up and the primary network has started.
/// </summary>
public sealed class SdkHandler : Component
{
    private const float FirstLaunchSeconds = 6f;
    private const float LaterLaunchSeconds = 8f;
    private const float CompletionSeconds = 2f;

    public LoadingAnimation? loadingCanvas;
    public Image? loadingProgressImg;
    public TextLabel? percentage_Txt;
    private SaveAndLoad? saveAndLoad;
    private static bool sdkCreated;
    private static bool hasIncreaseSessionCount;

    public override void Awake()
    {
        saveAndLoad = SaveAndLoad.instance;
        if (!hasIncreaseSessionCount && saveAndLoad is not null)
        {
            saveAndLoad.saveGameClass.sessionCount = SaveGameClass.AddSaturated(saveAndLoad.saveGameClass.sessionCount, 1);
            saveAndLoad.Save();
            hasIncreaseSessionCount = true;
        }
        if (sdkCreated) return;

        var sdk = new GameObject("sdk");
        DontDestroyOnLoad(sdk);
        var firebase = sdk.AddComponent<FirebaseController>();
        sdk.AddComponent<MAXAdsManager>();
        sdk.AddComponent<RemoteConfigController>();
        sdk.AddComponent<AdMobAdsManager>();

        if (firebase.IsReady()) OnFirebaseReady();
        else firebase.OnFirebaseReady += OnFirebaseReady;

        AdsUtility.Initiate(saveAndLoad?.saveGameClass.removeAds ?? false);
        StartCoroutine(LoadingRoutine());
        sdkCreated = true;
    }

    public void OnFirebaseReady()
    {
        var remoteConfig = RemoteConfigController.Instance;
        remoteConfig.OnFetchCompleted = OnRemoteConfigFetched;
        remoteConfig.Initialize();
        FirebaseController.Instance.SetUserId(Application.DeviceUniqueIdentifier);
    }

    public void OnRemoteConfigFetched(bool result) { }

    private int SessionCount => saveAndLoad?.saveGameClass.sessionCount ?? 0;

    private IEnumerator LoadingRoutine()
    {
        AdsUtility.SetBannerVisibility(false);
        if (loadingCanvas.IsAlive()) loadingCanvas!.GameObject.SetActive(true);
        float fullTime = SessionCount > 1 ? LaterLaunchSeconds : FirstLaunchSeconds;
        float remainingTime = fullTime;
        bool appOpenShown = false;
        string shown = "";
        do
        {
            remainingTime -= Time.DeltaTime;
            float progress = MathUtil.Clamp01(1f - remainingTime / fullTime);
            // the text is rebuilt only when its tenth of a per cent changes (nothing is allocated while waiting at 100 %)
            if (percentage_Txt.IsAlive() && !IsShown(shown, progress)) percentage_Txt!.Text = shown = (progress * 100f).ToString("F1", CultureInfo.InvariantCulture) + "%";
            if (loadingProgressImg.IsAlive()) loadingProgressImg!.FillAmount = progress;
            if (!appOpenShown && SessionCount > 1) appOpenShown = AdsUtility.ShowAppOpenAds();
            yield return null;
        }
        while (remainingTime > 0 || !MAXAdsManager.Instance.Initialized);

        if (loadingCanvas.IsAlive()) loadingCanvas!.EnableCompleteLoading();
        yield return new WaitForSeconds(CompletionSeconds);
        if (loadingCanvas.IsAlive()) loadingCanvas!.GameObject.SetActive(false);
        AdsUtility.SetBannerVisibility(true);
    }

    private static bool IsShown(string shown, float progress)
    {
        if (shown.Length == 0) return false;
        Span<char> buf = stackalloc char[16];
        return (progress * 100f).TryFormat(buf, out int n, "F1", CultureInfo.InvariantCulture)
            && n + 1 == shown.Length && shown.AsSpan(0, n).SequenceEqual(buf[..n]);
    }

    internal static void ResetForNewRun()
    {
        sdkCreated = false;
        hasIncreaseSessionCount = false;
    }
}
