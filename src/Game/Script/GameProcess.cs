using Engine.Hosting;

namespace Game;

/// <summary>Process-wide state of the game, reset when a run starts (tests start several runs in one process).</summary>
public static class GameProcess
{
    public static void ResetForNewRun()
    {
        EventManager.ResetForTests();
        SaveAndLoad.ResetForTests();
        ScriptHooks.Clear();
        MKTTESTUI.HotKeysEnabled = false;
        Engine.Preferences.Reload();
        ServiceClients.ResetForNewRun();
        SdkHandler.ResetForNewRun();
        AdsUtility.ResetForNewRun();
        AdsPosition.ResetForNewRun();
        AdsEventManager.ResetForNewRun();
        MAXAdsManager.ResetForNewRun();
        RemoteConfigController.ResetForNewRun();
        PersistentSingleton<FirebaseController>.ResetForTests();
        PersistentSingleton<MAXAdsManager>.ResetForTests();
        PersistentSingleton<RemoteConfigController>.ResetForTests();
        PersistentSingleton<AdMobAdsManager>.ResetForTests();
    }
}
