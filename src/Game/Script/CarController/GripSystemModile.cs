using Engine;
using Engine.Vehicles;

namespace Game;

/// <summary>Grip stat (index 2): the longitudinal and lateral friction grip of every wheel.</summary>
public sealed class GripSystemModile : StatSystemModule
{
    public WheelController[] allWheelController = [];
    public float forward_Grip;
    public float sideWays_Grip;
    public int upgradeIndex = 2;
    protected override int UpgradeIndex => upgradeIndex;

    protected override void CalculateStats()
    {
        CalculateStat(ref forward_Grip, carStatsSO.initial_Forward_Grip, carStatsSO.grip_GENERAL_Gain_Percentage, carStatsSO.max_Forward_Grip);
        CalculateStat(ref sideWays_Grip, carStatsSO.initial_SideWays_Grip, carStatsSO.grip_GENERAL_Gain_Percentage, carStatsSO.max_SideWays_Grip);
    }

    public override void ApplyStatToCurrentCar()
    {
        foreach (var wheel in allWheelController)
        {
            wheel.ForwardGrip = forward_Grip;
            wheel.SidewaysGrip = sideWays_Grip;
        }
    }
}

/// <summary>A vehicle component with no behaviour of its own (the powertrain shifts by itself).</summary>
public sealed class GearController : Component
{
    public override void Start() { }
}
