using Engine.Hosting;

namespace KelpstoneRun;

/// <summary>No display: the window cannot open.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

internal static class WindowHostFactory
{
    public static IFrameHost Create()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("No display: the window needs an X or Wayland display (run with --headless, or under xvfb-run).");
        throw new NoDisplayException("the window host is not built into this version; run with --headless");
    }
}
