using Engine.Hosting;
using Engine.RaylibHost;

namespace KelpstoneRun;

internal static class WindowHostFactory
{
    /// <summary>Opens the game window (on a fixed step per frame when asked); throws <see cref="NoDisplayException"/> when there is no display.</summary>
    public static IFrameHost Create(bool fixedStep) => new RaylibHost(new RaylibHostOptions { FixedStep = fixedStep });
}
