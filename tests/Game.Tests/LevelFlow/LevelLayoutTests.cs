/*
 * Checks the geometry and texts of the built levels rather than play. The first two tests pick a
 * level by writing its index into the save and then calling ResetAllThingsInLevel, in that order,
 * and run a few frames before looking. The third leaves the level alone and poses a bare target
 * along the routes that LevelBuilder and TerrainBuilder describe, snapping the cameras to it. Each
 * test gathers its findings in a list and asserts at the end, so one run reports problems from all
 * five levels.
 */
using Engine;
using Engine.Physics;
using Engine.Vehicles;
using System.Numerics;
using Game.Scenes;
using Game.Tests.Boosters;
using Guide = GuidanceLine.GuidanceLine;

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
            // A collider counts as the vehicle's if a VehicleController sits on it or above it,
            // which covers wheels and other child parts. Anything else is noted by its path.
            if (other.GameObject.GetComponentInParent<VehicleController>() is null) Touched.Add(other.GameObject.Transform.Path);
        }
    }

    [Fact]
    public void At_each_levels_build_nothing_but_the_vehicle_touches_a_camera_zone_objective_mud_water_or_booster_area()
    {
        using var w = InLevel.Menu();
        var zones = new List<Component>();
        // Inactive objects are included, so that areas switched off at this moment get a recorder
        // too.
        zones.AddRange(EngineObject.FindObjectsOfType<CameraEventTrigger>(includeInactive: true));
        zones.AddRange(EngineObject.FindObjectsOfType<TargetObjective>(includeInactive: true));
        zones.AddRange(EngineObject.FindObjectsOfType<EnvironmentEffectController>(includeInactive: true));
        zones.AddRange(EngineObject.FindObjectsOfType<BoosterTrigger>(includeInactive: true));
        // The floor of 30 keeps the test from passing merely because the searches found next to
        // nothing.
        Assert.True(zones.Count > 5 * 6, $"{zones.Count} zones and areas");
        var recorders = zones.Select(z => (z, r: z.GameObject.AddComponent<TouchRecorder>())).ToList();

        var problems = new List<string>();
        var levels = LevelManager.instance!.allLevels;
        for (int level = 0; level < levels.Length; level++)
        {
            // The recorders live through all the rebuilds, so the contacts of the previous level
            // must be dropped before the next build.
            foreach (var (_, r) in recorders) r.Touched.Clear();
            w.Saved.currentLevelIndex = level;
            LevelManager.instance.ResetAllThingsInLevel();
            // Trigger contacts are reported while frames run, so the lists are read only after a
            // few have passed.
            w.Frames(5);
            foreach (var (z, r) in recorders)
                foreach (var t in r.Touched) problems.Add($"level {level + 1}: {z.GameObject.Transform.Path} touched by {t}");
            var cameras = CameraEventController.instance!;
            if (cameras.IsCameraEventActive) problems.Add($"level {level + 1}: a zone camera is on at the build");
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    /// <summary>The trucks as the texts name them, by vehicle index.</summary>
    private static readonly string[] TruckWords = ["pickup", "scout", "flatbed", "hauler", "box van", "tanker"];
    /// <summary>
    /// The word for n stands at index n - 1. "both" is listed so that it is recognised as a count:
    /// for two rings the expected word is "two", and a text saying "both" is reported.
    /// </summary>
    private static readonly string[] CountWords = ["one", "two", "three", "four", "five", "six", "both"];

    [Fact]
    public void Each_levels_guidance_line_leads_through_every_ring_ahead_of_the_start_and_its_text_counts_them()
    {
        using var w = InLevel.Menu();
        var problems = new List<string>();
        var levels = LevelManager.instance!.allLevels;
        for (int level = 0; level < levels.Length; level++)
        {
            w.Saved.currentLevelIndex = level;
            LevelManager.instance.ResetAllThingsInLevel();
            w.Frames(3);
            var container = levels[level].wayPointContainer!;
            var guide = container.GetComponentInChildren<Guide>()!;
            // the line as it is laid at the start: every sample of every segment, from the truck to the target
            var route = guide.segments.SelectMany(s => s).ToArray();
            var truck = Engine.Vehicles.VehicleSwitcher.Instance!.ActiveVehicle!.Transform;
            Assert.True(Flat(route[0], truck.Position) < 1f, $"level {level + 1}: the line starts at the truck");
            var rings = container.GetComponent<LevelModuleController>()!.levelTargetObjectives;
            var met = new List<(int at, string name)>();
            foreach (var ring in rings)
            {
                // The ring is matched to the sample of the line nearest to it on the ground plane.
                // The index of that sample also serves below to find the direction of the track
                // and to tell the rings apart.
                var centre = ring.Transform.Position;
                float radius = LevelBuilder.RingRadius;
                int nearest = Enumerable.Range(0, route.Length).MinBy(i => Flat(route[i], centre));
                float miss = Flat(route[nearest], centre);
                if (miss > radius) problems.Add($"level {level + 1}: the line passes {ring.GameObject.Name} {miss:F1} units off its centre (radius {radius})");
                // ahead of the truck and clear of the start area's controls: its beacon is in the view from the start
                float ahead = Vector3.Dot(centre - truck.Position, truck.Forward);
                // The dot product with the forward direction measures distance along the truck's
                // heading only; a ring behind the start comes out negative and is reported as
                // well.
                if (ahead < 30f) problems.Add($"level {level + 1}: {ring.GameObject.Name} lies {ahead:F0} units ahead of the start");
                met.Add((nearest, ring.GameObject.Name));
                float fence = WorldBorderBuilder.Reach - MathF.Max(MathF.Abs(centre.X), MathF.Abs(centre.Z));
                if (fence < 50f) problems.Add($"level {level + 1}: {ring.GameObject.Name} lies {fence:F0} units from the fence");
                // a truck on either edge of the track, level with the ring, is inside its area
                var along = Vector3.Normalize(route[Math.Min(nearest + 1, route.Length - 1)] - route[Math.Max(nearest - 1, 0)] with { Y = 0 });
                var box = ring.GetComponent<BoxCollider>()!;
                foreach (float side in (float[])[-1, 1])
                {
                    // Swapping X and Z and negating one turns the direction sideways: for a track
                    // along (0, 0, 1) it gives (1, 0, 0), and side picks the edge. The point lies
                    // one unit inside the track's edge and is taken into the ring's local space,
                    // where the box's half sizes apply whatever the ring's rotation.
                    var edge = ring.Transform.InverseTransformPoint(centre + new Vector3(along.Z, 0, -along.X) * side * (TerrainBuilder.RouteHalfWidth - 1));
                    if (MathF.Abs(edge.X) > box.Size.X / 2 || MathF.Abs(edge.Z) > box.Size.Z / 2)
                        problems.Add($"level {level + 1}: a truck on the {(side < 0 ? "left" : "right")} edge of the track passes outside {ring.GameObject.Name}");
                }
            }
            if (met.Select(m => m.at).Distinct().Count() != met.Count) problems.Add($"level {level + 1}: two rings meet the line at one point");

            var text = levels[level].levelInfo.missionObjectiveText.ToLowerInvariant();
            var words = text.Split([' ', ',', '.', ':', ';'], StringSplitOptions.RemoveEmptyEntries);
            // Exactly one count word may occur, so a second number anywhere in the text is
            // reported even if the right one is there too.
            var counted = words.Where(CountWords.Contains).ToArray();
            var expected = CountWords[rings.Length - 1];
            if (counted.Length != 1 || counted[0] != expected)
                problems.Add($"level {level + 1}: {rings.Length} rings, but the text says \"{levels[level].levelInfo.missionObjectiveText}\"");
            // a text that names trucks names exactly the ones the level lets the player take
            var named = Enumerable.Range(0, TruckWords.Length).Where(t => text.Contains(TruckWords[t])).ToArray();
            // Sorted because the named indexes come out in ascending order: a level allowing [2,
            // 0] becomes [0, 2] and matches a text naming the pickup and the flatbed.
            var allowed = levels[level].levelInfo.possibleCarIndexes.Order().ToArray();
            // The && binds first: a text naming no truck passes the comparison, but one containing
            // "heavy" is reported in either case.
            if (named.Length > 0 && !named.SequenceEqual(allowed) || text.Contains("heavy"))
                problems.Add($"level {level + 1}: the text names trucks [{string.Join(", ", named)}], the level allows [{string.Join(", ", allowed)}]");
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Along_every_route_each_camera_that_follows_the_truck_stays_out_of_the_hills_and_sees_it_past_the_trees()
    {
        using var w = InLevel.Menu();
        var cameras = EngineObject.FindObjectsOfType<Engine.Cameras.VirtualCamera>(includeInactive: true)
            .Where(c => c.GameObject.Name != "EventCamera_FollowObject").ToArray();
        Assert.True(cameras.Length >= 5, $"{cameras.Length} cameras");
        // Each tree is treated as an upright cylinder sized by its X scale: at scale 2 the radius
        // is 3.4 and the top lies 11.8 above the tree's position.
        var trees = EngineObject.FindObjectsOfType<TreeSway>(includeInactive: true)[0].Transform.Children
            .Select(t => (at: t.Position, radius: 1.7f * t.LocalScale.X, top: t.Position.Y + 5.9f * t.LocalScale.X)).ToArray();
        var target = new GameObject("Truck").Transform;
        var problems = new List<string>();
        for (int level = 0; level < 5; level++)
            for (float d = 4; d <= LevelBuilder.FinalRing; d += 4)
                foreach (float side in (float[])[-2.5f, 0, 2.5f])
                    foreach (float turn in (float[])[-25, 0, 25])
                    {
                        // a truck somewhere on the track, turned a little off its line; cameras follow its middle
                        target.Position = LevelBuilder.SidePoint(level, d, side) + new Vector3(0, 1.6f, 0);
                        target.Rotation = MathUtil.FromEuler(0, TerrainBuilder.RouteHeading(level, d) + turn, 0);
                        foreach (var cam in cameras)
                        {
                            cam.Follow = target;
                            // Snapping puts the camera at its resting place for this pose at once,
                            // with no frames to run and nothing carried over from the pose before.
                            cam.SnapToTargets();
                            var p = cam.Transform.Position;
                            string where = $"level {level + 1} at {d} ({side:+0.0;-0.0;0}, {turn:+0;-0;0} deg): {cam.GameObject.Name}";
                            if (p.Y < TerrainBuilder.HeightAt(p.X, p.Z) + 0.9f) problems.Add($"{where} is in the ground at {p}");
                            // Samples the line of sight at 19 inner points, 5 percent apart,
                            // leaving out the camera and the target themselves. The first obstacle
                            // ends the walk, so a blocked view adds one entry.
                            for (int k = 1; k < 20; k++)
                            {
                                var q = Vector3.Lerp(p, target.Position, k / 20f);
                                if (q.Y < TerrainBuilder.HeightAt(q.X, q.Z) + 0.3f) { problems.Add($"{where}: the ground hides the truck at {q}"); break; }
                                var tree = trees.FirstOrDefault(t => Flat(t.at, q) < t.radius && q.Y < t.top);
                                // When no tree matches, FirstOrDefault returns a tuple of zeros,
                                // so a positive radius is the sign of a real hit.
                                if (tree.radius > 0) { problems.Add($"{where}: a tree at {tree.at} hides the truck"); break; }
                            }
                        }
                    }
        Assert.True(problems.Count == 0, $"{problems.Count} views blocked:{Environment.NewLine}{string.Join(Environment.NewLine, problems.Take(40))}");
    }

    /// <summary>
    /// Height is ignored, so slopes do not add to distances between rings, route samples and trees.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
