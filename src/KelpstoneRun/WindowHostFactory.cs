using Engine.Hosting;
using Engine.RaylibHost;

namespace KelpstoneRun;

internal static class WindowHostFactory
{
    /// <summary>Opens the game window; throws <see cref="NoDisplayException"/> when there is no display.</summary>
    public static IFrameHost Create() => new RaylibHost();
}
