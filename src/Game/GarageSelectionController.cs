/*
 * Runs the garage screen, where the player picks a vehicle from lists grouped by type. Awake first
 * settles which vehicle is current, then works out which ones may be chosen, wires their buttons
 * and shows the current one with its type panel. From then on, button presses drive it: a tab
 * switches panels, and a vehicle button changes the model, the tick and the save. An unlock event
 * repeats the availability check.
 */
using System.Collections;
using Engine;
using Engine.Feedback;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>A vehicle button's entry in one of the garage's scrolling lists: which list, and its content id there.</summary>
public sealed class GarageCarListBox : ScrollListBox
{
    /// <summary>
    /// Index into the controller's allScrollingList; the id beside it is what that list's
    /// SelectById receives.
    /// </summary>
    public int scrollingListOrder;

    public int scrollingListId { get => ContentId; set => ContentId = value; }
}

/// <summary>
/// The garage's vehicle choice: one tab and panel per vehicle type, each with a scrolling list of vehicle buttons.
/// Only vehicles that are unlocked and allowed by the saved level can be chosen; a choice is saved at once.
/// </summary>
public sealed class GarageSelectionController : Component
{
    /// <summary>
    /// Shares its vehicle index with allCarButton, tickedSelectCar and the saved carStatDataList,
    /// so their orders must match. The tab, panel, shade and animated-list arrays are indexed by
    /// type instead.
    /// </summary>
    public GameObject[] cars = [];
    public LevelData[] allLevels = [];
    internal FeedbackPreset? click_FB;
    internal FeedbackPreset? select_FB;
    internal Button[] allCarButton = [];
    internal GameObject[] tickedSelectCar = [];
    internal CircularScrollList[] allScrollingList = [];
    internal Button[] carTypeSelectPannel_Btns = [];
    internal GameObject[] carTypePannels = [];
    internal GameObject[] carUnselectPannels = [];
    internal GameObject[] scrollingLists_AnimateOnly = [];
    private int currentLevelIndex;
    private List<int> availableCarList = new();
    private SaveAndLoad? saveAndLoad;
    public Ease easeType = Ease.OutBack;

    /// <summary>The type panel opened for a saved vehicle index, or -1 for none.</summary>
    public static int TypePanelOf(int carIndex) => carIndex switch
    {
        0 or 2 => 0,
        1 or 3 => 1,
        4 or 5 => 2,
        _ => -1,
    };

    public IReadOnlyList<int> AvailableCarList => availableCarList;

    /// <summary>
    /// The order matters: Saved needs saveAndLoad, and the current index must be settled before
    /// EnableCurrentCarActive displays it.
    /// </summary>
    public override void Awake()
    {
        saveAndLoad = SaveAndLoad.instance;
        // the truck shown on the turntable and marked selected is the one the next level's build puts in place
        if (allLevels.Length > 0)
        {
            // The clamp keeps a saved index past the end usable: with 10 levels, a saved 10
            // becomes 9.
            int level = Math.Clamp(Saved.currentLevelIndex, 0, allLevels.Length - 1);
            int car = allLevels[level].levelInfo.VehicleFor(Saved.currentCarIndex);
            // A result outside the cars array leaves the saved choice as it was. The change is
            // made in memory, with no Save call here.
            if (car >= 0 && car < cars.Length) Saved.currentCarIndex = car;
        }
        RegisterEvents();
        RecheckAllConditions();
        EnableCurrentCarActive();
    }

    public override void OnDestroy() => EventManager.UnRegisterEvent(EventName.onNewCarUnlocked, RecheckAllConditions);

    private void RegisterEvents() => EventManager.RegisterEvent(EventName.onNewCarUnlocked, RecheckAllConditions);

    private SaveGameClass Saved => saveAndLoad!.saveGameClass;

    private void RecheckAllConditions()
    {
        // Each step feeds the next: the level index decides which vehicles are available, and that
        // list decides which buttons work.
        CheckCurrentLevel();
        CheckCarUnlockStatus();
        AssignButtonFunctionAfterAllCheck();
    }

    private void CheckCurrentLevel() => currentLevelIndex = Saved.currentLevelIndex;

    private void CheckCarUnlockStatus()
    {
        availableCarList.Clear();
        var list = Saved.carStatDataList;
        // A vehicle must pass both tests. With possibleCarIndexes of 0 and 1, an unlocked vehicle
        // 2 is still left out.
        for (int v = 0; v < list.Count; v++)
            if (list[v].unlocked && IsCarAvailableForCurrentLevel(v)) availableCarList.Add(v);
    }

    private bool IsCarAvailableForCurrentLevel(int carIndex) =>
        Array.IndexOf(allLevels[currentLevelIndex].levelInfo.possibleCarIndexes, carIndex) >= 0;

    private void AssignButtonFunctionAfterAllCheck()
    {
        for (int v = 0; v < allCarButton.Length; v++)
        {
            var button = allCarButton[v];
            if (availableCarList.Contains(v))
            {
                // A for loop has a single v shared by its lambdas, so without this copy a press
                // would use the value v had after the loop ended.
                int carIndex = v;
                button.OnClick.AddListener(() => SelectCar(carIndex));
                var box = button.GetComponent<GarageCarListBox>()!;
                StartCoroutine(SelectCarInScrollingList(box.scrollingListOrder, box.scrollingListId));
            }
            else button.Interactable = false;
        }
    }

    private IEnumerator SelectCarInScrollingList(int order, int id)
    {
        // The selection comes after this wait, so Awake finishes without waiting for the lists to
        // move.
        yield return new WaitForSeconds(0.2f);
        allScrollingList[order].SelectById(id);
    }

    private void EnableCurrentCarActive()
    {
        // Used unchecked, so the saved index must lie within both cars and tickedSelectCar.
        int v = Saved.currentCarIndex;
        cars[v].SetActive(true);
        foreach (var tick in tickedSelectCar) tick.SetActive(false);
        tickedSelectCar[v].SetActive(true);
        int panel = TypePanelOf(v);
        if (panel >= 0) EnableCarPannel(panel);
    }

    private void EnableCarPannel(int index)
    {
        // This loop also wires the tabs, so it should run once per scene; a second run would give
        // each tab a second listener.
        for (int j = 0; j < carTypePannels.Length; j++)
        {
            carTypePannels[j].SetActive(false);
            int type = j;
            carTypeSelectPannel_Btns[j].OnClick.AddListener(() => EnableSpecificPannel(type));
        }
        carTypePannels[index].SetActive(true);
        MarkOpenTab(index);
    }

    /// <summary>The open type's tab is the one without the shade of the others.</summary>
    private void MarkOpenTab(int index)
    {
        // With three types and index 1, the shades become on, off, on.
        for (int j = 0; j < carUnselectPannels.Length; j++) carUnselectPannels[j].SetActive(j != index);
    }

    private void EnableSpecificPannel(int index)
    {
        for (int j = 0; j < carTypeSelectPannel_Btns.Length; j++) carTypePannels[j].SetActive(false);
        carTypePannels[index].SetActive(true);
        MarkOpenTab(index);
        var grow = scrollingLists_AnimateOnly[index].Transform;
        // The zero-length tween collapses the list first, and growth starts from its completion,
        // so the two scale tweens do not compete.
        grow.TweenScale(0f, 0f).OnComplete(() => grow.TweenScale(1f, 0.3f).SetEase(easeType));
        click_FB?.PlayFeedbacks();
    }

    private void SelectCar(int carIndex)
    {
        select_FB?.PlayFeedbacks();
        // Clearing every vehicle means the previous choice need not be known. The loop runs over
        // the ticks, so cars must be at least as long.
        for (int j = 0; j < tickedSelectCar.Length; j++)
        {
            cars[j].SetActive(false);
            tickedSelectCar[j].SetActive(false);
        }
        tickedSelectCar[carIndex].SetActive(true);
        cars[carIndex].SetActive(true);
        // Stored and saved before onCarSelected is raised, so handlers read the new choice.
        Saved.currentCarIndex = carIndex;
        saveAndLoad!.Save();
        EventManager.TriggerEvent(EventName.onCarSelected);
    }
}
