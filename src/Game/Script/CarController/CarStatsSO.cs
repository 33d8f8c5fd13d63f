/*
 * Holds the tuning numbers of one vehicle, which the stat modules turn into live values. For a
 * stat such as speed they pass the initial value, the gain percentage and the maximum to
 * StatAtLevel, which adds the gain linearly per saved level and caps the result. DataAssets calls
 * Validate right after parsing and turns a returned text into a DataAssetException, so a record
 * loaded that way has passed these checks.
 */
using Engine;

namespace Game;

/// <summary>One vehicle's tuning data: initial values, gains per upgrade level and maximums of its stats.</summary>
[Serializable]
public sealed class CarStatsSO : IValidatedAsset
{
    public int carIndex;
    public string carName = "";
    /// <summary>
    /// The default 0 would fail Validate, so the asset has to supply a value above 0.
    /// </summary>
    public float initial_Power;
    public float max_Power;
    public AnimationCurve powerCurve = new();
    public float powerGain_Percentage = 5;
    public float initial_TurboChargerMultiplier;
    public float max_TurboChargerMultiplier = 3;
    public float turboMultiplierGain_Percentage = 5;
    public float initial_Speed = 15;
    public float max_Speed = 40;
    /// <summary>
    /// With the defaults each level adds 15 * 5 / 100 = 0.75: level 10 gives 22.5, and level 34
    /// would give 40.5 but is capped at 40.
    /// </summary>
    public float speedGainPercentage = 5;
    public float initial_DamperBumpRate = 22000;
    public float max_DamperBumpRate = 70000;
    public float damperBumpRateGain_Percentage = 5;
    public float initial_DamperReboundRate = 22000;
    public float max_DamperReboundRate = 70000;
    public float damperReboundRateGain_Percentage = 5;
    public float initial_WheelSuspensionMaxLength = 0.3f;
    public float max_WheelSuspensionMaxLength = 0.7f;
    public float wheelSuspensionMaxLengthGain_Percentage = 5;
    public float initial_FuelCapacity = 50;
    public float fuelConsumptionPerSecond = 0.1f;
    public float fuelCapacityGain_Percentage = 5;
    public float grip_GENERAL_Gain_Percentage = 5;
    public float initial_Forward_SlipCoefficient = 1;
    public float max_Forward_SlipCoefficient = 2;
    public float initial_Forward_Grip = 1;
    public float max_Forward_Grip = 2;
    public float initial_SideWays_SlipCoefficient = 1;
    public float max_SideWays_SlipCoefficient = 2;
    public float initial_SideWays_Grip = 1;
    public float max_SideWays_Grip = 2;
    public int defaultUpgradePrice = 500;
    public int pricreIncreasePercentage = 10;
    public int gapLevelToRaisePrice = 2;

    /// <summary>
    /// Returns at the first problem, and the order matters: the float loop rejects NaN, infinity
    /// and negatives, so the later loop can rely on value &lt;= 0, a test that NaN would slip past.
    /// </summary>
    public string? Validate()
    {
        if (string.IsNullOrWhiteSpace(carName)) return "field 'carName' is empty";
        foreach (var f in PlainJson.Fields(typeof(CarStatsSO)))
            if (f.FieldType == typeof(float) && f.GetValue(this) is float v && (!float.IsFinite(v) || v < 0))
                return $"field '{f.Name}' must be a number of at least 0 (found {v})";
        // a vehicle must be able to move and its springs need a length, at any upgrade level
        foreach (var (name, value) in new[]
        {
            ("initial_Power", initial_Power), ("max_Power", max_Power),
            ("initial_TurboChargerMultiplier", initial_TurboChargerMultiplier), ("max_TurboChargerMultiplier", max_TurboChargerMultiplier),
            ("initial_Speed", initial_Speed), ("max_Speed", max_Speed),
            ("initial_WheelSuspensionMaxLength", initial_WheelSuspensionMaxLength), ("max_WheelSuspensionMaxLength", max_WheelSuspensionMaxLength),
            ("initial_FuelCapacity", initial_FuelCapacity),
        })
            if (value <= 0) return $"field '{name}' must be above 0";
        return null;
    }
}
