using System.Text.Json.Nodes;

namespace Game.Tests.Reliability;

/// <summary>A quit can land in any frame, also in the one where the main scene is built anew and its own copy of the
/// saved-progress owner (empty, about to remove itself) is still alive: the save is always the player's record.</summary>
public class QuitAtRebuildTests
{
    private const string ToGarageAndBack = "at 8.5 click UINavigation.goToGarage_Btn[0]\nat 10.5 click NavigationGarageController.back_Btn[0]\n";

    [Fact]
    public void A_quit_in_every_frame_around_a_main_scene_rebuild_leaves_the_real_record_in_the_file()
    {
        using var run = new HeadlessRun();
        run.RunOk(null, "--frames", "1");
        var save = JsonNode.Parse(File.ReadAllText(run.SaveFile))!.AsObject();
        save["sessionCount"] = 0; // a first launch again: the loading screen's 6 s, no app-open advertisement
        save["currentMoney"] = 1234;
        var text = save.ToJsonString();

        // the frame in which the main scene is back: dumps at every frame after the click on the garage's back button
        File.WriteAllText(run.SaveFile, text);
        var dumps = string.Concat(Enumerable.Range(0, 60).Select(k => $"at {10.5 + k / 60.0:R} dump {{root}}/f{k}.json\n"));
        run.RunOk(ToGarageAndBack + dumps, "--seconds", "11.6");
        int rebuilt = Enumerable.Range(0, 60).Select(k => run.Dump($"f{k}.json"))
            .First(d => d.GetProperty("scene").GetString() == "MainScene").GetProperty("frame").GetInt32();

        for (int frames = rebuilt - 4; frames <= rebuilt + 4; frames++)
        {
            File.WriteAllText(run.SaveFile, text);
            run.RunOk(ToGarageAndBack, "--frames", frames.ToString());
            var saved = run.Saved();
            Assert.True(saved.GetProperty("isInitialized").GetBoolean(), $"a quit after {frames} frames (the main scene back at {rebuilt}) saved an empty record");
            Assert.Equal(1234, saved.GetProperty("currentMoney").GetInt32());
            Assert.Equal(6, saved.GetProperty("carStatDataList").GetArrayLength());
        }
    }
}
