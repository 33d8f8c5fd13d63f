using System.Collections;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>Something that can be put back into its starting state.</summary>
public interface IConditionResetable
{
    void ResetInitialCondition();
}

/// <summary>
/// A vehicle's stacking point: a loose goods object that touches the vehicle fills the load slider over
/// <see cref="loadTime"/>, then lands on the stack point as a free body. One load at a time.
/// </summary>
public sealed class StackingObjectController : Component, IStackable
{
    public Transform? carStackPos;
    public Slider? loadProcessSlider;
    private float elapsedTime;
    public float loadTime = 0.5f;
    private bool canLoadGoods = true;

    public float ElapsedTime => elapsedTime;

    public bool CheckCanLoadGoods() => canLoadGoods;

    public void TriggerLoadingGoodsProcess(GameObject objectToStack)
    {
        if (!canLoadGoods) return;
        StartCoroutine(StackProcessingRoutine(objectToStack));
        canLoadGoods = false;
    }

    public void ResetLoadProcess(GameObject objectToStack)
    {
        elapsedTime = 0;
        canLoadGoods = true;
    }

    public IEnumerator StackProcessingRoutine(GameObject objectToStack)
    {
        if (loadProcessSlider is not null)
        {
            loadProcessSlider.Value = 0;
            loadProcessSlider.GameObject.SetActive(true);
        }
        elapsedTime = 0;
        while (elapsedTime < loadTime)
        {
            elapsedTime += Time.DeltaTime;
            if (loadProcessSlider is not null) loadProcessSlider.Value = elapsedTime / loadTime;
            yield return null;
        }
        yield return new WaitForSeconds(0.1f);
        loadProcessSlider?.GameObject.SetActive(false);
        StackObject(objectToStack);
        elapsedTime = 0;
        canLoadGoods = true;
    }

    public void StackObject(GameObject objectToStack)
    {
        if (objectToStack.IsDestroyed) return;
        objectToStack.Transform.Position = (carStackPos ?? Transform).Position;
        var rb = objectToStack.AddComponent<Rigidbody>();
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        CarAddOnAndLoadGoodsController.RideWith(rb, GetComponent<Rigidbody>());
    }
}

/// <summary>A loose goods object: the first time a vehicle touches it while the vehicle's stacking point is free, it is loaded.</summary>
public sealed class Cube : Component
{
    public bool canCollideWithOther = true;

    public override void OnCollisionEnter(Collision collision)
    {
        if (!canCollideWithOther) return;
        var hit = collision.Collider.AttachedRigidbody?.GameObject ?? collision.Collider.GameObject;
        if (!hit.CompareTag("Vehicle")) return;
        var stackable = hit.GetComponent<IStackable>();
        if (stackable is null || !stackable.CheckCanLoadGoods()) return;
        stackable.TriggerLoadingGoodsProcess(GameObject);
        canCollideWithOther = false;
    }

    public void ResetInitialCondition() { }
}
