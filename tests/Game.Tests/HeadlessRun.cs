using System.Text.Json;
using System.Text.Json.Nodes;
using KelpstoneRun;

namespace Game.Tests;

/// <summary>Runs the game in this process the way the executable does, in a fresh data folder.</summary>
internal sealed class HeadlessRun : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"));
    public string DataDir => Path.Combine(Root, "data");
    public string SaveFile => DataDir + "KelpstoneRun.Json";
    public string Stderr { get; private set; } = "";
    public int ExitCode { get; private set; }

    public HeadlessRun() => Directory.CreateDirectory(Root);

    /// <summary>A script that wins the first level (from a first launch): it drives off, then enters its three
    /// objective areas; the win panel is up by 22 s.</summary>
    public const string WinFirstLevel = """
        at 9 click UINavigation.tutorial_Btn
        at 10 hold W
        at 14 release W
        at 15 teleport TargetObjective#0
        at 16 teleport TargetObjective#1
        at 19.5 teleport TargetObjective#2
        """;

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Runs with a script (lines "at SECONDS COMMAND"); {root} in the script is replaced by the run's folder.</summary>
    public int Run(string? script = null, params string[] extra)
    {
        var args = new List<string> { "--headless", "--data-dir", DataDir };
        if (script is not null)
        {
            var file = PathOf($"script{Guid.NewGuid():N}.txt");
            File.WriteAllText(file, script.Replace("{root}", Root));
            args.AddRange(["--script", file]);
        }
        if (!extra.Contains("--frames") && !extra.Contains("--seconds")) args.AddRange(["--seconds", "5"]);
        // a fixed seed: a run repeats whatever ran before it in this process
        if (!extra.Contains("--seed")) args.AddRange(["--seed", "7"]);
        args.AddRange(extra);
        var err = new StringWriter();
        ExitCode = GameLauncher.Run(args.ToArray(), TextWriter.Null, err);
        Stderr = err.ToString();
        return ExitCode;
    }

    /// <summary>Writes the saved progress of a first launch (a new save, no app-open advertisement over the loading
    /// screen), changed as the test needs.</summary>
    public void WriteFirstLaunchSave(Action<JsonObject> change)
    {
        RunOk(null, "--frames", "1");
        var save = JsonNode.Parse(File.ReadAllText(SaveFile))!.AsObject();
        save["sessionCount"] = 0;
        change(save);
        File.WriteAllText(SaveFile, save.ToJsonString());
    }

    /// <summary>Runs and fails the test with the run's error output unless it exits 0.</summary>
    public void RunOk(string? script = null, params string[] extra)
    {
        int code = Run(script, extra);
        Assert.True(code == 0, $"exit code {code}: {Stderr}");
    }

    /// <summary>A dump the run's script wrote to {root}/<paramref name="name"/>.</summary>
    public GameDump Dump(string name) => GameDump.Load(PathOf(name));

    /// <summary>The analytics events the run wrote (analytics.jsonl in the data folder), in order.</summary>
    public JsonElement[] Analytics() =>
        File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    public string[] AnalyticsNames() => Analytics().Select(e => e.GetProperty("name").GetString()!).ToArray();

    public JsonElement Saved() => JsonDocument.Parse(File.ReadAllText(SaveFile)).RootElement;

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        try { if (File.Exists(SaveFile)) File.Delete(SaveFile); } catch (IOException) { }
    }
}
