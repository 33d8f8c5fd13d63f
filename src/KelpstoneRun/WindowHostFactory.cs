using Engine;
using Engine.Hosting;
using Engine.RaylibHost;

namespace KelpstoneRun;

internal static class WindowHostFactory
{
    /// <summary>Opens the game window (on a fixed step per frame when asked); throws <see cref="NoDisplayException"/> when
    /// there is no display. A display that fails while the window is being opened ends the run at once with exit code 4
    /// and the reason.</summary>
    public static IFrameHost Create(bool fixedStep, (int Width, int Height) size, TextWriter stderr)
    {
        Display.OpenFailed = reason =>
        {
            stderr.WriteLine($"kelpstone-run: {reason}");
            stderr.Flush();
            Log.Error(reason);
            Log.CloseFile();
            Environment.Exit(GameLauncher.ExitNoDisplay);
        };
        return new RaylibHost(new RaylibHostOptions { FixedStep = fixedStep, Width = size.Width, Height = size.Height });
    }
}
