using System.Diagnostics;
using Engine.Audio;
using Engine.Hosting;
using Raylib_cs;
using RenderScale = Engine.Rendering.RenderScale;

namespace Engine.RaylibHost;

public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Kelpstone Run";
    /// <summary>Open the sound device (when there is one).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Every frame advances exactly 1/60 s of real time whatever the wall clock, with no waiting,
    /// so scripts and screenshots repeat on any machine.</summary>
    public bool FixedStep { get; init; }
    /// <summary>The share of the window's resolution the 3D scene is drawn at (0.25 to 1). Unset: it adapts to hold
    /// the frame budget on the wall clock, and is 1 on the fixed step (so screenshots repeat).</summary>
    public float? RenderScale { get; init; }
    /// <summary>The 3D scene drawn at full resolution with its edges smoothed, whatever the frame time (on the fixed
    /// step too). Unset: the adaptive scale smooths them where the frames leave room, and a fixed scale never does.</summary>
    public bool AntiAliasing { get; init; }
}

/// <summary>
/// The window: wall-clock time (or a fixed step per frame), Raylib input, drawing of the engine's rendering model and UI, screenshots
/// and sound. One per process.
/// </summary>
public sealed unsafe class RaylibHost : IFrameHost
{
    private static int instances;
    private readonly IClock clock;
    private readonly ManualClock? steppedClock;
    private readonly InputPump input = new();
    private readonly TextureLibrary textures;
    private readonly FontLibrary fonts;
    private readonly SceneRenderer scene;
    private readonly UIRenderer ui;
    private readonly SceneWalk walk = new();
    private readonly SceneTarget sceneTarget = new();
    private readonly CoveredRows covered = new();
    private RenderScale renderScale;
    private long workStart;
    private readonly List<string> pendingShots = new();
    private int appliedFrameRate = int.MinValue;
    private double nextFrameAt;
    private bool disposed;
    private static bool windowOpen;

    /// <summary>When true, disposing a host keeps its native window for the next host of this process
    /// (test processes open many hosts one after the other; closing and reopening the native window each
    /// time is what the platform layer handles worst).</summary>
    public static bool ReuseWindow { get; set; }

    /// <exception cref="NoDisplayException">There is no display to open the window on.</exception>
    public RaylibHost(RaylibHostOptions? options = null)
    {
        options ??= new RaylibHostOptions();
        if (options.FixedStep) clock = steppedClock = new ManualClock();
        else clock = new WallClock();
        using var check = Display.EnsureAvailable();
        if (Interlocked.Increment(ref instances) != 1)
        {
            Interlocked.Decrement(ref instances);
            throw new InvalidOperationException("Only one window can be open at a time.");
        }
        try
        {
            if (!windowOpen)
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
                RasterThreads.Apply();
                Display.GuardedOpen(() => Raylib.InitWindow(options.Width, options.Height, options.Title));
                if (!Raylib.IsWindowReady())
                    throw new NoDisplayException("The window could not be opened on this display (see the log above).");
                windowOpen = true;
            }
            else
            {
                // the native window of an earlier host in this process is used again
                Raylib.SetWindowSize(options.Width, options.Height);
                Raylib.SetWindowTitle(options.Title);
            }
            MouseButtonHook.Install();
            // Escape belongs to the game, not to closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            // Pacing is done in EndFrame, so that drawing time does not include the wait.
            Raylib.SetTargetFPS(0);
            textures = new TextureLibrary();
            scene = new SceneRenderer(textures);
            fonts = new FontLibrary();
            ui = new UIRenderer(textures, fonts);
        }
        catch
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            windowOpen = false;
            Interlocked.Decrement(ref instances);
            throw;
        }
        renderScale = options.AntiAliasing ? new RenderScale(1f, antiAliased: true)
            : options.RenderScale is { } fixedScale ? new RenderScale(fixedScale)
            : options.FixedStep ? new RenderScale(1f) : new RenderScale();
        Audio = new RaylibAudio(options.Audio);
        if (Audio.Available) AudioDevice.Backend = Audio;
        UpdateScreen();
    }

    public IClock Clock => clock;
    public bool FixedStep => steppedClock is not null;
    public bool CloseRequested => !disposed && Raylib.WindowShouldClose();
    public bool CanScreenshot => true;
    public bool InBackground => !disposed && (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden());
    public RaylibAudio Audio { get; }
    public TextureLibrary Textures => textures;
    /// <summary>The share of the window's resolution the 3D scene is drawn at now.</summary>
    public float SceneScale => renderScale.Value;
    /// <summary>The 3D scene's edges are smoothed now (it is drawn at full resolution then).</summary>
    public bool SceneAntiAliased => renderScale.AntiAliased;
    /// <summary>Mesh renderers drawn in the last frame (after culling).</summary>
    public int DrawnLastFrame => scene.DrawnLastFrame;
    public int TrianglesLastFrame => scene.TrianglesLastFrame;
    /// <summary>Line and particle quads drawn in the last frame.</summary>
    public int EffectQuadsLastFrame => scene.EffectQuadsLastFrame;

    private static void UpdateScreen()
    {
        Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
    }

    public string? RealMouse(System.Numerics.Vector2 at, bool? down)
    {
        if (down is not null && !MouseButtonHook.Installed) return "the window's mouse button events are not followed on this machine";
        Raylib.SetMousePosition((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
        if (down is { } d) MouseButtonHook.Deliver(0, d);
        return null;
    }

    public void PollInput(InputState state)
    {
        UpdateScreen();
        input.Poll(state);
    }

    public double Render(World world)
    {
        long start = Stopwatch.GetTimestamp();
        UpdateScreen();
        int w = Screen.Width, h = Screen.Height;
        Raylib.BeginDrawing();
        walk.Collect(world);
        var camera = walk.MainCamera;
        bool hidden = false;
        if (camera is not null)
        {
            covered.Measure(walk, w, h);
            hidden = covered.Top + covered.Bottom >= h;
        }
        // textures age only in frames that draw the scene they are in: a long full-window advertisement over the
        // scene does not free them, to be made again when it closes
        if (!hidden) textures.BeginFrame();
        if (camera is null) Raylib.ClearBackground(Raylib_cs.Color.Black);
        else if (!hidden) DrawScene(camera, w, h);
        ui.Draw(walk);
        double captureSeconds = 0;
        if (pendingShots.Count > 0)
        {
            long c0 = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            WriteScreenshots();
            captureSeconds = Stopwatch.GetElapsedTime(c0).TotalSeconds;
        }
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalSeconds - captureSeconds;
    }

    /// <summary>The 3D scene at the render scale: into the offscreen target and stretched over the window, straight
    /// into the window at full scale, or into the target at full scale and through the edge-smoothing pass.</summary>
    private void DrawScene(Engine.Rendering.Camera camera, int w, int h)
    {
        renderScale.FitWindow(h);
        if (renderScale.AntiAliased && !sceneTarget.LoadEdgePass())
        {
            Log.Warning("The edge-smoothing pass cannot be compiled on this driver: the 3D scene is drawn without it.");
            renderScale.WithoutAntiAliasing();
        }
        bool smooth = renderScale.AntiAliased;
        float k = renderScale.Value;
        int sw = Math.Max(1, (int)MathF.Round(w * k)), sh = Math.Max(1, (int)MathF.Round(h * k));
        var (top, bottom) = (covered.Top, covered.Bottom);
        if (sw >= w && sh >= h && !smooth) { scene.Draw(camera, w, h, walk, 1f, top, bottom); return; }
        if (!sceneTarget.Begin(sw, sh))
        {
            Log.Warning("The 3D scene cannot be drawn offscreen on this driver: it is drawn at full resolution.");
            renderScale = new RenderScale(1f);
            scene.Draw(camera, w, h, walk, 1f, top, bottom);
            return;
        }
        // the target's rows that the filter reads for the window's uncovered rows, and one more
        int targetTop = Math.Max(0, (int)MathF.Floor(top * (float)sh / h) - 1);
        int targetBottom = sh - Math.Min(sh, (int)MathF.Ceiling((h - bottom) * (float)sh / h) + 1);
        scene.Draw(camera, sw, sh, walk, k, targetTop, targetBottom);
        sceneTarget.EndAndDraw(w, h, smooth, top, bottom);
    }

    public void EndFrame()
    {
        AudioDevice.Backend.Update();
        long now0 = Stopwatch.GetTimestamp();
        if (workStart != 0)
        {
            int target = Application.TargetFrameRate;
            renderScale.Report(Stopwatch.GetElapsedTime(workStart, now0).TotalSeconds, 1.0 / (target > 0 ? target : 60));
        }
        try { EndFrameWait(); }
        finally { workStart = Stopwatch.GetTimestamp(); }
    }

    private void EndFrameWait()
    {
        if (steppedClock is not null) { steppedClock.Advance(HeadlessHost.FrameSeconds); return; }
        int fps = Application.TargetFrameRate;
        if (fps != appliedFrameRate) { appliedFrameRate = fps; nextFrameAt = clock.Now; }
        if (fps <= 0) return;
        double step = 1.0 / fps;
        nextFrameAt += step;
        double now = clock.Now;
        // Too far behind (a hitch, a breakpoint): start counting again from now rather than rushing frames.
        if (nextFrameAt < now - step) { nextFrameAt = now; return; }
        double wait = nextFrameAt - now;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0015));
        while (clock.Now < nextFrameAt) Thread.SpinWait(64);
    }

    /// <summary>Saves the next drawn frame as a PNG at this path (folders are made). The path is checked now.</summary>
    public void Screenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new IOException($"'{path}' is not a usable file path: {e.Message}", e);
        }
        pendingShots.Add(full);
    }

    private void WriteScreenshots()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png == null || size <= 0) { Log.Error("Could not encode the screenshot."); return; }
            try
            {
                var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
                foreach (var path in pendingShots)
                {
                    try { File.WriteAllBytes(path, bytes); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Error($"Could not write the screenshot {path}: {e.Message}");
                    }
                }
            }
            finally { Raylib.MemFree(png); }
        }
        finally
        {
            Raylib.UnloadImage(image);
            pendingShots.Clear();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (pendingShots.Count > 0) Log.Warning($"Screenshot {pendingShots[0]} was not taken: no frame was drawn after it was asked for.");
        Audio.Shutdown();
        sceneTarget.Dispose();
        scene.Dispose();
        ui.Dispose();
        fonts.Dispose();
        textures.Dispose();
        if (!ReuseWindow)
        {
            Raylib.CloseWindow();
            windowOpen = false;
        }
        Interlocked.Decrement(ref instances);
    }
}
