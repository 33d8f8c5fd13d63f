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
    public static int AddCoins(int money, int amount) => (int)Math.Clamp((long)money + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// Brings every index and level of an initialised record into the range the game can use: at most
    /// <paramref name="levels"/> levels, one vehicle entry per vehicle, stat levels from 0 to <paramref name="topStatLevel"/>.
    /// Each change is reported with the field and both values; the rest of the progress is kept.
    /// </summary>
    public void Repair(int levels, int vehicles, int topStatLevel, Action<string> report)
    {
        int Fix(string field, int value, int min, int max)
        {
            int fixedValue = Math.Clamp(value, min, max);
            if (fixedValue != value) report($"{field} was {value}, set to {fixedValue}");
            return fixedValue;
        }
        totalLevel = Fix(nameof(totalLevel), totalLevel, 1, levels);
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
        totalLevel = 5;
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
