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
public sealed class WorldLookWindowTests
{
    private static string Shoot(RaylibHost host, World w, string name)
    {
        var path = Shots.Png(name);
        host.Screenshot(path);
        Shots.Run(w, host, 1);
        return path;
    }

    private static bool Gold(Raylib_cs.Color c) => c.R > 190 && c.G > 120 && c.B < 110 && c.R > c.B + 110;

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
            coin = WorldPropsBuilder.BuildCoin(new GameObject("Coins").Transform, shared, t.Position + t.Right * 8f + new Vector3(0, 0.1f, 0));
            far = WorldPropsBuilder.BuildCoin(new GameObject("Coins").Transform, shared, t.Position + t.Forward * 9f + t.Right * 2.5f + new Vector3(0, 0.1f, 0));
        });
        using var host = Shots.OpenWindow();
        var shots = new List<string>();
        foreach (var time in new[] { TimeOfDay.Morning, TimeOfDay.Night })
        {
            WeatherController.instance!.ChangeTimeAndCondition(time, WeatherType.Normal, false);
            Shots.Run(w, host, 10);
            rig.Chase();
            Shots.Run(w, host, 1);
            shots.Add(Shoot(host, w, $"coin-{time}.png"));
        }
        var at = rig.Screen(far.Transform.Position);
        foreach (var s in shots)
            using (var p = new Picture(s))
                Assert.True(Count(p, at.X - 14, at.Y - 14, at.X + 14, at.Y + 14, Gold) > 60, $"the coin ahead reads gold in {s}");

        // the pick-up: sparks over the roof, where the sky or far ground is not gold
        var roof = rig.Screen(rig.Vehicle.Transform.Position + new Vector3(0, CoinLook.BurstHeight + 1f, 0));
        coin.PlayEffectWhenCollect();
        Shots.Run(w, host, 12);
        var burst = Shoot(host, w, "coin-burst.png");
        using (var p = new Picture(burst))
        {
            int sparks = Count(p, roof.X - 120, roof.Y - 120, roof.X + 120, roof.Y + 60, Gold);
            using var before = new Picture(shots[1]);
            int none = Count(before, roof.X - 120, roof.Y - 120, roof.X + 120, roof.Y + 60, Gold);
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
        var dry = Shoot(host, w, "dry.png");
        WeatherController.instance!.ChangeTimeAndCondition(TimeOfDay.Morning, WeatherType.Rain, false);
        Shots.Run(w, host, 40);
        var wet = Shoot(host, w, "rain.png");
        // where the rain changed the picture: runs of changed pixels are long down the screen and short across it
        using (var a = new Picture(dry)) using (var b = new Picture(wet))
        {
            bool Drop(int x, int y)
            {
                var c0 = a[x, y]; var c1 = b[x, y];
                return c1.R + c1.G + c1.B > c0.R + c0.G + c0.B + 24;
            }
            long across = 0, down = 0, runsAcross = 0, runsDown = 0;
            int widest = 0;
            for (int y = 40; y < 680; y += 3)
                for (int x = 0, run = 0; x < 1280; x++)
                {
                    if (Drop(x, y)) { run++; continue; }
                    if (run > 0) { across += run; runsAcross++; widest = Math.Max(widest, run); run = 0; }
                }
            for (int x = 0; x < 1280; x += 3)
                for (int y = 40, run = 0; y < 680; y++)
                {
                    if (Drop(x, y)) { run++; continue; }
                    if (run > 0) { down += run; runsDown++; run = 0; }
                }
            Assert.True(runsAcross > 200, $"{runsAcross} drops seen");
            double meanAcross = across / (double)runsAcross, meanDown = down / (double)Math.Max(1, runsDown);
            Assert.True(meanDown > 2.5 * meanAcross, $"streaks: {meanDown:F1} px down against {meanAcross:F1} px across");
            Assert.True(widest < 30, $"no big discs: the widest drop is {widest} px");
        }
    }
}
