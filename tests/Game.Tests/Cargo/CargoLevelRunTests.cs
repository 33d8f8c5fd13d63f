using System.Numerics;
using System.Text.Json;
using Game.Scenes;

namespace Game.Tests.Cargo;

/// <summary>The second level through the headless host: its start tasks give the truck a sideboard bed and three logs,
/// and its second objective area drops the first log on the drop point.</summary>
public class CargoLevelRunTests
{
    [Fact]
    public void Start_tasks_attach_at_once_load_0_6_s_later_and_the_drop_area_puts_the_first_log_on_the_drop_point_and_follows_it()
    {
        using var run = new HeadlessRun();
        run.Run(null, "--frames", "1");
        File.WriteAllText(run.SaveFile, File.ReadAllText(run.SaveFile).Replace("\"currentLevelIndex\":0", "\"currentLevelIndex\":1").Replace("\"sessionCount\":1", "\"sessionCount\":0"));
        run.RunOk("""
            at 9 click UINavigation.tutorial_Btn
            at 9.05 dump {root}/attached.json
            at 9.55 dump {root}/before.json
            at 9.75 dump {root}/loaded.json
            at 12 teleport TargetObjective#1
            at 12.2 dump {root}/dropping.json
            at 14 dump {root}/dropped.json
            at 16.5 dump {root}/after.json
            """, "--seconds", "17");

        var attached = run.Dump("attached.json").Active("CarAddOnAndLoadGoodsController");
        Assert.EndsWith("/SideboardBed", attached["defaultAddOnObject"].GetProperty("path").GetString());
        Assert.Equal(0, attached["currentGoodsLoaded"].GetArrayLength());
        Assert.Equal(0, run.Dump("before.json").Active("CarAddOnAndLoadGoodsController")["currentGoodsLoaded"].GetArrayLength());
        var loaded = run.Dump("loaded.json").Active("CarAddOnAndLoadGoodsController")["currentGoodsLoaded"];
        Assert.Equal(3, loaded.GetArrayLength());
        Assert.All(loaded.EnumerateArray(), g => Assert.Equal("Log", g.GetProperty("path").GetString()));

        var drop = LevelBuilder.SidePoint(1, 130, LevelBuilder.DropSide);
        var dropping = run.Dump("dropping.json");
        var eventCam = dropping.Actives("VirtualCamera").First(c => c.Path.EndsWith("EventCamera_FollowObject"));
        Assert.Equal("Log", eventCam["Follow"].GetProperty("path").GetString());
        // the first log is the first of them in the scene; it fell from 5 units above onto the pallet
        var log = run.Dump("dropped.json").Actives("Rigidbody").First(c => c.Path == "Log").Vec3("CurrPosition");
        Assert.True(new Vector2(log.X - drop.X, log.Z - drop.Z).Length() < 1.2f, $"log at {log}, drop point at {drop}");
        Assert.InRange(log.Y - drop.Y, 0.2f, 1.2f);
        // the follow lasts 4 s
        Assert.DoesNotContain(run.Dump("after.json").Actives("VirtualCamera"), c => c.Path.EndsWith("EventCamera_FollowObject"));
    }
}
