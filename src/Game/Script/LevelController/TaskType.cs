namespace Game;

/// <summary>The steps of a level's start tasks and of an objective area.</summary>
public enum TaskType
{
    DoNothing,
    RemoveObstacle,
    ChangeAddOn,
    LoadGoods,
    DropGoods,
    DropAndLoadNewGoods,
    CameraZoom,
    ChangeWeather,
}
