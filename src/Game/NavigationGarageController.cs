using Engine;
using Engine.Feedback;
using Engine.UI;

namespace Game;

/// <summary>
/// The garage's navigation: opens on the screen the main scene asked for (with the one-time upgrade tutorial), switches
/// between the vehicle choice and the upgrades, and leads back to the preloaded main scene.
/// </summary>
public sealed class NavigationGarageController : Singleton<NavigationGarageController>
{
    public FeedbackPreset? loadScene_FB;
    internal Button[] back_Btn = [];
    internal Button? gotoUpgradePanel_Btn;
    internal GameObject? upgradePanel;
    internal Button? gotoSelectPanel_Btn;
    internal GameObject? selectPanel;
    private SaveAndLoad? save;
    public GameObject[] panels = new GameObject[2];

    /// <summary>The least money with which the upgrade tutorial is shown.</summary>
    public const int UpgradeTutorialMoney = 70;

    public override void Awake()
    {
        save = SaveAndLoad.instance;
        AsignButtonFunction();
        CheckLastInputToEnableSpecificPannel();
    }

    private void AsignButtonFunction()
    {
        foreach (var b in back_Btn) b.OnClick.AddListener(BackToMainScene);
        gotoUpgradePanel_Btn?.OnClick.AddListener(() => NavigateTo(upgradePanel, selectPanel));
        gotoSelectPanel_Btn?.OnClick.AddListener(() => NavigateTo(selectPanel, upgradePanel));
    }

    private void CheckLastInputToEnableSpecificPannel()
    {
        if (save!.saveGameClass.lastRequest != 0)
        {
            CheckUpgradeTutorial();
            panels[0].SetActive(false);
            panels[1].SetActive(true);
        }
        else
        {
            panels[0].SetActive(true);
            panels[1].SetActive(false);
        }
    }

    private void CheckUpgradeTutorial()
    {
        var saved = save!.saveGameClass;
        if (saved.upgradeTutorialShowed || saved.currentMoney < UpgradeTutorialMoney) return;
        TutorialController.instance?.ShowTutorialFocusOnButton(TutorialButtonFocusType.upgrade);
        // written with the next save
        saved.upgradeTutorialShowed = true;
    }

    private void BackToMainScene()
    {
        loadScene_FB?.PlayFeedbacks();
        ScenePreLoader.instance?.CompleteLoadSceneAsync();
    }

    private static void NavigateTo(GameObject? targetPannel, GameObject? other)
    {
        targetPannel?.SetActive(true);
        other?.SetActive(false);
    }
}
