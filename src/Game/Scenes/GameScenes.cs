using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Hosting;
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
        world.Scenes.Register(new SceneDefinition(MainSceneName, BuildMain, PrepareMain));
        world.Scenes.Register(new SceneDefinition(GarageSceneName, BuildGarage, PrepareGarage));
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

    // Preparations run off the main thread while the current scene plays on: they make the data the builds use
    // (kept for later builds) and read the tuning files, so that the activation frame only builds objects.

    private static object? PrepareMain()
    {
        WarmUpCode();
        PreloadAssets();
        TerrainBuilder.Prepare();
        SoundBank.Prepare();
        return null;
    }

    private static object? PrepareGarage()
    {
        WarmUpCode();
        PreloadAssets();
        return null;
    }

    private static int warming;

    /// <summary>Compiles the game's and the engine's code on a worker thread, once per process, so that a scene's first
    /// build (and its first frames) do not wait for the compiler. Nothing waits for it.</summary>
    private static void WarmUpCode()
    {
        if (Interlocked.Exchange(ref warming, 1) != 0) return;
        Task.Run(() =>
        {
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            // the scene builders first: they run first
            var types = typeof(GameScenes).Assembly.GetTypes().OrderBy(t => t.Namespace == typeof(GameScenes).Namespace ? 0 : 1)
                .Concat(typeof(World).Assembly.GetTypes());
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var m in type.GetMethods(all).Concat<MethodBase>(type.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException) { }
                }
            }
        });
    }

    private static void PreloadAssets()
    {
        var folder = DataAssets.Folder;
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
            DataAssets.Preload(Path.GetRelativePath(folder, file));
    }

    private static void BuildGarage(SceneBuildContext ctx) => GarageSceneBuilder.Build(ctx);
}
