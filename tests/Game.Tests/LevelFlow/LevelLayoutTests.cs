using Engine;
using Engine.Physics;
using Engine.Vehicles;
using Game.Tests.Boosters;

namespace Game.Tests.LevelFlow;

/// <summary>How the five levels are laid out in the built main scene.</summary>
public class LevelLayoutTests
{
    /// <summary>Notes what enters the trigger of the object it sits on.</summary>
    private sealed class TouchRecorder : Component
    {
        public readonly List<string> Touched = new();
        public override void OnTriggerEnter(Collider other)
        {
            if (other.GameObject.GetComponentInParent<VehicleController>() is null) Touched.Add(other.GameObject.Transform.Path);
        }
    }

    [Fact]
    public void At_each_levels_build_nothing_but_the_vehicle_touches_a_camera_zone_objective_mud_water_or_booster_area()
    {
        using var w = InLevel.Menu();
        var zones = new List<Component>();
        zones.AddRange(EngineObject.FindObjectsOfType<CameraEventTrigger>(includeInactive: true));
        zones.AddRange(EngineObject.FindObjectsOfType<TargetObjective>(includeInactive: true));
        zones.AddRange(EngineObject.FindObjectsOfType<EnvironmentEffectController>(includeInactive: true));
        zones.AddRange(EngineObject.FindObjectsOfType<BoosterTrigger>(includeInactive: true));
        Assert.True(zones.Count > 5 * 6, $"{zones.Count} zones and areas");
        var recorders = zones.Select(z => (z, r: z.GameObject.AddComponent<TouchRecorder>())).ToList();

        var problems = new List<string>();
        var levels = LevelManager.instance!.allLevels;
        for (int level = 0; level < levels.Length; level++)
        {
            foreach (var (_, r) in recorders) r.Touched.Clear();
            w.Saved.currentLevelIndex = level;
            LevelManager.instance.ResetAllThingsInLevel();
            w.Frames(5);
            foreach (var (z, r) in recorders)
                foreach (var t in r.Touched) problems.Add($"level {level + 1}: {z.GameObject.Transform.Path} touched by {t}");
            var cameras = CameraEventController.instance!;
            if (cameras.IsCameraEventActive) problems.Add($"level {level + 1}: a zone camera is on at the build");
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }
}
