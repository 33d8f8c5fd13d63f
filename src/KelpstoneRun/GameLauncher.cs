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
    public const int ExitFolderInUse = 6;
    public const int ExitCrash = 70;

    /// <summary>A script is a list of short timed lines; a larger file is not one.</summary>
    public const int MaxScriptBytes = 8 << 20;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Parse(args, stdout, stderr, out var options) ?? Run(options!, stderr);

    /// <summary>Reads the options: null with <paramref name="options"/> set when the game is to run, otherwise the exit
    /// code (the help shown, or a bad option reported).</summary>
    public static int? Parse(string[] args, TextWriter stdout, TextWriter stderr, out LaunchOptions? options)
    {
        options = null;
        var headless = new Option<bool>("--headless") { Description = "No window and no audio; a fixed 1/60 s of real time per frame, as fast as the machine runs" };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames (running the quit step)" };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after S seconds of real time (running the quit step)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "The persistent data folder (default: $XDG_DATA_HOME/KelpstoneRun)" };
        var script = new Option<string?>("--script") { Description = "Timed input: lines 'at SECONDS COMMAND [ARG]'" };
        var settings = new Option<string?>("--settings") { Description = "Operator settings file (default: settings.json next to the program)" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the shared random generator" };
        var stats = new Option<string?>("--stats") { Description = "On exit, write frame-time figures as JSON to FILE" };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Window: every frame advances exactly 1/60 s of real and game time whatever the wall clock, so scripts and screenshots repeat on any machine (--headless always runs this way)" };
        var renderScale = new Option<float?>("--render-scale") { Description = "Window: draw the 3D scene at this share of the window's resolution, 0.25 to 1 (default: adapts to hold 60 frames a second; 1 on --fixed-step)" };
        var developer = new Option<bool>("--developer") { Description = "Developer hot keys: 1 to 5 jump to that level with 10000 extra coins, R resets the saved progress" };
        var size = new Option<string?>("--size") { Description = "Window size in pixels, WIDTHxHEIGHT (default 1280x720)" };
        var root = new RootCommand("Kelpstone Run: off-road trucks over rough terrain") { headless, frames, seconds, dataDir, script, settings, seed, stats, fixedStep, renderScale, developer, size };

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

        options = new LaunchOptions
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
            RenderScale = parsed.GetValue(renderScale),
            Developer = parsed.GetValue(developer),
            Size = parsed.GetValue(size),
        };
        return null;
    }

    /// <summary>SIGTERM, SIGINT and SIGHUP end the run as closing the window does: the quit step runs, then exit 0.</summary>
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

        // held for the whole run: a second copy on the same folder would write over this one's progress
        using var folderLock = DataFolderLock.TryTake(Application.PersistentDataPath, out bool heldByAnother, out string? lockProblem);
        if (heldByAnother)
        {
            stderr.WriteLine($"kelpstone-run: the game is already running: another copy holds the data folder '{Application.PersistentDataPath}'. Close it first, or give this one another --data-dir.");
            stderr.Flush();
            // started from a desktop icon, nobody reads the error output: the window says it too
            if (!o.Headless) WindowHostFactory.TellAlreadyRunning(o.FixedStep, stderr);
            return ExitFolderInUse;
        }

        IReadOnlyList<ScriptLine> scriptLines = [];
        if (o.ScriptFile is not null)
        {
            try { scriptLines = ScriptRunner.Parse(FileText.ReadBounded(o.ScriptFile, MaxScriptBytes), Path.GetFileName(o.ScriptFile)); }
            catch (ScriptException e) { stderr.WriteLine(e.Message); return ExitUsage; }
            catch (InvalidDataException) { stderr.WriteLine($"kelpstone-run: the script '{o.ScriptFile}' is too large: a script may hold at most {MaxScriptBytes} bytes ({MaxScriptBytes >> 20} MB) of timed lines"); return ExitUsage; }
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
        if (lockProblem is not null) Log.Warning($"The data folder could not be locked ({lockProblem}); a second copy of the game on it would not be stopped.");
        try
        {
            if (o.Seed is { } s) GameRandom.InitState(s);
            var world = GameProcess.NewRun(operatorSettings, o.Headless, o.Seed, autoCloseAds: o.Headless);
            MKTTESTUI.HotKeysEnabled = o.Developer;
            // the first scene's data is made on another thread while the window opens
            world.Scenes.PrepareInBackground();
            IFrameHost host;
            try { host = o.Headless ? new HeadlessHost() : WindowHostFactory.Create(o.FixedStep, o.WindowSize, o.RenderScale, stderr, world.RunQuit); }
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
            // what the quit step would have written: the record as it stood between two frames
            try { SaveAndLoad.SaveLastRecord(); }
            catch (Exception saveError) { Log.Error("The progress could not be saved after the error: " + saveError); }
            try { stderr.WriteLine($"kelpstone-run: stopped after an unexpected error: {e.Message} (details in {Path.Combine(Application.PersistentDataPath, "player.log")})"); }
            catch (Exception) { /* the error output itself may be what failed */ }
            return ExitCrash;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}

/// <summary>The signals an operator, a session manager or a closed terminal ends the game with.</summary>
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
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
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
    /// <summary>The window draws the 3D scene at this share of its resolution (unset: adaptive, or 1 on the fixed step).</summary>
    public float? RenderScale { get; init; }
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
        if (RenderScale is { } k && !(k >= Engine.Rendering.RenderScale.Minimum && k <= 1)) return $"--render-scale must be between {Engine.Rendering.RenderScale.Minimum.ToString(System.Globalization.CultureInfo.InvariantCulture)} and 1 (got {k.ToString(System.Globalization.CultureInfo.InvariantCulture)})";
        return null;
    }

    private static string? Missing(string path) =>
        Directory.Exists(path) ? "is a folder, not a file" : File.Exists(path) ? null : "does not exist";
}

/// <summary>
/// An exclusive lock on a file in the data folder, held for the life of the run (the system drops it when the process
/// ends, however it ends). Taking it neither writes nor changes anything that is already there.
/// </summary>
internal static class DataFolderLock
{
    public const string FileName = "KelpstoneRun.lock";

    /// <summary>The held lock; null when another process holds it (<paramref name="heldByAnother"/>) or when it cannot be
    /// taken at all (a read-only folder: <paramref name="problem"/>, and the run goes on without it).</summary>
    public static IDisposable? TryTake(string folder, out bool heldByAnother, out string? problem)
    {
        heldByAnother = false;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            // read and write: never waits for the other end should a pipe lie at that name
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when ((e.GetType() == typeof(IOException) && e.HResult is 11 or 35) || (e.HResult & 0xFFFF) == 32)
        {
            // EWOULDBLOCK (Linux, macOS) or a sharing violation (Windows): the lock is held
            heldByAnother = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: {e.Message}";
            return null;
        }
    }
}
