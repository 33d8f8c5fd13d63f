using System.Text.Json.Nodes;
using Game.Scenes;

namespace Game.Tests;

/// <summary>A saved record with values out of range is brought to the nearest value the game can use, and every
/// change is reported with the field, its old and its new value.</summary>
public class SaveRepairTests
{
    private static readonly int TopStatLevel =
        DataAssets.Load<UpgradeStatControllerSO>(GarageSceneBuilder.UpgradeAssetFile).baseUpgradePrice.Min(CarUpgradeSystem.LadderTop);

    public static TheoryData<string, int, string[]> Cases => new()
    {
        { "currentLevelIndex", 99, ["currentLevelIndex was 99, set to 4"] },
        { "currentLevelIndex", -1, ["currentLevelIndex was -1, set to 0"] },
        { "currentLevelIndex", 5, ["currentLevelIndex was 5, set to 4"] },
        { "totalLevel", 9, ["totalLevel was 9, set to 5"] },
        // fewer levels than there are is a valid count: the level index comes within it
        { "totalLevel", 3, ["currentLevelIndex was 4, set to 2"] },
        { "cars", 1, ["carStatDataList held 1 vehicle entries, filled up to 6 with new ones"] },
        { "currentCarIndex", 99, ["currentCarIndex was 99, set to 5"] },
        { "currentCarIndex", -1, ["currentCarIndex was -1, set to 0"] },
        { "statsLevel", -1000, ["carStatDataList[2].statsLevel[1] was -1000, set to 0"] },
        { "statsLevel", int.MaxValue, [$"carStatDataList[2].statsLevel[1] was {int.MaxValue}, set to {TopStatLevel}"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_out_of_range_value_is_set_to_the_nearest_valid_one_and_reported_with_both_values(string field, int bad, string[] changes)
    {
        using var run = new HeadlessRun();
        run.WriteFirstLaunchSave(s =>
        {
            // the last level, so that a shorter level count moves the index
            s["currentLevelIndex"] = field == "totalLevel" ? 4 : 0;
            var cars = s["carStatDataList"]!.AsArray();
            switch (field)
            {
                case "cars": while (cars.Count > bad) cars.RemoveAt(cars.Count - 1); break;
                case "statsLevel": cars[2]!["statsLevel"]![1] = bad; break;
                default: s[field] = bad; break;
            }
        });
        File.Delete(Path.Combine(run.DataDir, "player.log"));
        run.RunOk(null, "--frames", "2");

        var warnings = File.ReadAllLines(Path.Combine(run.DataDir, "player.log"))
            .Where(l => l.StartsWith("[warning] The saved progress was repaired: ")).ToArray();
        Assert.Equal(changes.Select(c => $"[warning] The saved progress was repaired: {c}."), warnings);
        // the record is played on as repaired (the level build then picks the level's own vehicle)
        var saved = run.Saved();
        foreach (var change in changes)
        {
            var words = change.Split(' ');
            if (words[1] != "was" || words[0] == "currentCarIndex") continue;
            int value = int.Parse(words[^1]);
            Assert.Equal(value, words[0].StartsWith("carStatDataList")
                ? saved.GetProperty("carStatDataList")[2].GetProperty("statsLevel")[1].GetInt32()
                : saved.GetProperty(words[0]).GetInt32());
        }
        if (field == "cars") Assert.Equal(6, saved.GetProperty("carStatDataList").GetArrayLength());
    }
}
