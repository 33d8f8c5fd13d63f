namespace Game.Tests.LevelFlow;

/// <summary>Every way of earning coins stops at the largest count a save holds, never wraps round to a debt.</summary>
public class CoinSaturationTests
{
    [Theory]
    // the win panel's claim pays reward and bonus
    [InlineData(HeadlessRun.WinFirstLevel + "\nat 23 click LevelCompleteHandler.claimDefault_Btn\nat 24 dump {root}/paid.json", 24.5)]
    // the lucky wheel pays its multiple after the rewarded advertisement
    [InlineData(HeadlessRun.WinFirstLevel + "\nat 23 click LuckyWheelController.stopButton\nat 31 dump {root}/paid.json", 31.5)]
    // the garage's rewarded advertisement pays 500
    [InlineData("at 8.6 click UINavigation.goToUpgrade_Btn[0]\nat 10 click CarUpgradeSystem.watchADs_500Coin_Btn\nat 17 dump {root}/paid.json", 17.5)]
    public void A_payout_on_a_nearly_full_purse_fills_it_to_the_top(string script, double seconds)
    {
        using var run = new HeadlessRun();
        run.WriteFirstLaunchSave(s => { s["currentMoney"] = int.MaxValue - 1; s["upgradeTutorialShowed"] = true; });
        run.RunOk(script, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(int.MaxValue, run.Dump("paid.json").Saved.GetProperty("currentMoney").GetInt32());
        Assert.Equal(int.MaxValue, run.Saved().GetProperty("currentMoney").GetInt32());
    }
}
