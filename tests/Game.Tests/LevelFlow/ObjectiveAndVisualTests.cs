/*
 * Checks the mission areas of a level, the camera zoom task and the scrolling ring against a small
 * world built by hand. Make assembles a save, a level manager, the areas and their counter; a test
 * then calls OnTriggerEnter itself, steps frames and reads the result from the manager, the scene
 * objects or Scene.Wins. Time passes only through W.Frames, so the frame counts below are the
 * timings under test, at 60 frames a second. The ring test needs no level and loads a world of its
 * own.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.LevelFlow;

public class ObjectiveAndVisualTests
{
    private sealed class Scene
    {
        public SteppedWorld W = null!;
        public LevelManager Manager = null!;
        public List<TargetObjective> Areas = new();
        public LevelModuleController Counter = null!;
        public BoxCollider VehicleCollider = null!, Stranger = null!;
        /// <summary>
        /// Raised by the onLevelFinish handler that Make registers as its last step, so it counts
        /// events fired after the set-up, not a flag's state.
        /// </summary>
        public int Wins;
    }

    /// <summary>A level with n areas (each with the given tasks), a level manager that counts wins, and two colliders to enter with.</summary>
    private static Scene Make(int n, TaskType[] tasks)
    {
        GameProcess.ResetForNewRun();
        // a new save of its own, never an earlier test's
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"), "data");
        Directory.CreateDirectory(Application.PersistentDataPath);
        var s = new Scene();
        s.W = new SteppedWorld(_ =>
        {
            new GameObject("SaveAndLoad").AddComponent<SaveAndLoad>();
            s.Manager = new GameObject("LevelManager").AddComponent<LevelManager>();
            s.Manager.allLevels = [new LevelData { levelInfo = new LevelInfoSO { missionObjectiveText = "x" } }];
            new GameObject("ActionHandler").AddComponent<ActionHandler>();
            var container = new GameObject("WayPoints");
            // The container stays inactive while areas and counter are filled in, so they come
            // alive only at SetActive(true) below, when the task lists, the objective array and
            // wayPointContainer are all set.
            container.SetActive(false);
            for (int i = 0; i < n; i++)
            {
                var a = new GameObject($"Area{i}", container.Transform).AddComponent<TargetObjective>();
                a.typeOfTask = tasks;
                s.Areas.Add(a);
            }
            s.Counter = container.AddComponent<LevelModuleController>();
            s.Counter.levelTargetObjectives = s.Areas.ToArray();
            // The truck carries the tag and layer of a vehicle; the crate has neither, which is
            // the whole difference between the two colliders.
            var v = new GameObject("Truck") { Tag = "Vehicle", Layer = 3 };
            s.VehicleCollider = v.AddComponent<BoxCollider>();
            s.Stranger = new GameObject("Crate").AddComponent<BoxCollider>();
        }).Load();
        s.W.Frames(1);
        s.Manager.allLevels[0].wayPointContainer = s.Counter.GameObject;
        s.Counter.GameObject.SetActive(true);
        s.W.Frames(1);
        EventManager.RegisterEvent(EventName.onLevelFinish, () => s.Wins++);
        return s;
    }

    [Fact]
    public void Only_the_vehicle_starts_an_area_once_and_the_last_report_wins_the_level_once()
    {
        var s = Make(2, [TaskType.DoNothing]);
        // A full second passes after the crate's entry, longer than the 0.3 s a report takes, so a
        // wrongly started area would have shown itself.
        s.Areas[0].OnTriggerEnter(s.Stranger);
        s.W.Frames(60);
        Assert.False(s.Areas[0].HasCrossTargetArea);
        s.Areas[0].OnTriggerEnter(s.VehicleCollider);
        s.Areas[0].OnTriggerEnter(s.VehicleCollider);
        // DoNothing: no wait of its own, then 0.3 s
        s.W.Frames(17);
        Assert.False(s.Manager.hasFireEventWin);
        // 0.3 s is 18 frames: after 17 the flag is still down, after 19 it is up.
        s.W.Frames(2);
        Assert.True(s.Manager.hasFireEventWin);
        // The flag rises with the first area's report, but the win needs both areas. Zero here
        // also proves that the double entry above counted once: two reports from area 0 would
        // already have made up the two.
        Assert.Equal(0, s.Wins);
        s.Areas[1].OnTriggerEnter(s.VehicleCollider);
        s.W.Frames(30);
        Assert.Equal(1, s.Wins);
        // a failure after the areas decided the level shows nothing more, but switches the areas off
        EventManager.TriggerEvent(EventName.onLevelFailed);
        Assert.False(s.Areas[0].GameObject.ActiveSelf);
        Assert.Equal(1, s.Wins);
    }

    [Fact]
    public void An_area_without_tasks_reports_in_the_frame_of_the_entry_and_a_listed_twice_area_counts_twice()
    {
        var s = Make(1, []);
        // The array is swapped before the two calls below, which set the counter up again from it.
        s.Counter.levelTargetObjectives = [s.Areas[0], s.Areas[0]];
        // Drops the handler registered when the container came alive; otherwise it would report
        // beside the two added next. One entry then sends two reports, which complete a list of
        // two.
        s.Areas[0].onTaskCompleted = null;
        s.Counter.RegistalTaskOfAllObjectives();
        s.Counter.GetInitialLevelData();
        s.Areas[0].OnTriggerEnter(s.VehicleCollider);
        // No frame is stepped between entry and check: with an empty task list the report comes
        // inside OnTriggerEnter.
        Assert.Equal(1, s.Wins);
    }

    [Fact]
    public void A_failure_while_tasks_run_ends_them_and_the_area_never_reports()
    {
        var s = Make(1, [TaskType.RemoveObstacle]);
        var obstacle = new GameObject("Logs");
        s.Areas[0].obstacleObject = obstacle;
        s.Areas[0].OnTriggerEnter(s.VehicleCollider);
        // The obstacle shrinks to nothing within the entry call itself, before a frame runs.
        Assert.Equal(Vector3.Zero, obstacle.Transform.LocalScale);
        s.W.Frames(30);
        EventManager.TriggerEvent(EventName.onLevelFailed);
        // Five seconds without a win would expose a report that was merely delayed; the empty
        // routine list at the end shows that the area's routine has ended and is not still
        // waiting.
        s.W.Frames(300);
        Assert.False(s.Manager.hasFireEventWin && s.Wins > 0);
        Assert.Equal(0, s.Wins);
        Assert.Equal(0, s.W.World.Routines.Count);
    }

    [Fact]
    public void The_camera_zoom_narrows_the_live_view_to_80_percent_then_returns()
    {
        VirtualCamera cam = null!;
        var s = Make(1, [TaskType.CameraZoom]);
        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        main.AddComponent<Camera>();
        // With no blend time the director shows the virtual camera at once; the two frames below
        // let it do so before the zoom looks for the live view.
        main.AddComponent<CameraDirector>().DefaultBlend = 0;
        cam = new GameObject("Live").AddComponent<VirtualCamera>();
        cam.Lens.FieldOfView = 60;
        s.W.Frames(2);
        s.Areas[0].OnTriggerEnter(s.VehicleCollider);
        s.W.Frames(40);
        // 80 percent of 60 degrees is 48, reached before 40 frames (0.67 s) are over.
        Assert.Equal(48f, cam.Lens.FieldOfView, 3);
        // held until 2 s, back over 1 s
        s.W.Frames(80);
        Assert.InRange(cam.Lens.FieldOfView, 48.1f, 59.9f);
        // After 120 frames the view is between the two values, on its way back; these 80 bring the
        // total to 200, or 3.3 s, past the end of the return at 3 s.
        s.W.Frames(80);
        Assert.Equal(60f, cam.Lens.FieldOfView, 3);
        Assert.Equal(1, s.Wins);
    }

    /// <summary>
    /// The two-node ring logs this error on purpose, so the test declares it as expected.
    /// </summary>
    [ExpectsErrorLog("Cần ít nhất 3 node để vẽ vòng kín!")]
    [Fact]
    public void A_ring_closes_through_its_nodes_needs_three_and_its_texture_scrolls_with_game_time()
    {
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // Log.Written is static and outlives the test, hence the removal in the finally block.
        Log.Written += OnLog;
        try
        {
            LineRenderer ring = null!, bad = null!;
            var w = new SteppedWorld(_ =>
            {
                ring = Ring("Ring", 3);
                bad = Ring("Bad", 2);
            }).Load();
            w.Frames(1);
            // Three nodes give four positions, the last repeating the first to close the ring.
            Assert.Equal(4, ring.PositionCount);
            Assert.True(ring.Loop);
            Assert.Equal(ring.GetPosition(0), ring.GetPosition(3));
            Assert.Equal(0, bad.PositionCount);
            Assert.Equal(["Cần ít nhất 3 node để vẽ vòng kín!"], errors);
            w.Frames(59);
            // The offset grows by one per second of game time; with the time scale at 0 frames go
            // on but the offset must stand still.
            Assert.Equal(Time.Seconds, ring.Material!.TextureOffset.X, 4);
            Time.TimeScale = 0;
            float before = ring.Material!.TextureOffset.X;
            w.Frames(30);
            Assert.Equal(before, ring.Material!.TextureOffset.X);
        }
        finally { Log.Written -= OnLog; }

        static LineRenderer Ring(string name, int nodes)
        {
            var go = new GameObject(name);
            var line = go.AddComponent<LineRenderer>();
            line.SharedMaterial = new Material();
            var c = go.AddComponent<CircleRenderer>();
            // Squaring i for z gives (0,0,0), (1,0,1) and (2,0,4), so three nodes do not lie on
            // one line.
            for (int i = 0; i < nodes; i++) c.nodes.Add(new GameObject($"n{i}", new Vector3(i, 0, i * i)).Transform);
            go.AddComponent<TextureOffsetAnimator>();
            return line;
        }
    }
}
