using System.Globalization;

namespace Game;

/// <summary>
/// The names of the game's analytics events, for the components that send them through
/// <see cref="FirebaseController.LogEvent"/>, <see cref="FirebaseController.LogEventRewardedAd"/> and
/// <see cref="FirebaseController.LogEventInterstitialAd"/>. Numbers are decimal without leading zeros.
/// </summary>
public static class AnalyticsEventNames
{
    // Suffixes for LogEventRewardedAd ("ad_rewarded_" + suffix)
    public const string RewardedBoosterFromItem = "get1BoosterFromItem";
    public const string RewardedNitroIconIngame = "get1NitroIconIngame";
    public const string Rewarded500Coin = "get500Coin";
    public static string RewardedLuckyWheel(int multiplier) => "luckyWheel_Multiplier_" + N(multiplier);
    public static string RewardedUpgrade(int statIndex) => "upgradeByAds_" + N(statIndex);

    // Suffixes for LogEventInterstitialAd ("ad_interstitial_" + suffix)
    public const string InterstitialEndLevel = "endLvLoadScene";
    public const string InterstitialCloseSetting = "closeSetting";

    // Names for LogEvent
    public const string AdFailedInterval = "ad_failed_interval";
    public const string AwdButton = "awd_Btn";
    public const string GearRdButton = "gearRD_Btn";
    public const string OpenShop = "openShop_Clicked";
    public const string OpenGarageSelection = "openGarageSL";
    public const string OpenGarageUpgrade = "openGarageUG";
    public const string GiveUpButton = "giveUp_Btn";
    public static string UpgradeByCoin(int statIndex) => "upgradeByCoin_" + N(statIndex);
    public static string CarIndexLevel(int carIndex, int levelIndex) => "carIndex_" + N(carIndex) + "lv_" + N(levelIndex);
    public static string LevelWin(int winCount, int levelIndex) => "levelWin_" + N(winCount) + "_actual_" + N(levelIndex);
    public static string LevelFailed(int winCount, int levelIndex) => "levelFailed_" + N(winCount) + "_actual_" + N(levelIndex);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
