using Engine;

namespace Game;

/// <summary>Sits on a terrain area (a trigger tagged "Mud" or "Water") and hands out its data asset.</summary>
public sealed class EnvironmentEffectController : Component, IDataContainer
{
    public EnvironmentDataSO dataSO = new();

    public EnvironmentDataSO GetData() => dataSO;
}
