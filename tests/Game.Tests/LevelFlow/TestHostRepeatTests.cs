/*
 * Proves that a seeded run gives identical state dumps, first twice within one test host and then
 * across two separate hosts. RunLevel plays a scripted level and returns its three dumps as text.
 * The second test starts `dotnet test` twice, filtered to the first test, and passes a folder
 * through an environment variable; the first test leaves its dumps there for the second to
 * compare.
 */
using System.Diagnostics;

namespace Game.Tests.LevelFlow;

/// <summary>A seeded run inside the test host repeats in every test host, as a seeded game process does: the host
/// fixes the hashing seed that orders the physics' contact pairs before anything is hashed.</summary>
public class TestHostRepeatTests
{
    /// <summary>When set, <see cref="A_seeded_run_in_this_host_repeats"/> leaves its dumps in that folder.</summary>
    private const string DumpFolderVariable = "KELPSTONE_TEST_DUMPS";

    /// <summary>The second level with the nitro booster, driving and teleports (the logs, left behind, fall and roll).</summary>
    private static string[] RunLevel()
    {
        using var run = new HeadlessRun();
        // This one-frame run exists to create the save file that is edited next.
        run.RunOk(null, "--frames", "1");
        // Plain text replacement: it relies on the exact spelling of the saved JSON, and a pattern
        // that is not found changes nothing and raises no error. Index 1 is the second level.
        File.WriteAllText(run.SaveFile, File.ReadAllText(run.SaveFile)
            .Replace("\"currentLevelIndex\":0", "\"currentLevelIndex\":1").Replace("\"sessionCount\":1", "\"sessionCount\":0")
            .Replace("\"boosterInventory_Amount\":[0,0]", "\"boosterInventory_Amount\":[2,2]"));
        // The dumps fall before the first teleport, 0.6 s after the second and 2 s after W is
        // released. The run lasts until 18.5 s so that the dump at 18 is written before it ends.
        run.RunOk("""
            at 9 click UINavigation.tutorial_Btn
            at 9.6 click NitroBoosterButtonTrigger.nitro_Btn
            at 10 hold W
            at 12 dump {root}/0.json
            at 12.5 teleport TargetObjective#0
            at 14 teleport TargetObjective#1
            at 14.6 dump {root}/1.json
            at 16 release W
            at 18 dump {root}/2.json
            """, "--seconds", "18.5", "--seed", "7");
        return Enumerable.Range(0, 3).Select(i => File.ReadAllText(run.PathOf($"{i}.json"))).ToArray();
    }

    [Fact]
    public void A_seeded_run_in_this_host_repeats()
    {
        var first = RunLevel();
        Assert.Equal(first, RunLevel());
        // An unset and an empty variable both skip the writing, so an ordinary test run leaves no
        // files here.
        if (Environment.GetEnvironmentVariable(DumpFolderVariable) is { Length: > 0 } folder)
            for (int i = 0; i < first.Length; i++) File.WriteAllText(Path.Combine(folder, $"{i}.json"), first[i]);
    }

    [Fact]
    public async Task Two_test_hosts_give_the_same_dumps_for_one_seeded_run()
    {
        // Three levels up from the output folder, as in bin/Debug/framework, lies the project
        // folder; the output folder's parent names the configuration. Both must match the running
        // build because --no-build reuses its binaries.
        var project = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "Game.Tests.csproj"));
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var dumps = new List<string[]>();
        for (int host = 0; host < 2; host++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                // The filter names the other test alone. Without it the child host would run this
                // test too and start further hosts without end.
                foreach (var a in new[] { "test", project, "--no-build", "-c", configuration, "--nologo", "--filter", $"FullyQualifiedName={typeof(TestHostRepeatTests).FullName}.{nameof(A_seeded_run_in_this_host_repeats)}" })
                    psi.ArgumentList.Add(a);
                psi.Environment[DumpFolderVariable] = folder;
                // The child must not inherit the settings of the test host it is started from.
                // ToList collects the names first, so nothing is removed from the collection being
                // enumerated.
                foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("VSTEST", StringComparison.Ordinal)).ToList()) psi.Environment.Remove(name);
                using var p = Process.Start(psi)!;
                // Both streams are drained while the child runs; a full pipe would block it, and
                // the wait below would end in the timeout.
                var output = p.StandardOutput.ReadToEndAsync();
                var errors = p.StandardError.ReadToEndAsync();
                // a guard against a hung host only
                if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(true); throw new TimeoutException("the test host did not end"); }
                Assert.True(p.ExitCode == 0, $"the test host exited {p.ExitCode}: {await output}{await errors}");
                // Read inside the try, since the finally block deletes the folder.
                dumps.Add(Enumerable.Range(0, 3).Select(i => File.ReadAllText(Path.Combine(folder, $"{i}.json"))).ToArray());
            }
            finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
        }
        for (int i = 0; i < 3; i++)
            Assert.True(dumps[0][i] == dumps[1][i], $"dump {i} differs between the two test hosts");
    }
}
