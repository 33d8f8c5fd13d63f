using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Cameras;
using Engine.Feedback;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Engine.Vehicles;

namespace Game.Scenes;

/// <summary>
/// Builds the garage scene: the showroom with the player's trucks parked on a lit turntable, the garage view and the
/// close-up cameras, the vehicle choice, the upgrade screen, the upgrade tutorial and the way back to the main scene.
/// </summary>
public static class GarageSceneBuilder
{
    public const string UpgradeAssetFile = "Garage/UpgradeStatControllerSO.json";

    private static readonly Color Dark = new(0.07f, 0.1f, 0.12f, 0.88f);
    private static readonly Color Row = new(0.13f, 0.18f, 0.22f, 0.95f);
    private static readonly Color Green = UiBuilder.GoColor;
    private static readonly Color Blue = UiBuilder.InfoColor;
    private static readonly Color Purple = UiBuilder.AdColor;
    private static readonly Color BarBack = new(0.22f, 0.25f, 0.28f);

    /// <summary>The vehicle types of the choice screen: tab caption and the vehicles of its list, in list order.</summary>
    private static readonly (string Caption, int[] Cars)[] Types =
    [
        ("LIGHT", [0, 2]),
        ("RUGGED", [1, 3]),
        ("HEAVY", [4, 5]),
    ];

    private static readonly (string Name, Color Color, Lazy<AudioClip> Sound)[] Stats =
    [
        ("ENGINE", new Color(0.9f, 0.35f, 0.2f), SoundBank.EngineUpgrade),
        ("DURABILITY", new Color(0.3f, 0.6f, 0.9f), SoundBank.DurabilityUpgrade),
        ("GRIP", new Color(0.35f, 0.8f, 0.4f), SoundBank.GripUpgrade),
        ("FUEL", new Color(0.95f, 0.75f, 0.2f), SoundBank.FuelUpgrade),
    ];

    /// <summary>Top of the turntable: the parked trucks stand on it.</summary>
    private const float DeckTop = 0.3f;

    public static void Build(SceneBuildContext ctx)
    {
        var preloader = new GameObject("ScenePreLoader").AddComponent<ScenePreLoader>();
        preloader.SceneName = GameScenes.MainSceneName;

        var director = BuildShowroom();
        var cars = BuildParkedCars();
        var cameras = new GameObject("GarageCameraAndEffectController").AddComponent<GarageCameraAndEffectController>();
        cameras.cameraBrain = director;
        BuildTurntableDrive(cars[0].Transform.Parent!, BuildCloseUps(cameras));

        var canvas = UiBuilder.Canvas("Canvas", 10).Transform;
        var nav = new GameObject("NavigationGarageController").AddComponent<NavigationGarageController>();
        // the vehicle choice wakes first: it settles which truck the upgrade screen works on
        var selection = new GameObject("GarageSelectionController").AddComponent<GarageSelectionController>();
        selection.cars = cars;
        selection.allLevels = LevelCopies();
        var upgrades = new GameObject("CarUpgradeSystem").AddComponent<CarUpgradeSystem>();
        upgrades.upgradeStatControllerSO = DataAssets.Load<UpgradeStatControllerSO>(UpgradeAssetFile);

        BuildTopBar(canvas, nav, upgrades);
        var selectPanel = BuildSelectPanel(canvas, selection);
        var upgradePanel = BuildUpgradePanel(canvas, upgrades);
        nav.selectPanel = selectPanel;
        nav.upgradePanel = upgradePanel;
        nav.panels = [selectPanel, upgradePanel];
        MarkWhenOpen(nav.gotoSelectPanel_Btn!, selectPanel);
        MarkWhenOpen(nav.gotoUpgradePanel_Btn!, upgradePanel);
        // above the banners at the bottom edge
        var drive = UiBuilder.Button(canvas, "Drive_Btn", "MAIN MENU", new(0f, 1f), new(24, -122), new(220, 70), Green);
        nav.back_Btn = [nav.back_Btn[0], drive];
        BuildTutorialOverlay(canvas, upgrades);
        nav.loadScene_FB = BuildFade(canvas);
        SceneFeedback.FillScene();
    }

    /// <summary>The garage's own copy of the level list: only each level's data asset is read here.</summary>
    private static LevelData[] LevelCopies()
    {
        var levels = new LevelData[LevelBuilder.Levels.Length];
        for (int i = 0; i < levels.Length; i++)
            levels[i] = new LevelData { levelInfo = DataAssets.Load<LevelInfoSO>($"Levels/Level_{i + 1}.json") };
        return levels;
    }

    // ---- the showroom -----------------------------------------------------------------------

    private static CameraDirector BuildShowroom()
    {
        RenderSettings.Reset();
        RenderSettings.Fog = false;
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.62f, 0.62f, 0.66f);
        RenderSettings.AmbientEquatorColor = new Color(0.42f, 0.4f, 0.4f);
        RenderSettings.AmbientGroundColor = new Color(0.26f, 0.24f, 0.22f);
        RenderSettings.SkyTopColor = new Color(0.16f, 0.17f, 0.2f);
        RenderSettings.SkyHorizonColor = new Color(0.24f, 0.25f, 0.28f);

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = new Color(0.12f, 0.13f, 0.15f);
        var director = camGo.AddComponent<CameraDirector>();
        director.DefaultBlend = 0.5f;
        var view = new GameObject("GarageView_Cam").AddComponent<VirtualCamera>();
        view.Priority = 10;
        view.Lens.FieldOfView = 50;
        // the truck stands left of the screens on the right: the view aims past it
        var centre = new Vector3(0, DeckTop + VehicleBuilder.RideHeight, 0);
        var at = centre + Vector3.Normalize(new Vector3(-0.58f, 0.34f, 0.74f)) * 14.5f;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, centre - at));
        Aim(view.Transform, at, centre + right * 4.6f + new Vector3(0, -0.6f, 0));
        camGo.Transform.SetPositionAndRotation(view.Transform.Position, view.Transform.Rotation);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(62, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        RenderSettings.Sun = light;

        var room = new GameObject("Showroom").Transform;
        var concrete = new Material(new Color(0.44f, 0.44f, 0.46f));
        var wall = new Material(new Color(0.3f, 0.33f, 0.37f));
        var trim = new Material(new Color(0.2f, 0.22f, 0.25f));
        var yellow = new Material(new Color(0.95f, 0.78f, 0.15f));
        Box(room, "Floor", new Vector3(44, 0.4f, 44), new Vector3(0, -0.2f, 0), concrete);
        Box(room, "Wall_Back", new Vector3(44, 12, 0.4f), new Vector3(0, 6, -12), wall);
        Box(room, "Wall_Left", new Vector3(0.4f, 12, 44), new Vector3(-14, 6, 0), wall);
        Box(room, "Wall_Right", new Vector3(0.4f, 12, 44), new Vector3(16, 6, 0), wall);
        Box(room, "Ceiling", new Vector3(44, 0.4f, 44), new Vector3(0, 12.2f, 0), trim);
        // the roller door in the back wall
        for (int k = 0; k < 9; k++)
            Box(room, $"DoorSlat_{k}", new Vector3(10, 0.55f, 0.2f), new Vector3(0, 0.35f + k * 0.62f, -11.75f), k % 2 == 0 ? trim : wall);
        Box(room, "DoorFrame", new Vector3(10.8f, 0.4f, 0.3f), new Vector3(0, 5.9f, -11.7f), yellow);
        // floor markings around the bay
        Box(room, "Line_Front", new Vector3(14, 0.02f, 0.25f), new Vector3(0, 0.01f, 7.5f), yellow);
        Box(room, "Line_Back", new Vector3(14, 0.02f, 0.25f), new Vector3(0, 0.01f, -7.5f), yellow);
        Box(room, "Line_Left", new Vector3(0.25f, 0.02f, 15), new Vector3(-7, 0.01f, 0), yellow);
        Box(room, "Line_Right", new Vector3(0.25f, 0.02f, 15), new Vector3(7, 0.01f, 0), yellow);

        // the turntable: a dark plinth with a bright rim, under a ceiling lamp
        var deck = Cylinder(room, "Turntable", 5.4f, DeckTop, new Vector3(0, DeckTop / 2, 0), new Material(new Color(0.2f, 0.21f, 0.24f)));
        deck.GetComponent<MeshRenderer>()!.CastShadows = false;
        Cylinder(room, "TurntableRim", 5.6f, 0.12f, new Vector3(0, 0.06f, 0), new Material(new Color(0.95f, 0.62f, 0.13f), "Unlit"));
        Cylinder(room, "Spotlight", 4.6f, 0.02f, new Vector3(0, DeckTop + 0.01f, 0), new Material(new Color(1f, 0.95f, 0.8f, 0.18f), "Unlit") { Transparent = true });
        Box(room, "Lamp", new Vector3(6, 0.25f, 2.4f), new Vector3(0, 11.8f, 0), new Material(new Color(1f, 0.97f, 0.88f), "Unlit"));
        var beam = new GameObject("LampBeam", new Vector3(0, 11.6f, 0), room);
        beam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var br = beam.AddComponent<MeshRenderer>();
        br.Mesh = MeshFactory.Shared("garage lamp beam", () => Shapes.Beam(5.2f, 11.4f, 16));
        br.Material = new Material(new Color(1f, 0.96f, 0.82f, 0.16f), "Unlit") { Transparent = true };
        br.CastShadows = false;
        // strip lights along the ceiling and lamps on the walls
        var glow = new Material(new Color(0.96f, 0.95f, 0.9f), "Unlit");
        foreach (var x in new[] { -9f, 9f })
            for (int k = 0; k < 3; k++)
                Box(room, "StripLight", new Vector3(0.4f, 0.12f, 5f), new Vector3(x, 11.9f, -7 + k * 7), glow);
        foreach (var x in new[] { -6f, 6f })
        {
            Box(room, "WallLamp", new Vector3(1.4f, 0.5f, 0.2f), new Vector3(x, 7.4f, -11.7f), glow);
            Box(room, "WallLampHood", new Vector3(1.6f, 0.12f, 0.5f), new Vector3(x, 7.7f, -11.55f), trim);
        }
        // a lift, a jack and a poster board give the bay its workshop
        Box(room, "Poster", new Vector3(3f, 2f, 0.08f), new Vector3(-6.5f, 4.2f, -11.75f), new Material(new Color(0.2f, 0.42f, 0.68f)));
        Box(room, "PosterStripe", new Vector3(3f, 0.35f, 0.1f), new Vector3(-6.5f, 4.6f, -11.74f), yellow);
        Box(room, "LiftPost_L", new Vector3(0.5f, 4.5f, 0.5f), new Vector3(-12.8f, 2.25f, -6.5f), yellow);
        Box(room, "LiftPost_R", new Vector3(0.5f, 4.5f, 0.5f), new Vector3(-12.8f, 2.25f, -9.5f), yellow);
        Box(room, "LiftArm", new Vector3(1.6f, 0.2f, 3.4f), new Vector3(-12.3f, 1.2f, -8f), trim);

        // workshop clutter along the walls
        var red = new Material(new Color(0.75f, 0.15f, 0.12f));
        var steel = new Material(new Color(0.55f, 0.57f, 0.6f));
        var tyre = new Material(new Color(0.1f, 0.1f, 0.1f));
        Box(room, "ToolChest", new Vector3(2.4f, 1.6f, 1.0f), new Vector3(-10.5f, 0.8f, -10.8f), red);
        Box(room, "ToolChestTop", new Vector3(2.5f, 0.1f, 1.05f), new Vector3(-10.5f, 1.65f, -10.8f), steel);
        Box(room, "Workbench", new Vector3(4.2f, 0.15f, 1.4f), new Vector3(10.5f, 1.3f, -10.8f), new Material(new Color(0.55f, 0.38f, 0.2f)));
        Box(room, "WorkbenchLegs", new Vector3(4.0f, 1.25f, 1.2f), new Vector3(10.5f, 0.62f, -10.8f), trim);
        Box(room, "Shelf", new Vector3(5, 0.12f, 0.9f), new Vector3(10.5f, 3.4f, -11.4f), steel);
        for (int k = 0; k < 4; k++)
            Box(room, $"Crate_{k}", new Vector3(0.9f, 0.7f, 0.7f), new Vector3(8.8f + k * 1.15f, 3.82f, -11.4f), k % 2 == 0 ? yellow : red);
        for (int k = 0; k < 4; k++)
        {
            var t = Cylinder(room, $"TyreStack_{k}", 0.75f, 0.5f, new Vector3(-12.2f, 0.26f + k * 0.52f, 3.5f), tyre);
            t.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        }
        Box(room, "FuelDrum", new Vector3(0.9f, 1.3f, 0.9f), new Vector3(-12.6f, 0.65f, -2.0f), new Material(new Color(0.2f, 0.45f, 0.75f)));
        Box(room, "Banner", new Vector3(8, 1.6f, 0.1f), new Vector3(0, 8.2f, -11.75f), new Material(new Color(0.95f, 0.62f, 0.13f)));
        return director;
    }

    /// <summary>The six trucks parked on the turntable: kinematic bodies, no driving and no stat modules; all hidden
    /// until the vehicle choice shows the chosen one.</summary>
    private static GameObject[] BuildParkedCars()
    {
        var holder = new GameObject("Cars").Transform;
        var cars = new GameObject[VehicleBuilder.VehicleCount];
        for (int i = 0; i < cars.Length; i++)
        {
            var vc = VehicleBuilder.BuildVehicle(i, holder);
            var go = vc.GameObject;
            go.Transform.Position = new Vector3(0, DeckTop + VehicleBuilder.RideHeight, 0);
            if (vc.Rigidbody is { } rb) { rb.IsKinematic = true; rb.UseGravity = false; }
            vc.Enabled = false;
            // the stat modules belong to the main scene's vehicles: parked trucks do not follow the bus
            foreach (var c in go.Components.ToArray())
                if (c is UpgradeModuleBase or DifferentialSystemModule) EngineObject.Destroy(c);
            go.SetActive(false);
            cars[i] = go;
        }
        return cars;
    }

    /// <summary>The turntable's top (its marks) and the parked trucks on it turn together.</summary>
    private static void BuildTurntableDrive(Transform cars, Transform closeUps)
    {
        var top = new GameObject("TurntableTop").Transform;
        var mark = new Material(new Color(0.34f, 0.35f, 0.4f));
        for (int k = 0; k < 4; k++)
        {
            var go = Box(top, $"Mark_{k}", new Vector3(0.16f, 0.02f, 10.2f), new Vector3(0, DeckTop + 0.012f, 0), mark);
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 4);
            go.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        var spin = new GameObject("TurntableDrive").AddComponent<TurntableSpin>();
        spin.turned = [cars, top];
        spin.closeUps = closeUps;
    }

    /// <summary>Vertical field of view of the close-ups, in degrees.</summary>
    private const float CloseUpFieldOfView = 42;
    /// <summary>Where a close-up puts its part: the middle of the view left of the screens (share of the width and height).</summary>
    private static readonly Vector2 CloseUpSpot = new(0.27f, 0.47f);

    /// <summary>One close-up per stat and vehicle, each an inactive virtual camera that goes live when shown. Each frames
    /// the part its stat concerns (the engine bay at the front, the body's flank, the front wheel, the fuel tank or the
    /// flank behind the cab where the filler sits) in the free space left of the screens on the right.</summary>
    private static Transform BuildCloseUps(GarageCameraAndEffectController controller)
    {
        var rig = new GameObject("CloseUpCameras").Transform;
        int n = VehicleBuilder.VehicleCount;
        var engine = new GameObject[n];
        var durability = new GameObject[n];
        var grip = new GameObject[n];
        var fuel = new GameObject[n];
        float y0 = DeckTop + VehicleBuilder.RideHeight;
        for (int v = 0; v < n; v++)
        {
            var d = VehicleBuilder.Designs[v];
            float halfL = d.Length / 2, halfW = d.Width / 2;
            float front = d.AxleZ[0];
            bool tanker = d.Style == VehicleBuilder.BodyStyle.Tanker;
            engine[v] = CloseUp(rig, $"EngineUpgrade_Cam_{v}", new Vector3(0, y0 + 0.2f, halfL - 0.7f), new Vector3(-0.55f, 0.42f, 0.75f), 1.4f * d.Width);
            durability[v] = CloseUp(rig, $"DurabilityUpgrade_Cam_{v}", new Vector3(-halfW, y0 + 0.45f, front - 1.3f), new Vector3(-1f, 0.3f, 0.35f), 2.6f);
            grip[v] = CloseUp(rig, $"GripUpgrade_Cam_{v}", new Vector3(-d.Track - 0.1f, DeckTop + d.WheelRadius, front), new Vector3(-0.85f, 0.4f, 0.55f), MathF.Max(2.2f, 4.4f * d.WheelRadius));
            fuel[v] = tanker
                ? CloseUp(rig, $"FuelUpgrade_Cam_{v}", new Vector3(-halfW * 0.6f, y0 + 0.6f, -0.3f * halfL), new Vector3(-0.85f, 0.35f, -0.4f), 3.8f)
                : CloseUp(rig, $"FuelUpgrade_Cam_{v}", new Vector3(-halfW, y0 + 0.1f, -0.2f * halfL), new Vector3(-0.85f, 0.3f, -0.35f), 2.6f);
        }
        controller.engineUpgradeCamera = engine;
        controller.durabilityUpgradeCamera = durability;
        controller.gripUpgradeCamera = grip;
        controller.fuelUpgradeCamera = fuel;
        return rig;
    }

    /// <summary>A close-up looking at <paramref name="target"/> from <paramref name="direction"/> (in the parked truck's
    /// frame), far enough for a part of about <paramref name="size"/> metres to fill half the view's height, and turned
    /// so the part sits at <see cref="CloseUpSpot"/> on the screen.</summary>
    private static GameObject CloseUp(Transform rig, string name, Vector3 target, Vector3 direction, float size)
    {
        var go = new GameObject(name, rig);
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = 20;
        cam.Lens.FieldOfView = CloseUpFieldOfView;
        float halfV = MathF.Tan(CloseUpFieldOfView * MathF.PI / 360f), halfH = halfV * 16f / 9f;
        float distance = size / (2 * halfV * 0.5f);
        var at = target + Vector3.Normalize(direction) * distance;
        var forward = Vector3.Normalize(target - at);
        // the view's right on the screen, and its up
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        // aim right of and below the part so that it appears left of and above the middle of the view
        var aim = target + right * ((0.5f - CloseUpSpot.X) * 2 * halfH * distance) - up * ((0.5f - CloseUpSpot.Y) * 2 * halfV * distance);
        Aim(go.Transform, at, aim);
        go.SetActive(false);
        return go;
    }

    private static void Aim(Transform t, Vector3 at, Vector3 lookAt) =>
        t.SetPositionAndRotation(at, CameraMath.LookRotation(lookAt - at, Vector3.UnitY));

    private static GameObject Box(Transform parent, string name, Vector3 size, Vector3 position, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cube;
        r.Material = material;
        return go;
    }

    /// <summary>An upright disc of the given radius and height.</summary>
    private static GameObject Cylinder(Transform parent, string name, float radius, float height, Vector3 position, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.SharedCylinder(radius, height, 40);
        r.Material = material;
        return go;
    }

    // ---- the screens --------------------------------------------------------------------------

    /// <summary>Title, back button, the two screen tabs and the coin count.</summary>
    private static void BuildTopBar(Transform canvas, NavigationGarageController nav, CarUpgradeSystem upgrades)
    {
        var bar = UiBuilder.Panel(canvas, "TopBar", Dark, new(0.5f, 0f), new(0, 0), new(1280, 84));
        var back = UiBuilder.Button(bar.Transform, "Back_Btn", "BACK", new(0f, 0.5f), new(24, 0), new(150, 58), Blue);
        nav.back_Btn = [back];
        UiBuilder.Title(bar.Transform, "Title_Txt", "GARAGE", 44, new(0f, 0.5f), new(196, 0), new(260, 60)).Alignment = TextAlignment.Left;
        nav.gotoSelectPanel_Btn = UiBuilder.Button(bar.Transform, "GotoSelectPanel_Btn", "VEHICLES", new(0.5f, 0.5f), new(-120, 0), new(220, 58));
        nav.gotoUpgradePanel_Btn = UiBuilder.Button(bar.Transform, "GotoUpgradePanel_Btn", "UPGRADES", new(0.5f, 0.5f), new(120, 0), new(220, 58));
        var coins = UiBuilder.Panel(bar.Transform, "Coins", Row, new(1f, 0.5f), new(-24, 0), new(250, 58));
        coins.GetComponent<Image>()!.RoundedCorners = true;
        UiBuilder.Icon(coins.Transform, "CoinIcon", Icons.Coin, new(0f, 0.5f), new(12, 0), new(42, 42));
        upgrades.currentMoney_Txt = UiBuilder.Text(coins.Transform, "CurrentMoney_Txt", "0", 34, new(1f, 0.5f), new(-16, 0), new(140, 50), TextAlignment.Right);
    }

    /// <summary>A bar under a screen's tab, shown while that screen is open, so the tabs tell which one it is.</summary>
    private static void MarkWhenOpen(Button tab, GameObject screen)
    {
        var mark = UiBuilder.Panel(tab.Transform, "Open_Mark", UiBuilder.TextColor, new(0.5f, 1f), new(0, 10), new(180, 6));
        mark.GetComponent<Image>()!.RaycastTarget = false;
        mark.GetComponent<Image>()!.RoundedCorners = true;
        mark.SetActive(screen.ActiveSelf);
        screen.AddComponent<LinkedPanel>().linked = mark;
    }

    /// <summary>The vehicle choice: three type tabs, one panel per type with its scrolling list of vehicle buttons.</summary>
    private static GameObject BuildSelectPanel(Transform canvas, GarageSelectionController selection)
    {
        var panel = UiBuilder.Panel(canvas, "SelectPanel", Dark, new(1f, 0f), new(-24, 92), new(540, 420));
        panel.GetComponent<Image>()!.RoundedCorners = true;
        int n = VehicleBuilder.VehicleCount, types = Types.Length;
        var buttons = new Button[n];
        var ticks = new GameObject[n];
        var lists = new CircularScrollList[types];
        var tabs = new Button[types];
        var typePanels = new GameObject[types];
        var overlays = new GameObject[types];
        var growing = new GameObject[types];

        UiBuilder.Title(panel.Transform, "Title_Txt", "CHOOSE YOUR TRUCK", 32, new(0.5f, 0f), new(0, 12), new(500, 44));
        for (int t = 0; t < types; t++)
        {
            var tab = UiBuilder.Button(panel.Transform, $"CarType_{Types[t].Caption}_Btn", Types[t].Caption, new(0f, 0f), new(18 + t * 172, 64), new(160, 48), Blue);
            tabs[t] = tab;
            // the shade of the tabs that are not open
            var overlay = UiBuilder.Panel(tab.Transform, "Unselect", new Color(0.03f, 0.05f, 0.08f, 0.55f));
            overlay.GetComponent<Image>()!.RaycastTarget = false;
            overlay.GetComponent<Image>()!.RoundedCorners = true;
            overlays[t] = overlay;

            var typePanel = UiBuilder.Panel(panel.Transform, $"CarTypePannel_{t}", Row, new(0.5f, 0f), new(0, 126), new(508, 206));
            typePanel.GetComponent<Image>()!.RoundedCorners = true;
            typePanels[t] = typePanel;
            // two entries a list, side by side in vehicle order inside the panel whichever is selected
            var listGo = new GameObject("ScrollingList", typePanel.Transform);
            listGo.AddComponent<UIRect>().At(new(0.5f, 0.5f), Vector2.Zero, new(496, 190));
            var list = listGo.AddComponent<CircularScrollList>();
            list.Spacing = 248;
            list.KeepsOrder = true;
            lists[t] = list;
            growing[t] = listGo;
            var cars = Types[t].Cars;
            for (int k = 0; k < cars.Length; k++)
            {
                int v = cars[k];
                var b = UiBuilder.Button(listGo.Transform, $"Car_{v}_Btn", "", new(0.5f, 0.5f), Vector2.Zero, new(232, 184), Dark);
                var box = b.GameObject.AddComponent<GarageCarListBox>();
                box.scrollingListOrder = t;
                box.scrollingListId = k;
                var design = VehicleBuilder.Designs[v];
                CardPicture(b.Transform, v, selection.cars[v]);
                UiBuilder.Text(b.Transform, "Name_Txt", design.Name.ToUpperInvariant(), 28, new(0.5f, 1f), new(0, -22), new(220, 40));
                var tick = UiBuilder.Panel(b.Transform, "Ticked", Green, new(0.5f, 0f), new(0, 8), new(130, 28));
                tick.GetComponent<Image>()!.RaycastTarget = false;
                tick.GetComponent<Image>()!.RoundedCorners = true;
                UiBuilder.Text(tick.Transform, "Text", "SELECTED", 18, Vector2.Zero, Vector2.Zero, Vector2.Zero).GetComponent<UIRect>()!.Stretch();
                tick.SetActive(false);
                buttons[v] = b;
                ticks[v] = tick;
            }
            typePanel.SetActive(false);
        }
        UiBuilder.Text(panel.Transform, "Hint_Txt", "Each mission allows only some trucks.", 20, new(0.5f, 1f), new(0, -30), new(500, 30));

        selection.allCarButton = buttons;
        selection.tickedSelectCar = ticks;
        selection.allScrollingList = lists;
        selection.carTypeSelectPannel_Btns = tabs;
        selection.carTypePannels = typePanels;
        selection.carUnselectPannels = overlays;
        selection.scrollingLists_AnimateOnly = growing;
        selection.easeType = Ease.OutBack;
        selection.click_FB = Punch("Click_FB", panel.Transform, SoundBank.Tab);
        selection.select_FB = Punch("Select_FB", panel.Transform, SoundBank.Select);
        return panel;
    }

    /// <summary>Size in pixels of the truck pictures on the vehicle cards.</summary>
    private static readonly (int Width, int Height) CardPictureSize = (216, 100);

    /// <summary>A vehicle card's picture of its truck, painted once from the parked model (not in the headless game,
    /// which draws nothing).</summary>
    private static void CardPicture(Transform card, int vehicle, GameObject? model)
    {
        var go = new GameObject("Picture_Img", card);
        UiBuilder.Rect(go, new(0.5f, 0f), new(0, 24), new(CardPictureSize.Width, CardPictureSize.Height));
        var img = go.AddComponent<Image>();
        img.RaycastTarget = false;
        img.Color = Color.White;
        if (model is null || Application.IsHeadless) return;
        // painted off the main thread (the garage's fade-in covers the few frames it takes)
        var picture = Thumbnails.Render(model, CardPictureSize.Width, CardPictureSize.Height, new Vector3(-0.62f, 0.38f, 0.7f), $"garage-card-{vehicle}", paintInBackground: true);
        TextureLibrary.Register(picture);
        img.Sprite = picture.Name;
    }

    /// <summary>The upgrade screen: per stat a picture, level, five-step bar, price and the coin or advertisement button.</summary>
    private static GameObject BuildUpgradePanel(Transform canvas, CarUpgradeSystem upgrades)
    {
        var panel = UiBuilder.Panel(canvas, "UpgradePanel", Dark, new(1f, 0f), new(-24, 92), new(540, 484));
        panel.GetComponent<Image>()!.RoundedCorners = true;
        var ads = new Button[4];
        var normal = new Button[4];
        var prices = new TextLabel[4];
        var bars = new Image[4];
        var levels = new TextLabel[4];
        var pictures = new Image[4];
        var feedback = new FeedbackPreset[4];
        for (int i = 0; i < 4; i++)
        {
            float y = 12 + i * 100;
            var row = UiBuilder.Panel(panel.Transform, $"Stat_{Stats[i].Name}", Row, new(0.5f, 0f), new(0, y), new(516, 92));
            row.GetComponent<Image>()!.RoundedCorners = true;
            var picture = UiBuilder.Panel(row.Transform, "Visual_Img", Stats[i].Color, new(0f, 0.5f), new(10, 0), new(72, 72));
            var pic = picture.GetComponent<Image>()!;
            pic.RoundedCorners = true;
            pic.RaycastTarget = false;
            UiBuilder.Icon(picture.Transform, "Icon", Icons.Stats[i], new(0.5f, 0.5f), Vector2.Zero, new(50, 50));
            pictures[i] = pic;
            UiBuilder.Text(row.Transform, "Name_Txt", Stats[i].Name, 22, new(0f, 0f), new(94, 10), new(160, 30), TextAlignment.Left);
            UiBuilder.Text(row.Transform, "LevelCaption_Txt", "LV", 18, new(0f, 0f), new(258, 14), new(30, 26), TextAlignment.Left, UiBuilder.ButtonColor);
            levels[i] = UiBuilder.Text(row.Transform, "UpgradeLevel_Txt", "1", 24, new(0f, 0f), new(288, 9), new(50, 32), TextAlignment.Left);
            UiBuilder.Panel(row.Transform, "BarBack", BarBack, new(0f, 0f), new(94, 54), new(240, 20)).GetComponent<Image>()!.RaycastTarget = false;
            var fill = new GameObject("UpgradeProgress_Img", row.Transform);
            UiBuilder.Rect(fill, new(0f, 0f), new(94, 54), new(240, 20));
            var img = fill.AddComponent<Image>();
            img.Color = Stats[i].Color;
            img.Type = ImageType.Filled;
            img.FillMethod = FillMethod.Horizontal;
            img.FillAmount = 0;
            img.RaycastTarget = false;
            bars[i] = img;
            for (int s = 1; s < 5; s++)
                UiBuilder.Panel(row.Transform, $"BarStep_{s}", Row, new(0f, 0f), new(94 + s * 48 - 2, 54), new(4, 20)).GetComponent<Image>()!.RaycastTarget = false;
            UiBuilder.Text(row.Transform, "PriceCaption_Txt", "COINS", 14, new(0f, 0f), new(354, 14), new(60, 24), TextAlignment.Left);
            prices[i] = UiBuilder.Text(row.Transform, "PriceUpgrade_Txt", "0", 26, new(1f, 0f), new(-12, 6), new(100, 34), TextAlignment.Right, UiBuilder.ButtonColor);
            normal[i] = UiBuilder.Button(row.Transform, "Upgrade_Normal_Btn", "UPGRADE", new(1f, 1f), new(-12, -8), new(152, 42));
            ads[i] = UiBuilder.Button(row.Transform, "Upgrade_Ads_Btn", "AD UPGRADE", new(1f, 1f), new(-12, -8), new(152, 42), Purple);
            ads[i].GameObject.SetActive(false);
            feedback[i] = Punch($"{Stats[i].Name}Upgrade_FB", row.Transform, Stats[i].Sound);
        }
        upgrades.upgrade_Ads_Btns = ads;
        upgrades.upgrade_Normal_Btns = normal;
        upgrades.priceUpgrade_Txt = prices;
        upgrades.upgradeProgressImgs = bars;
        upgrades.upgradeLevelTxt = levels;
        upgrades.visualImages = pictures;
        upgrades.engineUpgrade_FB = feedback[0];
        upgrades.durabilityUpgrade_FB = feedback[1];
        upgrades.gripUpgrade_FB = feedback[2];
        upgrades.fuelUpgrade_FB = feedback[3];
        upgrades.watchADs_500Coin_Btn = UiBuilder.Button(panel.Transform, "WatchADs_500Coin_Btn", "+500 COINS (WATCH AD)", new(0.5f, 1f), new(0, -12), new(400, 56), Purple);
        upgrades.watchAdsSuccess_FB = Punch("WatchAdsSuccess_FB", upgrades.currentMoney_Txt!.Transform, SoundBank.AdReward);
        return panel;
    }

    /// <summary>The one-time hint over the engine's coin upgrade button.</summary>
    private static void BuildTutorialOverlay(Transform canvas, CarUpgradeSystem upgrades)
    {
        var tutorial = new GameObject("TutorialController").AddComponent<TutorialController>();
        var overlay = UiBuilder.Panel(canvas, "TutorialFocus", new Color(0, 0, 0, 0.72f));
        var hole = new GameObject("Hole", overlay.Transform);
        hole.AddComponent<UIRect>();
        tutorial.unMaskTarget = hole.AddComponent<Unmask>();
        tutorial.focusObject = overlay;
        UiBuilder.HintArrow(overlay.Transform, tutorial.unMaskTarget);
        tutorial.tutorialOn_FB = SoundBank.Preset(tutorial.Transform, "TutorialOn_FB", SoundBank.TutorialOn);
        UiBuilder.Text(overlay.Transform, "Hint_Txt", "Spend your coins: upgrade the engine!", 30, new(0f, 0f), new(40, 120), new(640, 50), TextAlignment.Left);
        overlay.SetActive(false);
        tutorial.upgrade_Tutorial_Btn = upgrades.upgrade_Normal_Btns[0];
        // the engine's advertisement button takes the coin button's place when the coins fall short: it lies in the
        // same hole and closes the hint as well, so the player is never left behind the overlay
        tutorial.standIns = [upgrades.upgrade_Ads_Btns[0]];
    }

    /// <summary>The screen-off transition played when leaving for the main scene.</summary>
    private static FeedbackPreset BuildFade(Transform canvas)
    {
        var fade = UiBuilder.Panel(canvas, "ScreenFade", Color.Black.WithAlpha(0));
        var image = fade.GetComponent<Image>()!;
        image.RaycastTarget = false;
        var off = new GameObject("LoadScene_FB").AddComponent<FeedbackPreset>();
        off.Add(new ActionFeedback(() => { Tween.Kill(image); image.RaycastTarget = true; image.TweenAlpha(1f, 0.4f); }));
        off.Add(SoundBank.Effect(SoundBank.WhooshOut));
        return off;
    }

    /// <summary>A short punch of a transform's scale, the screens' click and success effect.</summary>
    private static FeedbackPreset Punch(string name, Transform target, Lazy<AudioClip> sound)
    {
        var preset = SoundBank.Preset(null, name, sound);
        preset.Add(new ActionFeedback(() =>
        {
            Tween.Kill(target, complete: true);
            target.PunchScale(new Vector3(0.12f, 0.12f, 0), 0.3f);
        }, duration: 0.3f));
        return preset;
    }
}

/// <summary>
/// Turns the turntable and the trucks on it slowly round; while a close-up of a part is live the turntable goes back
/// to its rest, so that the close-up (framed on the parked truck) shows its part.
/// </summary>
public sealed class TurntableSpin : Component
{
    public Transform[] turned = [];
    /// <summary>The close-up cameras: any of them active stops the turn and sends the table home.</summary>
    public Transform? closeUps;
    /// <summary>Degrees a second: turning, and going home.</summary>
    public float speed = 9f, homeSpeed = 240f;
    private float angle;

    public override void Update()
    {
        bool closeUp = false;
        if (closeUps is not null)
        {
            var cams = closeUps.Children;
            for (int i = 0; i < cams.Count && !closeUp; i++) closeUp = cams[i].GameObject.ActiveSelf;
        }
        float dt = Time.DeltaTime;
        if (!closeUp) angle = (angle + speed * dt) % 360f;
        else
        {
            // the shorter way back to rest
            float off = angle > 180f ? angle - 360f : angle;
            float step = homeSpeed * dt;
            off = MathF.Abs(off) <= step ? 0 : off - MathF.Sign(off) * step;
            angle = off < 0 ? off + 360f : off;
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        foreach (var t in turned) t.Rotation = q;
    }
}
