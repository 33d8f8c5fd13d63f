/*
 * Pins the arithmetic of upgrade prices and of the level bar by calling the static functions of
 * CarUpgradeSystem directly, with no scene. The last test reads the shipped price asset, then
 * points the static DataAssets folder at damaged copies, so it has to put that folder back
 * whatever happens.
 */
namespace Game.Tests.Garage;

public class PriceLadderTests
{
    /// <summary>
    /// The rows fit a factor of 1.3 at levels 2 and 3, 1.1 at 4 to 6, and 1.05 at 7 and 40.
    /// </summary>
    [Theory]
    [InlineData(0, 999, 100, 100)]   // level 0 costs the base price whatever the last price
    [InlineData(1, 123, 100, 492)]   // four times the last price, no rounding
    [InlineData(2, 95, 100, 123)]    // single-precision product rounded: not 124
    [InlineData(3, 95, 100, 123)]
    [InlineData(2, 25, 100, 32)]     // 32.5 rounds to even
    [InlineData(4, 55, 100, 60)]     // 60.5 rounds to even
    [InlineData(6, 55, 100, 60)]
    [InlineData(7, 30, 100, 31)]     // 31.5 rounds down in single precision
    [InlineData(40, 30, 100, 31)]    // no top level
    public void The_next_price_climbs_from_the_last_price_along_the_ladder(int level, int last, int basePrice, int expected) =>
        Assert.Equal(expected, CarUpgradeSystem.NextUpgradePrice(level, last, basePrice));

    [Fact]
    public void Buying_every_level_from_a_base_of_100_gives_the_known_prices()
    {
        var prices = new List<int>();
        int last = 0;
        for (int level = 0; level < 10; level++)
        {
            // Each rounded price is the input of the next step: 676 x 1.1 = 743.6 becomes 744, and
            // 744 x 1.1 = 818.4 becomes 818.
            last = CarUpgradeSystem.NextUpgradePrice(level, last, 100);
            prices.Add(last);
        }
        Assert.Equal([100, 400, 520, 676, 744, 818, 900, 945, 992, 1042], prices);
    }

    /// <summary>
    /// Level 5 fills the bar but level 10 empties it, so a bare remainder of 5 does not describe
    /// both.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.2f)]
    [InlineData(4, 0.8f)]
    [InlineData(5, 1f)]
    [InlineData(6, 0.2f)]
    [InlineData(9, 0.8f)]
    [InlineData(10, 0f)]
    public void The_bar_shows_fifths_full_at_five_then_repeats(int level, float fill) =>
        Assert.Equal(fill, CarUpgradeSystem.ProgressFill(level), 5);

    [Fact]
    public void The_shipped_base_prices_load_and_a_damaged_asset_names_its_file_and_field()
    {
        var prices = DataAssets.Read<UpgradeStatControllerSO>(Scenes.GarageSceneBuilder.UpgradeAssetFile).baseUpgradePrice;
        Assert.Equal(4, prices.Length);
        Assert.All(prices, p => Assert.True(p > 0));

        var folder = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"));
        var shipped = DataAssets.Folder;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Garage"));
            DataAssets.Folder = folder;
            // Each call overwrites the same file, and the message must name both the asset and the
            // reason.
            void Expect(string json, string message)
            {
                File.WriteAllText(Path.Combine(folder, "Garage", "UpgradeStatControllerSO.json"), json);
                var e = Assert.Throws<DataAssetException>(() => DataAssets.Read<UpgradeStatControllerSO>(Scenes.GarageSceneBuilder.UpgradeAssetFile));
                Assert.Contains("Assets/Garage/UpgradeStatControllerSO.json", e.Message);
                Assert.Contains(message, e.Message);
            }
            Expect("""{"baseUpgradePrice": [70, 60, 50]}""", "must hold 4 prices");
            // Entries count from 0, so entry 1 is the second price.
            Expect("""{"baseUpgradePrice": [70, 0, 50, 40]}""", "entry 1 must be above 0");
            Expect("""{}""", "baseUpgradePrice");
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later tests in this process would read
            // the damaged asset.
            DataAssets.Folder = shipped;
            DataAssets.ClearCache();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
