namespace Engine.Vehicles;

/// <summary>Cuts the drive above a speed limit (km/h). Disable the component to drive without a limit.</summary>
public sealed class SpeedLimiterModule : Component
{
    private float speedLimit = 40f;

    /// <summary>The limit in km/h (default 40).</summary>
    public float SpeedLimit { get => speedLimit; set => speedLimit = float.IsFinite(value) ? Math.Max(0, value) : throw new ArgumentOutOfRangeException(nameof(value), "The speed limit must be a finite number."); }

    /// <summary>Throttle factor at a speed in km/h: 1 well below the limit, fading to 0 at it.</summary>
    internal float ThrottleFactor(float speedKmh)
    {
        const float band = 2f;
        return Math.Clamp((speedLimit - speedKmh) / band, 0, 1);
    }
}
