/*
 * Pins down the two singleton bases: Singleton registers a component that a scene has built, while
 * PersistentSingleton creates itself on first access and outlives scene changes. Each test builds
 * its scene through NewWorld, which first resets the static instances, since they would otherwise
 * carry over between tests.
 */
using Engine;

namespace Game.Tests;

public class SingletonTests
{
    public sealed class Manager : Singleton<Manager>
    {
        /// <summary>
        /// Tells a manager initialised once from one initialised twice or not at all.
        /// </summary>
        public int Inits;
        public override void Init() => Inits++;
    }

    /// <summary>Reads the manager in its own creation step, before the manager's creation step runs.</summary>
    [DefaultExecutionOrder(-10)]
    public sealed class EarlyReader : Component
    {
        public Manager? Seen;
        public override void Awake() => Seen = Manager.instance;
    }

    public sealed class Service : PersistentSingleton<Service>;

    /// <summary>
    /// LoadFirstScene runs the build action, so variables that a test assigns inside it are set
    /// once this returns. The empty second scene gives tests somewhere to go when they leave the
    /// first.
    /// </summary>
    private static World NewWorld(Action build)
    {
        Manager.ResetForTests();
        Service.ResetForTests();
        var w = World.Reset();
        w.Scenes.Register(new SceneDefinition("S", _ => build()));
        w.Scenes.Register(new SceneDefinition("Other", _ => { }));
        w.LoadFirstScene();
        return w;
    }

    [Fact]
    public void Access_before_the_managers_creation_step_registers_it_and_runs_Init_once()
    {
        Manager m = null!; EarlyReader r = null!;
        // The manager is added before the reader, so the reader's Awake comes first only through
        // its execution order of -10. That read registers the manager, whose own creation step
        // must then not run Init again.
        NewWorld(() => { m = new GameObject("m").AddComponent<Manager>(); r = new GameObject("r").AddComponent<EarlyReader>(); });
        Assert.Same(m, r.Seen);
        Assert.Equal(1, m.Inits);
    }

    [Fact]
    public void Two_copies_the_first_is_registered_and_the_other_keeps_running()
    {
        Manager a = null!, b = null!;
        var w = NewWorld(() => { a = new GameObject("a").AddComponent<Manager>(); b = new GameObject("b").AddComponent<Manager>(); });
        w.Tick();
        Assert.Same(a, Manager.instance);
        Assert.True(b.IsAlive());
        Assert.Equal(0, b.Inits);
    }

    [Fact]
    public void A_missing_manager_reads_as_absent_without_a_log_line_and_a_left_scenes_manager_too()
    {
        var lines = new List<string>();
        void OnLog(LogLevel l, string m) => lines.Add(m);
        Log.Written += OnLog;
        try
        {
            var w = NewWorld(() => new GameObject("m").AddComponent<Manager>());
            Assert.NotNull(Manager.instance);
            SceneManager.LoadScene("Other");
            w.Tick();
            // The manager went with its scene, so the static property must read as null and not
            // hand out a destroyed object.
            Assert.Null(Manager.instance);
            Assert.Empty(lines);
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void A_service_is_created_once_with_one_warning_and_a_later_copy_destroys_itself()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.Written += OnLog;
        try
        {
            var w = NewWorld(() => { });
            var s = Service.Instance;
            Assert.Same(s, Service.Instance);
            // Instance has been read twice by now, so a single warning shows that the second read
            // created nothing.
            Assert.Equal(["Create new instance of Service"], warnings);
            Assert.Equal("Service", s.GameObject.Name);
            var copy = new GameObject("copy").AddComponent<Service>();
            w.Tick();
            Assert.False(copy.GameObject.IsAlive());
            Assert.Same(s, Service.Instance);
            SceneManager.LoadScene("Other");
            w.Tick();
            Assert.True(s.IsAlive());
            Assert.Same(s, Service.Instance);
        }
        finally { Log.Written -= OnLog; }
    }
}
