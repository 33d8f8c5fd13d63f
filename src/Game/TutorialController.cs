using Engine;
using Engine.Feedback;
using Engine.Tweening;
using Engine.UI;

namespace Game;

public enum TutorialButtonFocusType { fuel, nitro, upgrade }

/// <summary>
/// A one-time hint: an overlay with a hole over one button; clicking the button closes it. The overlay never traps
/// the player: it is hidden while its button is off screen, switched off or not usable (and comes back when the
/// button does), and it closes at once when one of <see cref="closeWhenShown"/> (the result panels) opens.
/// </summary>
public sealed class TutorialController : Singleton<TutorialController>
{
    public Button? fuel_Tutorial_Btn;
    public Button? upgrade_Tutorial_Btn;
    public GameObject? focusObject;
    public Unmask? unMaskTarget;
    private SaveAndLoad? saveAndLoad;
    public Button? maskButton;
    public FeedbackPreset? tutorialOn_FB;
    /// <summary>Panels the overlay must never cover: when one is shown, the hint closes.</summary>
    public GameObject[] closeWhenShown = [];
    /// <summary>Buttons that may stand in the focused button's place (in its hole): the hint stays up for them and
    /// pressing one closes it too.</summary>
    public Button[] standIns = [];

    // the button the shown (or held back) hint points at; null when none is waiting
    private Button? focusedButton;
    private bool closing;

    public override void Start() => saveAndLoad = SaveAndLoad.instance;

    public void ShowTutorialFocusOnButton(TutorialButtonFocusType buttonType)
    {
        tutorialOn_FB?.PlayFeedbacks();
        focusObject?.SetActive(true);
        closing = false;
        focusedButton = null;
        if (buttonType != TutorialButtonFocusType.nitro && unMaskTarget is not null)
        {
            var button = buttonType == TutorialButtonFocusType.fuel ? fuel_Tutorial_Btn : upgrade_Tutorial_Btn;
            if (button is not null)
            {
                button.OnClick.AddListener(StopTutorialFocus);
                foreach (var b in standIns) b.OnClick.AddListener(StopTutorialFocus);
                unMaskTarget.FitTarget = button.GetComponent<UIRect>();
                focusedButton = button;
            }
            else unMaskTarget.FitTarget = null;
        }
        KeepClear();
    }

    public void StopTutorialFocus()
    {
        if (unMaskTarget is null) return;
        // the listeners stay on the buttons: a later press with no hint up does nothing
        if (focusObject is not null && !focusObject.ActiveSelf && focusedButton is null) return;
        closing = true;
        focusedButton = null;
        unMaskTarget.Transform.TweenScale(50f, 1.5f).OnComplete(() =>
        {
            closing = false;
            focusObject?.SetActive(false);
        });
    }

    public void AsignButtonFunction() { }

    public override void LateUpdate() => KeepClear();

    /// <summary>Closes the hint under a result panel; hides it while its button cannot be pressed.</summary>
    private void KeepClear()
    {
        if (focusObject is null) return;
        if (focusObject.ActiveSelf || focusedButton is not null)
            foreach (var panel in closeWhenShown)
                if (panel.IsAlive() && panel.ActiveInHierarchy) { CloseNow(); return; }
        if (focusedButton is null || closing) return;
        bool usable = CanBePressed(focusedButton);
        foreach (var b in standIns) usable |= CanBePressed(b);
        if (focusObject.ActiveSelf != usable) focusObject.SetActive(usable);
    }

    private void CloseNow()
    {
        if (unMaskTarget is not null) Tween.Kill(unMaskTarget.Transform);
        closing = false;
        focusedButton = null;
        focusObject!.SetActive(false);
    }

    /// <summary>Shown, interactable, wholly on screen, and the first thing a press at its centre reaches.</summary>
    private static bool CanBePressed(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable) return false;
        if (button.GetComponent<UIRect>() is not { } rect) return false;
        var r = rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.X + r.Width > Screen.Width || r.Y + r.Height > Screen.Height) return false;
        var hit = UISystem.Ensure().HitTest(r.Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == button.GameObject) return true;
        return false;
    }
}
