/*
 * Turns the saved durability level into damper rates and a spring length. The base class
 * subscribes in Awake; on level set-up or a car upgrade it picks the chosen car, calls
 * CalculateStats to fill the fields, then ApplyStatToCurrentCar to copy them to the wheels.
 */
using Engine;
using Engine.Vehicles;

namespace Game;

/// <summary>Durability stat (index 1): the dampers and spring length of every wheel.</summary>
public sealed class DurabilitySystemModule : StatSystemModule
{
    public WheelController[] allWheelController = [];
    public float damper_BumpRate;
    public float damper_ReboundRate;
    public float wheelSuspensionMaxLength;
    public int upgradeIndex = 1;
    protected override int UpgradeIndex => upgradeIndex;

    protected override void CalculateStats()
    {
        // With an initial 22000 and a gain of 5, each level adds 1100, so level 2 gives 24200.
        CalculateStat(ref damper_BumpRate, carStatsSO.initial_DamperBumpRate, carStatsSO.damperBumpRateGain_Percentage, carStatsSO.max_DamperBumpRate);
        CalculateStat(ref damper_ReboundRate, carStatsSO.initial_DamperReboundRate, carStatsSO.damperReboundRateGain_Percentage, carStatsSO.max_DamperReboundRate);
        CalculateStat(ref wheelSuspensionMaxLength, carStatsSO.initial_WheelSuspensionMaxLength, carStatsSO.wheelSuspensionMaxLengthGain_Percentage, carStatsSO.max_WheelSuspensionMaxLength);
    }

    public override void ApplyStatToCurrentCar()
    {
        // The wheels share the same three values; an empty array changes nothing.
        foreach (var wheel in allWheelController)
        {
            wheel.DamperBumpRate = damper_BumpRate;
            wheel.DamperReboundRate = damper_ReboundRate;
            wheel.SpringMaxLength = wheelSuspensionMaxLength;
        }
    }
}
