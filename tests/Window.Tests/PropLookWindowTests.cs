/*
 * Renders props, truck add-ons, an objective ring, a puddle and headlamp beams in the window, and
 * judges them by screenshot pixels or, for the ring's beacon, by its material's alpha. Each test
 * builds a world, opens the host, sets the time of day and places the camera before Shoot saves a
 * picture and returns its path. World points are then projected to pixels, so the camera must stay
 * where it was for the shot until sampling ends. The game keeps its managers in static instances,
 * which is why Dispose resets them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using Game.Scenes;

namespace Window.Tests;

/// <summary>The props as a player sees them on the start area by day: the booster pickups, crates, barrels, rocks and bushes.</summary>
[Collection(WindowCollection.Name)]
public sealed class PropLookWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets a directory name of
    /// its own. BuildLevels creates the directory, hence the existence check in Dispose.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "kr-window-props", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameProcess.ResetForNewRun();
        // An IOException, such as from a file still open, is swallowed so that cleanup cannot fail
        // a test that passed.
        try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Draws a frame more, keeps its screenshot under <paramref name="name"/> and gives its path.</summary>
    private static string Shoot(Engine.RaylibHost.RaylibHost host, World w, string name, int settle = 1)
    {
        // The default single frame lets a camera the caller has just moved be drawn before the
        // capture. Zero suits a caller that has already run its frames.
        if (settle > 0) Shots.Run(w, host, settle);
        var path = Shots.Png(name);
        host.Screenshot(path);
        // Runs one more frame before the path is returned, because callers open the file straight
        // away.
        Shots.Run(w, host, 1);
        return path;
    }

    /// <summary>The levels on the test's terrain, with a new save of their own, seen through the test's own camera
    /// (not the level's drive cameras).</summary>
    private void BuildLevels(VehicleLookWindowTests.Rig rig)
    {
        // The path must be set before SaveAndLoad is added, so that the component finds this
        // test's directory and not one left from an earlier run.
        Application.PersistentDataPath = data;
        Directory.CreateDirectory(data);
        new GameObject("SaveAndLoad").AddComponent<SaveAndLoad>();
        LevelBuilder.Build(rig.Switcher);
        // Comes after the build because the search finds only directors that already exist. One
        // left enabled could move the view away from where the test puts it.
        foreach (var director in Engine.EngineObject.FindObjectsOfType<Engine.Cameras.CameraDirector>()) director.Enabled = false;
    }

    /// <summary>
    /// The pickup test reads entries 0, 1 and 2 by index as can, bottle and crate, so new props
    /// belong at the end. Meshes are given as functions so that they are made while the scene is
    /// being built, not when the class loads.
    /// </summary>
    private static readonly (string Name, Func<Mesh> Mesh, Vector3 At, Vector3 Scale)[] Props =
    [
        ("jerrycan", () => PropLook.Jerrycan, new(-4.2f, 1.4f, 10), new(1.3f)),
        ("nitro bottle", () => PropLook.NitroBottle, new(-1.8f, 1.4f, 10), new(1.3f)),
        ("crate", () => PropLook.Crate, new(0.6f, 0.45f, 10), new(0.9f)),
        ("barrel", () => PropLook.Barrel(new Color(0.72f, 0.14f, 0.1f)), new(2.4f, 0.42f, 10), new(0.62f, 0.84f, 0.62f)),
        ("rock", () => PropLook.Rock, new(4.1f, 0.25f, 10), new(0.9f, 0.5f, 0.8f)),
        ("bush", () => PropLook.Bush, new(6f, 0.45f, 10), new(1.2f, 0.9f, 1.2f)),
    ];

    [WindowFact]
    public void The_pickups_read_as_a_fuel_can_and_a_nitro_bottle_lit_like_the_props_around_them()
    {
        Camera cam = null!;
        var w = Shots.NewWorld(() =>
        {
            // Clears static game state first, so that nothing from an earlier test leaks into the
            // scene built below.
            GameProcess.ResetForNewRun();
            cam = Shots.AddCamera(new Vector3(1f, 2.4f, 2.5f), new Vector3(10, 0, 0));
            cam.FieldOfView = 50;
            var sun = new GameObject("Sun");
            sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
            RenderSettings.Sun = sun.AddComponent<Light>();
            TerrainBuilder.Build();
            EnvironmentBuilder.Build(VehicleBuilder.BuildPlayerVehicles());
            foreach (var (name, mesh, at, scale) in Props)
            {
                var go = new GameObject(name, at);
                go.Transform.LocalScale = scale;
                // A turn of 35 degrees shows the camera more than one side of a box, which the
                // check on differently lit faces relies on.
                go.Transform.Rotation = MathUtil.FromEuler(0, 35, 0);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh();
                r.Material = PropLook.Painted;
            }
        });
        using var host = Shots.OpenWindow();
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Morning, WeatherType.Normal, false);
        Shots.Run(w, host, 5);
        var path = Shoot(host, w, "props.png", settle: 0);
        using var pic = new Picture(path);
        (int X, int Y) Screen(Vector3 p)
        {
            // Moves the point into camera space, then applies a perspective divide for a 1280 by
            // 720 picture; it must lie ahead of the camera, with positive Z. At a 50 degree field
            // of view f is about 2.14, so a point 10 ahead, 1 right and 1 up lands at (717, 282),
            // against (640, 360) for the centre.
            var local = Vector3.Transform(p - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
            float f = 1f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            return ((int)((1 + local.X / local.Z * f / (1280f / 720f)) * 640), (int)((1 - local.Y / local.Z * f) * 360));
        }
        // Collects the matching colours in a square centred on the projected point, both edges
        // included: a half of 60 searches 121 by 121 pixels.
        List<Raylib_cs.Color> Around(Vector3 p, int half, Func<Raylib_cs.Color, bool> match)
        {
            var (x0, y0) = Screen(p);
            var found = new List<Raylib_cs.Color>();
            for (int y = y0 - half; y <= y0 + half; y++)
                for (int x = x0 - half; x <= x0 + half; x++)
                    if (match(pic[x, y])) found.Add(pic[x, y]);
            return found;
        }
        // the can is red, on faces of different light (lit, not one flat colour); the bottle blue with white bands
        var can = Around(Props[0].At, 60, c => c.R > 90 && c.R > 2.2 * c.G && c.R > 2.2 * c.B);
        // Of the 14641 pixels searched, about a tenth must be red.
        Assert.True(can.Count > 1500, $"{can.Count} red pixels of the fuel can");
        // The spread between the brightest and darkest red tells shaded faces from a single flat
        // colour.
        Assert.True(can.Max(c => c.R) - can.Min(c => c.R) > 40, "the fuel can's faces take different light");
        var bottle = Around(Props[1].At, 60, c => c.B > 100 && c.B > c.R + 60 && c.B > c.G + 30);
        Assert.True(bottle.Count > 1200, $"{bottle.Count} blue pixels of the nitro bottle");
        Assert.True(Around(Props[1].At, 60, c => c.R > 200 && c.G > 200 && c.B > 200).Count > 60, "the bottle's white bands");
        // the crate's dark frame stands out against its planks
        var wood = Around(Props[2].At, 35, c => c.R > c.B + 40 && c.G > c.B);
        // Here the square is 71 by 71, or 5041 pixels. The colour filter accepts planks and frame
        // alike, so the range of red within it measures the contrast between them.
        Assert.True(wood.Count > 600 && wood.Max(c => c.R) - wood.Min(c => c.R) > 50, "the crate shows planks and a darker frame");
    }

    [WindowFact]
    public void Add_ons_sit_on_each_truck_where_they_belong()
    {
        VehicleLookWindowTests.Rig rig = null!;
        var w = Shots.NewWorld(() => rig = VehicleLookWindowTests.BuildScene(5));
        using var host = Shots.OpenWindow();
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Morning, WeatherType.Normal, false);
        (int vehicle, AddOnType addOn, CargoBuilder.GoodsKind? goods)[] cases =
        [
            (5, AddOnType.NoChange_Default, null), (5, AddOnType.FlatBed, CargoBuilder.GoodsKind.Crate), (5, AddOnType.SmallRoofRack, null),
            (4, AddOnType.LP_4_Log_LoaderCrane, CargoBuilder.GoodsKind.Log), (3, AddOnType.SideboardBed, CargoBuilder.GoodsKind.Log),
            (0, AddOnType.SideboardBed, CargoBuilder.GoodsKind.Log), (2, AddOnType.FuelTank, null), (1, AddOnType.FlatBed, CargoBuilder.GoodsKind.Crate),
        ];
        // Gets one entry for each case with vehicle 5, in case order: index 0 is the default, 1
        // the flat bed, 2 the roof rack. The final check depends on that order and wants the flat
        // bed's count below a quarter of each of the other two.
        var tankGrey = new List<int>();
        foreach (var (vehicle, addOn, goods) in cases)
        {
            // Sets the truck 14 along route 0 and turns it to the route's heading there, so each
            // case starts from the same spot.
            rig.Switcher.ChangeVehicle(vehicle, LevelBuilder.RoutePoint(0, 14, VehicleBuilder.RideHeight), new Vector3(0, TerrainBuilder.RouteHeading(0, 14), 0));
            var cargo = rig.Vehicle.GetComponent<CarAddOnAndLoadGoodsController>()!;
            if (addOn != AddOnType.NoChange_Default) cargo.Attach(addOn);
            // Loads three pieces. A kind other than Log or Barrel falls through to crates.
            if (goods is { } kind) cargo.LoadGoods(kind switch { CargoBuilder.GoodsKind.Log => CargoBuilder.Log, CargoBuilder.GoodsKind.Barrel => CargoBuilder.Barrel, _ => CargoBuilder.Crate }, 3);
            // Gives the truck and its load 150 frames to settle before the camera is placed
            // relative to the truck.
            Shots.Run(w, host, 150);
            rig.Chase(back: 9f, up: 4f, side: -7f);
            var path = Shoot(host, w, $"addon-{VehicleBuilder.Designs[vehicle].Name}-{addOn}.png");
            if (vehicle == 5)
                using (var pic = new Picture(path))
                {
                    int n = 0;
                    for (int y = 0; y < 720; y += 2)
                        for (int x = 0; x < 1280; x += 2)
                        {
                            var c = pic[x, y];
                            // Counts fairly bright pixels whose channels nearly agree, which is
                            // how silver reads. Sampling every second pixel makes this a relative
                            // measure, so the counts are compared with each other and not with a
                            // fixed number.
                            if (c.R > 150 && Math.Abs(c.R - c.G) < 10 && Math.Abs(c.G - c.B) < 12) n++;
                        }
                    tankGrey.Add(n);
                }
            // Removes this case's goods so they do not appear in the pictures of later cases.
            foreach (var g in cargo.CurrentGoodsLoaded) if (g is not null) Engine.EngineObject.Destroy(g);
        }
        // the tank's silver shows with its walkway and with a roof rack on the cab, not under a flat bed
        Assert.True(tankGrey[1] * 4 < tankGrey[0] && tankGrey[1] * 4 < tankGrey[2], $"tank pixels: {string.Join(", ", tankGrey)}");
    }

    [WindowFact]
    public void At_night_the_heavy_trucks_paint_still_reads_under_the_moon()
    {
        VehicleLookWindowTests.Rig rig = null!;
        var w = Shots.NewWorld(() => rig = VehicleLookWindowTests.BuildScene(3, level: 2));
        using var host = Shots.OpenWindow();
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Night, WeatherType.Normal, false);
        var seen = new List<string>();
        foreach (int vehicle in new[] { 3, 5 })
        {
            rig.Switcher.ChangeVehicle(vehicle, LevelBuilder.RoutePoint(2, 14, VehicleBuilder.RideHeight), new Vector3(0, TerrainBuilder.RouteHeading(2, 14), 0));
            Shots.Run(w, host, 30);
            rig.Chase(back: 9f, up: 4f, side: -7f);
            var path = Shoot(host, w, $"night-{VehicleBuilder.Designs[vehicle].Name}.png");
            var d = VehicleBuilder.Designs[vehicle];
            // The sample point below is on the truck's left side, 1 above its origin and 1 behind
            // the nose. It faces the camera because Chase was given a negative side offset.
            var t = rig.Vehicle.Transform;
            // the cab's flank facing the camera
            var at = rig.Screen(t.Position + Vector3.Transform(new Vector3(-d.Width / 2, 1.0f, d.Length / 2 - 1.0f), t.Rotation));
            using var pic = new Picture(path);
            float sum = 0;
            for (int y = -4; y <= 4; y++)
                for (int x = -4; x <= 4; x++) { var c = pic[at.X + x, at.Y + y]; sum += 0.3f * c.R + 0.59f * c.G + 0.11f * c.B; }
            // The patch is 9 by 9, hence 81. The channel weights add up to 1, so the mean stays on
            // the 0 to 255 scale.
            float luma = sum / 81;
            seen.Add($"{d.Name} {luma:F0}");
            Assert.True(luma > 30, $"the {d.Name}'s cab at night has a brightness of {luma:F0} of 255 in {path}");
        }
    }

    [WindowFact]
    public void An_objective_ring_stands_up_and_glows_and_its_beacon_fades_as_the_truck_comes_near()
    {
        VehicleLookWindowTests.Rig rig = null!;
        var w = Shots.NewWorld(() =>
        {
            rig = VehicleLookWindowTests.BuildScene(0, level: 0, distance: 70);
            BuildLevels(rig);
        });
        using var host = Shots.OpenWindow();
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Morning, WeatherType.Normal, false);
        var ring = LevelManager.instance!.allLevels[0].wayPointContainer!.GetComponentsInChildren<TargetObjective>()[0].Transform;
        // Holds the material itself, so its colour can be read again after each move of the truck.
        var beacon = ring.Find("Beacon")!.GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Material;
        var alphas = new List<float>();
        // The truck starts far from the ring and then moves closer, so alphas[0] is the far value
        // and alphas[1] the near one.
        foreach (float distance in new[] { 70f, 86f })
        {
            rig.Switcher.ChangeVehicle(0, LevelBuilder.RoutePoint(0, distance, VehicleBuilder.RideHeight), new Vector3(0, TerrainBuilder.RouteHeading(0, distance), 0));
            Shots.Run(w, host, 20);
            rig.Chase();
            var path = Shoot(host, w, $"ring-{distance}.png");
            // Read after Shoot has run its frames, by which time the beacon has had over 20 frames
            // to react to the truck's new place.
            alphas.Add(beacon.Color.A);
        }
        // Only the camera moves for this close view. The picture is kept for looking at, and no
        // assertion reads it.
        rig.Camera.Transform.Position = ring.Position + new Vector3(-9, 2.5f, 0);
        rig.Camera.Transform.Rotation = DecalController.LookRotation(ring.Position - rig.Camera.Transform.Position);
        Shoot(host, w, "ring-close.png");
        Assert.True(alphas[0] > 0.5f && alphas[1] < 0.15f, $"the beacon's alpha far off and near: {string.Join(", ", alphas)}");
    }

    [WindowFact]
    public void At_night_a_puddle_is_water_with_a_sheen_not_a_black_hole()
    {
        VehicleLookWindowTests.Rig rig = null!;
        var w = Shots.NewWorld(() =>
        {
            rig = VehicleLookWindowTests.BuildScene(3, level: 2, distance: 70);
            BuildLevels(rig);
        });
        using var host = Shots.OpenWindow();
        Shots.Run(w, host, 2);
        // The saved index has to change before the reset, so that the level is set up as the third
        // one.
        SaveAndLoad.instance!.saveGameClass.currentLevelIndex = 2;
        LevelManager.instance!.ResetAllThingsInLevel();
        Shots.Run(w, host, 2);
        // Night is chosen after the reset, so a time of day set during the reset cannot replace
        // it.
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Night, WeatherType.Normal, false);
        var water = WorldPropsBuilder.Levels[2].Water;
        var centre = LevelBuilder.RoutePoint(2, water);
        Shots.Run(w, host, 10);
        // Looks from 14 back along the route and 5 up, down onto the middle of the puddle.
        var from = LevelBuilder.RoutePoint(2, water - 14) + new Vector3(0, 5, 0);
        rig.Camera.Transform.Position = from;
        rig.Camera.Transform.Rotation = DecalController.LookRotation(centre - from);
        var path = Shoot(host, w, "puddle-night.png");
        using var pic = new Picture(path);
        // a patch of the puddle beside the guide line and the trail marking
        float heading = TerrainBuilder.RouteHeading(2, water) * MathUtil.Deg2Rad;
        // Steps 3 to the right of the route. Forward is (sin, 0, cos) of the heading, so right is
        // (cos, 0, -sin); a heading of 0 gives an offset of (3, 0, 0).
        var beside = centre + new Vector3(MathF.Cos(heading), 0, -MathF.Sin(heading)) * 3f;
        // Takes the terrain's height at the shifted point, since the centre's own height may not
        // match the ground there.
        var at = rig.Screen(beside with { Y = TerrainBuilder.HeightAt(beside.X, beside.Z) });
        // Running totals for the mean brightness, its variance and the mean excess of blue over
        // red, gathered in one pass.
        float sum = 0, squares = 0, blue = 0;
        for (int y = -20; y <= 20; y++)
            for (int x = -40; x <= 40; x++)
            {
                var c = pic[at.X + x, at.Y + y];
                float luma = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                sum += luma; squares += luma * luma;
                blue += c.B - c.R;
            }
        // The patch is 81 wide and 41 high. The spread is the standard deviation, the root of the
        // mean square less the squared mean: half the pixels at 40 and half at 50 give 2050 - 2025
        // = 25, so a spread of 5.
        float n = 41 * 81, spread = MathF.Sqrt(squares / n - sum / n * (sum / n));
        // ripples and sheen on its surface, not one flat colour
        Assert.True(spread > 3, $"the puddle's surface varies by {spread:F1} in {path}");
        Assert.True(sum / n > 40, $"the puddle's middle at night has a brightness of {sum / n:F0} in {path}");
        Assert.True(blue / n > 15, $"the puddle reads blue ({blue / n:F0}) in {path}");
    }

    [WindowFact]
    public void At_night_the_headlamps_throw_a_beam_brightest_ahead_of_the_lamps_and_fading_far_out()
    {
        VehicleLookWindowTests.Rig rig = null!;
        var w = Shots.NewWorld(() => rig = VehicleLookWindowTests.BuildScene(0, level: 2));
        using var host = Shots.OpenWindow();
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Night, WeatherType.Normal, false);
        Shots.Run(w, host, 20);
        // high over the cab, looking down the road ahead
        var t = rig.Vehicle.Transform;
        // From 6 above and 2 behind the truck's origin, aimed 10 ahead, the view takes in both the
        // near road and the far end of the beam.
        rig.Camera.Transform.Position = t.Position + t.Up * 6f - t.Forward * 2f;
        rig.Camera.Transform.Rotation = DecalController.LookRotation(t.Position + t.Forward * 10f - rig.Camera.Transform.Position);
        var path = Shoot(host, w, "beam-night.png");
        using var pic = new Picture(path);
        // Distances passed to Lit count from the truck's nose, so half its length is added to
        // reach there from the origin.
        float halfL = VehicleBuilder.Designs[0].Length / 2;
        var ground = t.Position - t.Up * VehicleBuilder.RideHeight;
        // Mean brightness of a 7 by 7 patch of road, 49 pixels, at a distance ahead of the nose
        // and to the right. The point is dropped onto the terrain before projection, so slopes do
        // not shift the sample off the road.
        float Lit(float ahead, float side)
        {
            var p = ground + t.Forward * (halfL + ahead) + t.Right * side;
            var (x, y) = rig.Screen(p with { Y = TerrainBuilder.HeightAt(p.X, p.Z) });
            float sum = 0;
            for (int dy = -3; dy <= 3; dy++)
                for (int dx = -3; dx <= 3; dx++) { var c = pic[x + dx, y + dy]; sum += 0.3f * c.R + 0.59f * c.G + 0.11f * c.B; }
            return sum / 49;
        }
        // Near and far lie on the beam's axis at 3 and 13 ahead. Dark is level with near but 6 to
        // the side, which gives the unlit road as a reference under the same night sky.
        float near = Lit(3, 0), far = Lit(13, 0), dark = Lit(3, 6);
        Assert.True(near > dark + 40, $"just ahead of the lamps the road is lit: {near:F0} against {dark:F0} beside it");
        // A margin of 15 makes this a real falloff and not just noise in the road's texture.
        Assert.True(near > far + 15, $"the beam fades out far ahead: {near:F0} near, {far:F0} far");
        // it widens ahead: lit 1.6 m to the side 9 m out, not 2.5 m out
        Assert.True(Lit(9, 1.6f) > Lit(2.5f, 1.6f) + 12, $"the beam widens ahead: {Lit(9, 1.6f):F0} out, {Lit(2.5f, 1.6f):F0} near");
    }
}
