using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game;
using Game.Scenes;

// A seeded random player for a long headless session: clicks the buttons on screen, drives, presses the
// developer hot keys and teleports to objectives. After every 100 scene builds it prints the managed heap
// (after a full collection), so memory kept from one scene build to the next shows as a rising column.
//
//   dotnet run -c Release --project bench/SoakBench -- [--builds N] [--seed S]

int builds = 1000, seed = 1;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--builds") builds = int.Parse(args[i + 1]);
    else if (args[i] == "--seed") seed = int.Parse(args[i + 1]);
}

var data = Path.Combine(Path.GetTempPath(), "kr-soak", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);
Application.PersistentDataPath = Path.Combine(data, "data");
Application.IsHeadless = true;
Log.ConsoleEnabled = false;
Log.OpenFile(Path.Combine(Application.PersistentDataPath, "player.log"));
GameRandom.InitState(seed);
GameProcess.ResetForNewRun();
MKTTESTUI.HotKeysEnabled = true;
var world = World.Reset();
var host = new HeadlessHost();
world.TimeState.Clock = host.Clock;
world.Scenes.SettleBackgroundLoads = true;
ServiceClients.Install(world, ServiceClients.Create(GameSettings.Current, Application.PersistentDataPath, seed), autoCloseAds: true);
GameScenes.Register(world);
world.LoadFirstScene();
// the launcher's own frame loop (statistics included), stepped one frame at a time
var runner = new FrameRunner(world, host, new RunOptions());

var random = new Random(seed);
KeyCode[] hotKeys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.R];
KeyCode[] driveKeys = [KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D];
var held = new HashSet<KeyCode>();
var scene = world.ActiveScene;
int built = 0, frame = 0;
Vector2? pressedAt = null;
KeyCode? pendingUp = null;
var started = DateTime.UtcNow;

Console.WriteLine("scene builds  frames  game time (s)  managed heap (MB)  after full GC (MB)");
Report();
while (built < builds)
{
    Act();
    runner.Step();
    frame++;
    if (!ReferenceEquals(scene, world.ActiveScene))
    {
        scene = world.ActiveScene;
        if (++built % 100 == 0) Report();
    }
}
world.RunQuit();
Log.CloseFile();
try { Directory.Delete(data, true); File.Delete(Application.PersistentDataPath + SaveAndLoad.FileName); } catch (IOException) { }
Console.WriteLine($"done in {(DateTime.UtcNow - started).TotalSeconds:0} s of wall time");

void Report()
{
    long before = GC.GetTotalMemory(false);
    long after = GC.GetTotalMemory(true);
    Console.WriteLine($"{built,12}  {frame,6}  {frame * HeadlessHost.FrameSeconds,13:0}  {before / 1048576.0,17:0.0}  {after / 1048576.0,18:0.0}");
}

void Act()
{
    var input = world.Input;
    if (pressedAt is { } p)
    {
        input.QueuePointer(new PointerEvent(ScriptRunner.ScriptPointer, p, PointerPhase.Up));
        pressedAt = null;
        return;
    }
    // a move every half second of game time on average, as a person would
    if (random.Next(30) != 0) return;
    int roll = random.Next(100);
    if (roll < 8)
    {
        // a button on screen, any of them
        var buttons = EngineObject.FindObjectsOfType<Button>().Where(b => b.Interactable && b.GameObject.ActiveInHierarchy).ToList();
        if (buttons.Count == 0) return;
        var rect = buttons[random.Next(buttons.Count)].GetComponent<UIRect>();
        if (rect is null) return;
        pressedAt = rect.ScreenRect.Center;
        input.QueuePointer(new PointerEvent(ScriptRunner.ScriptPointer, pressedAt.Value, PointerPhase.Down));
    }
    else if (roll < 14)
    {
        var k = driveKeys[random.Next(driveKeys.Length)];
        bool down = held.Add(k);
        if (!down) held.Remove(k);
        input.QueueKey(k, down);
    }
    else if (roll == 14 && random.Next(6) == 0)
    {
        var k = hotKeys[random.Next(hotKeys.Length)];
        input.QueueKey(k, true);
        pendingUp = k;
    }
    else if (roll == 15 && ScriptHooks.Teleport is { } teleport)
    {
        var targets = EngineObject.FindObjectsOfType<TargetObjective>();
        if (targets.Count > 0) teleport(targets[random.Next(targets.Count)].GameObject);
    }
    else if (pendingUp is { } up)
    {
        input.QueueKey(up, false);
        pendingUp = null;
    }
}
