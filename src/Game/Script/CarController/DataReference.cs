using Engine;

namespace Game;

/// <summary>On each vehicle: lets the in-level display reach the vehicle's fuel module.</summary>
public sealed class DataReference : Component
{
    public FuelSystemModule? fuelSystemModule;
}
