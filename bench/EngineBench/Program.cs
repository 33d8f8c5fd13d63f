/*
 * Measures two per-frame costs with BenchmarkDotNet, which runs Setup before the measured methods.
 * Setup registers the handlers, builds a one-scene world on a hand-driven clock and starts the
 * routines. One benchmark then raises the event; the other advances that clock and ticks the same
 * world.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Engine;
using Game;

BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);

/// <summary>Per-frame costs of the framework: raising a bus event with 15 handlers, and a frame that
/// resumes 1,000 waiting routines. Both must allocate nothing.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private sealed class Waiter : Component
    {
        public IEnumerator Loop()
        {
            // The wait is made once, outside the loop, and yielded again on each pass. At 1/60 s a
            // frame it lasts 216,000 frames.
            var wait = new WaitForSeconds(3600f);
            while (true) yield return wait;
        }
        public IEnumerator EveryFrame() { while (true) yield return null; }
    }

    private World world = null!;
    private ManualClock clock = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 15; i++) EventManager.RegisterEvent(EventName.onLevelStart, Handler);
        world = World.Reset();
        clock = new ManualClock();
        world.TimeState.Clock = clock;
        Waiter w = null!;
        world.Scenes.Register(new SceneDefinition("B", _ => w = new GameObject("w").AddComponent<Waiter>()));
        world.LoadFirstScene();
        for (int i = 0; i < 500; i++) w.StartCoroutine(w.Loop());
        for (int i = 0; i < 500; i++) w.StartCoroutine(w.EveryFrame());
        // Unmeasured frames, so the routines' first resumes stay out of the figures.
        for (int i = 0; i < 10; i++) Frame();
    }

    private void Handler() => counter++;

    private void Frame() { clock.Advance(1 / 60.0); world.Tick(); }

    [Benchmark]
    public void RaiseEventWith15Handlers() => EventManager.TriggerEvent(EventName.onLevelStart);

    [Benchmark]
    public void FrameResuming1000Routines() => Frame();
}
