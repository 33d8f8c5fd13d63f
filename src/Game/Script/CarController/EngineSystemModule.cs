/*
 * Computes power, turbo multiplier and top speed from the saved engine level and pushes them into
 * the vehicle. On level set-up or a car upgrade the base class has CalculateStats fill the three
 * fields, and ApplyStatToCurrentCar then writes them to the engine and the speed limiter and
 * reports them to a panel.
 */
using Engine;
using Engine.Vehicles;

namespace Game;

/// <summary>Engine stat (index 0): power, forced-induction multiplier and speed limit.</summary>
public sealed class EngineSystemModule : StatSystemModule
{
    public VehicleController? currentVehicle;
    public SpeedLimiterModule? speedMax_Module;
    public float maxPower;
    public float turboChargerMultiplier;
    public float maxSpeed;
    public int upgradeIndex;
    protected override int UpgradeIndex => upgradeIndex;

    protected override void CalculateStats()
    {
        // Each call starts from the asset's initial value and overwrites the field, so repeated
        // recomputes do not compound.
        CalculateStat(ref maxPower, carStatsSO.initial_Power, carStatsSO.powerGain_Percentage, carStatsSO.max_Power);
        CalculateStat(ref turboChargerMultiplier, carStatsSO.initial_TurboChargerMultiplier, carStatsSO.turboMultiplierGain_Percentage, carStatsSO.max_TurboChargerMultiplier);
        CalculateStat(ref maxSpeed, carStatsSO.initial_Speed, carStatsSO.speedGainPercentage, carStatsSO.max_Speed);
    }

    public override void ApplyStatToCurrentCar()
    {
        if (currentVehicle is not null)
        {
            currentVehicle.Powertrain.Engine.MaxPower = maxPower;
            currentVehicle.Powertrain.Engine.ForcedInduction.PowerGainMultiplier = turboChargerMultiplier;
        }
        // Checked apart from the engine, so either target may be missing without blocking the
        // other.
        if (speedMax_Module is not null) speedMax_Module.SpeedLimit = maxSpeed;
        var panel = UpdateTesTPannel.instance;
        // Shows the values read back from the vehicle, not this module's fields, and only when
        // both targets exist.
        if (panel is not null && currentVehicle is not null && speedMax_Module is not null)
            panel.UpdatePowerUI(currentVehicle.Powertrain.Engine.MaxPower, currentVehicle.Powertrain.Engine.ForcedInduction.PowerGainMultiplier, speedMax_Module.SpeedLimit);
    }
}
