/*
 * Launches the game headlessly and measures how long its loading screen stays up, in game time for
 * its progress and in real time for waits during which game time may stand still. Two tests step a
 * ServiceWorld frame by frame and inspect the live game between frames; the third drives a
 * HeadlessRun with timed commands and checks the dumps they write. Launches made through one world
 * or run share a save, so their order decides the session count and whether an app-open
 * advertisement appears.
 */
using System.Text.RegularExpressions;
using Clients;
using Engine;

namespace Game.Tests.Services;

public class StartupTests
{
    /// <summary>Scaled times at which the loading screen completed and hid, and every label it showed.</summary>
    private static (double completedAt, double hiddenAt, double completedReal, List<string> labels) RunLoadingScreen(ServiceWorld w)
    {
        var labels = new List<string>();
        // Minus one means not seen yet, so only the first frame with canPlay false sets both
        // times.
        double completed = -1, completedReal = -1;
        var loading = w.Sdk.loadingCanvas!;
        Assert.True(w.LoadingScreenUp);
        // The condition doubles as a probe: RunUntil evaluates it before each step, so labels gets
        // one entry per frame, including the frame in which the screen is found hidden.
        w.RunUntil(() =>
        {
            labels.Add(w.Sdk.percentage_Txt!.Text);
            if (completed < 0 && !loading.canPlay) { completed = w.Scaled; completedReal = w.Real; }
            return !w.LoadingScreenUp;
        }, 60, "the loading screen hides");
        return (completed, w.Scaled, completedReal, labels);
    }

    [Fact]
    public void First_and_second_launch_run_the_loading_screen_6_s_and_8_s_of_game_time_counting_each_launch_once()
    {
        using var w = new ServiceWorld();
        w.Launch();
        Assert.Equal(1, JsonSave(w).GetProperty("sessionCount").GetInt32());
        var (completed, hidden, _, labels) = RunLoadingScreen(w);
        // Both values are rounded to one decimal, so about three frames of 1/60 s either way still
        // pass.
        Assert.Equal(6, completed, 1);
        Assert.Equal(completed + 2, hidden, 1);
        Assert.All(labels, l => Assert.Matches(new Regex(@"^\d{1,3}\.\d%$"), l));
        Assert.Contains("50.0%", labels);
        Assert.Equal("100.0%", labels[^1]);
        Assert.Equal(1f, w.Sdk.loadingProgressImg!.FillAmount);
        Assert.Equal(1, w.Sdk.loadingCanvas!.loadingComplete_FB!.PlayCount);
        // no app-open advertisement on the first launch; afterwards the primary banner is on
        Assert.DoesNotContain(w.Events, e => e.Parameters.Any(p => p.Text == "app_open"));
        w.Frames(2);
        Assert.Contains(w.Hub.Screen.Banners, b => b.Network == "LocalSim" && b.IsVisible);

        // the main scene loaded again in the same process counts nothing and shows no loading screen
        var firstScene = w.World.ActiveScene;
        SceneManager.LoadScene("MainScene");
        w.Frames(3);
        Assert.NotSame(firstScene, w.World.ActiveScene);
        Assert.Equal(1, w.Saved.sessionCount);
        Assert.False(w.LoadingScreenUp);
        Assert.Single(EngineObject.FindObjectsOfType<MAXAdsManager>());
        // Quit ends the run but leaves the data folder, and the save in it makes the next Launch
        // the second one.
        w.Quit();

        // second launch: 8 s of game time, with an app-open advertisement that stops game time while it is up
        w.Launch();
        Assert.Equal(2, w.Saved.sessionCount);
        bool adDuringLoading = false;
        double scaledAtAdStart = -1, scaledAtAdEnd = -1;
        string? labelAt3 = null;
        w.RunUntil(() =>
        {
            if (labelAt3 is null && w.Scaled >= 3 - 1e-6) labelAt3 = w.Sdk.percentage_Txt!.Text;
            if (w.Hub.Screen.Current is { Format: AdFormat.AppOpen } && !adDuringLoading) { adDuringLoading = true; scaledAtAdStart = w.Scaled; }
            if (adDuringLoading && scaledAtAdEnd < 0 && w.Hub.Screen.Current is null) scaledAtAdEnd = w.Scaled;
            return !w.Sdk.loadingCanvas!.canPlay;
        }, 60, "the second loading screen completes");
        Assert.True(adDuringLoading);
        // 3 s out of 8 s is 37.5%, so progress is linear over the longer duration.
        Assert.Equal("37.5%", labelAt3);
        Assert.Equal(scaledAtAdStart, scaledAtAdEnd, 2);
        Assert.Equal(8, w.Scaled, 1);
        Assert.True(w.Real > 8 + 4, "the advertisement's seconds come on top in real time");
        w.Frames(1);
        // Parameters are read by position, so reordering what ad_paid sends breaks this check.
        Assert.Contains(w.Events, e => e.Name == "ad_paid" && e.Parameters[2].Text == "app_open" && e.Parameters[0].Text == "");
        Assert.Equal(2, JsonSave(w).GetProperty("sessionCount").GetInt32());
    }

    /// <summary>
    /// Parses the file afresh on each call, so it shows what has reached the disk, while w.Saved
    /// shows the object in memory.
    /// </summary>
    private static System.Text.Json.JsonElement JsonSave(ServiceWorld w) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(w.SaveFile)).RootElement;

    [Fact]
    public void The_loading_screen_waits_for_the_primary_network_however_long_it_takes()
    {
        using var w = new ServiceWorld(s => s["primaryAds"]!["startDelaySeconds"] = 12);
        w.Launch();
        w.RunTo(11.9);
        Assert.True(w.LoadingScreenUp);
        Assert.True(w.Sdk.loadingCanvas!.canPlay);
        // The bar has been full since about 6 s, yet canPlay stays true until the network starts
        // at 12 s.
        Assert.Equal("100.0%", w.Sdk.percentage_Txt!.Text);
        Assert.DoesNotContain(w.Hub.Screen.Banners, b => b.Network == "LocalSim");
        var (completed, hidden, completedReal, _) = RunLoadingScreen(w);
        Assert.Equal(12, completedReal, 1);
        Assert.Equal(completed + 2, hidden, 1);
    }

    [Fact]
    public void Headless_second_launch_shows_an_app_open_advertisement_panel_over_the_loading_screen()
    {
        using var run = new HeadlessRun();
        // This short run only leaves a save behind, so that the next one counts as the second
        // launch.
        run.Run(null, "--seconds", "1");
        // the network starts at 1 s and its app-open advertisement loads 0.5 s later
        Assert.Equal(0, run.Run("at 2 dump {root}/ad.json\nat 2.2 close-ad\nat 2.4 dump {root}/after.json", "--seconds", "3"));
        static bool PanelUp(GameDump dump) => dump.First("AdOverlay")["fullScreen_Panel"].GetProperty("active").GetBoolean();
        Assert.True(PanelUp(run.Dump("ad.json")));
        Assert.False(PanelUp(run.Dump("after.json")));
        Assert.Equal(2, run.Saved().GetProperty("sessionCount").GetInt32());
    }
}
