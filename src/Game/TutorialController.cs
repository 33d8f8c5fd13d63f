using Engine;
using Engine.Feedback;
using Engine.Tweening;
using Engine.UI;

namespace Game;

public enum TutorialButtonFocusType { fuel, nitro, upgrade }

/// <summary>A one-time hint: an overlay with a hole over one button; clicking the button closes it.</summary>
public sealed class TutorialController : Singleton<TutorialController>
{
    public Button? fuel_Tutorial_Btn;
    public Button? upgrade_Tutorial_Btn;
    public GameObject? focusObject;
    public Unmask? unMaskTarget;
    private SaveAndLoad? saveAndLoad;
    public Button? maskButton;
    public FeedbackPreset? tutorialOn_FB;

    public override void Start() => saveAndLoad = SaveAndLoad.instance;

    public void ShowTutorialFocusOnButton(TutorialButtonFocusType buttonType)
    {
        tutorialOn_FB?.PlayFeedbacks();
        focusObject?.SetActive(true);
        if (buttonType == TutorialButtonFocusType.nitro) return;
        var button = buttonType == TutorialButtonFocusType.fuel ? fuel_Tutorial_Btn : upgrade_Tutorial_Btn;
        if (unMaskTarget is null) return;
        if (button is not null)
        {
            button.OnClick.AddListener(StopTutorialFocus);
            unMaskTarget.FitTarget = button.GetComponent<UIRect>();
        }
        else unMaskTarget.FitTarget = null;
    }

    public void StopTutorialFocus()
    {
        if (unMaskTarget is null) return;
        unMaskTarget.Transform.TweenScale(50f, 1.5f).OnComplete(() => focusObject?.SetActive(false));
    }

    public void AsignButtonFunction() { }
}
