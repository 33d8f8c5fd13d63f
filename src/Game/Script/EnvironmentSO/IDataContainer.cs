namespace Game;

/// <summary>An object that holds a terrain area's data asset.</summary>
public interface IDataContainer
{
    EnvironmentDataSO GetData();
}
