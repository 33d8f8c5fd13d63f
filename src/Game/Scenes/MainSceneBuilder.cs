/*
 * Assembles the main scene in one pass: Build creates the service objects, camera and sun, then
 * the world, then the screens. The order carries data between steps: the switcher returned by the
 * vehicle step is handed to the level and environment steps, and the menu panel from the UI step
 * goes to BuildMenuCamera. Nothing is returned; the created objects are the result.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scenes;

/// <summary>Builds the main scene: saved progress, preloader, terrain, vehicles, levels, screens and start-up.</summary>
public static class MainSceneBuilder
{
    public static void Build(SceneBuildContext ctx)
    {
        new GameObject("SaveAndLoad").AddComponent<SaveAndLoad>();
        var preloader = new GameObject("ScenePreLoader").AddComponent<ScenePreLoader>();
        preloader.SceneName = GameScenes.GarageSceneName;
        new GameObject("MKTTESTUI").AddComponent<MKTTESTUI>();

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 6, -14);
        cam.Transform.Rotation = MathUtil.FromEuler(18, 0, 0);
        cam.AddComponent<Camera>();
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        RenderSettings.Sun = sun.AddComponent<Light>();

        TerrainBuilder.Build();
        WorldBorderBuilder.Build();
        var switcher = VehicleBuilder.BuildPlayerVehicles();
        new GameObject("VehicleDriver").AddComponent<Engine.Vehicles.VehicleDriver>();
        LevelBuilder.Build(switcher);
        EnvironmentBuilder.Build(switcher);

        BuildMenuCamera(MainUiBuilder.Build().menuAndTutorial_Panel);
        StartupScreenBuilder.Build();
        SceneFeedback.FillScene();
    }

    /// <summary>The menu's own view of the parked truck, above every drive camera while the menu shows.</summary>
    private static void BuildMenuCamera(GameObject? menu)
    {
        // The menu reference is passed on unchecked and may be null, as the parameter's type
        // allows.
        var go = new GameObject("MenuCamera");
        var cam = go.AddComponent<Engine.Cameras.VirtualCamera>();
        cam.Priority = 100;
        cam.Lens.FieldOfView = 40;
        var framing = go.AddComponent<MenuCameraFraming>();
        framing.menu = menu;
        // One length per design, in the order of Designs, copied into an array here, so a design
        // added after the scene is built is not included.
        framing.vehicleLengths = VehicleBuilder.Designs.Select(d => d.Length).ToArray();
    }
}
