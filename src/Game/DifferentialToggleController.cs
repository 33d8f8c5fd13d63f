/*
 * Keeps the on/off state of the all-wheel-drive button and announces each press as one of two
 * events, leaving the drive change itself to their listeners. Every level start puts the button
 * back to off.
 */
using Engine;
using Engine.Feedback;
using Engine.UI;

namespace Game;

/// <summary>The in-level all-wheel-drive button: each press flips the drive mode and swaps the two icons.</summary>
public sealed class DifferentialToggleController : Component
{
    public Button? differentialToggle_Btn;
    public FeedbackPreset? click_FB;
    public GameObject? active;
    public GameObject? inactive;
    private bool isActiveState;

    public bool IsActiveState => isActiveState;

    public override void Start()
    {
        RegisterEvents();
        differentialToggle_Btn?.OnClick.AddListener(ToggleDifferentials);
    }

    public override void OnDestroy() => EventManager.UnRegisterEvent(EventName.onLevelStart, ResetState);

    public void RegisterEvents() => EventManager.RegisterEvent(EventName.onLevelStart, ResetState);

    /// <summary>
    /// Returns only the flag and icons to off; neither drive event is raised here.
    /// </summary>
    public void ResetState()
    {
        isActiveState = false;
        active?.SetActive(false);
        inactive?.SetActive(true);
    }

    public void ToggleDifferentials()
    {
        click_FB?.PlayFeedbacks();
        if (isActiveState)
        {
            active?.SetActive(false);
            inactive?.SetActive(true);
            EventManager.TriggerEvent(EventName.onDifferentialDE_Active);
        }
        else
        {
            active?.SetActive(true);
            inactive?.SetActive(false);
            EventManager.TriggerEvent(EventName.onDifferentialActive);
        }
        // The flag flips after the event is raised, so a handler running inside TriggerEvent still
        // reads the old IsActiveState.
        isActiveState = !isActiveState;
        FirebaseController.Instance.LogEvent(AnalyticsEventNames.AwdButton);
    }
}
