namespace Game;

/// <summary>The fuel stat: the level's tank and the distance counter.</summary>
public sealed class FuelSystemModule : UpgradeModuleBase
{
    public float currentFuelCapacity;
    public float initialFuelCapacity;
}
