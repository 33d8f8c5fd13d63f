using Engine;
using Engine.Hosting;
using Game.Tests.Boosters;
using Game.Tests.Services;

namespace Game.Tests.LevelFlow;

/// <summary>Which failures open the fail panel once objective areas have finished.</summary>
public class LevelResultTests
{
    private static LevelModuleController Counter(LevelManager m) =>
        m.allLevels[m.CurrentLevelIndex].wayPointContainer!.GetComponent<LevelModuleController>()!;

    private static int Reports(LevelModuleController c) => ServiceWorld.Field<int>(c, "totalCompleteTask");

    /// <summary>Drives into area <paramref name="i"/> and runs until it has reported.</summary>
    private static void Finish(ServiceWorld w, LevelModuleController counter, int i)
    {
        int before = Reports(counter);
        Assert.Null(ScriptHooks.Teleport!(counter.levelTargetObjectives[i].GameObject));
        w.RunUntil(() => Reports(counter) > before, 20, $"area {i} reports");
    }

    [Fact]
    public void Giving_up_after_the_first_area_shows_the_fail_panel_once_and_its_claim_saves_and_leaves_for_the_garage()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var manager = LevelManager.instance!;
        var counter = Counter(manager);
        Finish(w, counter, 0);
        Assert.True(manager.hasFireEventWin);

        var nav = UINavigation.instance!;
        w.Click(nav.skip_Btn);
        var failed = InLevel.One<LevelFailedHandler>();
        Assert.True(failed.GameObject.ActiveInHierarchy, "the fail panel is shown");
        Assert.Equal(1, w.Count("levelFailed_0_actual_0"));
        Assert.All(counter.levelTargetObjectives, a => Assert.False(a.GameObject.ActiveSelf));
        // the level's controls, the give-up button among them, went with the fail panel; a second failure changes nothing
        Assert.False(nav.skip_Btn!.GameObject.ActiveInHierarchy);
        EventManager.TriggerEvent(EventName.onLevelFailed);
        w.Frames(1);
        Assert.Equal(1, w.Count("levelFailed_0_actual_0"));
        Assert.Equal(0, w.Saved.currentLevelIndex);

        w.RunScaled(0.5);
        w.Click(failed.claimDefault_Btn);
        // the claimed coins are in the file at once: a game cut off on its way to the garage keeps them
        Assert.True(w.Saved.currentMoney > 0, "the claim pays");
        Assert.Contains($"\"currentMoney\":{w.Saved.currentMoney},", w.SavedFile());
        w.RunUntil(() => World.Current.ActiveScene?.Name == Game.Scenes.GameScenes.GarageSceneName, 10, "the garage opens");
    }

    [Fact]
    public void A_failure_once_the_last_area_has_reported_leaves_the_win_alone()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var manager = LevelManager.instance!;
        var counter = Counter(manager);
        for (int i = 0; i < counter.levelTargetObjectives.Length; i++) Finish(w, counter, i);
        var won = InLevel.One<LevelCompleteHandler>();
        Assert.True(won.GameObject.ActiveInHierarchy);

        EventManager.TriggerEvent(EventName.onLevelFailed);
        w.Frames(2);
        Assert.False(InLevel.One<LevelFailedHandler>().GameObject.ActiveInHierarchy);
        Assert.True(won.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(w.Events, e => e.Name.StartsWith("levelFailed_"));
        Assert.Equal(1, w.Saved.currentLevelIndex);
    }
}
