/*
 * Runs the game headless on save files that are edited, broken, swapped for odd files or hit by
 * write failures, then checks the file, its neighbours, the log and state dumps. Several tests
 * begin with MakeSave, which lets a first launch write a valid record and then changes its JSON.
 * Write failures come from the static hook FileText.WriteFault, which has to be cleared in a
 * finally, or from Tmpfs, which mounts and fills a small disk where TmpfsFact finds that possible.
 * The last tests cover upgrade prices and remote numbers at the edge of the float range.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests;

/// <summary>The saved progress under damaged, foreign and odd files, failed writes and a full disk: nothing the
/// player had is destroyed, and no record stops the game.</summary>
public class SaveFaultTests
{
    private static string LogOf(HeadlessRun run) => File.ReadAllText(Path.Combine(run.DataDir, "player.log"));

    /// <summary>The save of a first launch (launch count 0 again, so no app-open advertisement), changed as the test needs.</summary>
    private static string MakeSave(HeadlessRun run, Action<JsonObject> change)
    {
        // A real launch writes the file, so the test starts from a complete record and changes
        // only the fields it is about.
        run.RunOk(null, "--frames", "1");
        var save = JsonNode.Parse(File.ReadAllText(run.SaveFile))!.AsObject();
        save["sessionCount"] = 0;
        change(save);
        var text = save.ToJsonString();
        File.WriteAllText(run.SaveFile, text);
        // Drops the log of the preparing launch, so a later LogOf shows only what happened with
        // the changed save.
        File.Delete(Path.Combine(run.DataDir, "player.log"));
        // The exact text goes back to the caller, to compare with the file or to write it again.
        return text;
    }

    /// <summary>Files whose names continue the save's name (temporary and moved-aside copies).</summary>
    private static string[] Beside(HeadlessRun run) =>
        Directory.GetFileSystemEntries(Path.GetDirectoryName(run.SaveFile)!).Where(f => f.StartsWith(run.SaveFile + ".")).ToArray();

    /// <summary>
    /// Turns a theory's field name into an edit. "cars" and "statsLevel" are special cases because
    /// they change a list or nested arrays; other names are plain numbers at the top of the record.
    /// </summary>
    private static void Set(JsonObject save, string field, int value)
    {
        switch (field)
        {
            case "cars": // keep the first `value` vehicle entries
                var cars = save["carStatDataList"]!.AsArray();
                while (cars.Count > value) cars.RemoveAt(cars.Count - 1);
                break;
            case "statsLevel":
                // Writes the value to the four stats of each vehicle, so the repair has to reach
                // nested entries too.
                foreach (var car in save["carStatDataList"]!.AsArray()) car!["statsLevel"] = new JsonArray(value, value, value, value);
                break;
            default:
                save[field] = value;
                break;
        }
    }

    /// <summary>
    /// Each row gives a field, a bad value and the inclusive range allowed after the repair. With
    /// five levels the last index is 4, so 5 is the first bad one and must come back as 4, just as
    /// 99 does. Where the game may choose a value itself, the range is wider.
    /// </summary>
    [Theory]
    [InlineData("currentLevelIndex", 99, 4, 4)]
    [InlineData("currentLevelIndex", -1, 0, 0)]
    [InlineData("currentLevelIndex", 5, 4, 4)]
    [InlineData("totalLevel", 9, 5, 5)]
    [InlineData("cars", 1, 6, 6)]
    [InlineData("cars", 5, 6, 6)]
    [InlineData("currentCarIndex", 99, 0, 5)] // the level build then puts the level's own choice in place
    [InlineData("currentCarIndex", -1, 0, 5)]
    [InlineData("statsLevel", -1000, 0, 0)]
    [InlineData("statsLevel", int.MaxValue, 100, 1000)] // the top of the price ladder
    public void A_record_out_of_range_is_repaired_and_plays_a_level_and_the_garage(string field, int bad, int low, int high)
    {
        using var run = new HeadlessRun();
        // level 3 puts vehicle 3 in place by default (beyond a short vehicle list)
        var text = MakeSave(run, s => { s["currentLevelIndex"] = 2; Set(s, field, bad); s["currentMoney"] = 777; });
        // each from the same damaged record: a level start, the upgrade screen, the vehicle choice
        var log = "";
        foreach (var script in new[]
                 {
                     "at 9 click UINavigation.tutorial_Btn",
                     "at 8.6 click UINavigation.goToUpgrade_Btn[0]",
                     "at 8.6 click UINavigation.goToGarage_Btn[0]\nat 10 dump {root}/garage.json",
                 })
        {
            // The previous run has saved a repaired record, so the damaged one is put back before
            // each script.
            File.WriteAllText(run.SaveFile, text);
            run.RunOk(script, "--seconds", "10.5");
            log += LogOf(run);
        }

        Assert.DoesNotContain("Exception", log);
        // Maps the row's short name to the name in the warning. For "cars" the list's name is
        // enough; for "statsLevel" the first entry of the first vehicle must be named.
        Assert.Contains($"was repaired: {(field == "cars" ? "carStatDataList" : field == "statsLevel" ? "carStatDataList[0].statsLevel[0]" : field)}", log);
        // Only the third script writes this dump, and the record read next is likewise the one its
        // run saved.
        Assert.Equal("GarageScene", run.Dump("garage.json").GetProperty("scene").GetString());
        var saved = run.Saved();
        Assert.Equal(777, saved.GetProperty("currentMoney").GetInt32());
        // A repair keeps the record in use, so no copy is moved aside, unlike a file that cannot
        // be used.
        Assert.False(File.Exists(run.SaveFile + ".damaged"));
        int value = field switch
        {
            "cars" => saved.GetProperty("carStatDataList").GetArrayLength(),
            "statsLevel" => saved.GetProperty("carStatDataList")[0].GetProperty("statsLevel")[3].GetInt32(),
            _ => saved.GetProperty(field).GetInt32(),
        };
        Assert.InRange(value, low, high);
    }

    [Fact]
    public void Coins_stop_at_the_largest_number_instead_of_wrapping()
    {
        using var run = new HeadlessRun();
        // Starts 5 below the limit, so the coins from the developer key would run past it.
        MakeSave(run, s => s["currentMoney"] = int.MaxValue - 5);
        run.RunOk("at 0.2 key 1", "--seconds", "1", "--developer");
        Assert.Equal(int.MaxValue, run.Saved().GetProperty("currentMoney").GetInt32());
    }

    [ExpectsErrorLog("could not be used (it holds no initialised record")]
    [Fact]
    public void A_record_replaced_by_defaults_is_kept_aside_first()
    {
        using var run = new HeadlessRun();
        // The file is valid JSON with money in it, but the flag marks it as not initialised. The
        // game starts from defaults, and the 4321 coins survive only in the copy kept aside.
        var text = MakeSave(run, s => { s["isInitialized"] = false; s["currentMoney"] = 4321; });
        run.RunOk(null, "--frames", "2");
        Assert.Equal(text, File.ReadAllText(run.SaveFile + ".damaged"));
        Assert.Equal(0, run.Saved().GetProperty("currentMoney").GetInt32());
        Assert.Contains("no initialised record", LogOf(run));
    }

    [ExpectsErrorLog("could not be used (not valid JSON")]
    [Fact]
    public void A_damaged_file_whose_aside_name_is_a_folder_takes_the_next_free_name()
    {
        using var run = new HeadlessRun();
        File.WriteAllText(run.SaveFile, "{broken");
        // Occupies the first aside name with something a file cannot replace, so the search must
        // go on to ".damaged.1".
        Directory.CreateDirectory(run.SaveFile + ".damaged");
        run.RunOk(null, "--frames", "2");
        Assert.Equal("{broken", File.ReadAllText(run.SaveFile + ".damaged.1"));
        Assert.True(run.Saved().GetProperty("isInitialized").GetBoolean());
        // Directory.Delete without the recursive flag throws on a folder with content, so this
        // also shows that nothing was put into it.
        Directory.Delete(run.SaveFile + ".damaged");
    }

    [ExpectsErrorLog("nor moved aside")]
    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        using var run = new HeadlessRun();
        File.WriteAllText(run.SaveFile, "{broken");
        // Returns an exception for paths that contain ".damaged" and null, meaning no fault, for
        // others. Writing the save itself would succeed, so the file stays unchanged only if the
        // game declines to write it.
        FileText.WriteFault = p => p.Contains(".damaged") ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
        try { run.RunOk("at 0.2 key 2\nat 1 dump {root}/d.json", "--seconds", "1.5", "--developer"); }
        finally { FileText.WriteFault = null; }
        Assert.Equal("{broken", File.ReadAllText(run.SaveFile));
        // No temporary file and no partial aside copy may remain either.
        Assert.Empty(Beside(run));
        var log = LogOf(run);
        Assert.Contains("nor moved aside", log);
        Assert.Contains("The progress was not saved", log);
        // the game plays on with the record in memory
        Assert.Equal(10000, run.Dump("d.json").GetProperty("saved").GetProperty("currentMoney").GetInt32());
    }

    [ExpectsErrorLog("could not be used (")]
    [Fact]
    public void Odd_files_at_the_save_path_are_moved_aside_without_being_read()
    {
        using var run = new HeadlessRun();
        var victim = run.PathOf("big");
        // One byte over the limit, the smallest size that must be refused.
        File.WriteAllBytes(victim, new byte[SaveAndLoad.MaxFileBytes + 1]);
        // Three things that cannot simply be read as a save: a pipe without a writer, a link to a
        // device that never ends, and a file that is too large.
        foreach (var make in new Action[]
                 {
                     () => Process.Start("mkfifo", run.SaveFile).WaitForExit(),
                     () => File.CreateSymbolicLink(run.SaveFile, "/dev/zero"),
                     () => File.Copy(victim, run.SaveFile),
                 })
        {
            make();
            int code = -1;
            // The launch gets a thread of its own so that Join can time out. As a background
            // thread, a stuck one does not keep the test process alive.
            var launch = new Thread(() => code = run.Run(null, "--frames", "2")) { IsBackground = true };
            launch.Start();
            // a pipe would keep the launch waiting for a writer for ever
            Assert.True(launch.Join(TimeSpan.FromMinutes(2)), "the launch is stuck on the file at the save path");
            Assert.Equal(0, code);
            // The moved link is recognised by its target, whatever Exists reports for it.
            Assert.True(new FileInfo(run.SaveFile + ".damaged").Exists || new FileInfo(run.SaveFile + ".damaged").LinkTarget is not null);
            Assert.True(run.Saved().GetProperty("isInitialized").GetBoolean());
            Assert.DoesNotContain("Exception", LogOf(run));
            // Frees both names for the next round; otherwise the next file would find ".damaged"
            // taken and go to another name.
            File.Delete(run.SaveFile + ".damaged");
            File.Delete(run.SaveFile);
        }
    }

    [Fact]
    public void Saves_use_fresh_temporary_files_and_clear_stale_ones()
    {
        using var run = new HeadlessRun();
        var victim = run.PathOf("victim.txt");
        File.WriteAllText(victim, "not yours");
        // A save written through this fixed name would follow the link and overwrite the victim
        // file.
        File.CreateSymbolicLink(run.SaveFile + ".tmp", victim);
        // A leftover in the form of the save's name, 32 hexadecimal digits and ".tmp", which the
        // run must clear away.
        var stale = run.SaveFile + ".0123456789abcdef0123456789abcdef.tmp";
        File.WriteAllText(stale, "left by a kill");

        // Key 2 changes the progress, so the run has something new to save; the level index of 1
        // below proves that it reached the file.
        run.RunOk("at 0.2 key 2", "--seconds", "1", "--developer");

        Assert.Equal("not yours", File.ReadAllText(victim));
        Assert.Equal(1, run.Saved().GetProperty("currentLevelIndex").GetInt32());
        Assert.False(File.Exists(stale));
        // LinkTarget is null for a plain file and for a missing one; the empty list below settles
        // that nothing is left.
        Assert.Null(new FileInfo(run.SaveFile + ".tmp").LinkTarget);
        Assert.Empty(Beside(run));
    }

    [Fact]
    public void A_stale_folder_of_the_old_temporary_name_does_not_block_saves()
    {
        using var run = new HeadlessRun();
        Directory.CreateDirectory(run.SaveFile + ".tmp");
        run.RunOk("at 0.2 key 2", "--seconds", "1", "--developer");
        Assert.Equal(1, run.Saved().GetProperty("currentLevelIndex").GetInt32());
        // Succeeds only on an empty folder, so the saves have written nothing inside it.
        Directory.Delete(run.SaveFile + ".tmp");
    }

    [ExpectsErrorLog("failed: No space left on device")]
    [Fact]
    public void On_a_full_disk_the_game_plays_on_and_the_earlier_save_stays_intact()
    {
        using var run = new HeadlessRun();
        var text = MakeSave(run, s => s["currentMoney"] = 55);
        // The hook is static and the game runs in this process, so the fault would reach later
        // tests if the finally did not clear it.
        FileText.WriteFault = FileText.DiskFull;
        try { run.RunOk("at 0.2 key 2\nat 1 dump {root}/d.json", "--seconds", "1.5", "--developer"); }
        finally { FileText.WriteFault = null; }
        Assert.Equal(text, File.ReadAllText(run.SaveFile));
        // The 55 saved coins and the 10000 from key 2 exist in memory, while the file still holds
        // the earlier text.
        Assert.Equal(10055, run.Dump("d.json").GetProperty("saved").GetProperty("currentMoney").GetInt32());
        Assert.Empty(Beside(run));
    }

    [ExpectsErrorLog("failed: No space left on device")]
    [TmpfsFact]
    public void On_a_real_full_disk_the_game_plays_on_and_the_earlier_save_stays_intact()
    {
        using var run = new HeadlessRun();
        var text = MakeSave(run, s => s["currentMoney"] = 66);
        var mount = run.PathOf("disk");
        // Declared after the run, so it is disposed first: the disk is unmounted before the run is
        // disposed.
        using var disk = Tmpfs.Mount(mount, "256k");
        var data = Path.Combine(mount, "data");
        // The save has to be written before Fill, which takes the remaining space. The path is
        // joined by plain concatenation, here and in the check at the end.
        File.WriteAllText(data + SaveAndLoad.FileName, text);
        Tmpfs.Fill(mount);

        var err = new StringWriter();
        // Calls the launcher directly because the data folder lies on the mount and not in the
        // run's own folder. The script is written outside the mount, where there is still room.
        int code = KelpstoneRun.GameLauncher.Run(["--headless", "--data-dir", data, "--seconds", "1.5", "--developer", "--script", WriteScript(run, "at 0.2 key 2")], TextWriter.Null, err);

        Assert.True(code == 0, $"exit code {code}: {err}");
        Assert.Equal(text, File.ReadAllText(data + SaveAndLoad.FileName));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_levels_at_all_is_repaired_to_a_new_save_s_five_and_the_progress_is_kept(int totalLevel)
    {
        using var run = new HeadlessRun();
        // Level index 2 lies inside the repaired five levels, so it must survive along with the
        // money.
        MakeSave(run, s => { s["totalLevel"] = totalLevel; s["currentMoney"] = 4321; s["currentLevelIndex"] = 2; });
        run.RunOk(null, "--frames", "5");
        Assert.Contains($"The saved progress was repaired: totalLevel was {totalLevel}, set to 5.", LogOf(run));
        Assert.False(File.Exists(run.SaveFile + ".damaged"));
        var saved = run.Saved();
        Assert.Equal(5, saved.GetProperty("totalLevel").GetInt32());
        Assert.Equal(4321, saved.GetProperty("currentMoney").GetInt32());
        Assert.Equal(2, saved.GetProperty("currentLevelIndex").GetInt32());
    }

    [Fact]
    public void A_last_price_the_ladder_cannot_climb_from_is_repaired_and_a_purchase_takes_the_price_off()
    {
        using var run = new HeadlessRun();
        MakeSave(run, s =>
        {
            s["currentMoney"] = 1000;
            s["upgradeTutorialShowed"] = true;
            var car = s["carStatDataList"]![0]!.AsObject();
            // Level 1 for the first stat makes the next purchase depend on the stored last price;
            // 600000000 * 4 is 2400000000, above the int limit of 2147483647.
            car["statsLevel"] = new JsonArray(1, 0, 0, 0);
            // four times this does not fit a 32-bit number of coins
            car["lastUpgradePrice"] = new JsonArray(600000000, 0, 0, 0);
        });
        run.RunOk("at 8.6 click UINavigation.goToUpgrade_Btn[0]\nat 10 click CarUpgradeSystem.upgrade_Normal_Btns[0]\nat 10.3 dump {root}/bought.json", "--seconds", "10.5");

        // the engine's base price is 70: the ladder's last price at level 1, and the next level costs four times it
        Assert.Contains("The saved progress was repaired: carStatDataList[0].lastUpgradePrice[0] was 600000000, set to 70.", LogOf(run));
        var saved = run.Dump("bought.json").GetProperty("saved");
        // From the repaired 70 the price is 70 * 4 = 280, which leaves 720 coins. Had the product
        // wrapped to a negative price, the purchase would have added coins.
        Assert.Equal(1000 - 280, saved.GetProperty("currentMoney").GetInt32());
        Assert.Equal(2, saved.GetProperty("carStatDataList")[0].GetProperty("statsLevel")[0].GetInt32());
        Assert.Equal(280, saved.GetProperty("carStatDataList")[0].GetProperty("lastUpgradePrice")[0].GetInt32());
    }

    [Fact]
    public void The_next_price_is_never_negative()
    {
        // beyond the largest price the step is held there; a negative last price (an edited save) climbs from nothing
        Assert.Equal(int.MaxValue, CarUpgradeSystem.NextUpgradePrice(1, 600000000, 70));
        // Starts at the limit itself and on a higher level, so the cap is shown to hold beyond the
        // first step.
        Assert.Equal(int.MaxValue, CarUpgradeSystem.NextUpgradePrice(9, int.MaxValue, 70));
        Assert.Equal(0, CarUpgradeSystem.NextUpgradePrice(1, -40, 70));
        Assert.Equal(123, CarUpgradeSystem.NextUpgradePrice(2, 95, 70));
    }

    [Theory]
    [InlineData("1e39", 20f, true)]
    [InlineData("3.4028235e38", float.MaxValue, false)]
    [InlineData("-3.4028235e38", float.MinValue, false)]
    public void A_fetched_number_is_taken_up_to_the_largest_float_and_refused_beyond(string fetched, float expected, bool refused)
    {
        using var run = new HeadlessRun();
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json"));
        var settings = run.PathOf("settings.json");
        File.WriteAllText(settings, shipped);
        // The number goes in as raw text, so the game's own parser meets the literal exactly as
        // the row spells it.
        File.WriteAllText(run.PathOf("remote-config.json"), "{\"interstitialAd_Interval\": " + fetched + ", \"showRateLevelData\": \"2|6|9|12\"}");
        run.RunOk(null, "--frames", "120", "--settings", settings);

        Assert.Equal(expected, RemoteConfigController.interstitialAd_Interval);
        // Comparing with the flag checks both ways: the warning must be there for a refused number
        // and absent for an accepted one. The largest float and its negative are still accepted.
        Assert.Equal(refused, LogOf(run).Contains($"Remote configuration value 'interstitialAd_Interval' is not a finite number ({fetched}); it stays 20."));
    }

    /// <summary>
    /// 1e39 fits a double but not a float, while 1e400 is beyond a double as well. Both must end at
    /// the default of 20, and so must the negative case.
    /// </summary>
    [Theory]
    [InlineData("1e39", 20f, true)]
    [InlineData("1e400", 20f, true)]
    [InlineData("-1e39", 20f, true)]
    [InlineData("3.4028235e38", float.MaxValue, false)]
    [InlineData("45.5", 45.5f, false)]
    public void A_cached_remote_number_beyond_the_float_range_is_refused_with_a_warning_naming_its_key(string cached, float expected, bool refused)
    {
        using var run = new HeadlessRun();
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), "{\"interstitialAd_Interval\":" + cached + "}");
        // the fetch fails, so the cached value is the one in use for the run
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json"));
        var settings = run.PathOf("settings.json");
        // The switch is a text replacement, so it depends on the exact spelling and spacing in the
        // shipped settings; without a match the fetch would stay as shipped.
        File.WriteAllText(settings, shipped.Replace("\"fetchFails\": false", "\"fetchFails\": true"));
        run.RunOk(null, "--frames", "120", "--settings", settings);

        Assert.Equal(expected, RemoteConfigController.interstitialAd_Interval);
        var log = LogOf(run);
        Assert.Equal(refused, log.Contains($"Preferences: 'interstitialAd_Interval' holds {cached}, not a finite float; 20 is used."));
    }

    private static string WriteScript(HeadlessRun run, string script)
    {
        var path = run.PathOf("full-disk-script.txt");
        File.WriteAllText(path, script);
        return path;
    }
}

/// <summary>A test on a small tmpfs mount: skipped where mounting is not allowed.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the constructor makes xUnit report the test as skipped with this reason
    /// instead of running it.
    /// </summary>
    public TmpfsFactAttribute()
    {
        if (!Tmpfs.CanMount(out var why)) Skip = $"cannot mount a tmpfs here ({why}); the full disk is covered by the injected fault";
    }
}

/// <summary>
/// Stands for one mounted disk: Mount creates it and Dispose unmounts it. CanMount tries a real
/// mount to learn whether this works, and both go through Shell, which turns a program that cannot
/// start into an exit code of -1.
/// </summary>
internal sealed class Tmpfs(string path) : IDisposable
{
    /// <summary>
    /// Null until the first question; afterwards it holds the reason mounting fails, or text of
    /// length zero if it works. The mount is therefore tried once and the answer reused.
    /// </summary>
    private static string? probe;

    public static bool CanMount(out string why)
    {
        if (probe is null)
        {
            if (!OperatingSystem.IsLinux()) probe = "not Linux";
            else
            {
                // The process id keeps test processes running side by side from sharing a probe
                // folder.
                var dir = Path.Combine(Path.GetTempPath(), "kr-tmpfs-probe-" + Environment.ProcessId);
                Directory.CreateDirectory(dir);
                // The inner using unmounts at once, so the folder is free again when the finally
                // deletes it. A refused mount arrives as InvalidOperationException, and its
                // message becomes the skip reason.
                try { using (Mount(dir, "16k")) { } probe = ""; }
                catch (InvalidOperationException e) { probe = e.Message; }
                finally { try { Directory.Delete(dir); } catch (IOException) { } }
            }
        }
        why = probe;
        return probe.Length == 0;
    }

    public static Tmpfs Mount(string path, string size)
    {
        Directory.CreateDirectory(path);
        var (code, output) = Shell("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", path);
        // Prefers the tool's own words and falls back to the exit code when it printed nothing.
        if (code != 0) throw new InvalidOperationException(output.Trim().Length > 0 ? output.Trim() : $"mount exited {code}");
        return new Tmpfs(path);
    }

    /// <summary>Writes a filler file until the disk is full.</summary>
    public static void Fill(string path)
    {
        try
        {
            using var f = new FileStream(Path.Combine(path, "filler"), FileMode.Create);
            var chunk = new byte[4096];
            // Flush(true) pushes each 4096-byte chunk through to the file system, so lack of space
            // shows up here. The IOException it raises is the loop's only way out and counts as
            // success.
            while (true) { f.Write(chunk); f.Flush(true); }
        }
        catch (IOException) { }
    }

    /// <summary>
    /// The lazy option detaches the mount even while something on it is still open. The result is
    /// ignored, so a failed unmount does not hide the test's outcome.
    /// </summary>
    public void Dispose() => Shell("umount", "-l", path);

    private static (int, string) Shell(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            // Arguments go in one by one, so a path with spaces needs no quoting.
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }
}
