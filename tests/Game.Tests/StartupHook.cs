using KelpstoneRun;

/// <summary>
/// Run by the runtime before the test host starts (the test settings name this assembly as a startup hook): the
/// game's in-process runs hash as a seeded game process does, so a run with a seed repeats in every test host. The
/// variable is cleared so that processes the tests start do not look for this hook.
/// </summary>
public static class StartupHook
{
    public static void Initialize()
    {
        RepeatableHashing.Fix();
        Environment.SetEnvironmentVariable("DOTNET_STARTUP_HOOKS", null);
    }
}
