using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.Physics;
using Engine.Tweening;

namespace Game;

/// <summary>One row of a vehicle's add-on table: which add-on a type creates, and where.</summary>
[Serializable]
public sealed class AddOnAttachInfo
{
    public AddOnType addOnType;
    /// <summary>The add-on template, by name (see <c>CargoBuilder.AddOnTemplate</c>); resolved into <see cref="template"/> at load.</summary>
    public string addOnPrefab = "";
    public Vector3 attachPos;
    /// <summary>Local Euler angles in degrees.</summary>
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    [NonSerialized] public Prefab? template;
}

/// <summary>The add-ons one vehicle can carry (a data asset per vehicle; several rows may share a type).</summary>
[Serializable]
public sealed class PossibleAttachedAddOnStatSO : IValidatedAsset
{
    public AddOnAttachInfo[] addOnAllInfos = [];

    public string? Validate()
    {
        if (addOnAllInfos.Length == 0) return "field 'addOnAllInfos' is empty";
        for (int i = 0; i < addOnAllInfos.Length; i++)
        {
            var r = addOnAllInfos[i];
            if (r is null) return $"field 'addOnAllInfos[{i}]' is null";
            if (string.IsNullOrWhiteSpace(r.addOnPrefab)) return $"field 'addOnAllInfos[{i}].addOnPrefab' is empty";
            if (!Finite(r.attachPos)) return $"field 'addOnAllInfos[{i}].attachPos' is not a finite position";
            if (!Finite(r.rotation)) return $"field 'addOnAllInfos[{i}].rotation' is not a finite rotation";
            if (!Finite(r.scale) || r.scale.X <= 0 || r.scale.Y <= 0 || r.scale.Z <= 0)
                return $"field 'addOnAllInfos[{i}].scale' must be above 0 on every axis";
        }
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Indexes of the rows of a type, in table order.</summary>
    public IEnumerable<int> RowsOf(AddOnType type)
    {
        for (int i = 0; i < addOnAllInfos.Length; i++) if (addOnAllInfos[i].addOnType == type) yield return i;
    }
}

/// <summary>
/// A vehicle's add-ons and goods: swaps the shown add-on for the rows of a type from the vehicle's table, loads goods
/// as free bodies at the load point, and drops the first of them at a target.
/// </summary>
public sealed class CarAddOnAndLoadGoodsController : Component, IAttachAndDetachable
{
    public FeedbackPreset? actionEffect_FB;
    public GameObject? defaultAddOnObject;
    public PossibleAttachedAddOnStatSO? possibleAddOnInfo;
    public Transform? goodsLoadTransform;
    private GameObject? addOnPrefab;
    private GameObject?[] currentGoodsLoaded = [];
    private Rigidbody? goodsRB;

    public GameObject? CreatedAddOn => addOnPrefab;
    public IReadOnlyList<GameObject?> CurrentGoodsLoaded => currentGoodsLoaded;
    public Rigidbody? GoodsRB => goodsRB;

    public void Attach(AddOnType typeOfAddOn)
    {
        if (defaultAddOnObject.IsAlive()) defaultAddOnObject!.SetActive(false);
        if (possibleAddOnInfo is null) return;
        var rows = possibleAddOnInfo.addOnAllInfos;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i].addOnType == typeOfAddOn) CreateNewAddOnAndAttachToVehicle(i);
    }

    /// <summary>Creates the add-on of table row <paramref name="vehicleIndex"/> and grows it into place.</summary>
    public void CreateNewAddOnAndAttachToVehicle(int vehicleIndex)
    {
        var row = possibleAddOnInfo!.addOnAllInfos[vehicleIndex];
        if (row.template is null)
        {
            Log.Warning($"add-on template '{row.addOnPrefab}' of {GameObject.Name} is not loaded");
            return;
        }
        actionEffect_FB?.PlayFeedbacks();
        var copy = row.template.Instantiate(Transform);
        addOnPrefab = copy;
        copy.SetActive(false);
        copy.Transform.LocalPosition = row.attachPos;
        copy.Transform.LocalEulerAngles = row.rotation;
        // its collision shapes are made as it shows, at the scale it settles to (shapes keep the scale they are made at)
        var t = copy.Transform;
        var start = t.LocalScale;
        var final = row.scale;
        t.LocalScale = final;
        copy.SetActive(true);
        t.LocalScale = start;
        t.TweenScale(final * 1.2f, 0.5f).OnComplete(() => { if (!copy.IsDestroyed) t.TweenScale(final, 0.3f); });
        defaultAddOnObject = copy;
    }

    /// <summary>Shrinks the add-on created last away and hides it.</summary>
    public void Detach()
    {
        var copy = addOnPrefab;
        if (!copy.IsAlive()) return;
        copy!.Transform.TweenScale(0f, 0.5f).SetEase(Ease.InOutBack).OnComplete(() => { if (!copy.IsDestroyed) copy.SetActive(false); });
    }

    public void LoadGoods(Prefab goodsPrefab, int Quantity)
    {
        int n = Math.Max(0, Quantity);
        currentGoodsLoaded = new GameObject?[n];
        var load = (goodsLoadTransform ?? Transform).Position;
        for (int i = 0; i < n; i++)
        {
            var item = goodsPrefab.Instantiate();
            currentGoodsLoaded[i] = item;
            item.SetActive(false);
            var at = load;
            if (i > 0) at += new Vector3(GameRandom.Range(-1f, 1f), i, 0);
            item.Transform.Position = at;
            item.Transform.SetParent(Transform, worldPositionStays: true);
            item.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
            goodsRB = item.GetComponent<Rigidbody>();
            if (goodsRB is not null) goodsRB.UseGravity = false;
            item.SetActive(true);
            if (goodsRB is not null) goodsRB.UseGravity = true;
            item.Transform.SetParent(null, worldPositionStays: true);
            // on a truck that is driving, the goods start with its motion, or it would drive out from under them
            if (goodsRB is not null) RideWith(goodsRB, GetComponent<Rigidbody>());
        }
    }

    /// <summary>Gives a body put onto a vehicle the vehicle's own motion at that point.</summary>
    internal static void RideWith(Rigidbody goods, Rigidbody? vehicle)
    {
        if (vehicle is null || vehicle.IsKinematic) return;
        goods.Velocity = vehicle.GetPointVelocity(goods.WorldCenterOfMass);
        goods.AngularVelocity = vehicle.AngularVelocity;
    }

    public void DropGoods(Transform targetDropArea)
    {
        var first = currentGoodsLoaded.Length > 0 ? currentGoodsLoaded[0] : null;
        if (!first.IsAlive())
        {
            Log.Info($"{GameObject.Name} has no goods to drop");
            return;
        }
        CameraEventController.instance?.EanbaleEventCameraFollowTarget(first!.Transform, 4f);
        first!.Transform.SetParent(null, worldPositionStays: true);
        first.Transform.Position = targetDropArea.Position + new Vector3(0, 5, 0);
        // it falls from there: what it carried from the ride does not carry over
        if (first.GetComponent<Rigidbody>() is { } rb) { rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
    }
}
