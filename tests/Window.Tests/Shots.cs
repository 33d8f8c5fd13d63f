using System.Runtime.CompilerServices;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.RaylibHost;
using Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Window.Tests;

/// <summary>Builds a world from code, runs it in the window and reads back the screenshot.</summary>
internal static class Shots
{
    public static World NewWorld(Action build)
    {
        RenderSettings.Reset();
        // the same random draws in every run (splashes, spray, wind)
        GameRandom.InitState(1);
        var w = World.Reset();
        w.Scenes.Register(new SceneDefinition("Test", _ => build()));
        w.LoadFirstScene();
        UISystem.Ensure();
        return w;
    }

    /// <summary>Opens the window on the fixed step: every frame is 1/60 s of real and game time.</summary>
    public static RaylibHost OpenWindow() => new(new RaylibHostOptions { FixedStep = true, Audio = false });

    public static FrameRunner Run(World w, RaylibHost host, int frames)
    {
        w.TimeState.Clock = host.Clock;
        var runner = new FrameRunner(w, host, new RunOptions { Frames = frames });
        runner.Run();
        return runner;
    }

    /// <summary>Where every screenshot of a test run is kept for a look afterwards:
    /// artifacts/screenshots/TestClass/ at the top of the repository (emptied at its first use in a run).</summary>
    public static string Png(string name, [CallerFilePath] string testFile = "")
    {
        var folder = Path.Combine(ArtifactRoot, Path.GetFileNameWithoutExtension(testFile));
        lock (cleared)
            if (cleared.Add(folder) && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        return path;
    }

    private static readonly HashSet<string> cleared = new();

    /// <summary>artifacts/screenshots at the top of the repository (the folder holding KelpstoneRun.slnx).</summary>
    public static string ArtifactRoot { get; } = FindArtifactRoot();

    private static string FindArtifactRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "KelpstoneRun.slnx"))) return Path.Combine(d.FullName, "artifacts", "screenshots");
        return Path.Combine(Path.GetTempPath(), "kelpstone-screenshots");
    }

    public static Camera AddCamera(System.Numerics.Vector3 position, System.Numerics.Vector3 euler)
    {
        var go = new GameObject("Main Camera", position) { Tag = "MainCamera" };
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    public static Canvas AddCanvas() => new GameObject("Canvas").AddComponent<Canvas>();

    public static T AddUI<T>(Canvas canvas, string name, System.Numerics.Vector2 anchor, System.Numerics.Vector2 pos, System.Numerics.Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name, canvas.Transform);
        go.AddComponent<UIRect>().At(anchor, pos, size);
        return go.AddComponent<T>();
    }
}

/// <summary>A screenshot loaded back for pixel checks.</summary>
internal sealed class Picture : IDisposable
{
    private readonly Raylib_cs.Image image;
    public Picture(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(image), "the screenshot is not a readable PNG");
    }
    public int Width => image.Width;
    public int Height => image.Height;
    public RlColor this[int x, int y] => Raylib.GetImageColor(image, x, y);
    public void Dispose() => Raylib.UnloadImage(image);

    public static void Near(Engine.Color expected, RlColor actual, int tolerance = 12, string what = "")
    {
        int er = (int)MathF.Round(expected.R * 255), eg = (int)MathF.Round(expected.G * 255), eb = (int)MathF.Round(expected.B * 255);
        bool ok = Math.Abs(er - actual.R) <= tolerance && Math.Abs(eg - actual.G) <= tolerance && Math.Abs(eb - actual.B) <= tolerance;
        Assert.True(ok, $"{what}: expected about ({er},{eg},{eb}), got ({actual.R},{actual.G},{actual.B})");
    }
}
