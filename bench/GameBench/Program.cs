/*
 * Runs the sections named on the command line one after another and prints a table for each. A
 * section builds a GameSession with a timed input script, steps it frame by frame, and reduces the
 * collected figures with Stat. Startup differs: it launches this program again as a child with
 * startup-once, because a first scene load can only be timed in a fresh process. Script times are
 * seconds on the session's clock, so the time limits in each section must stay in line with its
 * script.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game;
using Game.Scenes;
using GameBench;

// Whole-game figures, headless (and in the window when a display is there): every level driven with its real
// start tasks, scene switches both ways, the first scene load, and knock-over props.
// Usage: GameBench [levels] [props] [switches] [startup] [window]   (no argument: all of them)
//        GameBench alloctypes   what the main thread allocates in scene switches, by type
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The default above serves threads started later; this sets the running one. Together they keep a
// decimal point in the tables whatever the machine's locale.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// The parent takes the child's whole standard output as its result, so this branch returns before
// any section can print.
if (args.Length > 0 && args[0] == "startup-once") { StartupOnce(args.Length > 1 && args[1] == "window"); return 0; }

// The alloctypes section is not in the default list and runs only when named.
var parts = args.Length == 0 ? ["levels", "props", "switches", "startup", "window"] : args.ToHashSet();
Engine.Log.ConsoleEnabled = false;
bool display = Engine.RaylibHost.Display.IsAvailable();

if (parts.Contains("alloctypes")) AllocTypesRun();
if (parts.Contains("levels")) Levels();
// Words parse to 0 and are dropped: "props 50 200" passes [50, 200], while "props" alone passes an
// empty array and Props falls back to its own counts.
if (parts.Contains("props")) Props(args.Select(a => int.TryParse(a, out int n) ? n : 0).Where(n => n > 0).ToArray());
if (parts.Contains("switches")) Switches(window: false);
if (parts.Contains("startup")) Startup(window: false);
if (parts.Contains("window"))
{
    if (!display) Console.WriteLine("\nwindow: skipped (no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
    else { Switches(window: true); Startup(window: true); }
}
return 0;

static void AllocTypesRun()
{
    // Created before the session, so the game's start is sampled too, and on the thread that will
    // run the frames, since the listener keeps its creator's thread id.
    using var l = new AllocTypes();
    var script = new System.Text.StringBuilder();
    for (int i = 0; i < 10; i++)
    {
        // Each round trip takes 10 s: the first clicks are at 9 and 14, the last at 99 and 104,
        // which leaves 6 s before the loop ends at 110.
        script.AppendLine($"at {9 + i * 10} click UINavigation.goToGarage_Btn[0]");
        script.AppendLine($"at {14 + i * 10} click NavigationGarageController.back_Btn[1]");
    }
    using var s = new GameSession(0, script.ToString());
    while (s.Now < 110) s.Frame();
    Console.WriteLine("\nHeadless, the main thread's allocations over the start and ten round trips to the garage, by type (one sample per 100 KB):");
    foreach (var kv in l.Samples.OrderByDescending(k => k.Value).Take(40)) Console.WriteLine($"{kv.Value,6} x100KB  {kv.Key}");
}

// ---- levels ----------------------------------------------------------------------------------------

static void Levels()
{
    // The script presses start and W at 9; frames are recorded from 10, so the click itself is not
    // measured.
    const double start = 9, warm = 10, end = 40;
    // both drives stop short of the last ring (160 m along the route): the level goes on, no result panel
    const float stopAt = 150;
    Console.WriteLine($"\nHeadless, each level driven along its route to {stopAt:0} m, at most {end - warm:0} s (start tasks included), ms per frame:");
    Console.WriteLine("level  median    p95    p99    max  physics(median  p99)  alloc B/frame(median share)  driven  goods  lowest  | 2nd drive: alloc share  B/frame(p99 max)  drive");
    for (int level = 0; level < 5; level++)
    {
        using var s = new GameSession(level, $"at {start} click UINavigation.tutorial_Btn\nat {start} hold W");
        s.RunUntil(warm, () => s.SteerAlongRoute(level));
        var startPos = s.Vehicle!.Transform.Position;
        // Marks the starting place for the second drive; the Teleport hook gets this object below.
        var startMark = new GameObject("BenchStart", startPos - new Vector3(0, 0.6f, 0));
        var frames = new List<FrameFigures>();
        int maxGoods = 0; float lowest = float.MaxValue;
        // RunUntil calls this after each frame: LastFrame is the frame just finished, and the
        // steering acts on the next one. Stop is checked only after the callback, so the frame
        // that reaches 150 m is still recorded.
        s.RunUntil(end, () =>
        {
            s.SteerAlongRoute(level);
            if (s.AlongRoute(level) >= stopAt) s.Stop();
            frames.Add(s.LastFrame);
            maxGoods = Math.Max(maxGoods, Goods());
            if (s.Vehicle is { } v)
            {
                var p = v.Transform.Position;
                // Height above the terrain under the vehicle, not world height; a negative value
                // means its origin went below the ground.
                lowest = MathF.Min(lowest, p.Y - TerrainBuilder.HeightAt(p.X, p.Z));
            }
        });
        if (s.ScriptFailures > 0) Console.WriteLine("  (script lines failed)");
        // Counts each frame as 1/60 s, so 900 frames make 15.0 s.
        double drive = frames.Count / 60.0;
        var f = Stat.Of(frames.Select(x => x.FrameMs)); var ph = Stat.Of(frames.Select(x => x.PhysicsMs));
        var alloc = frames.Select(x => x.AllocatedBytes).Order().ToArray();
        // Fraction of frames that allocated anything at all, which a median of 0 would hide.
        double share = alloc.Count(a => a > 0) / (double)alloc.Length;
        // Distance and goods must be read before the teleport moves the vehicle back.
        float driven = Vector3.Distance(startPos, s.Vehicle!.Transform.Position);
        int goods = Goods();
        // the same route again from its start, as a player who retries: the ground it touches is in the physics now
        Engine.Hosting.ScriptHooks.Teleport?.Invoke(startMark);
        var again = new List<long>(frames.Count);
        // Gets the same time as the first drive took, and stops at the same distance.
        s.RunUntil(s.Now + frames.Count / 60.0, () =>
        {
            s.SteerAlongRoute(level);
            again.Add(s.LastFrame.AllocatedBytes);
            if (s.AlongRoute(level) >= stopAt) s.Stop();
        });
        // Sorted so that positions give the figures: with 600 frames, index 594 is the p99 and
        // index 599 the maximum.
        again.Sort();
        double share2 = again.Count(a => a > 0) / (double)again.Count;
        // The row is marked as ended unless the in-level display still exists and no result
        // handler does; figures from an ended level do not describe driving alone.
        bool onTheWay = EngineObject.FindObjectsOfType<GamePlayUIController>().Count > 0 && EngineObject.FindObjectsOfType<LevelResultHandlerBase>().Count == 0;
        Console.WriteLine($"{level + 1,5}  {f.Median,6:0.000} {f.P95,6:0.000} {f.P99,6:0.000} {f.Max,6:0.00}  {ph.Median,14:0.000} {ph.P99,5:0.000}  {alloc[alloc.Length / 2],20} {share,5:0.00}  {driven,5:0} m  {goods}/{maxGoods,-3}  {lowest,5:0.00} m  | {share2 * 100,9:0.0} %  {again[(int)(again.Count * 0.99)],8} {again[^1],6}  {drive,4:0.0} s{(onTheWay ? "" : "  (the level ended)")}");
    }
    Console.WriteLine("(driven: straight-line distance covered; goods: on the bed at the end / most at once; lowest: the vehicle's origin above the ground)");
}

static int Goods()
{
    // Without a loading controller the count is 0, and empty places in its list are skipped.
    var c = EngineObject.FindFirstObjectOfType<CarAddOnAndLoadGoodsController>();
    return c is null ? 0 : c.CurrentGoodsLoaded.Count(g => g is not null);
}

// ---- knock-over props -------------------------------------------------------------------------------

static void Props(int[] counts)
{
    Console.WriteLine("\nHeadless, level 1 driven with extra knock-over props along its route, ms per frame (10 s):");
    Console.WriteLine("props  median    p95    p99  physics(median)  knocked");
    foreach (int count in counts.Length > 0 ? counts : new[] { 25, 400, 800, 1600 })
    {
        using var s = new GameSession(0, "at 9 click UINavigation.tutorial_Btn\nat 9 hold W");
        // Runs just past the click at 9, so the props are added to a started level; the stretch to
        // 10 then stays unmeasured.
        s.RunUntil(9.1, () => s.SteerAlongRoute(0));
        var props = new List<InteractableObjectBehavior>();
        s.World.BuildDeferred(() =>
        {
            var root = new GameObject("BenchProps");
            var types = new[] { EnvironmentObjectType.woodType, EnvironmentObjectType.stone, EnvironmentObjectType.bush };
            for (int i = 0; i < count; i++)
            {
                // every prop at a place of its own (props built inside each other push apart for ever): rows across
                // the route 150 m long, spaced to fit the count, alternately left and right of it
                int perRow = Math.Max(1, (int)MathF.Ceiling(count / 75f));
                // With 400 props perRow is 6. Prop 7 is in row 1, so its distance is 22; it is
                // odd, so it goes to the negative side, at -(1.5 + 0 + 0.8) = -2.3. The divisions
                // are on integers: places 0 and 1 of a row share an offset on opposite sides, and
                // every second row shifts outwards by 0.8, half the 1.6 spacing.
                float distance = 20 + (i / perRow) * 2f, side = (i % 2 == 0 ? 1 : -1) * (1.5f + (i % perRow) / 2 * 1.6f + (i / perRow % 2) * 0.8f);
                props.Add(WorldPropsBuilder.BuildProp(root.Transform, 0, distance, side, types[i % 3]));
            }
            return root;
        });
        s.RunUntil(10, () => s.SteerAlongRoute(0));
        var frames = new List<FrameFigures>();
        s.RunUntil(20, () => { s.SteerAlongRoute(0); frames.Add(s.LastFrame); });
        var f = Stat.Of(frames.Select(x => x.FrameMs)); var ph = Stat.Of(frames.Select(x => x.PhysicsMs));
        Console.WriteLine($"{count,5}  {f.Median,6:0.000} {f.P95,6:0.000} {f.P99,6:0.000}  {ph.Median,15:0.000}  {props.Count(p => p.hasCollide),7}");
    }
}

// ---- scene switches ---------------------------------------------------------------------------------

static void Switches(bool window)
{
    Console.WriteLine($"\n{(window ? "Window" : "Headless")}, scene switches from the menu (three round trips), ms:");
    Console.WriteLine("switch           activation frame (drawing)  slowest frame (drawing)  alloc in activation (MB)");
    var script = new System.Text.StringBuilder();
    for (int i = 0; i < 3; i++)
    {
        script.AppendLine($"at {9 + i * 10} click UINavigation.goToGarage_Btn[0]");
        script.AppendLine($"at {14 + i * 10} click NavigationGarageController.back_Btn[1]");
    }
    using var s = new GameSession(0, script.ToString(), window ? () => new Engine.RaylibHost.RaylibHost() : null);
    // Stops before the first click at 9, so the initial loading does not count towards the slowest
    // frame.
    s.RunUntil(8.5);
    string scene = s.World.ActiveScene.Name;
    double slowest = 0, activation = 0, activationDraw = 0, slowestDraw = 0; long activationAlloc = 0;
    int done = 0;
    // Zero means no switch is being followed; otherwise it is the clock time until which frames
    // belong to the last switch.
    double windowEnd = 0;
    while (s.Now < 39)
    {
        var f = s.Frame();
        // A switch is noticed by the changed scene name, so the frame just run is the one that
        // activated the new scene.
        if (s.World.ActiveScene.Name != scene)
        {
            activation = f.FrameMs; activationDraw = f.DrawMs; activationAlloc = f.AllocatedBytes;
            if (Environment.GetEnvironmentVariable("KR_BENCH_TRACE") == "1") Console.WriteLine($"  {s.World.ActiveScene.Name} at {s.Now:0.00} s  gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} pause {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms");
            windowEnd = s.Now + 1.5;
            scene = s.World.ActiveScene.Name;
            Slowest(f);
        }
        else if (windowEnd > 0 && s.Now <= windowEnd)
        {
            Slowest(f);
            if (Environment.GetEnvironmentVariable("KR_BENCH_TRACE") == "1" && f.FrameMs > 25) Console.WriteLine($"    {windowEnd - 1.5 - s.Now:0.00} s after: {f.FrameMs:0.0} ({f.DrawMs:0.0}) alloc {f.AllocatedBytes}");
        }
        else if (windowEnd > 0)
        {
            // The name was already updated at activation, so it is the destination.
            string name = scene == GameScenes.GarageSceneName ? "main -> garage" : "garage -> main";
            Console.WriteLine($"{name,-15}  {activation,16:0.0} ({activationDraw,5:0.0})  {slowest,13:0.0} ({slowestDraw,5:0.0})  {activationAlloc / 1e6,24:0.0}");
            // The slowest frame starts afresh here, so the next row also covers the frames that
            // lead up to its switch. The activation figures need no reset, as the next switch
            // overwrites them.
            windowEnd = 0; slowest = 0; done++;
        }
        else Slowest(f); // the frames before the activation (the preparation starts)
    }

    void Slowest(FrameFigures f)
    {
        // The drawing time is kept from the same frame, not as a maximum of its own.
        if (f.FrameMs > slowest) { slowest = f.FrameMs; slowestDraw = f.DrawMs; }
    }
    if (done < 6) Console.WriteLine($"  (only {done} of 6 switches happened)");
    if (s.ScriptFailures > 0) Console.WriteLine("  (script lines failed)");
}

// ---- start-up -----------------------------------------------------------------------------------------

static void Startup(bool window)
{
    var runs = new List<string>();
    for (int i = 0; i < 3; i++)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument; the program's own executable does not.
        if (!Environment.ProcessPath!.EndsWith("GameBench", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(GameSession).Assembly.Location);
        psi.ArgumentList.Add("startup-once");
        if (window) psi.ArgumentList.Add("window");
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        runs.Add(p.StandardOutput.ReadToEnd().Trim());
        p.WaitForExit();
    }
    Console.WriteLine($"\n{(window ? "Window" : "Headless")} start-up, three fresh processes (first scene load; {(window ? "first drawn frame" : "first frame done")} after launch), ms:");
    foreach (var r in runs) Console.WriteLine("  " + r);
}

static void StartupOnce(bool window)
{
    Engine.Log.ConsoleEnabled = false;
    // Level -1 skips the saved record. Making one runs the game once in this process, which would
    // warm it up and spoil the first-load figure.
    using var s = new GameSession(-1, "", window ? () => new Engine.RaylibHost.RaylibHost() : null);
    s.Frame();
    double firstFrame = GameSession.Uptime();
    Console.WriteLine($"first scene load {s.FirstLoadMs,6:0}   {(window ? $"window open at {s.WindowOpenAt,5:0}, " : "")}first frame at {firstFrame,5:0}");
}

internal readonly record struct Stat(double Median, double P95, double P99, double Max)
{
    public static Stat Of(IEnumerable<double> values)
    {
        var s = values.Order().ToArray();
        // No values give all zeros, where the indexing below would throw.
        if (s.Length == 0) return default;
        // Nearest rank: for 50 values, 0.95 gives ceil(47.5) - 1 = index 47, and 0.99 gives index
        // 49.
        double P(double q) => s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
        // For an even count this is the upper of the two middle values, not their mean.
        return new Stat(s[s.Length / 2], P(0.95), P(0.99), s[^1]);
    }
}
