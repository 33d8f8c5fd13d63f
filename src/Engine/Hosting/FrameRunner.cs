using System.Diagnostics;

namespace Engine.Hosting;

public sealed class RunOptions
{
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public IReadOnlyList<ScriptLine> Script { get; init; } = [];
    public string? StatsFile { get; init; }
    /// <summary>Where script lines that cannot be carried out are reported.</summary>
    public TextWriter ErrorOutput { get; init; } = Console.Error;
}

/// <summary>The frame loop shared by both hosts: script, input, world frame, drawing, statistics, quit step.</summary>
public sealed class FrameRunner(World world, IFrameHost host, RunOptions options)
{
    public FrameStats Stats { get; } = new();
    public ScriptRunner Script { get; } = new(options.Script, host, options.ErrorOutput);
    private bool hostInBackground;

    /// <summary>Runs until the frame or time limit, a quit, or the window closes. Returns the number of failed script lines.</summary>
    public int Run()
    {
        int frames = 0;
        while (true)
        {
            if (options.Frames is { } maxF && frames >= maxF) break;
            if (options.Seconds is { } maxS && host.Clock.Now >= maxS - 1e-9) break;
            if (!Step()) break;
            frames++;
            if (world.QuitRequested || host.CloseRequested) break;
        }
        world.RunQuit();
        if (options.StatsFile is { } path) WriteStats(path);
        return Script.Failures;
    }

    /// <summary>One frame of the loop.</summary>
    public bool Step()
    {
        host.PollInput(world.Input);
        // the window minimised or hidden sends the application to the background; shown again, it returns
        if (host.InBackground != hostInBackground)
        {
            hostInBackground = !hostInBackground;
            world.SetPaused(hostInBackground);
        }
        Script.RunDue(world, host.Clock.Now);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        world.Tick();
        long t1 = Stopwatch.GetTimestamp();
        double draw = host.Render(world) * 1000.0;
        double tickMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        // the drawing time leaves out the encoding of screenshots taken in this frame
        double frameMs = tickMs + draw;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
        Stats.Add(frameMs, tickMs - world.LastPhysicsMs, world.LastPhysicsMs, draw, allocated);
        host.EndFrame();
        return true;
    }

    private void WriteStats(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, Stats.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the statistics to {path}: {e.Message}");
        }
    }
}
