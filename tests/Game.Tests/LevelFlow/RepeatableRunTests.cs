using System.Diagnostics;
using System.Text.Json;

namespace Game.Tests.LevelFlow;

/// <summary>The same options, seed and script give the same state, frame for frame, in two separate runs of the game.</summary>
public class RepeatableRunTests
{
    private const int Dumps = 6;

    /// <summary>The second level (it loads logs on the truck) with the nitro booster, driving and teleports between its
    /// objective areas (the logs, left behind, fall and roll), as its own process; every dump of the run.</summary>
    private static string[] RunLevel(string[] seed)
    {
        using var run = new HeadlessRun();
        run.RunOk(null, "--frames", "1");
        File.WriteAllText(run.SaveFile, File.ReadAllText(run.SaveFile)
            .Replace("\"currentLevelIndex\":0", "\"currentLevelIndex\":1").Replace("\"sessionCount\":1", "\"sessionCount\":0")
            .Replace("\"boosterInventory_Amount\":[0,0]", "\"boosterInventory_Amount\":[2,2]"));
        var script = run.PathOf("script.txt");
        File.WriteAllText(script, """
            at 9 click UINavigation.tutorial_Btn
            at 9.6 click NitroBoosterButtonTrigger.nitro_Btn
            at 9.8 dump {root}/0.json
            at 10 hold W
            at 12 dump {root}/1.json
            at 12.5 teleport TargetObjective#0
            at 13 dump {root}/2.json
            at 14 teleport TargetObjective#1
            at 14.6 dump {root}/3.json
            at 16 release W
            at 16.5 dump {root}/4.json
            at 18 dump {root}/5.json
            """.Replace("{root}", run.Root));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "KelpstoneRun.dll"), "--headless", "--data-dir", run.DataDir, "--script", script, "--seconds", "18.5" }.Concat(seed))
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            // a guard against a hung game only
            if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(true); throw new TimeoutException("the game did not quit"); }
            Assert.True(p.ExitCode == 0, err.Result);
            ErrorLog.CheckProcessOutput(err.Result);
        }
        return Enumerable.Range(0, Dumps).Select(i => File.ReadAllText(run.PathOf($"{i}.json"))).ToArray();
    }

    /// <summary>The seed in each form the options take it.</summary>
    [Theory]
    [InlineData("--seed", "7")]
    [InlineData("--seed=7")]
    [InlineData("--seed:7")]
    public void Two_runs_of_a_level_with_teleports_driving_a_booster_and_goods_give_the_same_dumps(params string[] seed)
    {
        var first = RunLevel(seed);
        var second = RunLevel(seed);
        for (int i = 0; i < Dumps; i++)
            Assert.True(first[i] == second[i], $"dump {i} differs: {FirstDifference(first[i], second[i])}");

        // the run did what it says: three logs on the bed, the nitro spent, the truck far along the route
        Assert.Equal(3, GameDump.Parse(first[0]).Active("CarAddOnAndLoadGoodsController")["currentGoodsLoaded"].GetArrayLength());
        Assert.Equal("2", GameDump.Parse(first[0]).Active("NitroBoosterButtonTrigger").Text("quantity_Txt"));
        Assert.Equal("1", GameDump.Parse(first[2]).Active("NitroBoosterButtonTrigger").Text("quantity_Txt"));
        Assert.True(GameDump.Parse(first[4]).Active("FuelSystemModule").Float("totalDistance") > 100, "the truck went far");
    }

    /// <summary>The first component whose fields differ, with both versions.</summary>
    private static string FirstDifference(string a, string b)
    {
        var ca = JsonDocument.Parse(a).RootElement.GetProperty("components").EnumerateArray().ToArray();
        var cb = JsonDocument.Parse(b).RootElement.GetProperty("components").EnumerateArray().ToArray();
        for (int i = 0; i < Math.Min(ca.Length, cb.Length); i++)
            if (ca[i].GetRawText() != cb[i].GetRawText()) return $"component {i}:\n{ca[i].GetRawText()}\n----\n{cb[i].GetRawText()}";
        return ca.Length != cb.Length ? $"{ca.Length} and {cb.Length} components" : "outside the components";
    }
}
