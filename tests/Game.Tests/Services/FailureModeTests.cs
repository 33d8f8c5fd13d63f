/*
 * Plays scripted sessions with ads, analytics and remote configuration all failing, to show that
 * the game does not depend on them beyond the ad networks' start. WriteSettings prepares the
 * failing configuration, and its one parameter separates the two tests: networks that start but
 * deliver nothing, or networks that never start. Each test then runs a timed script and compares
 * the state dumps taken along the way with the save file left at the end.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests.Services;

/// <summary>The whole game through the headless host with the service clients misbehaving in every way at once.</summary>
public class FailureModeTests
{
    /// <summary>
    /// Edits a copy of the settings from the test output folder and returns its path for the
    /// --settings argument. Both ad networks get the same flags, so neither can stand in for the
    /// other.
    /// </summary>
    private static string WriteSettings(HeadlessRun run, bool neverStarts)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json")))!.AsObject();
        foreach (var net in new[] { "primaryAds", "secondAds" })
        {
            var f = json[net]!["failures"]!;
            f["everyLoadFails"] = true;
            f["displayFails"] = true;
            f["neverStarts"] = neverStarts;
        }
        json["analytics"]!["failures"]!["dependencyCheckFails"] = true;
        json["remoteConfig"]!["failures"]!["fetchFails"] = true;
        json["remoteConfig"]!["failures"]!["fetchThrottled"] = true;
        // The remote file is valid, so the fetch fails because of the flags above and not because
        // of its content.
        File.WriteAllText(run.PathOf("remote-config.json"), "{\"interstitialAd_Interval\":20}");
        var file = run.PathOf("settings.json");
        File.WriteAllText(file, json.ToJsonString());
        return file;
    }

    [ExpectsErrorLog("Could not resolve all Firebase dependencies: ")]
    [Fact]
    public void With_every_failure_but_never_starts_the_game_starts_plays_and_keeps_the_claimed_money()
    {
        using var run = new HeadlessRun();
        var settings = WriteSettings(run, neverStarts: false);
        // In this interpolated string the odd-looking braces produce a literal {root}, which the
        // run replaces with its own folder. Each dump is placed after the click whose effect it
        // records, and the run goes on for half a second past the last dump.
        run.RunOk($"""
            at 8.3 dump {"{root}"}/menu.json
            at 9 click UINavigation.tutorial_Btn
            at 9.5 dump {"{root}"}/level.json
            at 9.7 click UINavigation.skip_Btn
            at 10 click LevelFailedHandler.claimDefault_Btn
            at 10.5 dump {"{root}"}/claimed.json
            at 12 dump {"{root}"}/garage.json
            at 12.5 click NavigationGarageController.back_Btn[0]
            at 14 key 1
            at 15 dump {"{root}"}/after.json
            """, "--settings", settings, "--seconds", "15.5", "--developer");

        Assert.False(run.Dump("menu.json").First("LoadingAnimation").IsActive);
        Assert.True(run.Dump("level.json").First("GamePlayUIController").IsActive);
        // The claim is measured as a difference between two dumps, so the test does not depend on
        // the starting balance or the size of the reward.
        var before = run.Dump("menu.json").GetProperty("saved").GetProperty("currentMoney").GetInt32();
        int claimed = run.Dump("claimed.json").GetProperty("saved").GetProperty("currentMoney").GetInt32();
        Assert.True(claimed > before, $"the claim adds money ({before} -> {claimed})");
        Assert.Equal("GarageScene", run.Dump("garage.json").GetProperty("scene").GetString());

        // the file on disk is whole and holds the claimed money plus the 10000 of the next save
        var saved = run.Saved();
        // If the claim left 500, for example, the file must hold 10500. A lost claim or a save
        // applied twice would both miss that sum.
        Assert.Equal(claimed + 10000, saved.GetProperty("currentMoney").GetInt32());
        Assert.Equal(1, saved.GetProperty("sessionCount").GetInt32());
        // Comparing raw text covers every saved field, including order and number format, so the
        // file must match the state dumped at 15 s exactly.
        Assert.Equal(saved.GetRawText(), run.Dump("after.json").GetProperty("saved").GetRawText());
        Assert.False(File.Exists(Path.Combine(run.DataDir, "analytics.jsonl")), "analytics never became ready");
    }

    [ExpectsErrorLog("Could not resolve all Firebase dependencies: ")]
    [Fact]
    public void When_the_network_never_starts_the_loading_screen_stays_up_full_and_the_run_still_ends_normally()
    {
        using var run = new HeadlessRun();
        var settings = WriteSettings(run, neverStarts: true);
        // The other failures are the same as in the previous test, where loading was over by 8.3
        // s. A dump at 11 s that still shows the loading screen therefore points to the networks'
        // missing start.
        run.RunOk("at 11 dump {root}/loading.json", "--settings", settings, "--seconds", "12");
        var loading = run.Dump("loading.json");
        var sdk = loading.First("SdkHandler");
        Assert.True(loading.First("LoadingAnimation").IsActive);
        Assert.StartsWith("LOADING", loading.First("LoadingAnimation").Text("loadingTxt"));
        // Progress reaching 100.0% does not close the loading screen by itself; the bar fills
        // while the screen keeps waiting.
        Assert.Equal("100.0%", sdk.Text("percentage_Txt"));
        Assert.Equal(1f, sdk.Float("loadingProgressImg"));
        // The session is counted and saved even though the player never got past loading.
        Assert.Equal(1, run.Saved().GetProperty("sessionCount").GetInt32());
    }
}
