/*
 * Checks that a faulty vehicle asset is reported by file and field, both by the loader and by a
 * whole game run. BadAssets copies the asset folder to a temporary place and spoils one file;
 * WithAssets points the static DataAssets.Folder at the copy while the test's code runs, then
 * restores it. The loading must happen inside that call, because afterwards the shipped folder is
 * back and the copy is deleted.
 */
using Game.Scenes;

namespace Game.Tests.Vehicles;

public class VehicleAssetTests
{
    /// <summary>A copy of the shipped assets with one vehicle file changed.</summary>
    private static string BadAssets(string file, Func<string, string> change)
    {
        // The extra "Assets" level matters: WithAssets deletes the parent of this folder, which
        // must therefore hold nothing else.
        var folder = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"), "Assets");
        foreach (var f in Directory.GetFiles(DataAssets.Folder, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(DataAssets.Folder, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        var path = Path.Combine(folder, "Vehicles", file);
        File.WriteAllText(path, change(File.ReadAllText(path)));
        return folder;
    }

    private static T WithAssets<T>(string folder, Func<T> run)
    {
        var shipped = DataAssets.Folder;
        DataAssets.Folder = folder;
        // Without this, stats already loaded from the shipped files would be served and the fault
        // not seen; clearing again on restoring keeps the faulty data out of later tests.
        DataAssets.ClearCache();
        try { return run(); }
        finally
        {
            DataAssets.Folder = shipped;
            DataAssets.ClearCache();
            try { Directory.Delete(Path.GetDirectoryName(folder)!, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("Hauler.json", "\"max_Speed\": 40,", "", "field 'max_Speed' is missing")]
    [InlineData("Scout.json", "\"initial_Power\": 95,", "\"initial_Power\": \"strong\",", "initial_Power")]
    [InlineData("Tanker.json", "\"carIndex\": 5,", "\"carIndex\": 2,", "field 'carIndex' is 2")]
    [InlineData("Pickup.json", "\"max_WheelSuspensionMaxLength\": 0.6,", "\"max_WheelSuspensionMaxLength\": 0,", "field 'max_WheelSuspensionMaxLength' must be above 0")]
    public void A_bad_vehicle_asset_names_its_file_and_field(string file, string from, string to, string message)
    {
        // Replace leaves the text as it is when nothing matches, so the check stops the test if
        // the asset's wording has changed and no fault would be planted.
        var folder = BadAssets(file, t => { Assert.Contains(from, t); return t.Replace(from, to); });
        var e = WithAssets(folder, () => Assert.Throws<DataAssetException>(() =>
        {
            // Loads each vehicle in turn, so the row need not know which index belongs to its
            // file.
            for (int i = 0; i < VehicleBuilder.VehicleCount; i++) VehicleBuilder.LoadStats(i);
        }));
        Assert.Contains("Assets/Vehicles/" + file, e.Message);
        Assert.Contains(message, e.Message);
    }

    [ExpectsErrorLog("data asset Assets/Vehicles/Flatbed.json: field 'fuelConsumptionPerSecond' is missing")]
    [Fact]
    public void The_game_stops_at_start_with_exit_code_5_and_the_message_on_a_bad_vehicle_asset()
    {
        var folder = BadAssets("Flatbed.json", t => t.Replace("\"fuelConsumptionPerSecond\": 0.12,", ""));
        using var run = new HeadlessRun();
        int code = WithAssets(folder, () => run.Run(null, "--frames", "5"));
        Assert.Equal(5, code);
        Assert.Contains("Assets/Vehicles/Flatbed.json", run.Stderr);
        Assert.Contains("fuelConsumptionPerSecond", run.Stderr);
        // This is how a .NET stack trace line begins: the player gets the message, not a trace.
        Assert.DoesNotContain("   at ", run.Stderr);
    }
}
