/*
 * Checks how saved upgrade levels become vehicle figures. The first test pins the formula in
 * UpgradeModuleBase.StatAtLevel; the second uses that formula to predict what the modules write
 * into engine, limiter and wheels at level set-up and after an upgrade; the third counts the
 * modules listening for the set-up. The later tests run on a VehicleScene, and the expected
 * figures are built from the vehicle's own asset, so a change of balance there does not break
 * them.
 */
using Engine.Vehicles;

namespace Game.Tests.Vehicles;

public class StatModuleTests
{
    /// <summary>
    /// The rows sit on both sides of each cap. Speed at level 33 is 33 * 15 * 5 / 100 + 15 = 39.75,
    /// still below 40; at level 34 it is 40.5 and is cut to 40.
    /// </summary>
    [Theory]
    // speed with a new asset's defaults: 15, +5 % of 15 a level, capped at 40
    [InlineData(0, 15f, 5f, 40f, 15f)]
    [InlineData(1, 15f, 5f, 40f, 15.75f)]
    [InlineData(33, 15f, 5f, 40f, 39.75f)]
    [InlineData(34, 15f, 5f, 40f, 40f)]
    [InlineData(500, 15f, 5f, 40f, 40f)]
    // damper rates
    [InlineData(0, 22000f, 5f, 70000f, 22000f)]
    [InlineData(1, 22000f, 5f, 70000f, 23100f)]
    [InlineData(43, 22000f, 5f, 70000f, 69300f)]
    [InlineData(44, 22000f, 5f, 70000f, 70000f)]
    // spring length
    [InlineData(0, 0.3f, 5f, 0.7f, 0.3f)]
    [InlineData(1, 0.3f, 5f, 0.7f, 0.315f)]
    [InlineData(27, 0.3f, 5f, 0.7f, 0.7f)]
    // grips
    [InlineData(1, 1f, 5f, 2f, 1.05f)]
    [InlineData(19, 1f, 5f, 2f, 1.95f)]
    [InlineData(20, 1f, 5f, 2f, 2f)]
    // forced induction from 1 reaches the default cap 3 at level 40
    [InlineData(39, 1f, 5f, 3f, 2.95f)]
    [InlineData(40, 1f, 5f, 3f, 3f)]
    // a maximum below the initial value caps already at level 0
    [InlineData(0, 50f, 5f, 30f, 30f)]
    public void The_stat_formula_gives_the_exact_single_precision_figures(int level, float initial, float gain, float max, float expected)
    {
        // exact: the figures come from the same single-precision steps in the same order
        float v = level * initial; v *= gain; v /= 100f; v += initial;
        // Compared without tolerance: multiplying or dividing in another order can round
        // differently in the last bit, so a rearranged formula may fail here while still passing
        // the four-decimal check below.
        Assert.Equal(v > max ? max : v, UpgradeModuleBase.StatAtLevel(level, initial, gain, max));
        Assert.Equal(expected, UpgradeModuleBase.StatAtLevel(level, initial, gain, max), 4);
    }

    [Fact]
    public void Level_set_up_writes_the_saved_levels_into_the_vehicle_and_an_upgrade_recomputes_only_what_changed()
    {
        // The entries are the engine, suspension, grip and fuel levels. Three different values for
        // the first three make a module that reads the wrong entry show up in the checks below.
        using var s = new VehicleScene(terrain: false, save: r => { r.currentCarIndex = 2; r.carStatDataList[2].statsLevel = [3, 4, 5, 0]; });
        var vc = s.Active;
        var stats = VehicleBuilderStats(2);
        s.StartLevel();

        var engine = vc.GetComponent<EngineSystemModule>()!;
        Assert.Equal(UpgradeModuleBase.StatAtLevel(3, stats.initial_Power, stats.powerGain_Percentage, stats.max_Power), vc.Powertrain.Engine.MaxPower);
        Assert.Equal(UpgradeModuleBase.StatAtLevel(3, stats.initial_TurboChargerMultiplier, stats.turboMultiplierGain_Percentage, stats.max_TurboChargerMultiplier),
            vc.Powertrain.Engine.ForcedInduction.PowerGainMultiplier);
        Assert.Equal(UpgradeModuleBase.StatAtLevel(3, stats.initial_Speed, stats.speedGainPercentage, stats.max_Speed), vc.GetComponent<SpeedLimiterModule>()!.SpeedLimit);
        // The limit is held in three places, the limiter module, the engine module's maxSpeed and
        // the vehicle's SpeedLimiter, and they must agree.
        Assert.Equal(engine.maxSpeed, vc.SpeedLimiter!.SpeedLimit);
        foreach (var w in vc.Wheels)
        {
            Assert.Equal(UpgradeModuleBase.StatAtLevel(4, stats.initial_DamperBumpRate, stats.damperBumpRateGain_Percentage, stats.max_DamperBumpRate), w.DamperBumpRate);
            Assert.Equal(UpgradeModuleBase.StatAtLevel(4, stats.initial_DamperReboundRate, stats.damperReboundRateGain_Percentage, stats.max_DamperReboundRate), w.DamperReboundRate);
            Assert.Equal(UpgradeModuleBase.StatAtLevel(4, stats.initial_WheelSuspensionMaxLength, stats.wheelSuspensionMaxLengthGain_Percentage, stats.max_WheelSuspensionMaxLength), w.SpringMaxLength);
            // both grips share the one gain, each with its own maximum
            Assert.Equal(UpgradeModuleBase.StatAtLevel(5, stats.initial_Forward_Grip, stats.grip_GENERAL_Gain_Percentage, stats.max_Forward_Grip), w.ForwardGrip);
            Assert.Equal(UpgradeModuleBase.StatAtLevel(5, stats.initial_SideWays_Grip, stats.grip_GENERAL_Gain_Percentage, stats.max_SideWays_Grip), w.SidewaysGrip);
        }

        // Taken before the upgrade, to compare with afterwards.
        float bump = vc.Wheels[0].DamperBumpRate, grip = vc.Wheels[0].ForwardGrip, fuel = vc.GetComponent<FuelSystemModule>()!.initialFuelCapacity;
        // Only the engine level rises, from 3 to 10. The upgrade event must bring the new power
        // into the running vehicle without another level start, and leave suspension, grip and
        // tank as they were.
        s.Save.carStatDataList[2].statsLevel[0] = 10;
        EventManager.TriggerEvent(EventName.onCarUpgrade);
        Assert.Equal(UpgradeModuleBase.StatAtLevel(10, stats.initial_Power, stats.powerGain_Percentage, stats.max_Power), vc.Powertrain.Engine.MaxPower);
        Assert.Equal(bump, vc.Wheels[0].DamperBumpRate);
        Assert.Equal(grip, vc.Wheels[0].ForwardGrip);
        Assert.Equal(fuel, vc.GetComponent<FuelSystemModule>()!.initialFuelCapacity);
    }

    [Fact]
    public void Only_the_placed_vehicle_has_subscribed_modules()
    {
        using var s = new VehicleScene(terrain: false);
        // one vehicle active: one engine, durability and grip module plus the fuel module on the set-up event
        Assert.Equal(6, EventManager.HandlerCount(EventName.onLevelSetUpFinish));
        Assert.Single(Engine.EngineObject.FindObjectsOfType<EngineSystemModule>());
    }

    /// <summary>
    /// Reads the figures through the same loader the game uses, by vehicle index.
    /// </summary>
    internal static CarStatsSO VehicleBuilderStats(int index) => Game.Scenes.VehicleBuilder.LoadStats(index);
}
