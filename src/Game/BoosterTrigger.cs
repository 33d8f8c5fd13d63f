/*
 * Opens the booster offer when a collider on the vehicle layer enters the zone and closes it when
 * one leaves. Between those, two events switch the zone's object: a level start turns it on, and a
 * claimed booster turns it off whatever the zone's type, as the handler checks no kind.
 */
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>A booster-offer zone: the player's vehicle inside it opens the pop-up for the zone's kind.</summary>
public sealed class BoosterTrigger : Component
{
    /// <summary>Physics layer of the player's vehicle.</summary>
    public const int VehicleLayer = 3;

    public BoosterType type;
    private BoosterController? boosterController;

    public override void Start()
    {
        boosterController = BoosterController.instance;
        RegisterEvent();
    }

    /// <summary>
    /// Unregistering waits for destruction because a switched-off zone must still receive
    /// onLevelStart to be turned on again.
    /// </summary>
    public override void OnDestroy()
    {
        EventManager.UnRegisterEvent(EventName.onLevelStart, EnableObject);
        EventManager.UnRegisterEvent(EventName.onBoosterAdded, DisableObject);
    }

    public void RegisterEvent()
    {
        EventManager.RegisterEvent(EventName.onLevelStart, EnableObject);
        EventManager.RegisterEvent(EventName.onBoosterAdded, DisableObject);
    }

    public void EnableObject() => GameObject.SetActive(true);

    public void DisableObject() => GameObject.SetActive(false);

    public override void OnTriggerEnter(Collider other)
    {
        // Colliders on other layers are ignored. The controller is looked up again if Start found
        // none.
        if (other.GameObject.Layer != VehicleLayer) return;
        (boosterController ??= BoosterController.instance)?.SetStatusPopup(type, true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer != VehicleLayer) return;
        (boosterController ??= BoosterController.instance)?.SetStatusPopup(type, false);
    }
}
