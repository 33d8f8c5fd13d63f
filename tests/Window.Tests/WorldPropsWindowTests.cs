/*
 * Builds a one-level world with the pickup placed at the mud, drives it for 250 frames in a real
 * window, and judges the result twice: first from component state, then from the colours in a
 * screenshot. The setup callback hands the vehicle switcher and camera out through captured
 * locals, so it has to run before anything reads them. Later steps depend on the frames run before
 * them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.RaylibHost;
using Engine.Vehicles;
using Game;
using Game.Scenes;

namespace Window.Tests;

/// <summary>The pickup standing in the first level's mud with the drive control held: the brown surface, the mud spray,
/// splashes on the cab, the guidance line along the route and the coins ahead.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldPropsWindowTests
{
    [WindowFact]
    public void A_truck_in_mud_with_the_guidance_line_and_coins()
    {
        VehicleSwitcher switcher = null!;
        Camera cam = null!;
        // Start position, heading and camera all derive from this one route distance, five short
        // of the level's Mud value.
        float at = WorldPropsBuilder.Levels[0].Mud - 5;
        var w = Shots.NewWorld(() =>
        {
            GameProcess.ResetForNewRun();
            cam = Shots.AddCamera(Vector3.Zero, Vector3.Zero);
            cam.FarClip = 600;
            var sun = new GameObject("Sun");
            sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
            RenderSettings.Sun = sun.AddComponent<Light>();
            TerrainBuilder.Build();
            switcher = VehicleBuilder.BuildPlayerVehicles();
            var shared = WorldPropsBuilder.BuildShared();
            var level = new GameObject("Level_1");
            WorldPropsBuilder.BuildLevel(shared, 0, new GameObject("WayPoints", level.Transform).Transform, new GameObject("Particles", level.Transform).Transform, 172);
            float heading = TerrainBuilder.RouteHeading(0, at);
            switcher.ChangeVehicle(0, LevelBuilder.RoutePoint(0, at, VehicleBuilder.RideHeight), new Vector3(0, heading, 0));
            var turn = MathUtil.FromEuler(0, heading, 0);
            // The offset is turned by the route heading, so the framing holds whichever way the
            // road runs. Sideways 4.5 over 8.5 back puts the pickup about 28 degrees off the
            // heading, hence the extra 24 degrees of yaw below.
            cam.Transform.Position = switcher.ActiveVehicle!.Transform.Position + Vector3.Transform(new Vector3(-4.5f, 3.4f, -8.5f), turn);
            cam.Transform.Rotation = MathUtil.FromEuler(13, heading + 24, 0);
        });
        using var host = Shots.OpenWindow();
        Shots.Run(w, host, 10);
        var effects = switcher.ActiveVehicle!.GetComponent<EnvironmentInteractionController>()!;
        var decals = switcher.ActiveVehicle!.GetComponent<DecalController>()!;
        Assert.True(effects.hasAffectedByEffect, "the pickup stands in the mud");
        // No matching end event is sent, so the control stays held through the screenshot.
        EventManager.TriggerEvent(EventName.onSterringWheelTouch_Begin);
        // four seconds of driving through the mud
        Shots.Run(w, host, 240);
        Assert.True(decals.stampCount >= 5, $"{decals.stampCount} splashes");
        var path = Shots.Png("mud.png");
        host.Screenshot(path);
        Shots.Run(w, host, 1);
        using (var pic = new Picture(path))
        {
            int mud = 0, line = 0, gold = 0;
            // Every second pixel in both directions is sampled, so the thresholds count about a
            // quarter of the matching pixels.
            for (int y = 0; y < pic.Height; y += 2)
                for (int x = 0; x < pic.Width; x += 2)
                {
                    var c = pic[x, y];
                    // The three colour tests cannot overlap: (100, 75, 50) counts only as mud,
                    // (220, 170, 60) only as gold.
                    if (c.R > c.G + 12 && c.G > c.B + 8 && c.R < 130 && c.R > 35) mud++;
                    if (c.B > 170 && c.G > 150 && c.R < 140) line++;
                    if (c.R > 170 && c.G > 120 && c.B < 90 && c.R > c.G + 25) gold++;
                }
            Assert.True(mud > 3000, $"{mud} mud pixels");
            Assert.True(line > 150, $"{line} guidance line pixels");
            Assert.True(gold > 30, $"{gold} coin pixels");
        }
    }
}
