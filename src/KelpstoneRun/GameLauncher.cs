using System.CommandLine;
using System.Runtime.InteropServices;
using Engine;
using Engine.Hosting;
using Game;
using Game.Scenes;

namespace KelpstoneRun;

/// <summary>Reads the options, prepares the data folder, the log and the settings, picks a host and runs the game.</summary>
public static class GameLauncher
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;
    public const int ExitScriptFailed = 3;
    public const int ExitNoDisplay = 4;
    public const int ExitBadData = 5;
    public const int ExitCrash = 70;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "No window and no audio; a fixed 1/60 s of real time per frame, as fast as the machine runs" };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames (running the quit step)" };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after S seconds of real time (running the quit step)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "The persistent data folder (default: $XDG_DATA_HOME/KelpstoneRun)" };
        var script = new Option<string?>("--script") { Description = "Timed input: lines 'at SECONDS COMMAND [ARG]'" };
        var settings = new Option<string?>("--settings") { Description = "Operator settings file (default: settings.json next to the program)" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the shared random generator" };
        var stats = new Option<string?>("--stats") { Description = "On exit, write frame-time figures as JSON to FILE" };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Window: every frame advances exactly 1/60 s of real and game time whatever the wall clock, so scripts and screenshots repeat on any machine (--headless always runs this way)" };
        var developer = new Option<bool>("--developer") { Description = "Developer hot keys: 1 to 5 jump to that level with 10000 extra coins, R resets the saved progress" };
        var size = new Option<string?>("--size") { Description = "Window size in pixels, WIDTHxHEIGHT (default 1280x720)" };
        var root = new RootCommand("Kelpstone Run: off-road trucks over rough terrain") { headless, frames, seconds, dataDir, script, settings, seed, stats, fixedStep, developer, size };

        var parsed = root.Parse(args);
        if (args.Contains("--help") || args.Contains("-h") || args.Contains("-?"))
        {
            parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return ExitOk;
        }
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) stderr.WriteLine($"kelpstone-run: {e.Message}");
            stderr.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }

        var o = new LaunchOptions
        {
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Seconds = parsed.GetValue(seconds),
            DataDir = parsed.GetValue(dataDir),
            ScriptFile = parsed.GetValue(script),
            SettingsFile = parsed.GetValue(settings),
            Seed = parsed.GetValue(seed),
            StatsFile = parsed.GetValue(stats),
            FixedStep = parsed.GetValue(fixedStep),
            Developer = parsed.GetValue(developer),
            Size = parsed.GetValue(size),
        };
        return Run(o, stderr);
    }

    /// <summary>SIGTERM and SIGINT end the run as closing the window does: the quit step runs, then exit 0.</summary>
    private static IDisposable QuitOnSignals(World world) => new SignalQuit(world);

    public static int Run(LaunchOptions o, TextWriter stderr)
    {
        string? problem = o.Validate();
        if (problem is not null) { stderr.WriteLine($"kelpstone-run: {problem}"); return ExitUsage; }

        // Data folder and log
        try
        {
            Application.PersistentDataPath = o.DataDir ?? Application.DefaultPersistentDataPath();
            Directory.CreateDirectory(Application.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"kelpstone-run: the data folder '{o.DataDir ?? Application.PersistentDataPath}' cannot be used: {e.Message}");
            return ExitUsage;
        }

        IReadOnlyList<ScriptLine> scriptLines = [];
        if (o.ScriptFile is not null)
        {
            try { scriptLines = ScriptRunner.Parse(File.ReadAllText(o.ScriptFile), Path.GetFileName(o.ScriptFile)); }
            catch (ScriptException e) { stderr.WriteLine(e.Message); return ExitUsage; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { stderr.WriteLine($"kelpstone-run: the script '{o.ScriptFile}' cannot be read: {e.Message}"); return ExitUsage; }
        }

        OperatorSettings operatorSettings;
        try
        {
            string settingsPath = o.SettingsFile ?? Path.Combine(AppContext.BaseDirectory, "settings.json");
            operatorSettings = OperatorSettings.Load(settingsPath, required: o.SettingsFile is not null);
            var clients = ServiceClients.ReadSettings(operatorSettings);
            // a key the primary network refuses would keep the loading screen up for ever
            if (Clients.PrimaryAds.PrimaryAdNetwork.SdkKeyProblem(clients.PrimaryAds.SdkKey) is { } keyProblem)
                throw new SettingsException(operatorSettings.Path.Length > 0
                    ? $"{operatorSettings.Path}: Settings field 'primaryAds.sdkKey': {keyProblem}"
                    : $"no settings file at '{settingsPath}': the field 'primaryAds.sdkKey' is needed; it {keyProblem}");
        }
        catch (SettingsException e) { stderr.WriteLine($"kelpstone-run: {e.Message}"); return ExitUsage; }

        Log.OpenFile(Path.Combine(Application.PersistentDataPath, "player.log"));
        try
        {
            if (o.Seed is { } s) GameRandom.InitState(s);
            var world = GameProcess.NewRun(operatorSettings, o.Headless, o.Seed, autoCloseAds: o.Headless);
            MKTTESTUI.HotKeysEnabled = o.Developer;
            // the first scene's data is made on another thread while the window opens
            world.Scenes.PrepareInBackground();
            IFrameHost host;
            try { host = o.Headless ? new HeadlessHost() : WindowHostFactory.Create(o.FixedStep, o.WindowSize, stderr); }
            catch (Engine.RaylibHost.NoDisplayException e) { stderr.WriteLine($"kelpstone-run: {e.Message}"); return ExitNoDisplay; }

            using (host)
            {
                world.TimeState.Clock = host.Clock;
                // on a fixed step, background loads finish within their frame, as headless
                world.Scenes.SettleBackgroundLoads = o.Headless || o.FixedStep;
                world.LoadFirstScene();
                var runner = new FrameRunner(world, host, new RunOptions { Frames = o.Frames, Seconds = o.Seconds, Script = scriptLines, StatsFile = o.StatsFile, ErrorOutput = stderr });
                int failures;
                using (QuitOnSignals(world)) failures = runner.Run();
                if (failures > 0)
                {
                    stderr.WriteLine($"kelpstone-run: {failures} script line(s) could not be carried out");
                    return ExitScriptFailed;
                }
            }
            return ExitOk;
        }
        catch (DataAssetException e)
        {
            Log.Error(e.Message);
            stderr.WriteLine($"kelpstone-run: {e.Message}");
            return ExitBadData;
        }
        catch (Exception e)
        {
            Log.Error("Kelpstone Run stopped after an unexpected error: " + e);
            stderr.WriteLine($"kelpstone-run: stopped after an unexpected error: {e.Message} (details in {Path.Combine(Application.PersistentDataPath, "player.log")})");
            return ExitCrash;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}

/// <summary>The two signals an operator or a session manager ends the game with.</summary>
internal sealed class SignalQuit : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();

    public SignalQuit(World world)
    {
        int received = 0;
        void OnSignal(PosixSignalContext context)
        {
            // the first asks for the quit step after this frame; a second one ends the process at once
            if (Interlocked.Increment(ref received) > 1) return;
            context.Cancel = true;
            Log.Info($"{context.Signal} received: quitting.");
            world.RequestQuit();
        }
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    public void Dispose() { foreach (var r in registrations) r.Dispose(); }
}

public sealed class LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? DataDir { get; init; }
    public string? ScriptFile { get; init; }
    public string? SettingsFile { get; init; }
    public int? Seed { get; init; }
    public string? StatsFile { get; init; }
    /// <summary>The window advances a fixed 1/60 s per frame (the headless host always does).</summary>
    public bool FixedStep { get; init; }
    /// <summary>The developer hot keys are on.</summary>
    public bool Developer { get; init; }
    /// <summary>The window's size as given ("WIDTHxHEIGHT"), or null for the default.</summary>
    public string? Size { get; init; }

    /// <summary>The window's size in pixels.</summary>
    public (int Width, int Height) WindowSize => ParseSize(Size) ?? (1280, 720);

    private static (int, int)? ParseSize(string? text)
    {
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 } || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return null;
        return w is >= 320 and <= 8192 && h is >= 240 and <= 8192 ? (w, h) : null;
    }

    public string? Validate()
    {
        if (Size is not null && ParseSize(Size) is null) return $"--size must be WIDTHxHEIGHT in pixels, from 320x240 up (got '{Size}')";
        if (Frames is <= 0) return $"--frames must be a positive number of frames (got {Frames})";
        if (Seconds is { } s && (!double.IsFinite(s) || s <= 0)) return $"--seconds must be a positive number of seconds (got {s})";
        if (ScriptFile is not null && Missing(ScriptFile) is { } script) return $"the script file '{ScriptFile}' {script}";
        if (SettingsFile is not null && Missing(SettingsFile) is { } settings) return $"the settings file '{SettingsFile}' {settings}";
        if (DataDir is not null && DataDir.Trim().Length == 0) return "--data-dir needs a folder";
        return null;
    }

    private static string? Missing(string path) =>
        Directory.Exists(path) ? "is a folder, not a file" : File.Exists(path) ? null : "does not exist";
}
