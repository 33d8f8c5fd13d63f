using Engine;
using Engine.Hosting;
using Game.Scenes;

namespace Game;

/// <summary>Process-wide state of the game, reset when a run starts (tests start several runs in one process).</summary>
public static class GameProcess
{
    /// <summary>A new run in this process: process-wide state reset, a new world with the service stand-ins
    /// (on <paramref name="settings"/>, in the persistent data folder) and both scenes registered, not yet loaded.</summary>
    public static World NewRun(OperatorSettings settings, bool headless, int? serviceSeed, bool autoCloseAds)
    {
        Application.IsHeadless = headless;
        ResetForNewRun();
        GameSettings.Current = settings;
        var world = World.Reset();
        Engine.Rendering.RenderSettings.Reset();
        ServiceClients.Install(world, ServiceClients.Create(settings, Application.PersistentDataPath, serviceSeed), autoCloseAds);
        GameScenes.Register(world);
        return world;
    }

    public static void ResetForNewRun()
    {
        // a run that installs no settings of its own gets the built-in ones, not an earlier run's
        GameSettings.Current = OperatorSettings.Empty;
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
