using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Engine.RaylibHost;
using Engine.UI;
using Engine.Vehicles;
using Game;
using Game.Scenes;
using Color = Engine.Color;

namespace Window.Tests;

/// <summary>What a player sees of buttons that cannot be pressed, and of hints that must not hide the way on.</summary>
[Collection(WindowCollection.Name)]
public sealed class DeadEndWindowTests
{
    private static readonly Color Orange = new(0.96f, 0.62f, 0.13f);

    [WindowFact]
    public void A_button_that_cannot_be_pressed_is_drawn_dimmed_with_everything_on_it_and_lights_up_again()
    {
        Button live = null!, dead = null!;
        var w = Shots.NewWorld(() =>
        {
            Shots.AddCamera(new Vector3(0, 1, -5), Vector3.Zero);
            var canvas = Shots.AddCanvas();
            Button Make(string name, float x)
            {
                var img = Shots.AddUI<Image>(canvas, name, Vector2.Zero, new Vector2(x, 100), new Vector2(300, 160));
                img.Color = Orange;
                var label = new GameObject("Label", img.Transform);
                label.AddComponent<UIRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
                var text = label.AddComponent<Image>();
                text.Color = Color.White;
                text.RaycastTarget = false;
                return img.GameObject.AddComponent<Button>();
            }
            live = Make("Live", 100);
            dead = Make("Dead", 600);
            dead.Interactable = false;
        });
        var first = Shots.Png("dimmed.png");
        var second = Shots.Png("lit.png");
        using (var host = Shots.OpenWindow())
        {
            Shots.Run(w, host, 3);
            host.Screenshot(first);
            Shots.Run(w, host, 1);
            dead.Interactable = true;
            Shots.Run(w, host, 2);
            host.Screenshot(second);
            Shots.Run(w, host, 1);
        }
        using (var pic = new Picture(first))
        {
            // the live button in its colours; the dead one greyer and darker, its white label too
            Picture.Near(Orange, pic[130, 120], 4, "live button");
            Picture.Near(Color.White, pic[250, 180], 4, "live label");
            var body = pic[630, 120];
            Assert.True(body.R < 160 && body.R - body.B < 60, $"dead button ({body.R},{body.G},{body.B}) is dimmed");
            var label = pic[750, 180];
            Assert.True(label.R < 180 && label.R > body.R, $"dead label ({label.R},{label.G},{label.B}) is dimmed and still readable");
        }
        using (var pic = new Picture(second))
            Picture.Near(Orange, pic[630, 120], 4, "the button lights up once it can be pressed");
    }

    /// <summary>A first launch's saved progress, changed as the test needs (the game made it, headless).</summary>
    private static void PrepareSave(string dir, Action<JsonObject> change)
    {
        var (exit, stderr) = WindowGame.Run(dir, "at 0 quit", "--headless");
        Assert.True(exit == 0, stderr);
        var file = WindowGame.DataDir(dir) + "KelpstoneRun.Json";
        var save = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        save["sessionCount"] = 0; // a first launch again: no app-open advertisement over the loading screen
        change(save);
        File.WriteAllText(file, save.ToJsonString());
    }

    /// <summary>The highest channel value in a rectangle.</summary>
    private static int Brightest(Picture pic, int x0, int y0, int x1, int y1)
    {
        int m = 0;
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) { var c = pic[x, y]; m = Math.Max(m, Math.Max(c.R, Math.Max(c.G, c.B))); }
        return m;
    }

    /// <summary>Pixels in a rectangle whose every channel is above 220 (white text).</summary>
    private static int White(Picture pic, int x0, int y0, int x1, int y1) =>
        Count(pic, x0, y0, x1, y1, c => c.R > 220 && c.G > 220 && c.B > 220);

    private static int Count(Picture pic, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (match(pic[x, y])) n++;
        return n;
    }

    [WindowFact]
    public void The_garage_dims_the_trucks_the_mission_refuses_and_marks_the_open_tabs()
    {
        var dir = WindowGame.NewDir();
        // the third mission allows the hauler (3) but not the scout (1), both in the rugged list
        PrepareSave(dir, s => { s["currentLevelIndex"] = 2; s["currentCarIndex"] = 3; });
        var (exit, stderr) = WindowGame.Run(dir, $"""
            at 8.8 click UINavigation.goToGarage_Btn[0]
            at 11 screenshot {Shots.Png("garage-choice.png")}
            at 11.2 click NavigationGarageController.gotoUpgradePanel_Btn
            at 12 screenshot {Shots.Png("garage-upgrades.png")}
            at 12.1 quit
            """);
        Assert.True(exit == 0, stderr);
        using (var pic = new Picture(Shots.Png("garage-choice.png")))
        {
            // the cards' truck pictures: the lit faces of the paint show bright on the allowed card only
            static bool BrightPaint(Raylib_cs.Color c) => c.R > 200 && c.R - c.B > 120;
            int hauler = Count(pic, 1008, 256, 1210, 352, BrightPaint), scout = Count(pic, 760, 256, 962, 352, BrightPaint);
            Assert.True(hauler > 150, $"the allowed hauler's paint ({hauler} bright pixels)");
            Assert.True(scout < 10, $"the refused scout's paint is dimmed ({scout} bright pixels)");
            Assert.True(White(pic, 1040, 355, 1180, 385) > 40, "the allowed truck's name is white");
            Assert.Equal(0, White(pic, 790, 355, 930, 385));
            // the open type tab is the bright one
            var open = pic[985, 165];
            var shut = pic[813, 165];
            Assert.True(open.B > shut.B + 60, $"open tab ({open.R},{open.G},{open.B}) against a closed one ({shut.R},{shut.G},{shut.B})");
            // the screen tabs: the vehicle choice's has its mark
            Assert.True(White(pic, 440, 76, 600, 82) > 100, "the open screen's tab is marked");
            Assert.Equal(0, White(pic, 680, 76, 840, 82));
        }
        using (var pic = new Picture(Shots.Png("garage-upgrades.png")))
        {
            Assert.Equal(0, White(pic, 440, 76, 600, 82));
            Assert.True(White(pic, 680, 76, 840, 82) > 100, "the mark moved to the upgrades' tab");
        }
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void The_fuel_hint_lights_only_its_button_and_gives_way_to_the_fail_panel()
    {
        var dir = WindowGame.NewDir();
        string before = Shots.Png("hint-before.png"), hint = Shots.Png("hint-shown.png"), failed = Shots.Png("hint-failed.png");
        Vector2 fuelButton, claim;
        float fuelLeft;
        using (var game = new InProcessGame(dir, """
            at 9 click UINavigation.tutorial_Btn
            at 9.5 down DriveControl
            """))
        {
            game.RunTo(10);
            game.Screenshot(before);
            var fuelRect = EngineObject.FindFirstObjectOfType<FuelBoosterController>()!.fuelBooster_Btn!.GetComponent<UIRect>()!.ScreenRect;
            fuelButton = fuelRect.Center;
            fuelLeft = fuelRect.X;
            // the first time ever the tank falls to a tenth: the hint points at the fuel booster button
            InProcessGame.Fuel.currentFuelCapacity = InProcessGame.Fuel.initialFuelCapacity * 0.1f;
            game.RunTo(10.5);
            Assert.True(TutorialController.instance!.focusObject!.ActiveSelf);
            game.Screenshot(hint);
            // then the tank runs dry with the drive control held: the fail panel opens
            InProcessGame.Fuel.currentFuelCapacity = 0.05f;
            game.RunTo(12.5);
            var panel = EngineObject.FindFirstObjectOfType<LevelFailedHandler>();
            Assert.NotNull(panel);
            claim = panel.claimDefault_Btn!.GetComponent<UIRect>()!.ScreenRect.Center;
            game.Screenshot(failed);
        }
        using (var a = new Picture(before))
        using (var b = new Picture(hint))
        {
            // the hole: the button (now showing its gift) is drawn in full; the rest, the red give-up button among it, is darkened
            var inside = b[(int)fuelButton.X, (int)fuelButton.Y - 30];
            Assert.True(Math.Max(inside.R, Math.Max(inside.G, inside.B)) > 200, $"fuel button under the hole ({inside.R},{inside.G},{inside.B})");
            var giveUp0 = a[1175, 48];
            var giveUp1 = b[1175, 48];
            Assert.True(giveUp0.R > 150 && giveUp1.R < giveUp0.R / 2, $"the give-up button is dimmed ({giveUp0.R} -> {giveUp1.R})");
            // an amber arrow just left of the button points at it
            int arrow = Enumerable.Range(5, 95).Count(d => b[(int)fuelLeft - d, (int)fuelButton.Y] is { R: > 200, G: > 110, B: < 90 });
            Assert.True(arrow > 30, $"{arrow} pixels of the arrow beside the button");
        }
        using (var c = new Picture(failed))
        {
            // nothing over the fail panel: its CLAIM in its own bright green
            var green = c[(int)claim.X, (int)claim.Y - 20];
            Assert.True(green.G > 150 && green.G > green.R + 60, $"CLAIM ({green.R},{green.G},{green.B}) is not covered");
        }
        Directory.Delete(dir, true);
    }
}
