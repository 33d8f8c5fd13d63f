/*
 * Turns contact with Mud and Water areas into drag, particles and decals on the vehicle. Two flags
 * gate the painting: hasAffectedByEffect follows area entry and exit, canPaintDecal follows the
 * steering wheel events, and Update paints only while both are set. On entry the area's data is
 * stored first, because the drag, the particle set and the decal look are all read from it. The
 * event handlers are registered in Start and removed in OnDestroy.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The vehicle's side of the mud and water areas: inside an area the body gets the area's drag and the area's particle
/// set plays; while the drive control is also held, random splashes are painted onto the body. The same contact picks
/// up collectables on physics layer 1.
/// </summary>
public sealed class EnvironmentInteractionController : Component
{
    public const int CollectableLayer = 1;

    public Rigidbody? carRb;
    public ParticleSystem[] mudParticles = [];
    public ParticleSystem[] water_idle_Particles = [];
    public ParticleSystem[] water_running_Particles = [];
    public float carDragValue;
    public Color effectColor;
    public EnvironmentDataSO localEnvironmentDataSO = new();
    public bool hasAffectedByEffect;
    public bool canPlayEffect;
    public DecalController? decalController;
    public GameObject? targetObject;
    public bool canPaintDecal;
    public float randomAngleX, randomAngleY, randomAngleZ;
    public Quaternion randomRotation;
    public Vector3 randomDirection;
    public Ray ray;
    /// <summary>
    /// Seconds counted towards the next splash; it advances only while both gates in Update are
    /// open, so a partial wait carries over to the next contact.
    /// </summary>
    public float timer;
    public float gapTime = 0.1f;

    /// <summary>
    /// True only between registration and removal, so OnDestroy does nothing when Start never ran.
    /// </summary>
    private bool registered;

    public override void Start()
    {
        targetObject = GameObject;
        decalController = GetComponent<DecalController>();
        // Replaces any data assigned beforehand, so the values used come from the first area
        // entered.
        localEnvironmentDataSO = new EnvironmentDataSO();
        RegisterEventSterringWheelInput();
    }

    public void RegisterEventSterringWheelInput()
    {
        EventManager.RegisterEvent(EventName.onLevelStart, ResetCondition);
        EventManager.RegisterEvent(EventName.onSterringWheelTouch_Begin, TriggerPlayEffect);
        EventManager.RegisterEvent(EventName.onSterringWheelTouch_Release, TriggerStopEffect);
        registered = true;
    }

    public override void OnDestroy()
    {
        if (!registered) return;
        EventManager.UnRegisterEvent(EventName.onLevelStart, ResetCondition);
        EventManager.UnRegisterEvent(EventName.onSterringWheelTouch_Begin, TriggerPlayEffect);
        EventManager.UnRegisterEvent(EventName.onSterringWheelTouch_Release, TriggerStopEffect);
        registered = false;
    }

    /// <summary>
    /// Runs at level start: clearing the contact flag stops painting until the next area entry, and
    /// the drag returns to 0.
    /// </summary>
    public void ResetCondition()
    {
        hasAffectedByEffect = false;
        canPlayEffect = false;
        if (carRb is not null) carRb.Drag = 0;
    }

    public void TriggerPlayEffect()
    {
        // Set before the area check so that a hold begun outside an area already counts when the
        // vehicle enters one.
        canPaintDecal = true;
        if (!hasAffectedByEffect) return;
        canPlayEffect = true;
        CheckCarStatusAndApplyParcielEffect(true);
    }

    public void TriggerStopEffect()
    {
        // Cleared before the area check too, so a release outside an area still ends the
        // permission to paint.
        canPaintDecal = false;
        if (!hasAffectedByEffect) return;
        canPlayEffect = false;
        CheckCarStatusAndApplyParcielEffect(false);
    }

    public void CheckCarStatusAndApplyParcielEffect(bool status)
    {
        // Only the set matching the stored type is switched. The stored data outlives the contact,
        // which is how OnTriggerExit can stop the set that entry started.
        switch (localEnvironmentDataSO.typeOffEffect)
        {
            case EnvironmentEffectType.water: ChangeParticleStatus(status, water_idle_Particles, water_running_Particles); break;
            case EnvironmentEffectType.mud: ChangeParticleStatus(status, mudParticles); break;
        }
    }

    public void ChangeParticleStatus(bool status, ParticleSystem[]? particles, ParticleSystem[]? subParticles = null)
    {
        Switch(status, particles);
        Switch(status, subParticles);
    }

    private static void Switch(bool status, ParticleSystem[]? systems)
    {
        if (systems is null) return;
        foreach (var p in systems)
        {
            // A system that is not alive is skipped for both play and stop.
            if (!p.IsAlive()) continue;
            if (status) p.Play(); else p.Stop();
        }
    }

    public void GetDataFromEnvironment(IDataContainer data) => localEnvironmentDataSO = data.GetData();

    public void ApplyDragEffect() { if (carRb is not null) carRb.Drag = localEnvironmentDataSO.dragValue; }

    public void RemoveExternalEffect() { if (carRb is not null) carRb.Drag = 0; }

    public void ChangeDecalTextureAndColor(EnvironmentDataSO SO) =>
        decalController?.ChangeDecalTextureAndColor(SO.DecalTexture, SO.EffectColor);

    private static bool IsTerrainArea(GameObject go) => go.CompareTag("Mud") || go.CompareTag("Water");

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        // The tag alone is not enough: a tagged object without an IDataContainer leaves drag,
        // flags and particles unchanged.
        if (IsTerrainArea(go) && go.GetComponent<IDataContainer>() is { } data)
        {
            hasAffectedByEffect = true;
            GetDataFromEnvironment(data);
            ApplyDragEffect();
            CheckCarStatusAndApplyParcielEffect(true);
            ChangeDecalTextureAndColor(localEnvironmentDataSO);
        }
        // Tested apart from the area check, so one object can act as both an area and a
        // collectable.
        if (go.Layer == CollectableLayer && go.GetComponent<ICollectable>() is { } collectable)
            collectable.PlayEffectWhenCollect();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!IsTerrainArea(other.GameObject)) return;
        hasAffectedByEffect = false;
        // Sets the drag to 0 rather than to a remembered earlier value.
        RemoveExternalEffect();
        CheckCarStatusAndApplyParcielEffect(false);
    }

    public override void Update()
    {
        if (!hasAffectedByEffect || !canPaintDecal) return;
        timer += Time.DeltaTime;
        // With a gap of 0.1 and frames of 0.016 seconds, six frames give 0.096 and wait; the
        // seventh gives 0.112 and paints.
        if (timer < gapTime) return;
        randomAngleX = GameRandom.Range(-360, 360);
        randomAngleY = GameRandom.Range(-360, 360);
        randomAngleZ = GameRandom.Range(-360, 360);
        randomRotation = MathUtil.FromEuler(randomAngleX, randomAngleY, randomAngleZ);
        randomDirection = Vector3.Transform(Vector3.UnitZ, randomRotation);
        // The shift of -4 to 4 is along the world Z axis, since the vector is added without the
        // vehicle's rotation.
        var origin = (targetObject ?? GameObject).Transform.Position + new Vector3(0, 0, GameRandom.Range(-4, 4));
        float length = randomDirection.Length();
        // Rotating a unit vector should keep its length near 1; dividing removes the rounding
        // error, and the zero fallback avoids dividing by almost nothing.
        ray = new Ray(origin, length > 0.00001f ? randomDirection / length : Vector3.Zero);
        float size = GameRandom.Range(0.02f, 0.8f);
        decalController?.AddBloodDecal(ray.origin, ray.direction, size);
        // Each splash draws the wait for the next one, so the field's initial value governs only
        // the first.
        gapTime = GameRandom.Range(0.1f, 0.8f);
        timer = 0;
    }
}

/// <summary>A ray: its origin and unit direction.</summary>
public struct Ray(Vector3 origin, Vector3 direction)
{
    /// <summary>
    /// Both values are stored as given, so the caller has to normalise the direction, as Update
    /// does.
    /// </summary>
    public Vector3 origin = origin;
    public Vector3 direction = direction;
}
