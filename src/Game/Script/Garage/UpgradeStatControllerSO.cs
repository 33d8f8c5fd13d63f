namespace Game;

/// <summary>The upgrade screen's tuning: the price of each stat's first level (0 engine, 1 durability, 2 grip, 3 fuel).</summary>
[Serializable]
public sealed class UpgradeStatControllerSO : IValidatedAsset
{
    public int[] baseUpgradePrice = new int[4];

    public string? Validate()
    {
        if (baseUpgradePrice.Length != 4) return $"field 'baseUpgradePrice' must hold 4 prices (engine, durability, grip, fuel), it holds {baseUpgradePrice.Length}";
        for (int i = 0; i < 4; i++)
            if (baseUpgradePrice[i] <= 0) return $"field 'baseUpgradePrice' entry {i} must be above 0, it is {baseUpgradePrice[i]}";
        return null;
    }
}
