using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// Holds the player's vehicles and keeps exactly one of them active. <see cref="Instance"/> is the switcher of the
/// current world (the last one created there).
/// </summary>
public sealed class VehicleSwitcher : Component
{
    private static VehicleSwitcher? instance;
    private static World? instanceWorld;

    /// <summary>The switcher of the current world, or null.</summary>
    public static VehicleSwitcher? Instance =>
        instance is not null && instanceWorld == World.Current && !instance.IsDestroyed ? instance : null;

    public List<VehicleController> Vehicles { get; } = new();
    public int ActiveIndex { get; private set; }
    public VehicleController? ActiveVehicle => ActiveIndex >= 0 && ActiveIndex < Vehicles.Count ? Vehicles[ActiveIndex] : null;

    /// <summary>Raised after every change of vehicle.</summary>
    public event Action? VehicleChanged;

    public override void Awake()
    {
        instance = this;
        instanceWorld = World.Current;
    }

    public override void OnDestroy()
    {
        if (instance == this) { instance = null; instanceWorld = null; }
    }

    /// <summary>Activates vehicle <paramref name="index"/> where it stands (an index outside the list selects the first).</summary>
    public void ChangeVehicle(int index)
    {
        if (Vehicles.Count == 0) return;
        int i = index >= 0 && index < Vehicles.Count ? index : 0;
        var t = Vehicles[i].Transform;
        ChangeVehicle(i, t.LocalPosition, t.LocalEulerAngles);
    }

    /// <summary>
    /// Activates vehicle <paramref name="index"/> (an index outside the list selects the first) at rest at a local position
    /// and local rotation in Euler degrees; every other vehicle is deactivated. Nothing happens without vehicles.
    /// </summary>
    public void ChangeVehicle(int index, Vector3 localPosition, Vector3 eulerDegrees)
    {
        if (Vehicles.Count == 0) return;
        ActiveIndex = index >= 0 && index < Vehicles.Count ? index : 0;
        foreach (var v in Vehicles)
        {
            if (!v.IsAlive()) continue;
            v.GameObject.SetActive(false);
            v.Enabled = false;
            v.CameraFollow?.SetActive(false);
        }
        var active = Vehicles[ActiveIndex];
        if (active.IsAlive())
        {
            active.PlaceAt(localPosition, MathUtil.FromEuler(eulerDegrees));
            active.Input.Clear();
            active.GameObject.SetActive(true);
            active.Enabled = true;
            active.CameraFollow?.SetActive(true);
        }
        VehicleChanged?.Invoke();
    }
}
