/*
 * Reacts to two events by playing a feedback and rewriting the bias of one differential. Awake
 * finds the vehicle controller first and then subscribes, so the handlers run with the look-up
 * already done; both end in SetCentreBias. OnDestroy removes the same two subscriptions.
 */
using Engine;
using Engine.Feedback;
using Engine.Vehicles;

namespace Game;

/// <summary>Switches the torque split of the vehicle's centre differential (the third in its list) for all-wheel drive.</summary>
public sealed class DifferentialSystemModule : Component
{
    public FeedbackPreset? defaultDifferential_FB;
    public FeedbackPreset? activeDifferential_FB;
    private VehicleController? vehicleController;

    public const int CentreDifferentialIndex = 2;
    public const float AllWheelDriveBias = 0.5f;
    public const float DefaultBias = 1.0f;

    public override void Awake()
    {
        GetComponent();
        RegisterEvent();
    }

    public override void OnDestroy()
    {
        EventManager.UnRegisterEvent(EventName.onDifferentialActive, ActiveAWD);
        EventManager.UnRegisterEvent(EventName.onDifferentialDE_Active, ResetDefault);
    }

    public void GetComponent() => vehicleController = GetComponent<VehicleController>();

    public void RegisterEvent()
    {
        EventManager.RegisterEvent(EventName.onDifferentialActive, ActiveAWD);
        EventManager.RegisterEvent(EventName.onDifferentialDE_Active, ResetDefault);
    }

    public void ActiveAWD()
    {
        // The feedback plays whether or not the vehicle has a differential to switch.
        activeDifferential_FB?.PlayFeedbacks();
        SetCentreBias(AllWheelDriveBias);
    }

    public void ResetDefault()
    {
        defaultDifferential_FB?.PlayFeedbacks();
        SetCentreBias(DefaultBias);
    }

    /// <summary>
    /// Writes nothing when the controller is missing or the list is too short: index 2 needs at
    /// least three differentials, so a vehicle with two keeps its bias.
    /// </summary>
    private void SetCentreBias(float bias)
    {
        if (vehicleController is null) return;
        var list = vehicleController.Powertrain.Differentials;
        if (list.Count > CentreDifferentialIndex) list[CentreDifferentialIndex].BiasAB = bias;
    }
}
