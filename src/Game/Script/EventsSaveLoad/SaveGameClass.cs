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
            carStatDataList.Add(new CarStatData { unlocked = true, statsLevel = new int[4], lastUpgradePrice = new int[4] });
        Log.Error("CAR STAT LIST: " + carStatDataList.Count);
        isInitialized = true;
    }
}
