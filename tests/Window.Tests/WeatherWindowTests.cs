/*
 * Renders the start area with one truck under different weather and compares average colours of
 * fixed screen areas, and separately checks that loaded crates stay on the truck. Both tests build
 * the world with BuildScene, open the window and then set the conditions through
 * WeatherController. Shoot runs the frames a change needs before it takes the picture. The camera
 * stands still, so the same rectangle shows the same part of the scene in each weather picture;
 * moving the camera means choosing the rectangles again.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.RaylibHost;
using Engine.Vehicles;
using Game;
using Game.Scenes;
using Color = Engine.Color;

namespace Window.Tests;

/// <summary>The main scene's ground, trees and the flatbed truck under each time of day, in rain with fog, and with goods on its bed.</summary>
[Collection(WindowCollection.Name)]
public sealed class WeatherWindowTests
{
    private static VehicleSwitcher BuildScene()
    {
        var cam = Shots.AddCamera(Vector3.Zero, Vector3.Zero);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        RenderSettings.Sun = sun.AddComponent<Light>();
        TerrainBuilder.Build();
        var switcher = VehicleBuilder.BuildPlayerVehicles();
        EnvironmentBuilder.Build(switcher);
        // the flatbed truck on the start area, seen from behind and to its left, looking out along the first route
        var start = new Vector3(0, 1.0f, 0);
        switcher.ChangeVehicle(2, start, Vector3.Zero);
        // Placed from the fixed start point, not from the truck, so the view stays the same
        // however the truck settles.
        cam.Transform.Position = start + new Vector3(-5.5f, 3.2f, -7.5f);
        cam.Transform.Rotation = MathUtil.FromEuler(14, 28, 0);
        cam.FarClip = 600;
        return switcher;
    }

    private static string Shoot(RaylibHost host, World w, string name, int frames)
    {
        var path = Shots.Png(name);
        Shots.Run(w, host, frames);
        host.Screenshot(path);
        Shots.Run(w, host, 1);
        return path;
    }

    /// <summary>
    /// Averages every fourth pixel each way; x1 and y1 are exclusive. The sky area below, 1080 by
    /// 50, gives 270 × 13 = 3510 samples. An empty rectangle would divide by zero.
    /// </summary>
    private static (int r, int g, int b) Mean(Picture p, int x0, int y0, int x1, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = y0; y < y1; y += 4)
            for (int x = x0; x < x1; x += 4) { var c = p[x, y]; r += c.R; g += c.G; b += c.B; n++; }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>
    /// Sum of the three channel differences, from 0 to 765: (10, 20, 30) and (40, 20, 10) are 30 +
    /// 0 + 20 = 50 apart.
    /// </summary>
    private static int Distance((int r, int g, int b) a, (int r, int g, int b) b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    [WindowFact]
    public void Each_time_of_day_and_rain_with_fog_light_the_scene_differently()
    {
        var w = Shots.NewWorld(() => BuildScene());
        using var host = Shots.OpenWindow();
        var shots = new List<string>();
        foreach (var (time, weather, fog, name) in new[]
        {
            (TimeOfDay.Morning, WeatherType.Normal, false, "morning.png"),
            (TimeOfDay.Afternoon, WeatherType.HeavyWind, false, "afternoon.png"),
            (TimeOfDay.Night, WeatherType.Normal, false, "night.png"),
            (TimeOfDay.Morning, WeatherType.Rain, true, "rain-fog.png"),
        })
        {
            WeatherController.instance!.ChangeTimeAndCondition(time, weather, fog);
            // The pictures are later picked by position: 0 morning, 1 afternoon, 2 night, 3 rain
            // with fog. A new case belongs at the end.
            shots.Add(Shoot(host, w, name, 40));
        }
        var pics = shots.Select(s => new Picture(s)).ToArray();
        try
        {
            // the sky at the top, the ground in the lower middle, the far hills near the horizon
            var sky = pics.Select(p => Mean(p, 100, 10, 1180, 60)).ToArray();
            var ground = pics.Select(p => Mean(p, 100, 600, 500, 700)).ToArray();
            // Compares the three clear pictures in pairs (0-1, 0-2, 1-2). Rain is left out, as it
            // shares its time of day with the first.
            for (int i = 0; i < 3; i++)
                for (int j = i + 1; j < 3; j++)
                {
                    Assert.True(Distance(sky[i], sky[j]) > 40, $"sky {i} {sky[i]} vs {j} {sky[j]}");
                    Assert.True(Distance(ground[i], ground[j]) > 25, $"ground {i} {ground[i]} vs {j} {ground[j]}");
                }
            // night is dark
            Assert.True(ground[2].r + ground[2].g + ground[2].b < ground[0].r + ground[0].g + ground[0].b - 120, $"night ground {ground[2]}");
            // fog: the far country takes the fog colour
            var fog = WeatherProfileSO.ToColor(WeatherController.instance!.allWeatherConditions[0].fogColor);
            var far = Mean(pics[3], 760, 160, 1160, 190);
            var fogRgb = ((int)(fog.R * 255), (int)(fog.G * 255), (int)(fog.B * 255));
            Assert.True(Distance(far, fogRgb) < 60, $"far country in fog {far}, fog {fogRgb}");
            // The same area in the clear morning must be further from the fog colour: if the foggy
            // one is 20 away, the clear one must be over 50. Hills that had that colour anyway
            // would not pass.
            Assert.True(Distance(Mean(pics[0], 760, 160, 1160, 190), fogRgb) > Distance(far, fogRgb) + 30, "fog makes a difference");
        }
        finally { foreach (var p in pics) p.Dispose(); }
    }

    [WindowFact]
    public void Goods_ride_on_a_flat_bed()
    {
        VehicleSwitcher switcher = null!;
        var w = Shots.NewWorld(() => switcher = BuildScene());
        using var host = Shots.OpenWindow();
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Afternoon, WeatherType.Normal, false);
        var cargo = switcher.ActiveVehicle!.GetComponent<CarAddOnAndLoadGoodsController>()!;
        Shots.Run(w, host, 20);
        // The bed goes on before the goods, with 0.6 s of frames between the two steps.
        cargo.Attach(AddOnType.FlatBed);
        Shots.Run(w, host, 36);
        cargo.LoadGoods(CargoBuilder.Crate, 3);
        var path = Shoot(host, w, "goods.png", 150);
        // the crates stay on the truck
        var truck = switcher.ActiveVehicle!.Transform.Position;
        // A crate counts when it is higher than the truck's origin and within 4 units of it on the
        // ground plane. After 2.5 s, two of the three must still be there.
        int onBoard = cargo.CurrentGoodsLoaded.Count(g => g!.Transform.Position.Y > truck.Y && Vector2.Distance(new(g.Transform.Position.X, g.Transform.Position.Z), new(truck.X, truck.Z)) < 4);
        Assert.True(onBoard >= 2, $"{onBoard} crates on the bed");
        using (var pic = new Picture(path)) Assert.True(pic.Width == 1280);
    }
}
