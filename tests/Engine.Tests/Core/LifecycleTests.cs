/*
 * Pins down the order in which components are created, started, updated, disabled and destroyed.
 * Test components append entries such as "a.Awake" to the static list Probe.Calls, and the tests
 * compare that list with the expected sequence. Objects built inside the TestWorld callback belong
 * to the scene being loaded, while objects made after Load are added at run time and follow a
 * different timing. Frames or Tick then moves the world on, and some effects show only after that.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The list is static and outlives the test instance, so entries from an earlier test would
    /// otherwise show up here.
    /// </summary>
    public LifecycleTests() => Probe.Calls.Clear();

    [Fact]
    public void Scene_creation_runs_execution_order_first_then_hierarchy_and_starts_before_first_update()
    {
        var tw = new TestWorld(_ =>
        {
            // Tag2 is set after AddComponent, yet Awake is recorded with the tag: during scene
            // building, Awake waits until the callback has finished.
            new GameObject("a").AddComponent<Probe>().Tag2 = "a";
            new GameObject("early").AddComponent<EarlyProbe>().Tag2 = "early";
        }).Load();
        // The object named early is made second but runs first, and a component gets its Awake and
        // OnEnable together before the next one's turn.
        Assert.Equal(["early.Awake", "early.OnEnable", "a.Awake", "a.OnEnable"], Probe.Calls);
        Probe.Calls.Clear();
        tw.Frames(1);
        // Both Starts come before either Update, so an Update can rely on the other component
        // having been started.
        Assert.Equal(["early.Start", "a.Start", "early.Update", "a.Update"], Probe.Calls);
    }

    [Fact]
    public void Components_on_inactive_objects_are_created_only_when_first_activated()
    {
        GameObject hidden = null!;
        var tw = new TestWorld(_ =>
        {
            hidden = new GameObject("hidden");
            hidden.AddComponent<Probe>().Tag2 = "h";
            hidden.SetActive(false);
        }).Load();
        tw.Frames(2);
        Assert.Empty(Probe.Calls);
        // Until its object is first activated, the component is not found by a search either.
        Assert.Null(EngineObject.FindFirstObjectOfType<Probe>());
        hidden.SetActive(true);
        Assert.Equal(["h.Awake", "h.OnEnable"], Probe.Calls);
        tw.Frames(1);
        hidden.SetActive(false);
        hidden.SetActive(true);
        // Switching off and on again adds only OnDisable and OnEnable; Awake and Start are not
        // repeated.
        Assert.Equal(["h.Awake", "h.OnEnable", "h.Start", "h.Update", "h.OnDisable", "h.OnEnable"], Probe.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_reads_as_absent()
    {
        Probe p = null!;
        var tw = new TestWorld(_ => { p = new GameObject("x").AddComponent<Probe>(); p.Tag2 = "x"; }).Load();
        tw.Frames(1);
        Probe.Calls.Clear();
        EngineObject.Destroy(p.GameObject);
        // Destroy only marks the object. It still gets one more Update in the next frame, and
        // OnDisable and OnDestroy follow that.
        Assert.True(p.IsAlive());
        tw.Frames(1);
        Assert.False(p.IsAlive());
        Assert.False(p.GameObject.IsAlive());
        Assert.Equal(["x.Update", "x.OnDisable", "x.OnDestroy"], Probe.Calls);
        Assert.Empty(tw.World.ActiveScene.Roots);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_scene_replacement_others_are_destroyed()
    {
        GameObject kept = null!, dropped = null!;
        var w = World.Reset();
        w.Scenes.Register(new SceneDefinition("A", _ =>
        {
            kept = new GameObject("kept"); kept.AddComponent<Probe>().Tag2 = "k";
            dropped = new GameObject("dropped"); dropped.AddComponent<Probe>().Tag2 = "d";
        }));
        w.Scenes.Register(new SceneDefinition("B", _ => new GameObject("b")));
        w.LoadFirstScene();
        // The kept object ends up among the roots of PersistentScene, which the replacement of
        // scene A by B leaves alone.
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("B");
        // The outcome of LoadScene is checked only after this Tick, which carries the replacement
        // through.
        w.Tick();
        Assert.True(kept.IsAlive());
        Assert.False(dropped.IsAlive());
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.Contains(kept, w.PersistentScene.Roots);
        Assert.Contains("d.OnDestroy", Probe.Calls);
        Assert.DoesNotContain("k.OnDestroy", Probe.Calls);
    }

    [Fact]
    public void Adding_a_component_at_run_time_creates_it_at_once()
    {
        var tw = new TestWorld(_ => { }).Load();
        var go = new GameObject("late");
        var p = go.AddComponent<Probe>();
        // The tag is empty because Awake and OnEnable have already run inside AddComponent, before
        // a caller can set any field. Code that adds components at run time must allow for this.
        Assert.Equal([".Awake", ".OnEnable"], Probe.Calls);
        Assert.Same(p, EngineObject.FindFirstObjectOfType<Probe>());
    }

    [ExpectsErrorLog("InvalidOperationException: boom")]
    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Written += OnLog;
        try
        {
            var tw = new TestWorld(_ =>
            {
                // The throwing component is created ahead of the good one, so the good Update
                // shows that the exception did not end the frame.
                new GameObject("bad").AddComponent<Throws>();
                new GameObject("good").AddComponent<Probe>().Tag2 = "g";
            }).Load();
            tw.Frames(1);
            Assert.Contains("g.Update", Probe.Calls);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally { Log.Written -= OnLog; }
    }

    private sealed class Throws : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
