using System.Numerics;
using System.Text.Json;
using Game.Scenes;

namespace Game.Tests.Props;

/// <summary>The first level through the headless host: the guidance line shrinks as the truck drives, and the mud and
/// water areas on the route start and stop the truck's particles, drag and splashes as the drive control is held.</summary>
public class WorldPropsRunTests
{
    private static IEnumerable<JsonElement> All(JsonElement dump, string type) =>
        dump.GetProperty("components").EnumerateArray().Where(c => c.GetProperty("type").GetString() == type && c.GetProperty("active").GetBoolean());

    private static JsonElement Fields(JsonElement dump, string type) => All(dump, type).First().GetProperty("fields");

    private static bool Emitting(JsonElement dump, string name) =>
        All(dump, "ParticleSystem").Where(p => p.GetProperty("path").GetString()!.StartsWith("VehicleSwitcher/Pickup/TerrainEffects/" + name))
            .All(p => p.GetProperty("fields").GetProperty("IsEmitting").GetBoolean());

    private static Vector3 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    [Fact]
    public void Driving_the_first_level_shrinks_the_guidance_line_and_the_terrain_areas_follow_the_drive_control()
    {
        using var run = new HeadlessRun();
        run.RunOk("""
            at 9 click UINavigation.tutorial_Btn
            at 9.5 hold W
            at 13 dump {root}/guide.json
            at 13.1 release W
            at 13.3 teleport EnvironmentEffectController#0
            at 13.8 dump {root}/coast.json
            at 14 hold W
            at 15 dump {root}/held.json
            at 15.1 release W
            at 15.3 dump {root}/released.json
            at 15.5 teleport TargetObjective#0
            at 15.8 dump {root}/out.json
            at 16 teleport EnvironmentEffectController#1
            at 16.4 dump {root}/water.json
            """, "--seconds", "16.6");

        var guide = run.Dump("guide.json");
        var line = Fields(guide, "GuidanceLine");
        int left = line.GetProperty("checkPoints").GetArrayLength();
        // 12 checkpoints along the first route, some of them dropped by now
        Assert.InRange(left, 1, 11);
        Assert.EndsWith($"CheckPoint_{12 - left}", line.GetProperty("activecheckPoint").GetProperty("path").GetString());
        Assert.Contains(All(guide, "LineRenderer"), l => l.GetProperty("path").GetString()!.EndsWith("GuidanceLine") && l.GetProperty("fields").GetProperty("PositionCount").GetInt32() > 100);

        // coasting in with the control released: particles and drag at once, no splash yet; the coin in the mud is taken
        var coast = run.Dump("coast.json");
        var effect = Fields(coast, "EnvironmentInteractionController");
        Assert.True(effect.GetProperty("hasAffectedByEffect").GetBoolean());
        Assert.False(effect.GetProperty("canPaintDecal").GetBoolean());
        Assert.True(Emitting(coast, "MudSpray"));
        Assert.Equal(0.35f, Fields(coast, "Rigidbody").GetProperty("LinearDamping").GetSingle(), 3);
        Assert.Equal(0, Fields(coast, "DecalController").GetProperty("stampCount").GetInt32());
        Assert.Contains(coast.GetProperty("components").EnumerateArray(), c => c.GetProperty("type").GetString() == "CoinTriggerHandler" && c.GetProperty("fields").GetProperty("hasPlayEffect").GetBoolean());
        Assert.Equal(guide.GetProperty("saved").GetProperty("currentMoney").GetInt32(), coast.GetProperty("saved").GetProperty("currentMoney").GetInt32());

        var held = run.Dump("held.json");
        Assert.True(Fields(held, "DecalController").GetProperty("stampCount").GetInt32() >= 2);
        Assert.True(Emitting(held, "MudSpray"));
        Assert.False(Emitting(run.Dump("released.json"), "MudSpray"));

        var outside = run.Dump("out.json");
        Assert.False(Fields(outside, "EnvironmentInteractionController").GetProperty("hasAffectedByEffect").GetBoolean());
        Assert.Equal(0f, Fields(outside, "Rigidbody").GetProperty("LinearDamping").GetSingle());

        var water = run.Dump("water.json");
        Assert.True(Fields(water, "EnvironmentInteractionController").GetProperty("hasAffectedByEffect").GetBoolean());
        Assert.True(Emitting(water, "WaterRipples") && Emitting(water, "WaterSpray"));
        Assert.False(Emitting(water, "MudSpray"));
        var truck = Vec(Fields(water, "Rigidbody").GetProperty("CurrPosition"));
        Assert.True(Vector3.Distance(truck, LevelBuilder.RoutePoint(0, WorldPropsBuilder.Levels[0].Water)) < 3f, $"truck at {truck}");
    }
}

/// <summary>The first level driven by pointer five units right of the route's centre, out of the checkpoints' reach.</summary>
public class GuidanceLineRunTests
{
    [Fact]
    public void Passing_beside_the_checkpoints_drops_them_and_the_line_never_points_behind_the_truck()
    {
        using var w = Game.Tests.LevelFlow.WinEveryLevelTests.MenuAtLevel(0);
        var player = new Game.Tests.LevelFlow.Player(w);
        player.Tap(UINavigation.instance!.tutorial_Btn!);
        var guide = LevelManager.instance!.allLevels[0].wayPointContainer!.GetComponentInChildren<GuidanceLine.GuidanceLine>()!;
        int checkPoints = guide.checkPoints.Length;
        var start = player.Truck.Transform.Position;
        float reach = guide.checkpointDistanceThreshold;
        float nearest = float.MaxValue;
        player.DriveAlong(0, 160, () =>
        {
            var truck = player.Truck.Transform;
            var next = guide.activecheckPoint!.Position;
            nearest = MathF.Min(nearest, Vector3.Distance(guide.startPoint!.Position, next));
            // once under way the next point to reach lies ahead of the truck, never behind it
            if (Vector3.Distance(truck.Position, start) > 10)
                Assert.True(Vector3.Dot(next - truck.Position, truck.Forward) > -reach, $"the line points back to {guide.activecheckPoint.GameObject.Name} at {next}, the truck at {truck.Position}");
            return Vector3.Distance(truck.Position, LevelBuilder.SidePoint(0, 150, 5)) < 4;
        }, side: 5);
        Assert.True(guide.checkPoints.Length < checkPoints - 8, $"{checkPoints - guide.checkPoints.Length} of {checkPoints} checkpoints dropped");
    }
}
