using Engine;

namespace Game;

/// <summary>The add-ons a task can attach to the vehicle.</summary>
public enum AddOnType
{
    NoChange_Default,
    SmallRoofRack,
    FuelTank,
    FlatBed,
    SideboardBed,
    LP_4_Log_LoaderCrane,
    VanBody,
    Board45318,
}

/// <summary>The vehicle's add-on and goods controller.</summary>
public interface IAttachAndDetachable
{
    void LoadGoods(Prefab goodsPrefab, int Quantity);
    void DropGoods(Transform targetDropArea);
    void Attach(AddOnType typeOfAddOn);
    void Detach();
}

/// <summary>The vehicle's stacking point for loose goods.</summary>
public interface IStackable
{
    void TriggerLoadingGoodsProcess(GameObject objectToStack);
    bool CheckCanLoadGoods();
}
