using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The game's two scenes, in build order: the main scene (index 0) and the garage scene (index 1).</summary>
public static class GameScenes
{
    public const string MainSceneName = "MainScene";
    public const string GarageSceneName = "GarageScene";

    /// <summary>Registers both scenes with the world and the script hooks that need the game.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(new SceneDefinition(MainSceneName, BuildMain));
        world.Scenes.Register(new SceneDefinition(GarageSceneName, BuildGarage));
        UISystem.Ensure();
        ScriptHooks.Teleport = Teleport;
        ScriptHooks.SavedRecordJson = () =>
        {
            var s = SaveAndLoad.instance;
            return s is null ? null : PlainJson.Serialize(s.saveGameClass);
        };
    }

    /// <summary>Puts the active vehicle at rest on an object's position, keeping its heading (a test aid).</summary>
    private static string? Teleport(GameObject target)
    {
        var vehicle = Engine.Vehicles.VehicleSwitcher.Instance?.ActiveVehicle;
        if (vehicle is null || !vehicle.GameObject.ActiveInHierarchy) return "no active vehicle to teleport";
        var parent = vehicle.Transform.Parent;
        var world = target.Transform.Position + new Vector3(0, 0.6f, 0);
        var local = parent is null ? world : parent.InverseTransformPoint(world);
        vehicle.PlaceAt(local, vehicle.Transform.LocalRotation);
        return null;
    }

    private static void BuildMain(SceneBuildContext ctx) => MainSceneBuilder.Build(ctx);

    private static void BuildGarage(SceneBuildContext ctx)
    {
        var preloader = new GameObject("ScenePreLoader").AddComponent<ScenePreLoader>();
        preloader.SceneName = MainSceneName;
        World3D(new Color(0.42f, 0.4f, 0.38f));

        var canvas = UiBuilder.Canvas("Canvas");
        TitlePanel(canvas.Transform, "Garage", "Garage scene", "GoToMain_Btn", "Back");
    }

    /// <summary>A camera, a sun and a ground plate, so the window shows a lit world behind the screens.</summary>
    internal static void World3D(Color ground)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 6, -14);
        cam.Transform.Rotation = MathUtil.FromEuler(18, 0, 0);
        cam.AddComponent<Camera>();
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        var light = sun.AddComponent<Light>();
        RenderSettings.Sun = light;
        var plate = new GameObject("Ground");
        plate.Transform.LocalScale = new Vector3(60, 0.5f, 60);
        var r = plate.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cube;
        r.Material = new Material(ground);
    }

    internal static void TitlePanel(Transform canvas, string title, string subtitle, string buttonName, string buttonLabel)
    {
        var panel = UiBuilder.Panel(canvas, "Title_Panel", UiBuilder.PanelColor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 360));
        UiBuilder.Text(panel.Transform, "Title_Txt", title, 64, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(600, 90));
        UiBuilder.Text(panel.Transform, "Subtitle_Txt", subtitle, 30, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(600, 50));
        var button = UiBuilder.Button(panel.Transform, buttonName, buttonLabel, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(280, 80));
        panel.AddComponent<SceneTitlePanel>().switchScene_Btn = button;
    }
}
