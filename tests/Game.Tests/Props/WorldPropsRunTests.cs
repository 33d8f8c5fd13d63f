/*
 * Plays the first level in two ways and checks its guidance line and terrain effects.
 * WorldPropsRunTests runs a timed script through HeadlessRun and compares the JSON dumps written
 * along the way. GuidanceLineRunTests steps a world in process and passes DriveAlong a callback,
 * which inspects the line while the truck drives and returns true to end the drive.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;
using Game.Scenes;

namespace Game.Tests.Props;

/// <summary>The first level through the headless host: the guidance line shrinks as the truck drives, and the mud and
/// water areas on the route start and stop the truck's particles, drag and splashes as the drive control is held.</summary>
public class WorldPropsRunTests
{
    /// <summary>
    /// Matches by path prefix, so one name may cover several particle systems; a single stopped one
    /// among them makes the result false.
    /// </summary>
    private static bool Emitting(GameDump dump, string name) =>
        dump.Actives("ParticleSystem").Where(p => p.Path.StartsWith("VehicleSwitcher/Pickup/TerrainEffects/" + name)).All(p => p.Bool("IsEmitting"));

    [Fact]
    public void Driving_the_first_level_shrinks_the_guidance_line_and_the_terrain_areas_follow_the_drive_control()
    {
        using var run = new HeadlessRun();
        // The order matters: W is released before each teleport, so the truck arrives coasting,
        // and only the hold from 14 to 15.1 drives it inside the mud. The dumps on both sides of a
        // step show what that step changed.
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
        var line = guide.Active("GuidanceLine");
        // The array shrinks as checkpoints are dropped, so its length gives the progress along the
        // route.
        int left = line["checkPoints"].GetArrayLength();
        // 12 checkpoints along the first route, some of them dropped by now
        Assert.InRange(left, 1, 11);
        // Ties the active point to the number dropped: with 9 left, 12 - 9 = 3 and the name must
        // end in CheckPoint_3. This holds only while points are dropped from the front, in order.
        Assert.EndsWith($"CheckPoint_{12 - left}", line["activecheckPoint"].GetProperty("path").GetString());
        Assert.Contains(guide.Actives("LineRenderer"), l => l.Path.EndsWith("GuidanceLine") && l.Int("PositionCount") > 100);

        // coasting in with the control released: particles and drag at once, no splash yet; the coin in the mud is taken
        var coast = run.Dump("coast.json");
        var effect = coast.Active("EnvironmentInteractionController");
        Assert.True(effect.Bool("hasAffectedByEffect"));
        Assert.False(effect.Bool("canPaintDecal"));
        Assert.True(Emitting(coast, "MudSpray"));
        Assert.Equal(0.35f, coast.Active("Rigidbody").Float("LinearDamping"), 3);
        Assert.Equal(0, coast.Active("DecalController").Int("stampCount"));
        Assert.Contains(coast.GetProperty("components").EnumerateArray(), c => c.GetProperty("type").GetString() == "CoinTriggerHandler" && c.GetProperty("fields").GetProperty("hasPlayEffect").GetBoolean());
        // The taken coin leaves the saved money as it was in the dump made before the teleport.
        Assert.Equal(guide.GetProperty("saved").GetProperty("currentMoney").GetInt32(), coast.GetProperty("saved").GetProperty("currentMoney").GetInt32());

        var held = run.Dump("held.json");
        // One second of holding W separates this dump from the start of the drive, and the count
        // was 0 while coasting, so the stamps come from driving in the mud.
        Assert.True(held.Active("DecalController").Int("stampCount") >= 2);
        Assert.True(Emitting(held, "MudSpray"));
        Assert.False(Emitting(run.Dump("released.json"), "MudSpray"));

        var outside = run.Dump("out.json");
        Assert.False(outside.Active("EnvironmentInteractionController").Bool("hasAffectedByEffect"));
        // Drag must return to exactly zero outside the area, where it was 0.35 inside.
        Assert.Equal(0f, outside.Active("Rigidbody").Float("LinearDamping"));

        var water = run.Dump("water.json");
        Assert.True(water.Active("EnvironmentInteractionController").Bool("hasAffectedByEffect"));
        Assert.True(Emitting(water, "WaterRipples") && Emitting(water, "WaterSpray"));
        // The mud systems must stay off here, which shows that the effect is chosen by the kind of
        // area.
        Assert.False(Emitting(water, "MudSpray"));
        var truck = water.Active("Rigidbody").Vec3("CurrPosition");
        // Confirms that area #1 is the water of level 0, so the water checks above were made at
        // the intended place.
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
        // Taken before the drive, because the guide replaces its array with a shorter one as
        // points are dropped.
        int checkPoints = guide.checkPoints.Length;
        var start = player.Truck.Transform.Position;
        float reach = guide.checkpointDistanceThreshold;
        float nearest = float.MaxValue;
        player.DriveAlong(0, 160, () =>
        {
            var truck = player.Truck.Transform;
            // The check below projects the vector from truck to point onto the truck's forward
            // direction. A negative result means behind; up to the threshold distance is
            // tolerated, since a point may be passed slightly before it is dropped. The first 10
            // units from the start are exempt.
            var next = guide.activecheckPoint!.Position;
            nearest = MathF.Min(nearest, Vector3.Distance(guide.startPoint!.Position, next));
            // once under way the next point to reach lies ahead of the truck, never behind it
            if (Vector3.Distance(truck.Position, start) > 10)
                Assert.True(Vector3.Dot(next - truck.Position, truck.Forward) > -reach, $"the line points back to {guide.activecheckPoint.GameObject.Name} at {next}, the truck at {truck.Position}");
            // Ends the drive within 4 units of the spot 150 along the route and 5 to its side.
            return Vector3.Distance(truck.Position, LevelBuilder.SidePoint(0, 150, 5)) < 4;
        }, side: 5);
        // At least nine points must have gone, although the truck drove beside them.
        Assert.True(guide.checkPoints.Length < checkPoints - 8, $"{checkPoints - guide.checkPoints.Length} of {checkPoints} checkpoints dropped");
    }

    [Fact]
    public void The_guidance_ribbon_lies_flat_on_the_ground_and_never_folds_while_the_truck_weaves_along_the_route()
    {
        using var w = Game.Tests.LevelFlow.WinEveryLevelTests.MenuAtLevel(0);
        var player = new Game.Tests.LevelFlow.Player(w);
        player.Tap(UINavigation.instance!.tutorial_Btn!);
        var guide = LevelManager.instance!.allLevels[0].wayPointContainer!.GetComponentInChildren<GuidanceLine.GuidanceLine>()!;
        var line = guide.Line!;
        Assert.Equal(LineAlignment.TransformZ, line.Alignment);
        int frames = 0;
        player.DriveAlong(0, 90, () =>
        {
            // With TransformZ alignment the ribbon's plane is set by the line's own Z axis, so
            // that axis in world space must point almost straight up.
            var normal = Vector3.Normalize(line.Transform.TransformDirection(Vector3.UnitZ));
            Assert.True(normal.Y > 0.999f, $"the ribbon's plane faces {normal}");
            int m = line.PositionCount;
            var points = line.Positions.ToArray();
            foreach (var p in points) Assert.Equal(TerrainBuilder.HeightAt(p.X, p.Z) + PathLook.GroundLift, p.Y, 3);
            var d = new float[m]; var l = new Vector3[m]; var r = new Vector3[m];
            // Rebuilds the left and right edge points from the same widths, alignment and normal
            // as the line, so the fold check works on the ribbon's shape instead of its centre
            // line.
            LineRibbon.Edges(points, m, false, line.Alignment, normal, Vector3.Zero, line.StartWidth, line.EndWidth, d, l, r);
            // The stretch between two neighbouring points is two triangles, split along the
            // diagonal from the previous left edge to the current right edge. If either one is
            // turned against the normal, the ribbon has folded over itself.
            for (int i = 1; i < m; i++)
                Assert.False(LineRibbon.Turned(l[i - 1], r[i - 1], r[i], normal) || LineRibbon.Turned(l[i - 1], r[i], l[i], normal), $"the ribbon folds at point {i} of {m}");
            return ++frames > 600;
        }, side: 3);
        // Guards against a drive that ends early, which would leave the checks in the callback
        // hardly exercised.
        Assert.True(frames > 100);
    }
}
