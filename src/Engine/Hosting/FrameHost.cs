namespace Engine.Hosting;

/// <summary>What drives frames: the window (wall clock, drawing, real input) or the headless host.</summary>
public interface IFrameHost : IDisposable
{
    /// <summary>The clock the world runs on.</summary>
    IClock Clock { get; }
    /// <summary>True when the user closed the window.</summary>
    bool CloseRequested { get; }
    bool CanScreenshot { get; }
    /// <summary>True while the window is minimised or hidden: the application is in the background.</summary>
    bool InBackground => false;
    /// <summary>Moves real input into the world's input state before a frame.</summary>
    void PollInput(InputState input);
    /// <summary>Draws the world after a frame; returns the seconds spent drawing.</summary>
    double Render(World world);
    /// <summary>Waits to honour the frame-rate target (the window) or advances the clock (headless).</summary>
    void EndFrame();
    void Screenshot(string path);
    /// <summary>Moves the window's own mouse pointer to a screen point and, unless null, presses or releases its left
    /// button, as the player's mouse does; returns an error text or null.</summary>
    string? RealMouse(System.Numerics.Vector2 at, bool? down) => "the real mouse needs the window (not available with --headless)";
}

/// <summary>No window and no audio: a fixed 1/60 s of real time per frame, as fast as the machine runs.</summary>
public sealed class HeadlessHost : IFrameHost
{
    public const double FrameSeconds = 1.0 / 60.0;
    private readonly ManualClock clock = new();

    public IClock Clock => clock;
    public bool CloseRequested => false;
    public bool CanScreenshot => false;
    public void PollInput(InputState input) { }
    public double Render(World world) => 0;
    public void EndFrame() => clock.Advance(FrameSeconds);
    public void Screenshot(string path) => throw new InvalidOperationException("screenshot needs the window (not available with --headless)");
    public void Dispose() { }
}
