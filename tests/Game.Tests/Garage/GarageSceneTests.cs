/*
 * Builds the garage scene on an empty data folder and drives it through its singletons, invoking
 * button clicks directly and moving time only with Frames and Seconds. The constructor does all
 * the arranging and counts two bus events, so each test begins with a loaded scene two frames old.
 * The tests then change the save in memory or ask for close-ups, and read back the save, the texts
 * and the active objects. The game's state is static, so it is reset both before the world is
 * built and on disposal.
 */
using Engine;
using Engine.Cameras;
using Engine.Hosting;
using Game.Scenes;

namespace Game.Tests.Garage;

/// <summary>The garage scene alone in a stepped world (a new save), for what the headless game cannot show: the bus
/// events it raises and the close-up cameras' timing.</summary>
public sealed class GarageSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID keeps one test's save out of the next
    /// one's new game.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"));
    private readonly SteppedWorld w;
    private int upgrades, selections;

    public GarageSceneTests()
    {
        GameProcess.ResetForNewRun();
        // Set before the world exists, because SaveAndLoad is created by the build callback below
        // and must find this test's folder.
        Application.PersistentDataPath = Path.Combine(root, "data");
        Directory.CreateDirectory(Application.PersistentDataPath);
        Application.IsHeadless = true;
        // Registered before the load, so an event raised while loading would also count and break
        // the expected totals of 1.
        EventManager.RegisterEvent(EventName.onCarUpgrade, () => upgrades++);
        EventManager.RegisterEvent(EventName.onCarSelected, () => selections++);
        w = new SteppedWorld(ctx =>
        {
            new GameObject("SaveAndLoad").AddComponent<SaveAndLoad>();
            GarageSceneBuilder.Build(ctx);
        }, "GarageTest");
        w.World.Scenes.Register(new SceneDefinition(GameScenes.MainSceneName, _ => { }));
        w.Load();
        w.Frames(2);
    }

    public void Dispose()
    {
        GameProcess.ResetForNewRun();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private static SaveGameClass Saved => SaveAndLoad.instance!.saveGameClass;
    private static CarUpgradeSystem Upgrades => CarUpgradeSystem.instance!;
    private static GarageCameraAndEffectController Cameras => GarageCameraAndEffectController.instance!;
    private static CameraDirector Director => Cameras.cameraBrain!;

    [Fact]
    public void A_purchase_raises_onCarUpgrade_once_and_a_choice_raises_onCarSelected_once_and_switches_the_screen()
    {
        Saved.currentMoney = 1000;
        Saved.carStatDataList[5].statsLevel[2] = 4;
        Saved.carStatDataList[5].lastUpgradePrice[2] = 55;
        Upgrades.upgrade_Normal_Btns[1].OnClick.Invoke();
        Assert.Equal(1, upgrades);
        Assert.Equal(1000 - 60, Saved.currentMoney);
        // Memory already has the new sum; this shows that the purchase reached the disk without
        // waiting for a quit.
        Assert.Equal(940, PlainJsonMoney());

        var choice = EngineObject.FindFirstObjectOfType<GarageSelectionController>()!;
        choice.allCarButton[5].OnClick.Invoke();
        Assert.Equal(1, selections);
        Assert.Equal(5, Saved.currentCarIndex);
        // the upgrade screen shows vehicle 5 at once: its grip at level 4 (shown 5) costing 55 x 1.1
        Assert.Equal("5", Upgrades.upgradeLevelTxt[2].Text);
        Assert.Equal("60", Upgrades.priceUpgrade_Txt[2].Text);
        // Stat 1 was just bought for another vehicle. Had that level counted here too, the price
        // would be four times 60, or 240.
        Assert.Equal("60", Upgrades.priceUpgrade_Txt[1].Text);
        Assert.False(choice.cars[0].ActiveSelf);
        Assert.True(choice.cars[5].ActiveSelf);
    }

    private static int PlainJsonMoney() =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(SaveAndLoad.SavePath)).RootElement.GetProperty("currentMoney").GetInt32();

    [Fact]
    public void A_close_up_blends_in_holds_and_blends_out_and_one_asked_during_the_blend_out_starts_at_once()
    {
        var engine = Cameras.engineUpgradeCamera[2];
        var grip = Cameras.gripUpgradeCamera[2];
        // 7 matches no stat, so the request must leave both the state and the 0.5 s blend alone.
        Cameras.ShowUpgradeCamera(7, 2);
        Assert.False(Cameras.IsCameraActivated);
        Assert.Equal(0.5f, Director.DefaultBlend);

        Cameras.ShowUpgradeCamera(0, 2);
        Cameras.ShowUpgradeCamera(2, 2); // same frame: ignored
        Assert.True(engine.ActiveSelf);
        Assert.False(grip.ActiveSelf);
        // The blend is 1 s on the way in and 0.5 s again once the close-up ends.
        Assert.Equal(1f, Director.DefaultBlend);
        w.Frames(1);
        Assert.Same(engine.GetComponent<VirtualCamera>(), Director.ActiveVirtualCamera);

        // The two waits bracket the end of the close-up: still on after about 2.4 s, off by about
        // 2.6 s.
        w.Seconds(2.4);
        Assert.True(engine.ActiveSelf);
        w.Seconds(0.2);
        Assert.False(engine.ActiveSelf);
        Assert.False(Cameras.IsCameraActivated);
        Assert.Equal(0.5f, Director.DefaultBlend);

        // The close-up ended at most 0.2 s ago, so the 0.5 s blend back is still running when this
        // request comes.
        Cameras.ShowUpgradeCamera(2, 2);
        Assert.True(grip.ActiveSelf);
        Assert.Equal(1f, Director.DefaultBlend);
    }

    [Fact]
    public void The_turntable_turns_the_parked_truck_and_goes_back_to_rest_for_a_close_up()
    {
        var car = EngineObject.FindFirstObjectOfType<GarageSelectionController>()!.cars[0].Transform;
        // Heading about the vertical axis in degrees, 0 when the truck faces along +Z.
        float Angle() => MathF.Atan2(car.Forward.X, car.Forward.Z) * 180f / MathF.PI;
        w.Seconds(2);
        Assert.InRange(Angle(), 12, 25);
        Cameras.ShowUpgradeCamera(0, 0);
        w.Seconds(0.5);
        Assert.Equal(0, Angle(), 1);
    }

    [Fact]
    public void The_vehicle_cards_stay_inside_their_panel_in_vehicle_order_while_the_lists_take_their_selection()
    {
        var choice = EngineObject.FindFirstObjectOfType<GarageSelectionController>()!;
        // Checked on each of 40 frames, not just at rest, since the cards move while a list
        // scrolls to its selection.
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var list in choice.allScrollingList)
            {
                var panel = list.Transform.Parent!.GameObject.GetComponent<Engine.UI.UIRect>()!;
                var listRect = list.GameObject.GetComponent<Engine.UI.UIRect>()!;
                float last = float.MinValue;
                foreach (var e in list.Entries)
                {
                    // the card's middle in the panel's frame (both the list and the cards are anchored at the middle)
                    float x = listRect.AnchoredPosition.X + e.Rect.AnchoredPosition.X;
                    // A card 200 wide centred at 150 reaches 150 + 100 = 250, so its panel must be
                    // at least 500 wide.
                    Assert.True(MathF.Abs(x) + e.Rect.SizeDelta.X / 2 <= panel.SizeDelta.X / 2, $"frame {frame}: a card of {list.Name} stands at {x}, out of its panel");
                    Assert.True(x > last, $"frame {frame}: the cards of {list.Name} are out of order");
                    last = x;
                }
            }
            w.Frames(1);
        }
    }
}
