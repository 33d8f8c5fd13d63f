/*
 * Builds the game's terrain, trucks and surroundings in a test world, runs them in a window and
 * judges their look from pixels in saved screenshots. Each test builds its scene through
 * BuildScene, opens the window, sets the time of day and runs frames before taking a picture. Rig
 * ties picture and world together: Chase poses the camera, and Screen turns a world point into the
 * pixel where it should show. Screen uses the camera's pose and lens at the moment of the call, so
 * points must be projected while these still match the picture being read.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.RaylibHost;
using Engine.Vehicles;
using Game;
using Game.Scenes;

namespace Window.Tests;

/// <summary>The trucks as the chase camera sees them: on their wheels, with their lamps at night, nitro flames and splashes.</summary>
[Collection(WindowCollection.Name)]
public sealed class VehicleLookWindowTests : IDisposable
{
    /// <summary>The game's process-wide state (its event bus above all) goes with the test's world.</summary>
    public void Dispose() => GameProcess.ResetForNewRun();

    internal sealed class Rig
    {
        public required VehicleSwitcher Switcher;
        public required Camera Camera;
        /// <summary>
        /// Looked up on each use, so after ChangeVehicle it gives the truck that is active now;
        /// there must be one.
        /// </summary>
        public VehicleController Vehicle => Switcher.ActiveVehicle!;

        /// <summary>Puts the camera where the drive camera sits: behind and above the truck, looking at its follow point.</summary>
        public void Chase(float back = 10f, float up = 4.5f, float side = 0f)
        {
            var t = Vehicle.Transform;
            // The offset is turned by the truck's rotation, so the camera sits behind it on any
            // heading or slope. The pose is set once per call: after the truck moves, Chase has to
            // be called again.
            var eye = t.Position + Vector3.Transform(new Vector3(side, up, -back), t.Rotation);
            var target = Vehicle.CameraFollow!.Transform.Position;
            Camera.Transform.Position = eye;
            Camera.Transform.Rotation = DecalController.LookRotation(target - eye);
        }

        /// <summary>Where a world point lands on the 1280 × 720 screen.</summary>
        public (int X, int Y) Screen(Vector3 world)
        {
            // Goes to camera space and divides by depth; f is 1 / tan of half the vertical view
            // angle. At 55 degrees f is about 1.92, so a point 10 ahead and 1 to the right gives x
            // = 0.108 and pixel (709, 360). The point must lie in front of the camera (local.Z
            // above 0), and the result can fall outside the screen.
            var local = Vector3.Transform(world - Camera.Transform.Position, Quaternion.Inverse(Camera.Transform.Rotation));
            float f = 1f / MathF.Tan(Camera.FieldOfView * MathF.PI / 360f);
            float x = local.X / local.Z * f / (1280f / 720f), y = local.Y / local.Z * f;
            return ((int)MathF.Round((1 + x) * 640), (int)MathF.Round((1 - y) * 360));
        }
    }

    internal static Rig BuildScene(int vehicle, int level = 0, float distance = 14f)
    {
        var cam = Shots.AddCamera(Vector3.Zero, Vector3.Zero);
        cam.FarClip = 600;
        cam.FieldOfView = 55;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        RenderSettings.Sun = sun.AddComponent<Light>();
        TerrainBuilder.Build();
        var switcher = VehicleBuilder.BuildPlayerVehicles();
        EnvironmentBuilder.Build(switcher);
        switcher.ChangeVehicle(vehicle, LevelBuilder.RoutePoint(level, distance, VehicleBuilder.RideHeight), new Vector3(0, TerrainBuilder.RouteHeading(level, distance), 0));
        var rig = new Rig { Switcher = switcher, Camera = cam };
        // Chase reads the active truck, so it comes after ChangeVehicle; it replaces the zero pose
        // the camera was created with.
        rig.Chase();
        return rig;
    }

    [WindowFact]
    public void Every_truck_stands_on_wheels_the_chase_camera_sees()
    {
        Rig rig = null!;
        var w = Shots.NewWorld(() => rig = BuildScene(0));
        using var host = Shots.OpenWindow();
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Morning, WeatherType.Normal, false);
        for (int v = 0; v < VehicleBuilder.VehicleCount; v++)
        {
            rig.Switcher.ChangeVehicle(v, LevelBuilder.RoutePoint(0, 14, VehicleBuilder.RideHeight), new Vector3(0, TerrainBuilder.RouteHeading(0, 14), 0));
            // Half a second of frames lets the truck settle on its wheels before the camera is
            // posed from its position.
            Shots.Run(w, host, 30);
            rig.Chase();
            var path = Shots.Png($"chase-{VehicleBuilder.Designs[v].Name}.png");
            Shots.Run(w, host, 1);
            host.Screenshot(path);
            Shots.Run(w, host, 1);
            // the rear tyres stand out dark beside the body
            var d = VehicleBuilder.Designs[v];
            var t = rig.Vehicle.Transform;
            using var pic = new Picture(path);
            // The last two entries of Wheels are taken as the rear pair, so this check depends on
            // the order of that list.
            foreach (var wheel in rig.Vehicle.Wheels.TakeLast(2))
            {
                var tyre = wheel.Visual!.Find("Tyre")!;
                float side = MathF.Sign(t.InverseTransformPoint(tyre.Position).X);
                // the tyre's outer side at the height of its hub
                var at = rig.Screen(tyre.Position + t.Right * side * d.WheelRadius * 0.45f);
                // a few pixels of slack for the projection: look outwards along the row for a dark run
                int step = rig.Screen(tyre.Position + t.Right * side).X > at.X ? 1 : -1, rows = 0;
                for (int y = at.Y - 3; y <= at.Y + 3; y++)
                {
                    int dark = 0;
                    // Covers 24 pixels, from 6 inside the point to 17 outside it. The dark ones
                    // need not touch: any 4 make the row count.
                    for (int x = at.X - 6 * step, k = 0; k < 24; k++, x += step) { var c = pic[x, y]; if (c.R < 60 && c.G < 60 && c.B < 60) dark++; }
                    if (dark >= 4) rows++;
                }
                Assert.True(rows >= 5, $"{d.Name}: the {wheel.Name} tyre is not seen beside the body ({rows} of 7 rows at {at})");
            }
        }
    }

    /// <summary>
    /// Runs no frames before the picture, so the caller must already have posed the camera and let
    /// the scene settle.
    /// </summary>
    private static string Shoot(RaylibHost host, World w, string name)
    {
        var path = Shots.Png(name);
        host.Screenshot(path);
        Shots.Run(w, host, 1);
        return path;
    }

    private static int Luma(Raylib_cs.Color c) => (c.R * 3 + c.G * 6 + c.B) / 10;

    /// <summary>
    /// Samples every second pixel of a square around the point: r = 6 gives 7 × 7 = 49 samples. One
    /// bright or dark speck of ground then hardly moves the mean.
    /// </summary>
    private static int MeanLuma(Picture p, (int X, int Y) at, int r = 6)
    {
        int sum = 0, n = 0;
        for (int y = at.Y - r; y <= at.Y + r; y += 2)
            for (int x = at.X - r; x <= at.X + r; x += 2) { sum += Luma(p[x, y]); n++; }
        return sum / n;
    }

    [WindowFact]
    public void At_night_the_lamps_glow_and_light_the_ground_ahead()
    {
        Rig rig = null!;
        var w = Shots.NewWorld(() => rig = BuildScene(0, level: 2));
        using var host = Shots.OpenWindow();
        var lights = rig.Vehicle.GetComponent<Headlights>()!;
        var shots = new List<string>();
        // The order here fixes the list below: shots[0] is night and shots[1] is morning.
        foreach (var time in new[] { TimeOfDay.Night, TimeOfDay.Morning })
        {
            WeatherController.instance!.ChangeTimeAndCondition(time, WeatherType.Normal, false);
            Shots.Run(w, host, 20);
            rig.Chase();
            Shots.Run(w, host, 1);
            shots.Add(Shoot(host, w, $"lamps-{time}.png"));
            Assert.Equal(time == TimeOfDay.Night, lights.isOn);
        }
        var t = rig.Vehicle.Transform;
        float halfL = VehicleBuilder.Designs[0].Length / 2;
        // The points are projected once, from the camera's last pose, and serve both pictures, so
        // the truck has to stand in the same place in both passes.
        var tail = rig.Screen(lights.tailLamps[0].Transform.Position);
        var ground = t.Position - t.Up * VehicleBuilder.RideHeight;
        var pool = rig.Screen(ground + t.Forward * (halfL + 10f));
        // Just as far ahead as the lit point but 9 units to the right, so the two patches differ
        // in lamp light rather than in distance along the road.
        var beside = rig.Screen(ground + t.Forward * (halfL + 10f) + t.Right * 9f);
        using (var night = new Picture(shots[0]))
        {
            var lamp = night[tail.X, tail.Y];
            Assert.True(lamp.R > 200 && lamp.G < 100, $"the tail lamp glows red at night ({lamp.R},{lamp.G},{lamp.B})");
            int lit = MeanLuma(night, pool), dark = MeanLuma(night, beside);
            Assert.True(lit > dark + 30, $"the ground ahead is lit ({lit}) against the ground beside it ({dark})");
        }
        using (var day = new Picture(shots[1]))
        {
            var lamp = day[tail.X, tail.Y];
            Assert.True(lamp.R < 170, $"by day the tail lamp is a plain lens ({lamp.R},{lamp.G},{lamp.B})");
        }
    }

    [WindowFact]
    public void A_nitro_throws_flames_from_the_exhausts_and_widens_the_view()
    {
        Rig rig = null!;
        NitroEffect effect = null!;
        var w = Shots.NewWorld(() =>
        {
            rig = BuildScene(0);
            rig.Camera.GameObject.AddComponent<Engine.Cameras.CameraDirector>().DefaultBlend = 0;
            var follow = VehicleBuilder.BuildFollowCamera();
            follow.Follow = follow.LookAt = rig.Vehicle.CameraFollow!.Transform;
            follow.Damping = follow.LookAtDamping = 0;
            effect = new GameObject("NitroEffect").AddComponent<NitroEffect>();
            // Far longer than the half second of frames run below, so the burst is still going
            // when its picture is taken.
            effect.burstSeconds = 30;
        });
        using var host = Shots.OpenWindow();
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Afternoon, WeatherType.Normal, false);
        Shots.Run(w, host, 20);
        float lens = rig.Camera.FieldOfView;
        var before = Shoot(host, w, "nitro-before.png");
        // The burst is started through a feedback preset, not by a call on the effect, so the test
        // also covers the way from the feedback to the flames.
        var preset = new GameObject("Nitro_FB").AddComponent<Engine.Feedback.FeedbackPreset>();
        preset.Add(NitroEffect.Burst);
        preset.PlayFeedbacks();
        Shots.Run(w, host, 30);
        Assert.Equal(lens + effect.fovKick, rig.Camera.FieldOfView, 2);
        var during = Shoot(host, w, "nitro.png");
        // Projected while the view is still widened, so the point fits the picture taken during
        // the burst; the earlier picture is read at the same pixels only as a baseline.
        var flame = rig.Vehicle.GetComponent<NitroFlames>()!.flames[0].Transform.Position;
        var at = rig.Screen(flame + rig.Vehicle.Transform.Forward * -0.6f);
        int Hot(Picture p)
        {
            int n = 0;
            for (int y = at.Y - 40; y < at.Y + 40; y++)
                for (int x = at.X - 60; x < at.X + 60; x++)
                {
                    var c = p[x, y];
                    // fire: yellow to orange, never the pale grey-blue of smoke
                    if (c.R > 220 && c.G > 90 && c.B < 120) n++;
                }
            return n;
        }
        using (var a = new Picture(before)) using (var b = new Picture(during))
        {
            // Counting the same box without nitro takes out fire-coloured pixels that belong to
            // the scene: with 40 cold ones, more than 190 hot ones are needed.
            int cold = Hot(a), hot = Hot(b);
            Assert.True(hot > cold + 150, $"flame pixels behind the exhaust: {hot} with nitro, {cold} without");
        }
    }
}
