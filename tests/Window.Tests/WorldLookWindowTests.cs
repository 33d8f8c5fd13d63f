/*
 * Stages the game's own scenery around the truck and judges screenshots by counting pixels that
 * pass a colour test. The tests build a world, open the window, set the weather, let frames pass,
 * place the camera and then take a picture through `Shoot`. Where two pictures are compared pixel
 * by pixel, the camera's view must be the same in both. `rig.Screen` turns world points into
 * pixels, so it has to be asked while the camera stands as it did for the picture. `Dispose`
 * clears the game's static state after each test.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.RaylibHost;
using Game;
using Game.Scenes;
using static Window.Tests.VehicleLookWindowTests;

namespace Window.Tests;

/// <summary>The world around the truck as the chase camera sees it: coins and their pick-up, rain, splashes on the body.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldLookWindowTests : IDisposable
{
    /// <summary>The game's process-wide state (its event bus above all) goes with the test's world.</summary>
    public void Dispose() => GameProcess.ResetForNewRun();

    /// <summary>
    /// The screenshot is asked for first and the single frame then draws it, so the returned path
    /// is ready to read. Each call therefore moves the world on by one frame.
    /// </summary>
    private static string Shoot(RaylibHost host, World w, string name)
    {
        var path = Shots.Png(name);
        host.Screenshot(path);
        Shots.Run(w, host, 1);
        return path;
    }

    /// <summary>
    /// The gap between red and blue keeps out pale ground: (220, 170, 60) passes, while (200, 150,
    /// 100) fails because 200 is not above 210.
    /// </summary>
    private static bool Gold(Raylib_cs.Color c) => c.R > 190 && c.G > 120 && c.B < 110 && c.R > c.B + 110;

    /// <summary>
    /// The right and bottom bounds are exclusive, and the rectangle is clipped to the picture, so a
    /// point near the border is allowed: with `x0` = -9 and `x1` = 19, columns 0 to 18 are read. A
    /// rectangle wholly outside counts 0.
    /// </summary>
    private static int Count(Picture p, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(p.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(p.Width, x1); x++)
                if (test(p[x, y])) n++;
        return n;
    }

    [WindowFact]
    public void Coins_are_gold_by_day_and_night_and_their_pick_up_bursts_over_the_truck()
    {
        Rig rig = null!;
        CoinTriggerHandler coin = null!, far = null!;
        var w = Shots.NewWorld(() =>
        {
            GameProcess.ResetForNewRun();
            rig = BuildScene(0, level: 0, distance: 20);
            var shared = WorldPropsBuilder.BuildShared();
            var t = rig.Vehicle.Transform;
            // This coin stands 8 m to the side and serves for the pick-up effect; `far`, ahead of
            // the truck, is the one whose colour is checked.
            coin = WorldPropsBuilder.BuildCoin(new GameObject("Coins").Transform, shared, t.Position + t.Right * 8f + new Vector3(0, 0.1f, 0));
            far = WorldPropsBuilder.BuildCoin(new GameObject("Coins").Transform, shared, t.Position + t.Forward * 9f + t.Right * 2.5f + new Vector3(0, 0.1f, 0));
        });
        using var host = Shots.OpenWindow();
        var shots = new List<string>();
        // Night comes last on purpose for the later comparison: the burst is shot under the same
        // weather as `shots[1]`, so a change of light adds no gold.
        foreach (var time in new[] { TimeOfDay.Morning, TimeOfDay.Night })
        {
            WeatherController.instance!.ChangeTimeAndCondition(time, WeatherType.Normal, false);
            Shots.Run(w, host, 10);
            // The camera is placed after the ten frames, so it follows the truck's position at
            // that moment, and one more frame runs before the picture.
            rig.Chase();
            Shots.Run(w, host, 1);
            shots.Add(Shoot(host, w, $"coin-{time}.png"));
        }
        // One projection serves both pictures, so both `Chase` calls must give the same view. More
        // than 60 of the 28 × 28 = 784 pixels around the coin have to be gold.
        var at = rig.Screen(far.Transform.Position);
        foreach (var s in shots)
            using (var p = new Picture(s))
                Assert.True(Count(p, at.X - 14, at.Y - 14, at.X + 14, at.Y + 14, Gold) > 60, $"the coin ahead reads gold in {s}");

        // the pick-up: sparks over the roof, where the sky or far ground is not gold
        var roof = rig.Screen(rig.Vehicle.Transform.Position + new Vector3(0, CoinLook.BurstHeight + 1f, 0));
        // The effect is started directly, without driving to the coin. The burst must still appear
        // over the truck, not over the coin's place.
        coin.PlayEffectWhenCollect();
        Shots.Run(w, host, 12);
        var burst = Shoot(host, w, "coin-burst.png");
        using (var p = new Picture(burst))
        {
            // The rectangle reaches 120 pixels up but 60 down, which favours the space above the
            // roof over the truck itself.
            int sparks = Count(p, roof.X - 120, roof.Y - 120, roof.X + 120, roof.Y + 60, Gold);
            using var before = new Picture(shots[1]);
            int none = Count(before, roof.X - 120, roof.Y - 120, roof.X + 120, roof.Y + 60, Gold);
            // Gold already in the earlier picture is subtracted, so lit scenery in the same
            // rectangle can't pass for sparks.
            Assert.True(sparks > none + 200, $"{sparks} gold pixels over the truck after the pick-up, {none} before");
        }
    }

    [WindowFact]
    public void Rain_falls_as_thin_streaks()
    {
        Rig rig = null!;
        var w = Shots.NewWorld(() => rig = BuildScene(0, level: 3));
        using var host = Shots.OpenWindow();
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Morning, WeatherType.Normal, false);
        Shots.Run(w, host, 10);
        rig.Chase();
        Shots.Run(w, host, 1);
        // The camera is not placed again after this picture, so the dry and wet pictures can be
        // compared pixel by pixel.
        var dry = Shoot(host, w, "dry.png");
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Morning, WeatherType.Rain, false);
        Shots.Run(w, host, 40);
        var wet = Shoot(host, w, "rain.png");
        // where the rain changed the picture: runs of changed pixels are long down the screen and short across it
        using (var a = new Picture(dry)) using (var b = new Picture(wet))
        {
            // True where the wet picture is brighter by more than 24 over the three channels
            // together: from (100, 100, 100), a sum of 300, to at least 325. Pixels that the rain
            // weather darkens don't count.
            bool Drop(int x, int y)
            {
                var c0 = a[x, y]; var c1 = b[x, y];
                return c1.R + c1.G + c1.B > c0.R + c0.G + c0.B + 24;
            }
            long across = 0, down = 0, runsAcross = 0, runsDown = 0;
            int widest = 0;
            // Scans every third row. A run is recorded when an unchanged pixel ends it, so one
            // that touches the right edge is left out, and `run` starts at zero in each row.
            for (int y = 40; y < 680; y += 3)
                for (int x = 0, run = 0; x < 1280; x++)
                {
                    if (Drop(x, y)) { run++; continue; }
                    if (run > 0) { across += run; runsAcross++; widest = Math.Max(widest, run); run = 0; }
                }
            // The same measure down every third column, over the same band of rows, so that the
            // two means can be compared.
            for (int x = 0; x < 1280; x += 3)
                for (int y = 40, run = 0; y < 680; y++)
                {
                    if (Drop(x, y)) { run++; continue; }
                    if (run > 0) { down += run; runsDown++; run = 0; }
                }
            Assert.True(runsAcross > 200, $"{runsAcross} drops seen");
            // The assertion above has ruled out zero runs across; the `Max` covers zero runs down,
            // which gives a mean of 0 and fails the next check.
            double meanAcross = across / (double)runsAcross, meanDown = down / (double)Math.Max(1, runsDown);
            // Round spots would measure about the same both ways. With a mean of 2 px across, the
            // mean down must exceed 5 px.
            Assert.True(meanDown > 2.5 * meanAcross, $"streaks: {meanDown:F1} px down against {meanAcross:F1} px across");
            Assert.True(widest < 30, $"no big discs: the widest drop is {widest} px");
        }
    }

    [WindowFact]
    public void Time_in_the_mud_leaves_marks_on_the_trucks_sides_and_rear()
    {
        Rig rig = null!;
        // The truck is placed at the level's own mud distance, so it needs no drive to get there.
        float at = WorldPropsBuilder.Levels[0].Mud;
        var w = Shots.NewWorld(() =>
        {
            GameProcess.ResetForNewRun();
            // Seeded before the scene is built, so that draws from `GameRandom` during the build
            // repeat from run to run too.
            GameRandom.InitState(5);
            rig = BuildScene(0, level: 0, distance: at);
            var shared = WorldPropsBuilder.BuildShared();
            var level = new GameObject("Level_1");
            WorldPropsBuilder.BuildLevel(shared, 0, new GameObject("WayPoints", level.Transform).Transform, new GameObject("Particles", level.Transform).Transform, 172);
        });
        using var host = Shots.OpenWindow();
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Morning, WeatherType.Normal, false);
        Shots.Run(w, host, 60);
        // held where it settled in the mud, so that the chase view stays the same
        rig.Vehicle.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = true;
        rig.Chase();
        Shots.Run(w, host, 1);
        var clean = Shoot(host, w, "clean.png");
        EventManager.TriggerEvent(EventName.onSterringWheelTouch_Begin);
        // The touch is held for 900 frames between the two events, while the kinematic body stays
        // in place.
        Shots.Run(w, host, 15 * 60);
        EventManager.TriggerEvent(EventName.onSterringWheelTouch_Release);
        Shots.Run(w, host, 60);
        // The body hasn't moved, so this gives the same view as in the clean picture and each
        // pixel can be matched with its earlier self.
        rig.Chase();
        Shots.Run(w, host, 1);
        var muddy = Shoot(host, w, "muddy.png");
        // the truck's red paint seen from behind (its rear and sides) turns partly to mud
        var body = rig.Vehicle.Transform;
        var centre = rig.Screen(body.Position + body.Up * 0.3f);
        bool Paint(Raylib_cs.Color c) => c.R > 150 && c.G < 80 && c.B < 80;
        // Paint needs red above 150 and mud needs it below 140, so an unchanged pixel can't count
        // as turned. (110, 85, 60) is mud, but an even grey is not.
        bool Mud(Raylib_cs.Color c) => c.R < 140 && c.R > c.B + 10;
        using var a = new Picture(clean);
        using var b = new Picture(muddy);
        int red = 0, turned = 0;
        // Unlike `Count`, this loop doesn't clip, so the chase view must keep the truck at least
        // 130 pixels from the sides and top.
        for (int y = centre.Y - 130; y < centre.Y + 90; y++)
            for (int x = centre.X - 130; x < centre.X + 130; x++)
                if (Paint(a[x, y])) { red++; if (Mud(b[x, y])) turned++; }
        var decals = rig.Vehicle.GetComponent<DecalController>()!;
        // Both limits must hold: of 10000 red pixels more than 500 must turn, while of 4000 the
        // fixed limit of 300 decides.
        Assert.True(turned > red / 20 && turned > 300, $"after {decals.stampCount} splashes {turned} of the {red} red paint pixels seen from behind are mud");
    }

    /// <summary>A ground point <paramref name="side"/> metres right of the first route, <paramref name="distance"/> along it.</summary>
    private static Vector3 Beside(float distance, float side)
    {
        // Heading 0 points along +Z and gives +X as the right-hand side; heading 90 gives -Z. A
        // negative `side` goes left.
        float h = TerrainBuilder.RouteHeading(0, distance) * MathF.PI / 180f;
        var p = LevelBuilder.RoutePoint(0, distance) + new Vector3(MathF.Cos(h), 0, -MathF.Sin(h)) * side;
        // The height is read again at the shifted point, since the ground beside the route need
        // not be level with it.
        return p with { Y = TerrainBuilder.HeightAt(p.X, p.Z) };
    }

    // the route alone: no saved progress, so the level manager fails to start (nothing here needs it)
    [ExpectsErrorLog("at Game.LevelManager.Start()")]
    [WindowFact]
    public void The_guide_path_is_a_dashed_trail_marking_on_the_track()
    {
        Rig rig = null!;
        var w = Shots.NewWorld(() =>
        {
            GameProcess.ResetForNewRun();
            rig = BuildScene(0, level: 0, distance: 2);
            LevelBuilder.Build(rig.Switcher);
            // Disabled so that the camera directors don't move the camera from the position set by
            // hand below.
            foreach (var cam in EngineObject.FindObjectsOfType<Engine.Cameras.CameraDirector>()) cam.Enabled = false;
            // the first level's route alone, the truck parked off it
            foreach (var root in rig.Camera.GameObject.Scene!.Roots)
                if (root.Name == "Levels")
                    for (int i = 1; i < root.Transform.Children.Count; i++) root.Transform.Children[i].GameObject.SetActive(false);
            // Six metres to the left of the route, raised by the ride height above the ground, so
            // the truck doesn't cover the trail.
            rig.Switcher.ChangeVehicle(0, Beside(2, -6) + new Vector3(0, VehicleBuilder.RideHeight, 0), Vector3.Zero);
        });
        using var host = Shots.OpenWindow();
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Morning, WeatherType.Normal, false);
        Shots.Run(w, host, 20);
        var eye = Beside(4, 1.5f) + new Vector3(0, 2.5f, 0);
        rig.Camera.Transform.Position = eye;
        rig.Camera.Transform.Rotation = DecalController.LookRotation(LevelBuilder.RoutePoint(0, 24) - eye);
        Shots.Run(w, host, 1);
        var path = Shoot(host, w, "path.png");
        var indicator = EngineObject.FindObjectsOfType<PathIndicator>()[0];
        var points = indicator.pathPoints.Select(p => p!.Position).ToArray();
        using var pic = new Picture(path);
        int marked = 0, bare = 0, white = 0;
        // along the path from 8 to 32 m from the start
        for (int k = 0; k + 1 < points.Length && k < 4; k++)
            for (int s = 0; s < 12; s++)
            {
                // `s / 12f` stops short of 1, so a shared path point is sampled once, as the start
                // of the next segment. Four segments give at most 48 samples.
                var at = rig.Screen(Vector3.Lerp(points[k], points[k + 1], s / 12f));
                if (at.X < 0 || at.X >= 1280 || at.Y < 0 || at.Y >= 720) continue;
                var c = pic[at.X, at.Y];
                // White is tested first to get its own count; otherwise it would fail the dash
                // test for lack of yellow and pass as bare ground.
                if (c.R > 235 && c.G > 235 && c.B > 235) white++;
                else if (c.R > 180 && c.G > 150 && c.B > 90 && c.R > c.B + 40) marked++;
                else bare++;
            }
        Assert.Equal(0, white);
        // Both counts are needed: a solid line would leave `bare` too low, and a missing trail
        // would leave `marked` too low.
        Assert.True(marked > 8 && bare > 8, $"dashes: {marked} points on a dash, {bare} between them");
    }
}
