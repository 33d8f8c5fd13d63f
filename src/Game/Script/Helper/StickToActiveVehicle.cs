using System.Numerics;
using Engine;
using Engine.Vehicles;

namespace Game;

/// <summary>Keeps its object at the active vehicle's position plus an offset (the start point of the guidance lines).</summary>
public sealed class StickToActiveVehicle : Component
{
    public Vector3 offset;

    public override void LateUpdate()
    {
        var vehicle = VehicleSwitcher.Instance?.ActiveVehicle;
        if (vehicle is null) return;
        Transform.Position = vehicle.Transform.Position + offset;
    }
}
