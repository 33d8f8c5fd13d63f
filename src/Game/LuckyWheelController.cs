using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>
/// The result panels' lucky wheel: a needle swings over five segments; the stop button asks for a rewarded
/// advertisement, and only its reward pays the money times the multiplier under the needle.
/// </summary>
public sealed class LuckyWheelController : Component
{
    public const string RewardedPlacement = "luckyWheelBtn";
    public const string AnalyticsPrefix = "luckyWheel_Multiplier_";

    public FeedbackPreset? watchAdsSuccess_FB;
    public UIRect? centerPos;
    public Button? stopButton;
    public TextLabel? resultText;
    private bool isSpinning = true;
    public float spinSpeed = 100f;
    private float anglePerSegment = 35f;
    private int[] multiplier = [2, 3, 4, 3, 2];
    private int totalScore;
    private float currentRotation;
    private SaveAndLoad? saveAndLoad;
    private int moneyDefaultEarn;

    public bool IsSpinning => isSpinning;
    public float CurrentRotation => currentRotation;
    public int TotalScore => totalScore;

    public override void OnEnable()
    {
        if (stopButton is not null)
        {
            stopButton.Interactable = true;
            // wired once however often the panel opens, so one press asks for one advertisement
            stopButton.OnClick.RemoveListener(StopSpin);
            stopButton.OnClick.AddListener(StopSpin);
        }
        isSpinning = false;
    }

    public override void Start() => saveAndLoad = SaveAndLoad.instance;

    public void EnableLuckyWheel(int totalDefaultMoney)
    {
        moneyDefaultEarn = totalDefaultMoney;
        isSpinning = true;
    }

    public override void Update()
    {
        if (isSpinning) SpinWheel();
    }

    public void SpinWheel()
    {
        float step = spinSpeed * Time.DeltaTime;
        if (centerPos is not null)
            centerPos.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * MathF.PI / 180f);
        currentRotation += step;
        if (currentRotation >= 90f) spinSpeed = -MathF.Abs(spinSpeed);
        else if (currentRotation <= -90f) spinSpeed = MathF.Abs(spinSpeed);
        totalScore = multiplier[SegmentIndex(currentRotation)] * moneyDefaultEarn;
        ShowScore();
    }

    /// <summary>The segment under a swing angle: 35° segments from the −90° end, wrapped into the table.</summary>
    public int SegmentIndex(float rotation)
    {
        int n = multiplier.Length;
        int index = (int)MathF.Floor((rotation + 90f) / anglePerSegment);
        return ((index % n) + n) % n;
    }

    public int MultiplierAt(float rotation) => multiplier[SegmentIndex(rotation)];

    public void StopSpin()
    {
        isSpinning = false;
        int scoreMultiplier = multiplier[SegmentIndex(currentRotation)];
        totalScore = scoreMultiplier * moneyDefaultEarn;
        ShowScore();
        AdsUtility.ShowRewardedAds(RewardedPlacement, () => OnWatchAdsSucceeded(scoreMultiplier));
    }

    private void OnWatchAdsSucceeded(int scoreMultiplier)
    {
        FirebaseController.Instance.LogEventRewardedAd(AnalyticsPrefix + scoreMultiplier.ToString(CultureInfo.InvariantCulture));
        if (resultText is not null)
        {
            var t = resultText.Transform;
            t.TweenScale(1.2f, 0.2f).OnComplete(() => t.TweenScale(1f, 0.5f));
        }
        var save = (saveAndLoad ??= SaveAndLoad.instance)!;
        save.saveGameClass.currentMoney = SaveGameClass.AddCoins(save.saveGameClass.currentMoney, totalScore);
        save.Save();
        watchAdsSuccess_FB?.PlayFeedbacks();
        if (stopButton is not null) stopButton.Interactable = false;
        UINavigation.instance?.LoadGarageSceneFromOtherScript(false);
    }

    // written only when the number changes, so a swinging needle allocates nothing in steady frames
    private int shownScore = int.MinValue;

    private void ShowScore()
    {
        if (resultText is null || shownScore == totalScore) return;
        shownScore = totalScore;
        resultText.Text = totalScore.ToString(CultureInfo.InvariantCulture);
    }
}
