/*
 * Tests the lucky wheel at three levels: the table that turns a needle angle into a multiplier,
 * the swing of the needle with its text, and the payout on the fail panel of the running game. The
 * first two use a bare SteppedWorld holding just the wheel and its parts. The last one launches
 * the whole game, because the payout depends on advertisements, the save file and the change of
 * scene.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Game.Tests.Boosters;

public class LuckyWheelTests
{
    /// <summary>
    /// The segments are 35 degrees wide from -90: 2 up to -55, 3 up to -20, 4 up to 15, 3 up to 50,
    /// then 2. A boundary belongs to the segment above it, so -55.1 gives 2 and -55 gives 3.
    /// </summary>
    [Theory]
    [InlineData(-95f, 2)] // overshoot below the swing
    [InlineData(-90f, 2)]
    [InlineData(-55.1f, 2)]
    [InlineData(-55f, 3)]
    [InlineData(-20.1f, 3)]
    [InlineData(-20f, 4)]
    [InlineData(14.9f, 4)]
    [InlineData(15f, 3)]
    [InlineData(50f, 2)]
    [InlineData(86f, 2)] // the last 5° fall on the first segment
    [InlineData(92f, 2)]
    public void The_multiplier_under_the_needle_follows_the_five_segments(float angle, int multiplier)
    {
        new SteppedWorld(_ => new GameObject("w").AddComponent<LuckyWheelController>()).Load();
        Assert.Equal(multiplier, EngineObject.FindFirstObjectOfType<LuckyWheelController>()!.MultiplierAt(angle));
    }

    [Fact]
    public void The_needle_swings_between_the_ends_turning_its_object_and_showing_the_multiplied_money()
    {
        LuckyWheelController wheel = null!;
        var w = new SteppedWorld(_ =>
        {
            var go = new GameObject("w");
            wheel = go.AddComponent<LuckyWheelController>();
            var needle = new GameObject("needle", go.Transform);
            wheel.centerPos = needle.AddComponent<UIRect>();
            wheel.resultText = new GameObject("t", go.Transform).AddComponent<TextLabel>();
        }).Load();
        // The needle must stay at 0 until EnableLuckyWheel is called with the money to multiply.
        w.Frames(10);
        Assert.False(wheel.IsSpinning);
        Assert.Equal(0f, wheel.CurrentRotation);
        wheel.EnableLuckyWheel(150);
        float min = 0, max = 0;
        // The needle turns 100 degrees a second, so 6 s make 600 degrees. Reaching both ends from
        // 0 takes 90 + 180 = 270, so both are certain to be seen.
        for (int i = 0; i < 6 * 60; i++)
        {
            w.Frames(1);
            min = MathF.Min(min, wheel.CurrentRotation);
            max = MathF.Max(max, wheel.CurrentRotation);
            Assert.Equal(wheel.MultiplierAt(wheel.CurrentRotation) * 150, wheel.TotalScore);
        }
        // One frame moves the needle 1.67 degrees, and it turns back only after reaching an end,
        // so it may pass 90 by up to one such step.
        float step = 100f / 60f;
        Assert.InRange(max, 90f, 90f + step + 1e-3f);
        Assert.InRange(min, -90f - step - 1e-3f, -90f);
        Assert.Equal(wheel.TotalScore.ToString(), wheel.resultText!.Text);
        // the needle's object turned by the same angle about z
        var up = Vector3.Transform(Vector3.UnitY, wheel.centerPos!.Transform.LocalRotation);
        // Turning the up vector by an angle about z gives (-sin, cos), so Atan2(-X, Y) recovers
        // the angle.
        Assert.Equal(wheel.CurrentRotation, MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI, 2);

        // a long frame carries the needle past the end by one step; the segment is still in the table
        w.Frames(3, 0.5);
        // The multipliers run from 2 to 4, so 150 must give between 300 and 600 even beyond the
        // ends.
        Assert.InRange(wheel.TotalScore, 300, 600);
    }

    [Fact]
    public void Stopping_on_the_fail_panel_pays_money_times_multiplier_only_when_the_ad_pays_saves_and_leaves()
    {
        using var w = InLevel.Menu();
        w.Saved.currentMoney = 1000;
        w.StartLevel();
        w.Click(UINavigation.instance!.skip_Btn);
        w.RunTo(w.Real + 0.3);
        var panel = UINavigation.instance.FailedPannel!;
        Assert.True(panel.ActiveSelf);
        var wheel = panel.GetComponent<LuckyWheelController>()!;
        var levelManager = LevelManager.instance!;
        // The wheel multiplies the level's reward and bonus together; it must be above zero, or a
        // payout could not be told from none.
        int money = levelManager.totalReward + levelManager.totalBonus;
        Assert.True(money > 0);
        Assert.True(wheel.IsSpinning);
        Assert.Equal(money, ServiceWorldField<int>(wheel, "moneyDefaultEarn"));

        // closed early: nothing paid, the wheel stays stopped and its button usable
        w.Click(wheel.stopButton);
        Assert.False(wheel.IsSpinning);
        w.Frames(30);
        Assert.True(w.Hub.Screen.CloseCurrent());
        w.RunTo(w.Real + 1);
        Assert.Equal(1000, w.Saved.currentMoney);
        Assert.True(wheel.stopButton!.Interactable);
        Assert.Equal("MainScene", w.World.ActiveScene.Name);

        w.RunUntil(AdsUtility.IsRewardedAdsReady, 5, "the next rewarded advertisement");
        // The wheel is still stopped from the first press, so this angle is the one the second
        // press uses.
        float angle = wheel.CurrentRotation;
        int multiplier = wheel.MultiplierAt(angle);
        w.Click(wheel.stopButton);
        Assert.Equal((multiplier * money).ToString(), wheel.resultText!.Text);
        // Counted before leaving, so that an equal count in the garage proves the way out shows no
        // interstitial after a rewarded advertisement.
        int interstitialsBefore = w.Events.Count(e => e.Name == "ad_show" && e.Parameters[0].Text == "interstitial");
        w.WatchAdToTheEnd();
        Assert.Equal(1000 + multiplier * money, w.Saved.currentMoney);
        // The comma closes the number, so a longer amount that starts with the same digits does
        // not match.
        Assert.Contains($"\"currentMoney\":{1000 + multiplier * money},", w.SavedFile());
        Assert.Equal(1, w.Count("ad_rewarded_luckyWheel_Multiplier_" + multiplier));
        // The button is locked once paid, so the same result cannot be claimed twice.
        Assert.False(wheel.stopButton.Interactable);
        Assert.Equal(1, wheel.watchAdsSuccess_FB!.PlayCount);
        w.RunUntil(() => w.World.ActiveScene.Name == "GarageScene", 5, "the garage");
        Assert.Equal(interstitialsBefore, w.Events.Count(e => e.Name == "ad_show" && e.Parameters[0].Text == "interstitial"));
        Assert.Equal(1, w.Saved.lastRequest);
    }

    private static T ServiceWorldField<T>(object owner, string name) => Services.ServiceWorld.Field<T>(owner, name);
}
