namespace Window.Tests;

/// <summary>The game itself in its window, run as the player runs it (a separate process with a script).</summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests
{
    [WindowFact]
    public void The_main_scene_switches_to_the_garage_and_back_in_the_window()
    {
        var dir = WindowGame.NewDir();
        var (exit, stderr) = WindowGame.Run(dir, $"""
            at 2 screenshot {Shots.Png("loading.png")}
            at 9 screenshot {Shots.Png("main.png")}
            at 9.5 click UINavigation.goToGarage_Btn[0]
            at 11 screenshot {Shots.Png("garage.png")}
            at 11.5 click NavigationGarageController.back_Btn[0]
            at 13 screenshot {Shots.Png("back.png")}
            at 13.5 quit
            """);
        Assert.True(exit == 0, stderr);
        using var loading = new Picture(Shots.Png("loading.png"));
        // the loading screen covers the scene at first
        Assert.True(loading[640, 100].B < 90 && loading[640, 650].G < 90, "loading screen");
        using var main = new Picture(Shots.Png("main.png"));
        using var garage = new Picture(Shots.Png("garage.png"));
        using var back = new Picture(Shots.Png("back.png"));
        // the main menu's green start button; the garage's green drive button; the menu again after coming back
        var start = main[640, 382];
        Assert.True(start.G > start.R + 60 && start.G > start.B + 60, $"start button ({start.R},{start.G},{start.B})");
        var drive = garage[50, 545];
        Assert.True(drive.G > drive.R + 60 && drive.G > drive.B + 60, $"drive button ({drive.R},{drive.G},{drive.B})");
        var tick = garage[808, 250];
        Assert.True(tick.G > tick.R + 60 && tick.G > tick.B + 60, $"tick of the chosen truck ({tick.R},{tick.G},{tick.B})");
        var pickup = garage[300, 378];
        Assert.True(pickup.R > 60 && pickup.R > 2 * pickup.G && pickup.R > 2 * pickup.B, $"the red pickup on the turntable ({pickup.R},{pickup.G},{pickup.B})");
        Assert.Equal(main[640, 382], back[640, 382]);
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void The_garage_shows_the_chosen_truck_on_its_lit_turntable_with_the_upgrade_screen()
    {
        var dir = WindowGame.NewDir();
        // a saved progress with coins and the upgrade tutorial seen, on its first launch
        var car = WindowGame.NewCar;
        var hauler = "{\"unlocked\":true,\"statsLevel\":[3,1,6,0],\"lastUpgradePrice\":[676,240,90,0]}";
        WindowGame.WriteFirstLaunchSave(dir, currentCarIndex: 3, currentMoney: 750, upgradeTutorialShowed: true, cars: [car, car, car, hauler, car, car]);
        var (exit, stderr) = WindowGame.Run(dir, $"""
            at 8.8 click UINavigation.goToUpgrade_Btn[0]
            at 11.5 screenshot {Shots.Png("upgrades.png")}
            at 11.7 quit
            """);
        Assert.True(exit == 0, stderr);
        using var shot = new Picture(Shots.Png("upgrades.png"));
        // the orange coin button of an affordable stat (grip, 99) and the purple advertisement button of the engine (879)
        var coinButton = shot[1155, 372];
        Assert.True(coinButton.R > 200 && coinButton.G > 120 && coinButton.B < 80, $"coin upgrade button ({coinButton.R},{coinButton.G},{coinButton.B})");
        var adButton = shot[1155, 175];
        Assert.True(adButton.B > adButton.G + 60 && adButton.R > adButton.G, $"advertisement button ({adButton.R},{adButton.G},{adButton.B})");
        // the engine's bar at level 3: three fifths filled
        var filled = shot[940, 168];
        var empty = shot[1040, 168];
        Assert.True(filled.R > filled.G + 60, $"filled bar step ({filled.R},{filled.G},{filled.B})");
        Assert.True(empty.R < 90 && empty.G < 90, $"empty bar step ({empty.R},{empty.G},{empty.B})");
        // the chosen orange hauler stands lit on the turntable, left of the screen
        var cab = shot[250, 300];
        Assert.True(cab.R > 170 && cab.B < 90, $"the hauler's cab ({cab.R},{cab.G},{cab.B})");
        Directory.Delete(dir, true);
    }
}
