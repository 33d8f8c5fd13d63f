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
    }
}
