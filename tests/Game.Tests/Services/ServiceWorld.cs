using System.Reflection;
using System.Text.Json.Nodes;
using Clients;
using Clients.Analytics;
using Engine;
using Engine.Hosting;
using Game.Scenes;

namespace Game.Tests.Services;

/// <summary>
/// The game launched in this process the way the executable's headless host does it, stepped a frame at a
/// time (1/60 s of real time), with operator settings made from the shipped ones. <see cref="Launch"/> again
/// after <see cref="Quit"/> stands for the next launch of the game.
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"));
    public string DataDir => Path.Combine(Root, "data");
    public string SaveFile => DataDir + SaveAndLoad.FileName;
    public string SettingsFile => Path.Combine(Root, "settings.json");
    public string AnalyticsFile => Path.Combine(DataDir, AnalyticsClient.FileName);
    public List<(LogLevel Level, string Text)> LogLines { get; } = new();

    public World World { get; private set; } = null!;
    public ClientHub Hub { get; private set; } = null!;
    private FrameRunner runner = null!;

    public ServiceWorld(Action<JsonObject>? settings = null, string? remoteConfig = null)
    {
        Directory.CreateDirectory(Root);
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json")))!.AsObject();
        settings?.Invoke(json);
        File.WriteAllText(SettingsFile, json.ToJsonString());
        File.WriteAllText(Path.Combine(Root, "remote-config.json"), remoteConfig ?? "{\"interstitialAd_Interval\":20,\"showRateLevelData\":\"2|6|9|12\",\"showRewardedAdsOnPointerDown\":false}");
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string text) { lock (LogLines) LogLines.Add((level, text)); }

    public bool Logged(string text) { lock (LogLines) return LogLines.Any(l => l.Text.Contains(text)); }

    public ServiceWorld Launch(string? script = null)
    {
        // every test draws the same random numbers, whatever ran before it
        GameRandom.InitState(7);
        Application.PersistentDataPath = DataDir;
        Directory.CreateDirectory(DataDir);
        World = GameProcess.NewRun(OperatorSettings.Load(SettingsFile, required: true), headless: true, serviceSeed: 7, autoCloseAds: true);
        Hub = ServiceClients.Hub;
        var host = new HeadlessHost();
        World.TimeState.Clock = host.Clock;
        World.Scenes.SettleBackgroundLoads = true;
        World.LoadFirstScene();
        var lines = script is null ? [] : ScriptRunner.Parse(script);
        runner = new FrameRunner(World, host, new RunOptions { Script = lines });
        return this;
    }

    public void Quit() => World.RunQuit();

    public double Real => World.TimeState.RealtimeSinceStartup;
    public double Scaled => World.TimeState.Time;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) runner.Step();
    }

    /// <summary>Runs until <paramref name="realTime"/> seconds of real time since the launch.</summary>
    public void RunTo(double realTime)
    {
        while (Real < realTime - 1e-9) runner.Step();
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/> of real time.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what)
    {
        double end = Real + maxSeconds;
        while (!condition())
        {
            if (Real > end) throw new Xunit.Sdk.XunitException($"{what}: not reached within {maxSeconds} s");
            runner.Step();
        }
    }

    public static T Field<T>(object owner, string name) =>
        (T)owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.GetValue(owner)!;

    public static void SetField(object owner, string name, object? value) =>
        owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.SetValue(owner, value);

    /// <summary>Calls a method without arguments that nothing in the game calls (formats the game never starts).</summary>
    public static void Call(object owner, string name) =>
        owner.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!.Invoke(owner, null);

    /// <summary>Runs until <paramref name="seconds"/> more of game time have passed.</summary>
    public void RunScaled(double seconds)
    {
        double end = Scaled + seconds;
        double guard = Real + seconds + 60;
        while (Scaled < end - 1e-9)
        {
            if (Real > guard) throw new Xunit.Sdk.XunitException("game time does not advance");
            runner.Step();
        }
    }

    public SdkHandler Sdk => EngineObject.FindFirstObjectOfType<SdkHandler>()!;
    public bool LoadingScreenUp => Sdk.loadingCanvas!.GameObject.ActiveSelf;
    public SaveGameClass Saved => SaveAndLoad.instance!.saveGameClass;

    public IReadOnlyList<AnalyticsEvent> Events => Hub.AnalyticsSimulation.Events;

    public void Dispose()
    {
        Log.Written -= OnLog;
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        try { if (File.Exists(SaveFile)) File.Delete(SaveFile); } catch (IOException) { }
    }
}
