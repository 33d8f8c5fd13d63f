using Engine;

namespace Game;

/// <summary>The whole saved progress. Field order is the order of the keys in the file.</summary>
[Serializable]
public sealed class SaveGameClass
{
    public float sessionStartTime;
    public bool ratedGame;
    public int totalLevel;
    public int level_Tracking_AfterPassedAllLevels;
    public int sessionCount;
    public bool removeAds;
    public bool isInitialized;
    public bool isMusicOff;
    public bool isSfxOff;
    public bool isHapticOff;
    public int currentCarIndex;
    public int currentLevelIndex;
    public int currentMoney;
    public int totalCarQuantity;
    public List<CarStatData> carStatDataList = null!;
    public int[] boosterInventory_Amount = null!;
    public int lastRequest;
    public bool fuelTutorialShowed;
    public bool upgradeTutorialShowed;

    [Serializable]
    public sealed class CarStatData
    {
        public bool unlocked;
        public int[] statsLevel = null!;
        public int[] lastUpgradePrice = null!;
    }

    /// <summary>Coins plus an amount, held at the largest (or smallest) number instead of wrapping round.</summary>
    public static int AddCoins(int money, int amount) => AddSaturated(money, amount);

    /// <summary>A count (coins, boosters, launches) plus an amount, held at the largest (or smallest) number instead of
    /// wrapping round.</summary>
    public static int AddSaturated(int count, int amount) => (int)Math.Clamp((long)count + amount, int.MinValue, int.MaxValue);

    /// <summary>The number of levels on a new save.</summary>
    public const int NewSaveTotalLevel = 5;

    /// <summary>
    /// Brings every index and level of an initialised record into the range the game can use: from 1 to
    /// <paramref name="levels"/> levels (none at all is read as a new save's count), one vehicle entry per vehicle,
    /// stat levels from 0 to <paramref name="topStatLevel"/>, and last prices the price ladder can climb from
    /// (<paramref name="priceRepair"/>: the last price to keep at a stat and level, given the saved one).
    /// Each change is reported with the field and both values; the rest of the progress is kept.
    /// </summary>
    public void Repair(int levels, int vehicles, int topStatLevel, Func<int, int, int, int>? priceRepair, Action<string> report)
    {
        int Report(string field, int value, int fixedValue)
        {
            if (fixedValue != value) report($"{field} was {value}, set to {fixedValue}");
            return fixedValue;
        }
        int Fix(string field, int value, int min, int max) => Report(field, value, Math.Clamp(value, min, max));
        totalLevel = totalLevel <= 0
            ? Report(nameof(totalLevel), totalLevel, Math.Min(NewSaveTotalLevel, levels))
            : Fix(nameof(totalLevel), totalLevel, 1, levels);
        currentLevelIndex = Fix(nameof(currentLevelIndex), currentLevelIndex, 0, totalLevel - 1);
        if (carStatDataList.Count < vehicles)
        {
            report($"{nameof(carStatDataList)} held {carStatDataList.Count} vehicle entries, filled up to {vehicles} with new ones");
            while (carStatDataList.Count < vehicles) carStatDataList.Add(NewCar());
        }
        currentCarIndex = Fix(nameof(currentCarIndex), currentCarIndex, 0, vehicles - 1);
        for (int c = 0; c < carStatDataList.Count; c++)
            for (int i = 0; i < carStatDataList[c].statsLevel.Length; i++)
            {
                var car = carStatDataList[c];
                car.statsLevel[i] = Fix($"{nameof(carStatDataList)}[{c}].{nameof(CarStatData.statsLevel)}[{i}]", car.statsLevel[i], 0, topStatLevel);
                if (priceRepair is not null && i < car.lastUpgradePrice.Length)
                    car.lastUpgradePrice[i] = Report($"{nameof(carStatDataList)}[{c}].{nameof(CarStatData.lastUpgradePrice)}[{i}]",
                        car.lastUpgradePrice[i], priceRepair(i, car.statsLevel[i], car.lastUpgradePrice[i]));
            }
    }

    private static CarStatData NewCar() => new() { unlocked = true, statsLevel = new int[4], lastUpgradePrice = new int[4] };

    /// <summary>First-run defaults; replaces everything in the record.</summary>
    public void InitializeData()
    {
        ratedGame = false;
        removeAds = false;
        isMusicOff = false;
        isSfxOff = false;
        isHapticOff = false;
        fuelTutorialShowed = false;
        upgradeTutorialShowed = false;
        totalLevel = NewSaveTotalLevel;
        level_Tracking_AfterPassedAllLevels = 0;
        boosterInventory_Amount = new int[2];
        sessionCount = 0;
        lastRequest = 0;
        currentCarIndex = 0;
        currentLevelIndex = 0;
        currentMoney = 0;
        totalCarQuantity = 6;
        carStatDataList = new List<CarStatData>();
        for (int i = 0; i < totalCarQuantity; i++)
            carStatDataList.Add(NewCar());
        Log.Error("CAR STAT LIST: " + carStatDataList.Count);
        isInitialized = true;
    }
}
