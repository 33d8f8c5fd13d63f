/*
 * Creates the main scene's widgets in code, on one canvas, and gathers the ones that navigation
 * needs in the UINavigation object that Build returns. Build runs the private builders in drawing
 * order, since later children of the canvas lie over earlier ones, and carries objects from one
 * step to the next: the display to its controls, the fuel booster button and the result panels to
 * the tutorial overlay. The navigation object is filled in piece by piece, so it is ready to read
 * only once Build has returned. Filled, Dial and Warning are shared helpers for the in-level
 * display.
 */
using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.Tweening;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The main scene's screens: menu, in-level display, result panels, settings, tutorial overlay and the fade.</summary>
public static class MainUiBuilder
{
    /// <summary>
    /// The one colour defined here; the three below come from UiBuilder, so they follow its
    /// palette. The alpha of 0.85 lets a little of the scene show through the plates, and the
    /// menu's title plate replaces it through WithAlpha.
    /// </summary>
    private static readonly Color Dark = new(0.07f, 0.1f, 0.12f, 0.85f);
    private static readonly Color Green = UiBuilder.GoColor;
    private static readonly Color Red = UiBuilder.StopColor;
    private static readonly Color Blue = UiBuilder.InfoColor;

    public static UINavigation Build()
    {
        var canvasGo = UiBuilder.Canvas("Canvas", 10);
        var canvas = canvasGo.Transform;
        var nav = new GameObject("UINavigation").AddComponent<UINavigation>();

        // the in-level display and its controls come first so that the menu and the panels draw over them
        var display = BuildDisplay(canvas);
        CoinLook.PickUpText(display.Transform);
        // Needs the finished display, because it attaches a LinkedPanel to it and looks up its
        // GamePlayUIController. The fuel booster button comes back as an out value because the
        // tutorial overlay, built last but one, has to point at it.
        var controls = BuildControls(canvas, nav, display, out var fuelBoosterButton);
        BoosterUiBuilder.BuildBoosterOfferPopUp(canvas);
        var menu = BuildMenu(canvas, nav);
        nav.WinPannel = BuildResultPanel(canvas, win: true);
        BoosterUiBuilder.BuildLuckyWheel(nav.WinPannel);
        nav.FailedPannel = BuildResultPanel(canvas, win: false);
        BoosterUiBuilder.BuildLuckyWheel(nav.FailedPannel);
        // the level ends with a result panel: the controls go
        foreach (var panel in new[] { nav.WinPannel, nav.FailedPannel })
        {
            // The link sits on the panel that is watched and points at the controls that react.
            // BuildControls puts another on the display without hideWhenShown, so the one controls
            // object answers to three panels: it shows with the display and hides when either
            // result panel opens.
            var link = panel.AddComponent<LinkedPanel>();
            link.linked = controls;
            link.hideWhenShown = true;
        }
        nav.setting_Panel = SettingsUiBuilder.Build(canvas);
        // Runs after the controls and both result panels because it takes references to them. Its
        // place near the end also puts the dimming overlay above all of them, with only the fade
        // on top.
        BuildTutorialOverlay(canvas, fuelBoosterButton, nav.WinPannel, nav.FailedPannel);
        BuildFade(canvas, nav);

        nav.gamePlay_Panel = display;
        nav.menuAndTutorial_Panel = menu;
        return nav;
    }

    /// <summary>
    /// Stores the menu's buttons and coin label in nav and returns the panel itself, which Build
    /// assigns. Anchors run from (0, 0) at the top left to (1, 1) at the bottom right with y
    /// growing downwards, so widgets held to the bottom or right edge take negative offsets.
    /// </summary>
    private static GameObject BuildMenu(Transform canvas, UINavigation nav)
    {
        var menu = new GameObject("MenuAndTutorial_Panel", canvas);
        menu.AddComponent<UIRect>().Stretch();
        // the title on a dark plate that fades out downwards, underlined in the palette's amber
        var plate = UiBuilder.Panel(menu.Transform, "TitlePlate", Dark.WithAlpha(0.8f), new(0.5f, 0f), new(0, 88), new(760, 100));
        plate.GetComponent<Image>()!.RoundedCorners = true;
        plate.GetComponent<Image>()!.Gradient = Dark.WithAlpha(0.35f);
        UiBuilder.Title(menu.Transform, "Title_Txt", "KELPSTONE RUN", 80, new(0.5f, 0f), new(0, 84), new(900, 100));
        UiBuilder.Panel(menu.Transform, "TitleStripe", UiBuilder.ButtonColor, new(0.5f, 0f), new(0, 176), new(220, 7)).GetComponent<Image>()!.RoundedCorners = true;
        var coins = UiBuilder.Panel(menu.Transform, "Coins", Dark, new(1f, 0f), new(-30, 30), new(260, 64));
        coins.GetComponent<Image>()!.RoundedCorners = true;
        UiBuilder.Icon(coins.Transform, "CoinIcon", Icons.Coin, new(0f, 0.5f), new(12, 0), new(44, 44));
        // Right-aligned, so a longer amount grows leftwards towards the icon while its last digit
        // stays in place.
        nav.currentCoin_Txt = UiBuilder.Text(coins.Transform, "CurrentCoin_Txt", "0", 34, new(1f, 0.5f), new(-16, 0), new(150, 50), TextAlignment.Right);
        nav.currentCoin_Txt.Weight = FontWeight.SemiBold;

        // The START button is kept in the field named tutorial_Btn; look there when following what
        // a press on START does.
        nav.tutorial_Btn = UiBuilder.Button(menu.Transform, "Start_Btn", "START", new(0.5f, 1f), new(0, -290), new(340, 96), Green);
        // The garage and upgrade fields hold collections, hence the brackets round a single
        // button. The row of three is centred: buttons 230 wide at x = -260, 0 and 260 leave gaps
        // of 30.
        nav.goToGarage_Btn = [UiBuilder.Button(menu.Transform, "Garage_Btn", "GARAGE", new(0.5f, 1f), new(-260, -170), new(230, 76))];
        nav.goToUpgrade_Btn = [UiBuilder.Button(menu.Transform, "Upgrade_Btn", "UPGRADE", new(0.5f, 1f), new(0, -170), new(230, 76))];
        nav.goToShop_Btn = UiBuilder.Button(menu.Transform, "Shop_Btn", "SHOP", new(0.5f, 1f), new(260, -170), new(230, 76));
        nav.setting_Btn = UiBuilder.IconButton(menu.Transform, "Setting_Btn", Icons.Settings, new(0f, 0f), new(30, 30), new(72, 64), Blue);
        return menu;
    }

    /// <summary>The read-outs of the in-level display: level, objective, speed, fuel, time and the fuel warnings.
    /// Hiding the display scales it up past the screen's edges.</summary>
    private static GameObject BuildDisplay(Transform canvas)
    {
        var display = new GameObject("GamePlay_Panel", canvas);
        display.AddComponent<UIRect>().Stretch();
        // Hidden before the controller is attached, so the controller's label and image fields are
        // filled in below while the display is still off.
        display.SetActive(false);
        var ui = display.AddComponent<GamePlayUIController>();

        var top = UiBuilder.Panel(display.Transform, "TopBar", Dark, new(0.5f, 0f), new(0, 12), new(860, 92));
        top.GetComponent<Image>()!.RoundedCorners = true;
        ui.currentLevel_Txt = UiBuilder.Text(top.Transform, "CurrentLevel_Txt", "Level: 1", 30, new(0f, 0f), new(20, 8), new(240, 40), TextAlignment.Left);
        ui.currentLevel_Txt.Weight = FontWeight.SemiBold;
        ui.timePassed_Txt = UiBuilder.Text(top.Transform, "TimePassed_Txt", "00:00", 30, new(1f, 0f), new(-20, 8), new(160, 40), TextAlignment.Right);
        ui.timePassed_Txt.Weight = FontWeight.SemiBold;
        ui.levelObjective_Txt = UiBuilder.Text(top.Transform, "LevelObjective_Txt", "", 17, new(0.5f, 1f), new(0, -8), new(840, 36));

        // speed: number and dial
        var speed = UiBuilder.Panel(display.Transform, "Speedometer", Dark, new(0f, 0f), new(20, 20), new(170, 170));
        speed.GetComponent<Image>()!.RoundedCorners = true;
        // a 270° gauge arc from the lower left over the top to the lower right, over its dark track
        Dial(Filled(speed.Transform, "SpeedometerTrack", new Color(0.25f, 0.29f, 0.33f), FillMethod.Radial360, new(0.5f, 0.5f), Vector2.Zero, new(148, 148))).FillAmount = 1;
        // Same centre, size and arc as the track above, and added after it, so it covers the track
        // as far as it is filled. The track is set to 1 for good, while this one keeps the 0 that
        // Filled gives it until its fill is changed through the controller's field.
        ui.speedometerFill_Img = Dial(Filled(speed.Transform, "SpeedometerFill_Img", Green, FillMethod.Radial360, new(0.5f, 0.5f), Vector2.Zero, new(148, 148)));
        ui.currentSpeed_Txt = UiBuilder.Text(speed.Transform, "CurrentSpeed_Txt", "0", 40, new(0.5f, 0.5f), new(0, -6), new(100, 50));
        ui.currentSpeed_Txt.Weight = FontWeight.Bold;
        UiBuilder.Text(speed.Transform, "SpeedUnit_Txt", "m/s", 18, new(0.5f, 0.5f), new(0, 28), new(100, 24));

        // fuel: percentage, bar and warnings
        var fuel = UiBuilder.Panel(display.Transform, "Fuel", Dark, new(0f, 0f), new(20, 200), new(330, 70));
        fuel.GetComponent<Image>()!.RoundedCorners = true;
        UiBuilder.Icon(fuel.Transform, "FuelIcon", Icons.Fuel, new(0f, 0.5f), new(22, 0), new(46, 46), UiBuilder.ButtonColor);
        // The bar's empty background uses the same anchor, offset and size as the fill on the next
        // line, so move or resize the two together or the fill will no longer cover it.
        UiBuilder.Panel(fuel.Transform, "FuelBack", new Color(0.2f, 0.22f, 0.24f), new(0f, 0.5f), new(90, 0), new(160, 26));
        ui.fuelFill_Img = Filled(fuel.Transform, "FuelFill_Img", UiBuilder.ButtonColor, FillMethod.Horizontal, new(0f, 0.5f), new(90, 0), new(160, 26));
        ui.currentFuel_Txt = UiBuilder.Text(fuel.Transform, "CurrentFuel_Txt", "100%", 26, new(1f, 0.5f), new(-12, 0), new(70, 36), TextAlignment.Right);
        // Both warnings are children of the display, so they disappear with it. They can show
        // together: their offsets are 60 apart and each is 56 high, which leaves 4 between them.
        ui.fuelShortageWarning_FB = Warning(display.Transform, "FuelShortageWarning", "LOW FUEL!", UiBuilder.ButtonColor, new(0, 130));
        ui.fuelDepleted_FB = Warning(display.Transform, "FuelDepletedWarning", "OUT OF FUEL!", Red, new(0, 190));

        return display;
    }

    /// <summary>
    /// The level's controls: give up, the booster buttons, the all-wheel-drive switch, the drive control and the
    /// pedal. They lie beside the display, not in it, so that hiding the display leaves them on screen; they show
    /// with the display (created before the level's start is raised, as its children were) and go with it or
    /// when a result panel opens.
    /// </summary>
    private static GameObject BuildControls(Transform canvas, UINavigation nav, GameObject display, out Button? fuelBoosterButton)
    {
        var controls = new GameObject("GamePlayControls_Panel", canvas);
        controls.AddComponent<UIRect>().Stretch();
        controls.SetActive(false);
        display.AddComponent<LinkedPanel>().linked = controls;

        nav.skip_Btn = UiBuilder.Button(controls.Transform, "Skip_Btn", "GIVE UP", new(1f, 0f), new(-20, 20), new(170, 56), Red);
        // The same button is held twice, by the navigation and by the display's controller, so
        // replacing it means updating both.
        display.GetComponent<GamePlayUIController>()!.skip_Btn = nav.skip_Btn;
        var boosterPlace = new GameObject("BoosterButtons", controls.Transform);
        boosterPlace.AddComponent<UIRect>().At(new(1f, 0.5f), new(-20, -60), new(120, 260));
        fuelBoosterButton = BoosterUiBuilder.BuildBoosterButtons(boosterPlace.Transform).Fuel.fuelBooster_Btn;
        BuildAwdButton(controls.Transform);

        var drive = DriveControlsBuilder.Build(controls.Transform);
        // The pedal object must carry a Button: the exclamation mark only silences the compiler
        // and does not check for null.
        BoosterUiBuilder.AddGearAnalytics(drive.Pedal.GetComponent<Button>()!);
        return controls;
    }

    /// <summary>The all-wheel-drive switch: one button with an on and an off face.</summary>
    private static void BuildAwdButton(Transform parent)
    {
        // The button's own caption is left empty because the two faces laid over it carry the text
        // and icon.
        var button = UiBuilder.Button(parent, "DifferentialToggle_Btn", "", new(0f, 0.5f), new(20, -40), new(130, 90), Dark);
        var toggle = button.GameObject.AddComponent<DifferentialToggleController>();
        toggle.differentialToggle_Btn = button;
        GameObject Face(string name, string text, Color color, bool on)
        {
            var face = UiBuilder.Panel(button.Transform, name, color);
            // The face covers the button, so it must not take presses itself; they go to the
            // button underneath.
            face.GetComponent<Image>()!.RaycastTarget = false;
            face.GetComponent<Image>()!.RoundedCorners = true;
            UiBuilder.Icon(face.Transform, "Icon", Icons.AllWheelDrive, new(0.5f, 0f), new(0, 8), new(46, 46));
            var caption = UiBuilder.Text(face.Transform, "Text", text, 20, new(0.5f, 1f), new(0, -6), new(120, 28));
            caption.Weight = FontWeight.SemiBold;
            face.SetActive(on);
            return face;
        }
        // Exactly one face starts visible, the off one, so the switch first reads AWD OFF. Keep
        // the two flags opposite, or both faces show at once or neither does.
        toggle.active = Face("AwdOn", "AWD ON", Green, on: false);
        toggle.inactive = Face("AwdOff", "AWD OFF", new Color(0.35f, 0.38f, 0.4f), on: true);
    }

    /// <summary>
    /// Builds either result panel, hidden. The win flag picks the object name, title, title colour,
    /// rows and handler component; the box and the claim button are common to both, and each
    /// handler receives the button in claimDefault_Btn.
    /// </summary>
    private static GameObject BuildResultPanel(Transform canvas, bool win)
    {
        var panel = UiBuilder.Panel(canvas, win ? "WinPannel" : "FailedPannel", Dark);
        panel.SetActive(false);
        var box = UiBuilder.Panel(panel.Transform, "Box", UiBuilder.PanelColor, new(0.5f, 0.5f), Vector2.Zero, new(620, 460));
        box.GetComponent<Image>()!.RoundedCorners = true;
        UiBuilder.Title(box.Transform, "Title_Txt", win ? "LEVEL COMPLETE!" : "LEVEL FAILED", 56, new(0.5f, 0f), new(0, 30), new(600, 80), color: win ? Green : Red);
        // Adds one line of the table, caption on the left and value on the right at the same
        // height, and returns only the value label for the handler to keep. Object names come from
        // the first argument: "Reward" gives "RewardCaption" and "Reward_Txt".
        TextLabel Row(string name, string caption, float y)
        {
            UiBuilder.Text(box.Transform, name + "Caption", caption, 28, new(0f, 0f), new(60, y), new(260, 40), TextAlignment.Left);
            return UiBuilder.Text(box.Transform, name + "_Txt", "0", 30, new(1f, 0f), new(-60, y), new(220, 40), TextAlignment.Right);
        }
        var claim = UiBuilder.Button(box.Transform, "ClaimDefault_Btn", "CLAIM", new(0.5f, 1f), new(0, -30), new(280, 80), Green);
        if (win)
        {
            var h = panel.AddComponent<LevelCompleteHandler>();
            h.reward_Txt = Row("Reward", "Reward", 140);
            h.bonnus_Txt = Row("Bonus", "Bonus", 190);
            h.totalMoneyEared_Txt = Row("TotalMoneyEared", "Total", 250);
            h.claimDefault_Btn = claim;
        }
        else
        {
            // One row more than the win panel, so it starts higher: 120, 170, 220 and 270 against
            // 140, 190 and 250. Rows are 40 high, so steps of 50 leave 10 between them.
            var h = panel.AddComponent<LevelFailedHandler>();
            h.totalTravelDistance_Txt = Row("TotalTravelDistance", "Distance", 120);
            h.reward_Txt = Row("Reward", "Reward", 170);
            h.bonnus_Txt = Row("Bonus", "Bonus", 220);
            h.totalMoneyEared_Txt = Row("TotalMoneyEared", "Total", 270);
            h.claimDefault_Btn = claim;
        }
        return panel;
    }

    private static void BuildTutorialOverlay(Transform canvas, Button? fuelBoosterButton, params GameObject[] resultPanels)
    {
        // The controller gets an object of its own outside the overlay, so switching the overlay
        // off does not switch the controller off with it.
        var tutorial = new GameObject("TutorialController").AddComponent<TutorialController>();
        var overlay = UiBuilder.Panel(canvas, "TutorialFocus", new Color(0, 0, 0, 0.7f));
        var hole = new GameObject("Hole", overlay.Transform);
        // The hole is given no position or size here; the controller gets it as unMaskTarget, and
        // the hint arrow is tied to the same object.
        hole.AddComponent<UIRect>();
        tutorial.unMaskTarget = hole.AddComponent<Unmask>();
        tutorial.focusObject = overlay;
        UiBuilder.HintArrow(overlay.Transform, tutorial.unMaskTarget);
        UiBuilder.Text(overlay.Transform, "Hint_Txt", "Tap here for a free fuel booster!", 30, new(0.5f, 0.5f), new(0, -120), new(800, 50));
        overlay.SetActive(false);
        tutorial.fuel_Tutorial_Btn = fuelBoosterButton;
        // Holds the panels in the order Build passes them, win then failed. The booster button set
        // above may be null, as its type allows.
        tutorial.closeWhenShown = resultPanels;
    }

    /// <summary>The screen-off and screen-on transitions: a black image fading in and out.</summary>
    private static void BuildFade(Transform canvas, UINavigation nav)
    {
        // Starts fully transparent and ignores presses, so although it lies over the whole canvas
        // it neither shows nor blocks anything until the screen-off feedback plays.
        var fade = UiBuilder.Panel(canvas, "ScreenFade", Color.Black.WithAlpha(0));
        var image = fade.GetComponent<Image>()!;
        image.RaycastTarget = false;
        var off = new GameObject("ScreenOff_FB").AddComponent<FeedbackPreset>();
        // while the screen goes dark on the way out, it takes every press: a burst of clicks ends where the first led
        off.Add(new ActionFeedback(() => { Tween.Kill(image); image.RaycastTarget = true; image.TweenAlpha(1f, 0.5f); }));
        var on = new GameObject("ScreenOn_FB").AddComponent<FeedbackPreset>();
        // The running tween is killed first; otherwise a screen-on played before the screen-off
        // fade had ended would leave two tweens writing the same alpha. Presses pass through again
        // at once, not only when the picture has cleared.
        on.Add(new ActionFeedback(() => { Tween.Kill(image); image.RaycastTarget = false; image.TweenAlpha(0f, 0.5f); }));
        nav.screenOff_FB = off;
        nav.screenOn_FB = on;
    }

    /// <summary>
    /// Makes an image that is drawn only as far as its FillAmount. It starts at 0, so a caller that
    /// wants it visible straight away has to raise the amount, as the speedometer's track does.
    /// </summary>
    private static Image Filled(Transform parent, string name, Color color, FillMethod method, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        UiBuilder.Rect(go, anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillAmount = 0;
        return img;
    }

    /// <summary>
    /// Changes the given image and returns the same one, so the call can wrap Filled, whose method
    /// must be radial for these settings to matter. An arc of 270 leaves a gap of 90, and the
    /// offset of 45 is half of that, which centres the gap at the bottom. Changing the arc means
    /// changing the offset too: an arc of 240 would need 60.
    /// </summary>
    private static Image Dial(Image arc)
    {
        arc.FillOrigin = 2;
        arc.RadialOffset = 45;
        arc.RadialArc = 270;
        arc.RadialHole = 0.74f;
        arc.RaycastTarget = false;
        return arc;
    }

    private static GameObject Warning(Transform parent, string name, string text, Color color, Vector2 pos)
    {
        var go = UiBuilder.Panel(parent, name, Dark, new(0.5f, 0f), pos, new(420, 56));
        go.GetComponent<Image>()!.RoundedCorners = true;
        // The zero anchor, position and size are only fillers: Stretch below makes the label fill
        // the plate.
        var label = UiBuilder.Text(go.Transform, "Text", text, 32, Vector2.Zero, Vector2.Zero, Vector2.Zero, color: color);
        label.Weight = FontWeight.Bold;
        label.GetComponent<UIRect>()!.Stretch();
        go.SetActive(false);
        // Added once the warning is already hidden, so the delay is set before the warning is
        // first shown.
        go.AddComponent<AutoSetInactive>().delay = 3f;
        return go;
    }
}
