using RlColor = Raylib_cs.Color;

namespace Window.Tests;

/// <summary>
/// One run of the game in its window on the fixed step goes through every screen and level, keeping a screenshot
/// of each (artifacts/screenshots/ScreenLookWindowTests/); the tests read the look of each screen from them.
/// </summary>
public sealed class ScreenGallery
{
    /// <summary>The screenshots in the order the run takes them, each with the script lines that lead to it.</summary>
    public static readonly (string Name, string Before)[] Screens =
    [
        ("01-loading.png", "at 2"),
        ("02-menu.png", "at 9"),
        ("03-level-1.png", """
            at 9.1 key Alpha1
            at 10.4 click UINavigation.tutorial_Btn
            at 10.8 hold W
            at 12.6
            """),
        ("03-coin-pickup.png", """
            at 12.7 release W
            at 12.72 teleport CoinTriggerHandler
            at 12.88
            """),
        ("04-booster-offer.png", """
            at 12.9 teleport BoosterTrigger
            at 13.9
            """),
        ("05-advertisement.png", """
            at 14.1 click BoosterController.claimAds_Btn
            at 15.1
            """),
        ("06-area-entered.png", """
            at 15.3 close-ad
            at 15.7 teleport TargetObjective#0
            at 16.1
            """),
        ("06-win-panel.png", """
            at 18.7 teleport TargetObjective#1
            at 23.7 teleport TargetObjective#2
            at 28.7
            """),
        ("07-upgrades.png", """
            at 29.2 click LevelCompleteHandler.claimDefault_Btn
            at 32.5
            """),
        ("08-close-up-engine.png", "at 32.7 click CarUpgradeSystem.upgrade_Normal_Btns[0]\nat 34.9"),
        ("09-close-up-durability.png", "at 36 click CarUpgradeSystem.upgrade_Normal_Btns[1]\nat 38.2"),
        ("10-close-up-grip.png", "at 39.3 click CarUpgradeSystem.upgrade_Normal_Btns[2]\nat 41.5"),
        ("11-close-up-fuel.png", "at 42.6 click CarUpgradeSystem.upgrade_Normal_Btns[3]\nat 44.8"),
        ("12-garage-choice.png", "at 45 click NavigationGarageController.gotoSelectPanel_Btn\nat 45.5"),
        ("13-level-2.png", """
            at 45.7 click NavigationGarageController.back_Btn[0]
            at 48 key Alpha2
            at 49.3 click UINavigation.tutorial_Btn
            at 51.3
            """),
        ("14-level-3.png", "at 51.5 key Alpha3\nat 52.8 click UINavigation.tutorial_Btn\nat 54.8"),
        ("15-level-4.png", "at 55 key Alpha4\nat 56.3 click UINavigation.tutorial_Btn\nat 58.3"),
        ("16-level-5.png", "at 58.5 key Alpha5\nat 59.8 click UINavigation.tutorial_Btn\nat 61.8"),
        ("17-fail-panel.png", "at 62 click UINavigation.skip_Btn\nat 64"),
        ("18-settings.png", "at 64.2 key Alpha1\nat 65.5 click UINavigation.setting_Btn\nat 66"),
    ];

    private readonly Lazy<(int exit, string stderr)> run = new(() =>
    {
        var script = string.Join("\n", Screens.Select(s => $"{s.Before} screenshot {Shots.Png(s.Name)}")) + "\nat 66.2 quit\n";
        var dir = WindowGame.NewDir();
        // the developer keys jump between levels (and bring the coins that the upgrades spend)
        var result = WindowGame.Run(dir, script, "--developer");
        Directory.Delete(dir, true);
        return result;
    });

    /// <summary>Runs the game once (at the first test that asks), then gives the path of one of its screenshots.</summary>
    public string Shot(string name)
    {
        var (exit, stderr) = run.Value;
        Assert.True(exit == 0, stderr);
        return Shots.Png(name);
    }
}

[Collection(WindowCollection.Name)]
public sealed class ScreenLookWindowTests(ScreenGallery gallery) : IClassFixture<ScreenGallery>
{
    private static bool Red(RlColor c) => c.R > 110 && c.R > 2 * c.G && c.R > 2 * c.B;
    private static bool White(RlColor c) => c.R > 215 && c.G > 215 && c.B > 215;
    private static bool Green(RlColor c) => c.G > c.R + 60 && c.G > c.B + 40;

    private static List<(int x, int y)> Find(Picture pic, int x0, int y0, int x1, int y1, Func<RlColor, bool> match)
    {
        var found = new List<(int, int)>();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (match(pic[x, y])) found.Add((x, y));
        return found;
    }

    private static string Rgb(RlColor c) => $"({c.R},{c.G},{c.B})";

    [WindowFact]
    public void The_gallery_keeps_a_different_screenshot_of_every_screen_and_level()
    {
        var seen = new List<string>();
        foreach (var (name, _) in ScreenGallery.Screens)
        {
            using var pic = new Picture(gallery.Shot(name));
            Assert.Equal((1280, 720), (pic.Width, pic.Height));
            var sample = string.Concat(Enumerable.Range(0, 40).Select(k => Rgb(pic[32 * k, 18 * k])));
            Assert.DoesNotContain(sample, seen);
            seen.Add(sample);
        }
    }

    [WindowFact]
    public void The_loading_text_is_centred_under_the_title_and_over_the_bar()
    {
        using var pic = new Picture(gallery.Shot("01-loading.png"));
        var text = Find(pic, 200, 425, 1080, 468, White);
        Assert.True(text.Count > 100, "the loading text is drawn");
        int left = text.Min(p => p.x), right = text.Max(p => p.x);
        Assert.InRange((left + right) / 2, 640 - 25, 640 + 25);
    }

    [WindowFact]
    public void The_menu_frames_the_truck_between_the_title_and_the_start_button()
    {
        using var pic = new Picture(gallery.Shot("02-menu.png"));
        Assert.True(Find(pic, 0, 170, 1279, 334, Red).Count > 1500, "the red pickup stands between the title and the start button");
        Assert.True(Find(pic, 300, 95, 980, 168, Red).Count < 40, "no truck runs through the title");
        Assert.True(Find(pic, 380, 336, 900, 470, Red).Count < 40, "no truck behind or beside the start button");
        // a backdrop, not a level: no guide ribbon, objective ring or beacon behind the title
        Assert.True(Find(pic, 0, 95, 1279, 600, c => c.B > 170 && c.G > 170 && c.R < 130).Count < 20, "no cyan guide ribbon behind the menu");
        Assert.True(Find(pic, 0, 95, 1279, 330, c => c.R > 220 && c.G > 185 && c.B < 110).Count < 20, "no yellow ring or beacon behind the title");
    }

    [WindowFact]
    public void The_settings_box_is_opaque_and_starts_below_the_menu_title()
    {
        using var pic = new Picture(gallery.Shot("18-settings.png"));
        var box = new Engine.Color(0.09f, 0.14f, 0.17f);
        // over the start button, between the sound switch and the privacy button: the box's own colour
        Picture.Near(box, pic[590, 441], 3, "the box over the start button");
        Picture.Near(box, pic[640, 206], 3, "the box's top edge");
        var above = pic[640, 188];
        Assert.False(Math.Abs(above.R - 23) <= 3 && Math.Abs(above.G - 36) <= 3 && Math.Abs(above.B - 43) <= 3, "the title above stays clear");
    }

    [WindowFact]
    public void The_speed_dial_is_an_arc_from_its_lower_left_inside_its_round_track()
    {
        using var pic = new Picture(gallery.Shot("03-level-1.png"));
        // the dial's middle is (105, 105); its arc runs between radius 55 and 74 from the lower left, clockwise
        Assert.True(Green(pic[53, 142]), $"the arc starts at the lower left {Rgb(pic[53, 142])}");
        Assert.False(Green(pic[105, 41]), $"a part of the speed reaches no further than the top {Rgb(pic[105, 41])}");
        var track = pic[105, 41];
        Assert.True(track.R > 40 && Math.Abs(track.R - track.B) < 40, $"the empty track shows at the top {Rgb(track)}");
        Assert.False(Green(pic[36, 174]), "nothing is filled in the square's corner outside the round dial");
        Assert.False(Green(pic[82, 105]), "the dial's middle stays open for the number");
    }

    [WindowFact]
    public void The_booster_offer_title_keeps_clear_of_its_close_button()
    {
        using var pic = new Picture(gallery.Shot("04-booster-offer.png"));
        // the box at the upper right, beside the booster buttons: its close button in its top right corner
        var close = Find(pic, 1040, 110, 1135, 170, c => c.R > 180 && c.G < 100 && c.B < 100);
        Assert.True(close.Count > 200, "close button drawn");
        // the title's white up to the button (a title running under it would reach the button's edge)
        var title = Find(pic, 780, 118, close.Min(p => p.x) - 1, 162, White);
        Assert.True(title.Count > 200, "title drawn");
        Assert.True(title.Max(p => p.x) < close.Min(p => p.x) - 6, $"title ends at {title.Max(p => p.x)}, button starts at {close.Min(p => p.x)}");
    }

    [WindowFact]
    public void The_lucky_wheel_is_painted_under_the_whole_swing_of_its_needle_on_both_result_panels()
    {
        foreach (var name in new[] { "06-win-panel.png", "17-fail-panel.png" })
        {
            using var pic = new Picture(gallery.Shot(name));
            var hub = (x: 970, y: 366);
            // past both ends of the swing, 5° below the horizontal: the outer segments' blue
            foreach (var x in new[] { hub.x + 139, hub.x - 139 })
            {
                var c = pic[x, hub.y + 12];
                Assert.True(c.B > 200 && c.B > c.R + 80, $"{name}: wheel below the horizontal at x {x} {Rgb(c)}");
            }
            Assert.True(Green(pic[hub.x, hub.y - 120]), $"{name}: the x4 segment at the top");
            // the needle's white stays inside the wheel
            var needle = Find(pic, 760, 200, 1180, 410, White);
            Assert.NotEmpty(needle);
            Assert.All(needle, p => Assert.True(Math.Sqrt((p.x - hub.x) * (p.x - hub.x) + (p.y - hub.y) * (p.y - hub.y)) < 165, $"{name}: needle at {p}"));
        }
    }

    [WindowFact]
    public void Each_vehicle_card_shows_a_shaded_picture_of_its_truck()
    {
        using var pic = new Picture(gallery.Shot("12-garage-choice.png"));
        // the light trucks' panel: the red pickup and the blue flatbed
        var cards = new (string what, int x0, int x1, Func<RlColor, bool> paint)[]
        {
            ("pickup", 760, 962, Red),
            ("flatbed", 1008, 1210, c => c.B > 110 && c.B > c.R + 60 && c.B > c.G + 30),
        };
        foreach (var (what, x0, x1, paint) in cards)
        {
            var painted = Find(pic, x0, 256, x1, 352, paint);
            Assert.True(painted.Count > 250, $"{what}: {painted.Count} paint pixels");
            // a model lit from one side shows its paint in several shades, a flat swatch in one
            int shades = painted.Select(p => pic[p.x, p.y]).Select(c => (c.R / 24, c.G / 24, c.B / 24)).Distinct().Count();
            Assert.True(shades >= 3, $"{what}: {shades} shades of paint");
        }
    }

    [WindowFact]
    public void Each_upgrade_close_up_shows_its_part_left_of_the_upgrade_screen()
    {
        static bool Tyre(RlColor c) => c.R < 50 && c.G < 50 && c.B < 50;
        // the red paint, lit or in the shade of its far side
        static bool Paint(RlColor c) => c.R > 60 && c.R > 3 * c.G && c.R > 3 * c.B;
        // the part sits around the middle of the free view left of the screen, not under it
        foreach (var (name, part) in new (string, Func<RlColor, bool>)[]
                 { ("08-close-up-engine.png", Paint), ("09-close-up-durability.png", Paint), ("10-close-up-grip.png", Tyre), ("11-close-up-fuel.png", Paint) })
        {
            using var pic = new Picture(gallery.Shot(name));
            int around = Find(pic, 305, 298, 385, 378, part).Count;
            Assert.True(around > 0.3 * 81 * 81, $"{name}: {around} pixels of the part around the spot");
        }
        using var engine = new Picture(gallery.Shot("08-close-up-engine.png"));
        Assert.True(Find(engine, 690, 100, 715, 560, Red).Count < 200, "the engine's close-up keeps the truck clear of the screen's edge");
    }
}
