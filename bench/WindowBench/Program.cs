using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.RaylibHost;
using Game;
using Game.Scenes;

// One launch of the game in its window, the way the player starts it: the loading screen, the main menu with the
// chosen level, the start button, then the drive control held for the measured seconds. Prints one JSON line:
// the time from process start to the first drawn frame, and the frame and drawing times of the drive.
// bench/window.sh runs it once per level under Xvfb and prints the table.

var inv = CultureInfo.InvariantCulture;
int level = 4;
double seconds = 30;
string? shots = null;
int width = 1280, height = 720;
bool paced = false, twice = false, antiAlias = false;
float? renderScale = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--level": level = int.Parse(args[++i], inv); break;
        case "--seconds": seconds = double.Parse(args[++i], inv); break;
        case "--shots": shots = args[++i]; break;
        case "--size":
            var wh = args[++i].Split('x');
            width = int.Parse(wh[0], inv); height = int.Parse(wh[1], inv);
            break;
        case "--paced": paced = true; break;
        case "--drive-twice": twice = true; break;
        case "--render-scale": renderScale = float.Parse(args[++i], inv); break;
        case "--anti-alias": antiAlias = true; break;
        default: Console.Error.WriteLine($"window-bench: unknown option {args[i]} (--level N, --seconds S, --size WxH, --paced, --drive-twice, --render-scale S, --anti-alias, --shots DIR)"); return 2;
    }
}
if (level is < 1 or > 5) { Console.Error.WriteLine("window-bench: --level is 1 to 5"); return 2; }

var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
double SinceLaunch() => (DateTime.UtcNow - launched).TotalMilliseconds;

var data = Path.Combine(Path.GetTempPath(), "kr-window-bench", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);
Application.PersistentDataPath = data;
// a new saved progress on the chosen level (a first launch: 6 s of loading screen, no app-open advertisement)
var save = new SaveGameClass();
save.InitializeData();
save.isInitialized = true;
save.currentLevelIndex = level - 1;
File.WriteAllText(data + SaveAndLoad.FileName, PlainJson.Serialize(save));

var settings = OperatorSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"), required: false);
ServiceClients.ReadSettings(settings);
Log.OpenFile(Path.Combine(data, "player.log"));
GameRandom.InitState(7);
GameProcess.ResetForNewRun();
GameSettings.Current = settings;
var world = World.Reset();
Engine.Rendering.RenderSettings.Reset();
ServiceClients.Install(world, ServiceClients.Create(settings, data, 7), autoCloseAds: false);

double beforeWindow = SinceLaunch();
// unpaced, on the fixed step: every frame is 1/60 s of game time, so each run drives the same way, as fast as it
// draws; paced, on the wall clock at the game's 60 frames a second, as a player runs it (the render scale adapts)
using var window = new RaylibHost(new RaylibHostOptions { FixedStep = !paced, Width = width, Height = height, RenderScale = renderScale, AntiAliasing = antiAlias });
var host = new TimedHost(window);
double windowMs = SinceLaunch() - beforeWindow;
world.TimeState.Clock = host.Clock;
GameScenes.Register(world);
double beforeScene = SinceLaunch();
world.LoadFirstScene();
double sceneMs = SinceLaunch() - beforeScene;

var runner = new FrameRunner(world, host, new RunOptions());
runner.Step();
double firstFrameMs = SinceLaunch();
// past the loading screen (it counts frame time, so on a slow machine it lasts longer), then the start button
var loading = EngineObject.FindObjectsOfType<SdkHandler>()[0].loadingCanvas!.GameObject;
while (loading.ActiveInHierarchy) runner.Step();
for (double until = host.Clock.Now + 0.5; host.Clock.Now < until;) runner.Step();
EngineObject.FindObjectsOfType<Engine.UI.Button>().First(b => b.Name == "Start_Btn").OnClick.Invoke();
world.Input.QueueKey(KeyCode.W, true);
// a second of driving before the measured part
for (double until = host.Clock.Now + 1; host.Clock.Now < until;) runner.Step();
if (twice)
{
    // the route driven once unmeasured, then again from the same place, as a player who retries
    var vehicle = Engine.Vehicles.VehicleSwitcher.Instance?.ActiveVehicle;
    var mark = new GameObject("BenchStart", (vehicle?.Transform.Position ?? default) - new System.Numerics.Vector3(0, 0.6f, 0));
    // a little longer than the measured drive, so that it reaches as far
    for (double until = host.Clock.Now + seconds + 3; host.Clock.Now < until && !host.CloseRequested;) runner.Step();
    ScriptHooks.Teleport?.Invoke(mark);
    for (double until = host.Clock.Now + 1; host.Clock.Now < until;) runner.Step();
}
var self = Process.GetCurrentProcess();
var cpuBefore = self.TotalProcessorTime;
host.Measuring = true;
for (double until = host.Clock.Now + seconds; host.Clock.Now < until && !host.CloseRequested;) runner.Step();
host.Measuring = false;
self.Refresh();
// the processor time of all the process's threads (the software renderer's too): steadier than wall time on a busy machine
double cpuPerFrame = (self.TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, host.Frames.Count);
// still in the level at the end (the drive ended in no result panel or reload)
bool inLevel = EngineObject.FindObjectsOfType<GamePlayUIController>().Count > 0 && EngineObject.FindObjectsOfType<LevelResultHandlerBase>().Count == 0;
// a frame whose work took longer than its 1/60 s slot is shown late
int late = host.Frames.Count(f => f > 1000.0 / 60);
if (shots is not null)
{
    Directory.CreateDirectory(shots);
    window.Screenshot(Path.Combine(shots, $"level{level}.png"));
    runner.Step();
}
world.RunQuit();

var sb = new StringBuilder();
sb.Append(inv, $"{{\"level\":{level},\"size\":\"{width}x{height}\",\"paced\":{(paced ? "true" : "false")},\"twice\":{(twice ? "true" : "false")},\"late\":{late},\"sceneScale\":{window.SceneScale:0.###},\"scaleMin\":{host.MinScale:0.###},\"scaleMax\":{host.MaxScale:0.###},\"scaleChanges\":{host.ScaleChanges},\"smoothedFrames\":{host.SmoothedFrames},\"firstFrameMs\":{firstFrameMs:0},\"windowMs\":{windowMs:0},\"firstSceneMs\":{sceneMs:0},\"frames\":{host.Frames.Count}");
Figures(sb, "frame", host.Frames);
Figures(sb, "draw", host.Draws);
sb.Append(inv, $",\"cpuMsPerFrame\":{cpuPerFrame:0.00},\"inLevel\":{(inLevel ? "true" : "false")},\"allocatingFrames\":{host.AllocatingFrames},\"allocatingDraws\":{host.AllocatingDraws},\"allocatedBytes\":{host.AllocatedBytes},\"meshesDrawn\":{window.DrawnLastFrame},\"triangles\":{window.TrianglesLastFrame},\"effectQuads\":{window.EffectQuadsLastFrame}}}");
Console.WriteLine(sb.ToString());
try { Directory.Delete(data, true); File.Delete(data + SaveAndLoad.FileName); } catch (IOException) { }
return 0;

static void Figures(StringBuilder sb, string name, List<double> values)
{
    var s = values.ToArray();
    Array.Sort(s);
    double P(double q) => s.Length == 0 ? 0 : s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    sb.Append(CultureInfo.InvariantCulture, $",\"{name}\":{{\"median\":{P(0.5):0.00},\"p95\":{P(0.95):0.00},\"p99\":{P(0.99):0.00},\"max\":{(s.Length == 0 ? 0 : s[^1]):0.00}}}");
}

/// <summary>The window host, timing each frame from the end of the input poll to the end of the drawing.</summary>
internal sealed class TimedHost(RaylibHost inner) : IFrameHost
{
    public bool Measuring;
    public readonly List<double> Frames = new(4096), Draws = new(4096);
    public int AllocatingFrames, AllocatingDraws, ScaleChanges, SmoothedFrames;
    public float MinScale = 1, MaxScale, lastScale = -1;
    public long AllocatedBytes;
    private long frameStart, allocStart;

    public IClock Clock => inner.Clock;
    public bool CloseRequested => inner.CloseRequested;
    public bool CanScreenshot => inner.CanScreenshot;

    public void PollInput(InputState input)
    {
        inner.PollInput(input);
        frameStart = Stopwatch.GetTimestamp();
        allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public double Render(World world)
    {
        long beforeDraw = GC.GetAllocatedBytesForCurrentThread();
        double draw = inner.Render(world);
        if (Measuring && GC.GetAllocatedBytesForCurrentThread() > beforeDraw) AllocatingDraws++;
        if (Measuring)
        {
            Frames.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            Draws.Add(draw * 1000);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            if (allocated > 0) { AllocatingFrames++; AllocatedBytes += allocated; }
            if (inner.SceneAntiAliased) SmoothedFrames++;
            float k = inner.SceneScale;
            if (lastScale >= 0 && k != lastScale) ScaleChanges++;
            lastScale = k;
            MinScale = Math.Min(MinScale, k); MaxScale = Math.Max(MaxScale, k);
        }
        return draw;
    }

    public void EndFrame() => inner.EndFrame();
    public void Screenshot(string path) => inner.Screenshot(path);
    public void Dispose() { }
}
