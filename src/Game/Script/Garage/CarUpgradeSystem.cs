using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>
/// The garage's upgrade screen: for the chosen vehicle, each stat's level, five-step bar and next price; sells one
/// level at a time with coins, or by a rewarded advertisement when the coins do not cover the price.
/// </summary>
public sealed class CarUpgradeSystem : Singleton<CarUpgradeSystem>
{
    internal UpgradeStatControllerSO upgradeStatControllerSO = new();
    internal Button[] upgrade_Ads_Btns = [];
    internal Button[] upgrade_Normal_Btns = [];
    internal TextLabel[] priceUpgrade_Txt = [];
    internal Button? watchADs_500Coin_Btn;
    internal TextLabel? currentMoney_Txt;
    internal FeedbackPreset? watchAdsSuccess_FB;
    internal FeedbackPreset? engineUpgrade_FB;
    internal FeedbackPreset? durabilityUpgrade_FB;
    internal FeedbackPreset? gripUpgrade_FB;
    internal FeedbackPreset? fuelUpgrade_FB;
    private GarageCameraAndEffectController? garageCameraAndEffectController;
    private SaveAndLoad? saveAndLoad;
    private int currentCarIndex;
    internal Image[] upgradeProgressImgs = [];
    internal TextLabel[] upgradeLevelTxt = [];
    internal Image[] visualImages = [];
    private int[] finalCalculatedUpgradePrice = new int[4];
    public float punchScale = 0.2f;
    public float scale1_duration = 0.2f;
    public float scale2_duration = 0.2f;
    private Vector3[] initialPosition = new Vector3[4];

    public const int StatCount = 4;
    public const int AdCoinReward = 500;

    /// <summary>The price of each stat's next level, as last computed.</summary>
    public IReadOnlyList<int> FinalCalculatedUpgradePrice => finalCalculatedUpgradePrice;

    /// <summary>
    /// The price of a stat's next level from its level and the price paid for its last level. Above level 1 the step is
    /// a single-precision product rounded to the nearest integer, ties to even; the ladder has no top.
    /// </summary>
    public static int NextUpgradePrice(int level, int lastPrice, int basePrice) =>
        (int)Math.Clamp(Climb(level, lastPrice, basePrice), 0, int.MaxValue);

    /// <summary>The ladder's step, in a range wide enough for any saved price (a saved price may have been edited).</summary>
    private static double Climb(int level, double lastPrice, int basePrice) =>
        level <= 0 ? basePrice
        : level == 1 ? 4.0 * lastPrice
        : Math.Round((double)((float)lastPrice * Factor(level)), MidpointRounding.ToEven);

    /// <summary>
    /// A saved last price the ladder can climb from is kept; one it cannot (negative, or whose next price does not fit a
    /// 32-bit number of coins) is replaced by the price the ladder charges for that level, bought level after level from
    /// <paramref name="basePrice"/>. At level 0 the last price is not used and stays as it is.
    /// </summary>
    public static int RepairedLastPrice(int level, int lastPrice, int basePrice)
    {
        if (level <= 0 || (lastPrice >= 0 && Climb(level, lastPrice, basePrice) <= int.MaxValue)) return lastPrice;
        double last = basePrice;
        for (int l = 1; l < level; l++) last = Climb(l, last, basePrice);
        return (int)Math.Clamp(last, 0, int.MaxValue);
    }

    /// <summary>The highest level whose next price still fits a 32-bit number of coins, buying level after level
    /// from <paramref name="basePrice"/>: a saved level above it cannot be priced.</summary>
    public static int LadderTop(int basePrice)
    {
        double last = basePrice;
        for (int level = 1; ; level++)
        {
            double next = Climb(level, last, basePrice);
            if (next > int.MaxValue) return level - 1;
            if (next <= last) return int.MaxValue; // a ladder that stops climbing has no top
            last = next;
        }
    }

    private static float Factor(int level) => level <= 3 ? 1.3f : level <= 6 ? 1.1f : 1.05f;

    /// <summary>The bar's fill at a level: fifths, full at 5, then repeating with period 5.</summary>
    public static float ProgressFill(int level) => (level > 5 ? level % 5 : level) / 5f;

    public override void Awake()
    {
        saveAndLoad = SaveAndLoad.instance;
        garageCameraAndEffectController = GarageCameraAndEffectController.instance;
        RegisterEvent();
        CheckAllLevelInformation();
        UpdateUI();
        AsignButtonFunction();
    }

    public override void OnDestroy() => EventManager.UnRegisterEvent(EventName.onCarSelected, ReSetCondition);

    private void RegisterEvent() => EventManager.RegisterEvent(EventName.onCarSelected, ReSetCondition);

    private SaveGameClass Saved => saveAndLoad!.saveGameClass;

    private void CheckAllLevelInformation() => currentCarIndex = Saved.currentCarIndex;

    private void ReSetCondition()
    {
        CheckAllLevelInformation();
        UpdateUI();
    }

    private void UpdateUI()
    {
        CheckPriceUpgrade();
        var saved = Saved;
        if (currentMoney_Txt is not null) currentMoney_Txt.Text = saved.currentMoney.ToString(CultureInfo.InvariantCulture);
        var car = saved.carStatDataList[currentCarIndex];
        for (int i = 0; i < StatCount; i++)
        {
            int level = car.statsLevel[i];
            upgradeLevelTxt[i].Text = (level + 1).ToString("F0", CultureInfo.InvariantCulture);
            upgradeProgressImgs[i].TweenFill(ProgressFill(level), 0.5f);
        }
    }

    private void CheckPriceUpgrade()
    {
        var saved = Saved;
        var car = saved.carStatDataList[currentCarIndex];
        for (int i = 0; i < StatCount; i++)
        {
            int price = NextUpgradePrice(car.statsLevel[i], car.lastUpgradePrice[i], upgradeStatControllerSO.baseUpgradePrice[i]);
            finalCalculatedUpgradePrice[i] = price;
            bool short_ = saved.currentMoney < price;
            upgrade_Ads_Btns[i].GameObject.SetActive(short_);
            upgrade_Normal_Btns[i].GameObject.SetActive(!short_);
            priceUpgrade_Txt[i].Text = price.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void AsignButtonFunction()
    {
        for (int i = 0; i < StatCount; i++)
        {
            int statIndex = i;
            upgrade_Normal_Btns[i].OnClick.AddListener(() => UpgradeCar(statIndex, false));
            upgrade_Ads_Btns[i].OnClick.AddListener(() => UpgradeCar(statIndex, true));
        }
        watchADs_500Coin_Btn?.OnClick.AddListener(() => AdsUtility.ShowRewardedAds("get500Coin", () =>
        {
            FirebaseController.Instance.LogEventRewardedAd("get500Coin");
            Saved.currentMoney = SaveGameClass.AddCoins(Saved.currentMoney, AdCoinReward);
            saveAndLoad!.Save();
            if (!this.IsAlive()) return;
            watchAdsSuccess_FB?.PlayFeedbacks();
            UpdateUI();
        }));
    }

    private void UpgradeCar(int statIndex, bool AdsRequire)
    {
        if (!AdsRequire)
        {
            FirebaseController.Instance.LogEvent("upgradeByCoin_" + statIndex.ToString(CultureInfo.InvariantCulture));
            SaveDataUpgrade(statIndex, false);
            return;
        }
        AdsUtility.ShowRewardedAds("upgradeByAds_StatIndex_" + statIndex.ToString(CultureInfo.InvariantCulture), () =>
        {
            // the garage may have been left while the advertisement ran: the level is booked all the same
            if (!this.IsAlive()) { BookLevel(statIndex, false); return; }
            FirebaseController.Instance.LogEventRewardedAd("upgradeByAds_" + statIndex.ToString(CultureInfo.InvariantCulture));
            watchAdsSuccess_FB?.PlayFeedbacks();
            SaveDataUpgrade(statIndex, true);
        });
    }

    private void SaveDataUpgrade(int statIndex, bool Ads)
    {
        BookLevel(statIndex, !Ads);
        AnimateUpgradeEffect(statIndex);
        UpdateUI();
        garageCameraAndEffectController?.ShowUpgradeCamera(statIndex, currentCarIndex);
        var feedback = statIndex switch
        {
            0 => engineUpgrade_FB,
            1 => durabilityUpgrade_FB,
            2 => gripUpgrade_FB,
            3 => fuelUpgrade_FB,
            _ => null,
        };
        feedback?.PlayFeedbacks();
    }

    /// <summary>Raises the stat's level at its current price, takes the coins when paid with them, saves and tells the bus.</summary>
    private void BookLevel(int statIndex, bool paidWithCoins)
    {
        var saved = Saved;
        var car = saved.carStatDataList[currentCarIndex];
        int price = finalCalculatedUpgradePrice[statIndex];
        car.statsLevel[statIndex] += 1;
        // never more than the price, never coins added (a price cannot be below 0)
        if (paidWithCoins) saved.currentMoney = Math.Max(0, saved.currentMoney - Math.Max(0, price));
        car.lastUpgradePrice[statIndex] = price;
        saveAndLoad!.Save();
        EventManager.TriggerEvent(EventName.onCarUpgrade);
    }

    private void AnimateUpgradeEffect(int statIndex)
    {
        var picture = visualImages[statIndex].Transform;
        initialPosition[statIndex] = picture.Position;
        picture.PunchScale(new Vector3(punchScale, punchScale, 0), 0.5f, 10, 1f)
            .OnComplete(() => picture.TweenScale(Vector3.One, scale1_duration));
        picture.ShakePosition(scale2_duration, new Vector3(5, 5, 0), 10, fadeOut: true)
            .OnComplete(() => picture.Position = initialPosition[statIndex]);
    }
}
