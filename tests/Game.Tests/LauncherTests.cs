/*
 * Checks what the launcher promises to a shell: its exit code, its messages on standard error and
 * the files it leaves. Nearly all tests call GameLauncher.Run inside this process, mostly through
 * HeadlessRun with its own folder, while the signal test starts a real process. Code 2 means the
 * input was refused before the run, and code 3 means the run reached its end but some script lines
 * failed. Scripts are the tests' hands in the game, and the dumps they write are the tests' eyes.
 */
using System.Text.Json;
using KelpstoneRun;

namespace Game.Tests;

public class LauncherTests
{
    [Theory]
    [InlineData(new[] { "--frames", "-2" }, "--frames must be a positive number")]
    [InlineData(new[] { "--frames", "many" }, "many")]
    [InlineData(new[] { "--seconds", "0" }, "--seconds must be a positive number")]
    [InlineData(new[] { "--script", "/nowhere/s.txt" }, "the script file '/nowhere/s.txt' does not exist")]
    [InlineData(new[] { "--settings", "/nowhere/settings.json" }, "the settings file '/nowhere/settings.json' does not exist")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--size", "800by600" }, "--size must be WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "100x50" }, "--size must be WIDTHxHEIGHT")]
    [InlineData(new[] { "--script", "{root}" }, "is a folder, not a file")]
    [InlineData(new[] { "--settings", "{root}" }, "is a folder, not a file")]
    public void Bad_options_give_a_clear_message_and_exit_2(string[] args, string expected)
    {
        using var run = new HeadlessRun();
        // Attribute arguments must be constants, so the folder made at run time is filled in here.
        // It exists, which sets those rows apart from the missing paths.
        args = args.Select(a => a.Replace("{root}", run.Root)).ToArray();
        // Run leaves out its default of 5 seconds when a row gives --frames or --seconds, so the
        // bad value stands alone.
        Assert.Equal(2, run.Run(null, args));
        Assert.Contains(expected, run.Stderr);
        // A .NET stack trace line starts this way, so the user must see the message without the
        // trace.
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Fact]
    public void A_bad_script_line_stops_before_the_run_with_its_line_number()
    {
        using var run = new HeadlessRun();
        Assert.Equal(2, run.Run("at 1 click X\nat two click Y"));
        Assert.Contains(":2: 'two' is not a number of seconds", run.Stderr);
        // Even a one-frame run leaves a save file, so its absence shows that the game never
        // started.
        Assert.False(File.Exists(run.SaveFile));
    }

    [Fact]
    public void A_line_that_cannot_be_carried_out_is_reported_and_the_run_exits_3_at_its_end()
    {
        using var run = new HeadlessRun();
        Assert.Equal(3, run.Run("at 0.1 click Nobody.here\nat 0.2 close-ad\nat 0.3 screenshot {root}/s.png\nat 0.4 dump {root}/d.json\nat 0.5 mouse-click 10,20", "--seconds", "1"));
        Assert.Contains("script line 1: click Nobody.here: no active component of type Nobody is loaded", run.Stderr);
        Assert.Contains("script line 2: close-ad: no advertisement is on screen", run.Stderr);
        Assert.Contains("script line 3: screenshot", run.Stderr);
        Assert.Contains("script line 5: mouse-click 10,20: the real mouse needs the window", run.Stderr);
        Assert.True(File.Exists(run.PathOf("d.json")));
    }

    [Fact]
    public void A_target_index_beyond_an_integer_and_a_folder_to_write_are_bad_script_lines()
    {
        using var run = new HeadlessRun();
        // The index 99999999999999 is above int.MaxValue (2147483647), and {root} is a folder that
        // exists. The last line is good and shows that the script got past all three bad ones.
        Assert.Equal(3, run.Run("at 0.1 click Button#99999999999999\nat 0.2 dump {root}\nat 0.3 dump {root}/a\0b.json\nat 0.4 dump {root}/after.json", "--seconds", "0.5"));
        Assert.Contains("script line 1: click Button#99999999999999: #99999999999999 is too large an index", run.Stderr);
        Assert.Contains("script line 2: dump " + run.Root + ": could not write " + run.Root + ": it is a folder, not a file", run.Stderr);
        // a path the file system cannot take (a NUL in it) is a bad line too, and the run goes on
        Assert.Contains("script line 3: dump", run.Stderr);
        Assert.True(File.Exists(run.PathOf("after.json")));
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    /// <summary>
    /// Each row replaces the whole member. The last one removes it, so a missing key is reported
    /// like an empty one, and the escaped break keeps the file valid JSON while its value holds a
    /// real line break.
    /// </summary>
    [Theory]
    [InlineData("\"sdkKey\": \"\",", "must not be empty")]
    [InlineData("\"sdkKey\": \"   \",", "must not be empty")]
    [InlineData("\"sdkKey\": \"KEY\\nWITH A BREAK\",", "white space")]
    [InlineData("", "must not be empty")]
    public void Settings_with_an_sdk_key_the_network_refuses_are_reported_before_the_run(string keyField, string expected)
    {
        using var run = new HeadlessRun();
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json"));
        var file = run.PathOf("settings.json");
        // The pattern includes the trailing comma, so sdkKey must not be the last member of its
        // object in the shipped file. If nothing matched, the file would pass through unchanged
        // and the test would fail on the exit code.
        File.WriteAllText(file, System.Text.RegularExpressions.Regex.Replace(shipped, "\"sdkKey\": \"[^\"]*\",", keyField));
        Assert.Equal(2, run.Run(null, "--settings", file));
        Assert.Contains(file, run.Stderr);
        Assert.Contains("primaryAds.sdkKey", run.Stderr);
        Assert.Contains(expected, run.Stderr);
        Assert.False(File.Exists(run.SaveFile));
    }

    [Fact]
    public void Help_names_every_option()
    {
        // Help belongs on standard output, so only that writer is captured.
        var output = new StringWriter();
        Assert.Equal(0, GameLauncher.Run(["--help"], output, TextWriter.Null));
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--data-dir", "--script", "--settings", "--seed", "--stats", "--fixed-step" })
            Assert.Contains(option, output.ToString());
    }

    [Fact]
    public void A_bad_settings_file_is_named()
    {
        using var run = new HeadlessRun();
        File.WriteAllText(run.PathOf("settings.json"), "{ not json");
        Assert.Equal(2, run.Run(null, "--settings", run.PathOf("settings.json")));
        Assert.Contains("is not valid JSON", run.Stderr);
    }

    [Fact]
    public void A_parser_message_quoting_the_file_stays_on_one_line()
    {
        using var run = new HeadlessRun();
        // The broken word is followed by line breaks, which a parser that quotes its input would
        // carry into the message.
        File.WriteAllText(run.PathOf("settings.json"), "{ \"a\": tru\n\ne }");
        Assert.Equal(2, run.Run(null, "--settings", run.PathOf("settings.json")));
        // Trim drops the closing line break first, so a single part means a single line.
        Assert.Single(run.Stderr.Trim().Split('\n'));
    }

    /// <summary>
    /// Needs a process of its own, because a signal sent to this one would hit the test run itself.
    /// </summary>
    [Theory]
    [SignalData("TERM")]
    [SignalData("INT")]
    [SignalData("HUP")]
    public async Task A_signal_runs_the_quit_step_and_exits_0(string signal)
    {
        using var run = new HeadlessRun();
        var script = run.PathOf("s.txt");
        // the sound switch waits for the next save: only the quit step writes it
        File.WriteAllText(script, $"at 8.6 click UINavigation.setting_Btn\nat 9.2 click SettingControllerSystem.soundToggle_Btn\nat 9.5 dump {run.PathOf("ready.json")}\n");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "KelpstoneRun.dll"), "--headless", "--data-dir", run.DataDir, "--script", script })
            psi.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(psi)!;
        // Reading starts at once and runs alongside the game; if nobody emptied the pipe, a game
        // writing many errors would block on it.
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            // the run has no end of its own: wait (generously) until the script got through
            var deadline = DateTime.UtcNow.AddMinutes(3);
            while (!File.Exists(run.PathOf("ready.json")) && !game.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            // The wait also ends when the game exits or the deadline passes, so the file is
            // checked again here.
            Assert.True(File.Exists(run.PathOf("ready.json")), "the game did not get through its script");
            // The switch is on in memory and still off on disk. Without this pair the final check
            // could pass because of some earlier save.
            Assert.True(run.Dump("ready.json").GetProperty("saved").GetProperty("isSfxOff").GetBoolean());
            Assert.False(System.Text.Json.JsonDocument.Parse(File.ReadAllText(run.SaveFile)).RootElement.GetProperty("isSfxOff").GetBoolean());

            // Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the kill
            // command sends the named signal instead.
            System.Diagnostics.Process.Start("kill", ["-" + signal, game.Id.ToString()])!.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end after the signal");
        }
        finally { if (!game.HasExited) game.Kill(); }
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {await errors}");
        ErrorLog.CheckProcessOutput(await errors);
        Assert.True(run.Saved().GetProperty("isSfxOff").GetBoolean());
    }

    [Fact]
    public void Stats_are_written_with_every_figure()
    {
        using var run = new HeadlessRun();
        Assert.Equal(0, run.Run(null, "--frames", "60", "--stats", run.PathOf("stats.json")));
        var stats = System.Text.Json.JsonDocument.Parse(File.ReadAllText(run.PathOf("stats.json"))).RootElement;
        Assert.Equal(60, stats.GetProperty("frames").GetInt32());
        // GetProperty throws when a figure is missing, so this mainly proves presence; 0 is
        // accepted because a part may take next to no time.
        foreach (var part in new[] { "frame", "update", "physics", "draw" })
            foreach (var f in new[] { "medianMs", "p95Ms", "p99Ms", "maxMs" })
                Assert.True(stats.GetProperty(part).GetProperty(f).GetDouble() >= 0);
        Assert.True(stats.GetProperty("peakWorkingSetBytes").GetInt64() > 0);
        Assert.True(stats.TryGetProperty("allocatedBytesPerFrame", out _));
    }

    [Fact]
    public void Stats_report_the_steady_frames_allocations_not_a_scene_load_spread_over_the_run()
    {
        using var run = new HeadlessRun();
        // two scene loads of megabytes each; the menu and the garage around them allocate nothing
        Assert.Equal(0, run.Run("at 8.5 click UINavigation.goToGarage_Btn[0]\nat 12 click NavigationGarageController.back_Btn[0]", "--seconds", "20", "--stats", run.PathOf("stats.json")));
        var stats = System.Text.Json.JsonDocument.Parse(File.ReadAllText(run.PathOf("stats.json"))).RootElement;
        Assert.Equal(0, stats.GetProperty("allocatedBytesPerFrame").GetInt64());
        // Above 0 shows that the loading frames were noticed, and below 1 that other frames
        // allocated nothing.
        Assert.InRange(stats.GetProperty("allocatingFrameShare").GetDouble(), 0.001, 0.999);
    }

    [Fact]
    public void Scene_switch_buttons_go_through_the_preloader_to_the_garage_and_back()
    {
        using var run = new HeadlessRun();
        // the loading screen covers the main scene for its first 6 s and its completion effect (2 s)
        Assert.Equal(0, run.Run("at 8.5 click UINavigation.goToGarage_Btn[0]\nat 10 dump {root}/g.json\nat 10.5 click NavigationGarageController.back_Btn[0]\nat 11.5 dump {root}/m.json", "--seconds", "12"));
        Assert.Equal("GarageScene", run.Dump("g.json").GetProperty("scene").GetString());
        Assert.Equal("MainScene", run.Dump("m.json").GetProperty("scene").GetString());
    }

    [Fact]
    public void Between_the_script_s_pause_and_resume_no_frame_runs_and_no_game_time_passes()
    {
        using var run = new HeadlessRun();
        // The script follows real time, so its lines at 7 s still run during the pause. Lines with
        // the same time run in order, which puts dump a after the pause and dump b before the
        // resume.
        run.RunOk("at 3 pause\nat 3 dump {root}/a.json\nat 7 dump {root}/b.json\nat 7 resume\nat 7.5 dump {root}/c.json", "--seconds", "8");
        JsonElement a = run.Dump("a.json"), b = run.Dump("b.json"), c = run.Dump("c.json");
        foreach (var field in new[] { "frame", "time" })
            Assert.Equal(a.GetProperty(field).GetDouble(), b.GetProperty(field).GetDouble());
        // Real time does go on: 7 - 3 = 4 s between the two dumps.
        Assert.Equal(4, b.GetProperty("realTime").GetDouble() - a.GetProperty("realTime").GetDouble(), 6);
        // half a second after the return: 30 frames and their game time, not the four seconds away
        Assert.Equal(30, c.GetProperty("frame").GetInt32() - b.GetProperty("frame").GetInt32());
        Assert.InRange(c.GetProperty("time").GetDouble() - b.GetProperty("time").GetDouble(), 0, 0.5 + 1e-6);
    }
}
