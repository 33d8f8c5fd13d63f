using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using Game.Scenes;

namespace Window.Tests;

/// <summary>The edge of the world: past the fence the land goes on to the horizon, whichever way the camera looks out.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldEdgeWindowTests : IDisposable
{
    public void Dispose() => GameProcess.ResetForNewRun();

    [WindowFact]
    public void Past_the_fence_the_land_reaches_the_horizon_on_every_side_and_from_high_up()
    {
        Camera cam = null!;
        var w = Shots.NewWorld(() =>
        {
            GameProcess.ResetForNewRun();
            cam = Shots.AddCamera(Vector3.Zero, Vector3.Zero);
            cam.FieldOfView = 60;
            var sun = new GameObject("Sun");
            sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
            RenderSettings.Sun = sun.AddComponent<Light>();
            TerrainBuilder.Build();
            WorldBorderBuilder.Build();
            EnvironmentBuilder.Build(VehicleBuilder.BuildPlayerVehicles());
        });
        using var host = Shots.OpenWindow();
        foreach (var time in new[] { TimeOfDay.Morning, TimeOfDay.Afternoon })
        {
            WeatherController.instance!.ChangeTimeAndCondition(time, WeatherType.Normal, false);
            Shots.Run(w, host, 5);
            var voidColour = RenderSettings.SkyHorizonColor;
            // out over each side and a corner, from beside the fence on the ground and from a high bank above it
            foreach (float heading in new[] { 0f, 90f, 180f, 270f, 45f })
                foreach (var (lift, pitch) in new[] { (2.5f, 8f), (45f, 2f) })
                {
                    var dir = new Vector3(MathF.Sin(heading * MathUtil.Deg2Rad), 0, MathF.Cos(heading * MathUtil.Deg2Rad));
                    float reach = heading % 90 == 0 ? WorldBorderBuilder.Reach - 4 : (WorldBorderBuilder.Reach - 4) * MathF.Sqrt(2);
                    var at = dir * reach;
                    cam.Transform.Position = at + new Vector3(0, TerrainBuilder.HeightAt(at.X, at.Z) + lift, 0);
                    cam.Transform.EulerAngles = new Vector3(pitch, heading, 0);
                    Shots.Run(w, host, 1);
                    var path = Shots.Png($"edge-{time}-{heading}-{lift}.png");
                    host.Screenshot(path);
                    Shots.Run(w, host, 1);
                    // the horizon lies above the middle of the screen by the downward pitch; everything under it is land
                    int horizon = (int)(360 * (1 - MathF.Tan(pitch * MathUtil.Deg2Rad) / MathF.Tan(cam.FieldOfView * MathF.PI / 360f)));
                    using var pic = new Picture(path);
                    int voids = 0;
                    for (int y = horizon + 4; y < 720; y += 2)
                        for (int x = 0; x < 1280; x += 2)
                        {
                            var c = pic[x, y];
                            if (Math.Abs(c.R - voidColour.R * 255) <= 3 && Math.Abs(c.G - voidColour.G * 255) <= 3 && Math.Abs(c.B - voidColour.B * 255) <= 3) voids++;
                        }
                    Assert.True(voids == 0, $"{voids} pixels of the empty sky colour under the horizon in {path}");
                }
        }
    }
}
