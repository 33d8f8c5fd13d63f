using Engine;

namespace Game;

/// <summary>Lets the in-level display reach this vehicle's fuel module.</summary>
public sealed class DataReference : Component
{
    public FuelSystemModule? fuelSystemModule;
}
