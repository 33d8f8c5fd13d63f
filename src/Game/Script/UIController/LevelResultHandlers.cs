/*
 * Pays out a finished level from a win or a fail panel. When a panel is enabled, the base class
 * re-arms the claim button and starts the subclass's CalculateAndShowReward, which copies the
 * totals from the level manager, counts them up on the labels and hands the sum of reward and
 * bonus to the lucky wheel. Claim reads the same totals through Reward and Bonus, pays and saves
 * them, and leaves for the garage. The subclasses differ in their labels, timing and ad rule.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Feedback;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>Shared steps of the two result panels: count-ups and the plain claim.</summary>
public abstract class LevelResultHandlerBase : Component
{
    protected LevelManager? levelManager;
    protected SaveAndLoad? saveAndLoad;
    /// <summary>The lucky wheel on the panel's own object.</summary>
    protected LuckyWheelController? luckyWheel;

    protected abstract Button? ClaimButton { get; }
    protected abstract FeedbackPreset? ClickFeedback { get; }
    protected abstract int Reward { get; }
    protected abstract int Bonus { get; }
    /// <summary>An interstitial comes first unless this panel's win counter says otherwise.</summary>
    protected abstract bool ClaimShowsAd(int winsSoFar);

    public override void Awake()
    {
        levelManager = LevelManager.instance;
        saveAndLoad = SaveAndLoad.instance;
        luckyWheel = GetComponent<LuckyWheelController>();
        AsignButtonFunction();
    }

    public override void OnEnable()
    {
        // Claim switches the button off, so it has to be switched on again for the next result.
        if (ClaimButton is not null) ClaimButton.Interactable = true;
        StartCoroutine(CalculateAndShowReward());
    }

    /// <summary>
    /// Hooked up from Awake, not OnEnable, because the panel can open repeatedly and a further
    /// listener could pay the reward again.
    /// </summary>
    public void AsignButtonFunction() => ClaimButton?.OnClick.AddListener(Claim);

    public abstract IEnumerator CalculateAndShowReward();

    /// <summary>
    /// Changes the label alone, not the money; a missing label is skipped.
    /// </summary>
    public void AnimateReward(int reward, TextLabel? targetText, float duration)
    {
        if (targetText is null) return;
        targetText.Text = 0.ToString("F0", CultureInfo.InvariantCulture);
        // The bounce easing swings back and forth on its way, so OnComplete writes the exact total
        // as the last text.
        Tween.Count(0, reward, duration, v => targetText.Text = v.ToString("F0", CultureInfo.InvariantCulture))
            .SetEase(Ease.InOutBounce)
            .SetLink(this)
            .OnComplete(() => targetText.Text = reward.ToString("F0", CultureInfo.InvariantCulture));
    }

    private void Claim()
    {
        var save = saveAndLoad!.saveGameClass;
        // Reward and bonus are paid as one sum, 300 and 50 as 350, read at the click from what the
        // subclass last stored.
        save.currentMoney = SaveGameClass.AddCoins(save.currentMoney, Reward + Bonus);
        // written at once, as the wheel's payout is: coins the player saw paid survive the game being cut off
        saveAndLoad.Save();
        ClickFeedback?.PlayFeedbacks();
        bool loadAds = ClaimShowsAd(save.level_Tracking_AfterPassedAllLevels);
        UINavigation.instance?.LoadGarageSceneFromOtherScript(loadAds);
        // Blocks another payout while the ad or the exit effect is still running; OnEnable lifts
        // the block.
        if (ClaimButton is not null) ClaimButton.Interactable = false;
    }
}

/// <summary>The win panel: counts the reward and bonus up and offers the claim.</summary>
public sealed class LevelCompleteHandler : LevelResultHandlerBase
{
    public TextLabel? reward_Txt;
    public TextLabel? bonnus_Txt;
    public TextLabel? totalMoneyEared_Txt;
    public Button? claimDefault_Btn;
    public FeedbackPreset? click_FB;
    private int totalReward;
    private int totalBonus;

    protected override Button? ClaimButton => claimDefault_Btn;
    protected override FeedbackPreset? ClickFeedback => click_FB;
    protected override int Reward => totalReward;
    protected override int Bonus => totalBonus;
    /// <summary>
    /// A counter of 1 skips the ad; 0, 2 and higher ask for it.
    /// </summary>
    protected override bool ClaimShowsAd(int winsSoFar) => winsSoFar != 1;

    public override IEnumerator CalculateAndShowReward()
    {
        yield return new WaitForSeconds(0.1f);
        totalReward = levelManager?.totalReward ?? 0;
        totalBonus = levelManager?.totalBonus ?? 0;
        // AnimateReward returns at once, so the three counts start together, and the sum, at 4 s,
        // ends after its parts.
        AnimateReward(totalReward, reward_Txt, 2f);
        AnimateReward(totalBonus, bonnus_Txt, 2f);
        AnimateReward(totalReward + totalBonus, totalMoneyEared_Txt, 4f);
        yield return new WaitForSeconds(0.1f);
        luckyWheel?.EnableLuckyWheel(totalReward + totalBonus);
    }
}

/// <summary>The fail panel: counts the reward, bonus and distance up and offers the claim.</summary>
public sealed class LevelFailedHandler : LevelResultHandlerBase
{
    public TextLabel? reward_Txt;
    public TextLabel? bonnus_Txt;
    public TextLabel? totalTravelDistance_Txt;
    public TextLabel? totalMoneyEared_Txt;
    public Button? claimDefault_Btn;
    public Button? claimRewardAds_Btn;
    public FeedbackPreset? click_FB;
    public FeedbackPreset? watchAdsReardComplete_FB;
    private int totalReward;
    private int totalBonus;
    private int totalTraveledDistance;

    protected override Button? ClaimButton => claimDefault_Btn;
    protected override FeedbackPreset? ClickFeedback => click_FB;
    protected override int Reward => totalReward;
    protected override int Bonus => totalBonus;
    /// <summary>
    /// Differs from the win panel: 0 skips the ad, while 1 and higher ask for it.
    /// </summary>
    protected override bool ClaimShowsAd(int winsSoFar) => winsSoFar != 0;

    public override IEnumerator CalculateAndShowReward()
    {
        yield return new WaitForSeconds(0.1f);
        totalReward = levelManager?.totalReward ?? 0;
        totalBonus = levelManager?.totalBonus ?? 0;
        totalTraveledDistance = levelManager?.totalDistanceTraveled ?? 0;
        AnimateReward(totalReward, reward_Txt, 2f);
        AnimateReward(totalBonus, bonnus_Txt, 2f);
        // Distance is shown but stays out of the sum: reward 300, bonus 50 and distance 900 still
        // give 350.
        AnimateReward(totalTraveledDistance, totalTravelDistance_Txt, 4f);
        AnimateReward(totalReward + totalBonus, totalMoneyEared_Txt, 4f);
        // Follows in the same step as the counts, without the second 0.1 s wait of the win panel.
        luckyWheel?.EnableLuckyWheel(totalReward + totalBonus);
    }
}
