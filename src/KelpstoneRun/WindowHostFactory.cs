using Engine;
using Engine.Hosting;
using Engine.RaylibHost;

namespace KelpstoneRun;

internal static class WindowHostFactory
{
    /// <summary>Opens the game window (on a fixed step per frame when asked); throws <see cref="NoDisplayException"/> when
    /// there is no display. A display that fails while the window is being opened ends the run at once with exit code 4
    /// and the reason; one lost while the game runs first runs <paramref name="quitStep"/>, then ends it the same way.</summary>
    public static IFrameHost Create(bool fixedStep, (int Width, int Height) size, float? renderScale, TextWriter stderr, Action quitStep)
    {
        void End(string reason)
        {
            stderr.WriteLine($"kelpstone-run: {reason}");
            stderr.Flush();
            Log.Error(reason);
            Log.CloseFile();
            Environment.Exit(GameLauncher.ExitNoDisplay);
        }
        Display.OpenFailed = End;
        Display.Lost = reason =>
        {
            Log.Info(reason + ": running the quit step.");
            try { quitStep(); }
            catch (Exception e) { Log.Error("The quit step failed after the display was lost: " + e); }
            End(reason);
        };
        return new RaylibHost(new RaylibHostOptions { FixedStep = fixedStep, Width = size.Width, Height = size.Height, RenderScale = renderScale });
    }

    /// <summary>A second copy's notice in a small window of its own (a while, or until it is closed).</summary>
    public static void TellAlreadyRunning(bool fixedStep, TextWriter stderr)
    {
        var closed = MessageWindow.Show("Kelpstone Run is already running",
            "Kelpstone Run is already open on this computer. Switch to the game's window to go on playing, or close it before you start the game again.",
            TimeSpan.FromSeconds(10), fixedStep);
        if (closed != MessageWindow.Closed.NoDisplay) stderr.WriteLine($"kelpstone-run: the notice window closed ({closed.ToString().ToLowerInvariant()})");
    }
}
