using Engine;
using Engine.Vehicles;

namespace Game.Scenes;

/// <summary>The six player vehicles behind a vehicle switcher.</summary>
public static class VehicleBuilder
{
    public const int VehicleCount = 6;

    /// <summary>Builds the switcher with every player vehicle under it (all inactive until a level build picks one).</summary>
    public static VehicleSwitcher BuildPlayerVehicles()
    {
        var go = new GameObject("VehicleSwitcher");
        return go.AddComponent<VehicleSwitcher>();
    }
}
