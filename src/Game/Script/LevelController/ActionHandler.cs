using System.Numerics;
using Engine;

namespace Game;

/// <summary>Acts on the active vehicle's add-ons and goods and removes obstacles, for start tasks and objective areas.</summary>
public sealed class ActionHandler : Singleton<ActionHandler>
{
    public Component? focusObstacleCamera;
    private LevelManager? levelManager;

    public override void Start() => levelManager = LevelManager.instance;

    public void RemoveObstacle(GameObject obstacle) => obstacle.Transform.LocalScale = Vector3.Zero;

    public void ChangeAddOn(AddOnType addOnType, IAttachAndDetachable carScript) => carScript.Attach(addOnType);

    public void LoadGoods(Prefab goodsPrefab, IAttachAndDetachable carScript, int goodsQuantity) => carScript.LoadGoods(goodsPrefab, goodsQuantity);

    public void DropGoods(Transform targetDropArea, IAttachAndDetachable carScript) => carScript.DropGoods(targetDropArea);
}
