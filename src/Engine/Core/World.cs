using System.Reflection;

namespace Engine;

/// <summary>
/// The running engine: the loaded scenes, every component, the frame loop and its systems.
/// One world is current at a time (tests make a fresh one each).
/// </summary>
public sealed class World
{
    private static World? current;
    public static World Current => current ??= new World();

    /// <summary>Makes a fresh world current (the old one is simply dropped).</summary>
    public static World Reset()
    {
        current?.Shutdown();
        return current = new World();
    }

    /// <summary>Marks every object of this world as gone (no callbacks), so references into it read as absent.</summary>
    private void Shutdown()
    {
        foreach (var list in byType.Values) foreach (var c in list) { c.IsDestroyed = true; c.GameObjectOrNull?.MarkGone(); }
        foreach (var r in AllRoots().ToArray()) MarkTree(r);
        static void MarkTree(GameObject go) { go.MarkGone(); foreach (var ch in go.Transform.Children) MarkTree(ch.GameObject); }
    }

    private readonly Dictionary<Type, List<Component>> byType = new();
    private readonly List<Component?> updaters = new(512);
    private readonly List<Component?> fixedUpdaters = new(128);
    private readonly List<Component?> lateUpdaters = new(128);
    private readonly List<Component> startQueue = new(128);
    private readonly List<Component> startBatch = new(128);
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<EngineObject> destroyBatch = new();
    private Scene? building;
    private bool compactUpdaters;
    private int defaultSeeds;

    public World()
    {
        TimeState = new TimeState();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManagerState(this);
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    public TimeState TimeState { get; }
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneManagerState Scenes { get; }
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public bool QuitRequested { get; private set; }
    /// <summary>Milliseconds spent in physics steps (FixedUpdate and physics systems) in the last frame.</summary>
    public double LastPhysicsMs { get; private set; }
    /// <summary>True while the application is in the background (see <see cref="SetPaused"/>).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// While true (a full-screen advertisement covers the game), frames advance real time only: scaled time
    /// stands still, and only components, routines and systems of types marked
    /// <see cref="RunsWhileSuspendedAttribute"/> get their per-frame calls; game input reads as idle.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>When set, decides <see cref="Suspended"/> at the start of every frame.</summary>
    public Func<bool>? SuspendWhen { get; set; }

    /// <summary>A seed for a generator that was given none: 1, 2, 3... in the order asked, the same in every run.</summary>
    internal int NextDefaultSeed() => ++defaultSeeds;

    /// <summary>Frame-loop systems (physics, UI input, cameras...) in registration order.</summary>
    public List<IEngineSystem> Systems { get; } = new();

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in Systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create) where T : class, IEngineSystem
    {
        var s = GetSystem<T>();
        if (s is null) { s = create(); Systems.Add(s); }
        return s;
    }

    internal Scene SceneForNewObjects => building ?? ActiveScene;
    internal bool IsBuilding(Scene? scene) => deferDepth > 0 || (building is not null && scene == building);
    private int deferDepth;

    /// <summary>Builds an object tree at run time as a scene build does: the creation steps run only once the
    /// whole tree exists (so fields set by the builder are in place), in execution order.</summary>
    public GameObject BuildDeferred(Func<GameObject> build)
    {
        GameObject root;
        deferDepth++;
        try { root = build(); }
        finally { deferDepth--; }
        if (deferDepth == 0 && building is null && root.ActiveInHierarchy)
        {
            var all = new List<Component>();
            CollectActive(root, all);
            foreach (var c in all.Select((c, i) => (c, i)).OrderBy(p => ExecutionOrder(p.c.GetType())).ThenBy(p => p.i).Select(p => p.c))
                if (c.GameObjectOrNull is not null && c.GameObject.ActiveInHierarchy) Wake(c);
        }
        return root;
    }

    // ---- lifecycle -------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType) Index(t, c);
        foreach (var i in c.GetType().GetInterfaces()) Index(i, c);
        var go = c.GameObject;
        if (!IsBuilding(go.Scene) && go.ActiveInHierarchy) { Wake(c); }
    }

    private void Index(Type t, Component c)
    {
        if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
        list.Add(c);
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed || c.IsDestroyPending) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, static x => x.Awake());
        }
        if (c.Enabled && !c.enabledCalled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) EnableNow(c);
    }

    private void EnableNow(Component c)
    {
        c.enabledCalled = true;
        AddUpdater(c);
        Call(c, static x => x.OnEnable());
        if (!c.started && !c.startQueued) { c.startQueued = true; startQueue.Add(c); }
    }

    private void DisableNow(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        RemoveUpdater(c);
        Call(c, static x => x.OnDisable());
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) EnableNow(c); else DisableNow(c);
    }

    internal void ActivateSubtree(GameObject go)
    {
        var list = RentList();
        CollectActive(go, list);
        foreach (var c in list) if (c.GameObject.ActiveInHierarchy) Wake(c);
        ReturnList(list);
    }

    // Lists for the subtree walks, kept for reuse: showing and hiding a panel allocates nothing. Handlers woken
    // by a walk may show or hide other objects, so each walk takes its own list.
    private readonly Stack<List<Component>> subtreeLists = new();
    private List<Component> RentList() => subtreeLists.TryPop(out var l) ? l : new List<Component>();
    private void ReturnList(List<Component> l)
    {
        l.Clear();
        if (subtreeLists.Count < 8) subtreeLists.Push(l);
    }

    private static void CollectActive(GameObject go, List<Component> into)
    {
        if (!go.ActiveSelf) return;
        into.AddRange(go.components);
        foreach (var ch in go.Transform.children) CollectActive(ch.GameObject, into);
    }

    internal void DeactivateSubtree(GameObject go)
    {
        var list = RentList();
        CollectAll(go, list);
        foreach (var c in list)
        {
            if (c.enabledCalled) DisableNow(c);
        }
        foreach (var c in list) Routines.StopAll(c);
        ReturnList(list);
    }

    private static void CollectAll(GameObject go, List<Component> into)
    {
        into.AddRange(go.components);
        foreach (var ch in go.Transform.children) CollectAll(ch.GameObject, into);
    }

    private void AddUpdater(Component c)
    {
        if (c.updateSlot >= 0) return;
        if ((c.callbacks & ComponentCallbacks.Update) != 0) { c.updateSlot = updaters.Count; updaters.Add(c); }
        else c.updateSlot = int.MaxValue;
        if ((c.callbacks & ComponentCallbacks.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((c.callbacks & ComponentCallbacks.LateUpdate) != 0) lateUpdaters.Add(c);
    }

    private void RemoveUpdater(Component c)
    {
        if (c.updateSlot < 0) return;
        c.updateSlot = -1;
        if ((c.callbacks & ComponentCallbacks.Update) != 0) NullOut(updaters, c);
        if ((c.callbacks & ComponentCallbacks.FixedUpdate) != 0) NullOut(fixedUpdaters, c);
        if ((c.callbacks & ComponentCallbacks.LateUpdate) != 0) NullOut(lateUpdaters, c);
        compactUpdaters = true;
    }

    private static void NullOut(List<Component?> list, Component c)
    {
        int i = list.IndexOf(c);
        if (i >= 0) list[i] = null;
    }

    private static void Compact(List<Component?> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++) if (list[i] is not null) list[w++] = list[i];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    internal void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    /// <summary>Carries out a destruction now: OnDisable and OnDestroy for each component, children first.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case Component c:
                if (c.enabledCalled) DisableNow(c);
                Routines.StopAll(c);
                if (c.awoken) Call(c, static x => x.OnDestroy());
                c.IsDestroyed = true;
                Unindex(c);
                c.GameObject.components.Remove(c);
                break;
            case GameObject go:
                if (go.ActiveInHierarchy) DeactivateSubtree(go);
                DestroyTree(go);
                if (go.Transform.Parent is { } p) p.children.Remove(go.Transform);
                else { go.Scene?.RemoveRoot(go); PersistentScene.RemoveRoot(go); }
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var ch in go.Transform.children.ToArray()) DestroyTree(ch.GameObject);
        foreach (var c in go.components.ToArray())
        {
            Routines.StopAll(c);
            if (c.awoken) Call(c, static x => x.OnDestroy());
            c.IsDestroyed = true;
            Unindex(c);
        }
        go.IsDestroyed = true;
    }

    private void Unindex(Component c)
    {
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            if (byType.TryGetValue(t, out var l)) l.Remove(c);
        foreach (var i in c.GetType().GetInterfaces())
            if (byType.TryGetValue(i, out var l)) l.Remove(c);
    }

    private static void Call(Component c, Action<Component> a)
    {
        try { a(c); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- lookup ----------------------------------------------------------------------------

    private static readonly List<Component> none = new();

    /// <summary>Every live component of a type (and its subtypes), in creation order; no copy is made.</summary>
    internal List<Component> Registered(Type t) => byType.TryGetValue(t, out var list) ? list : none;

    internal T? FindFirst<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return null;
        foreach (var c in list)
            if (!c.IsDestroyed && !c.IsDestroyPending && c.GameObject.ActiveInHierarchy) return c as T;
        return null;
    }

    /// <summary>Components of type T in hierarchy order: kept objects first, then the active scene.</summary>
    internal void CollectInHierarchy<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var root in PersistentScene.Roots.ToArray()) Walk(root, into, includeInactive);
        foreach (var root in ActiveScene.Roots.ToArray()) Walk(root, into, includeInactive);
        static void Walk(GameObject go, List<T> into, bool inactive)
        {
            if (go.IsDestroyed || (!inactive && !go.ActiveSelf)) return;
            foreach (var c in go.components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var ch in go.Transform.children) Walk(ch.GameObject, into, inactive);
        }
    }

    /// <summary>Every root object of the loaded scenes (kept objects first).</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in PersistentScene.Roots) yield return r;
        foreach (var r in ActiveScene.Roots) yield return r;
    }

    // ---- scenes ----------------------------------------------------------------------------

    /// <summary>Builds a scene by code and makes it the active one (replacing the loaded scene).</summary>
    internal void ReplaceScene(SceneDefinition def, object? prepared)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray())
        {
            if (root.KeptAcrossLoads) { old.RemoveRoot(root); MoveToPersistent(root); continue; }
            DestroyNow(root);
        }
        old.IsLoaded = false;
        // pending destructions of the old scene are done already
        destroyQueue.RemoveAll(o => o.IsDestroyed);
        var scene = new Scene(def.Name, def.BuildIndex);
        ActiveScene = scene;
        building = scene;
        try { def.Build(new SceneBuildContext(scene, prepared)); }
        finally { building = null; }
        // Creation steps of the whole scene, in execution order, then hierarchy order.
        var all = new List<Component>();
        foreach (var root in scene.Roots.ToArray()) CollectActive(root, all);
        var ordered = all.Select((c, i) => (c, i)).OrderBy(p => ExecutionOrder(p.c.GetType())).ThenBy(p => p.i).Select(p => p.c).ToList();
        foreach (var c in ordered) if (c.GameObjectOrNull is not null && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void MoveToPersistent(GameObject root)
    {
        SetSceneRecursive(root, PersistentScene);
        PersistentScene.AddRoot(root);
    }

    private static void SetSceneRecursive(GameObject go, Scene s)
    {
        go.Scene = s;
        foreach (var ch in go.Transform.children) SetSceneRecursive(ch.GameObject, s);
    }

    private static readonly Dictionary<Type, int> orderCache = new();
    private static int ExecutionOrder(Type t)
    {
        if (!orderCache.TryGetValue(t, out var o))
            orderCache[t] = o = t.GetCustomAttribute<DefaultExecutionOrderAttribute>(true)?.Order ?? 0;
        return o;
    }

    /// <summary>Loads the first scene (or the named one) at once; used by hosts at start-up.</summary>
    public void LoadFirstScene(string? name = null)
    {
        var def = name is null ? Scenes.Get(0) : Scenes.Get(name);
        ReplaceScene(def, Scenes.TakePrepared(def));
    }

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>One frame: time, starts, physics steps, input systems, Update, routines, LateUpdate, end of frame.</summary>
    public void Tick()
    {
        var ts = TimeState;
        // in the background no frame runs and no time passes, scaled or unscaled
        if (IsPaused) { ts.HoldFrame(); return; }
        if (SuspendWhen is { } suspendWhen) Suspended = suspendWhen();
        ts.BeginFrame(Suspended);
        Input.BeginFrame();
        RunStarts();
        // physics steps in scaled time
        long physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (ts.TimeScale > 0)
        {
            int steps = 0;
            while (ts.FixedTime + ts.FixedDeltaTime <= ts.Time + 1e-9 && steps < 20)
            {
                ts.FixedTime += ts.FixedDeltaTime;
                steps++;
                ts.InFixedStep = true;
                try { FixedStep(); } finally { ts.InFixedStep = false; }
            }
            if (steps == 20) ts.FixedTime = ts.Time;
        }
        LastPhysicsMs = System.Diagnostics.Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds;
        for (int i = 0; i < Systems.Count; i++)
        {
            if (Suspended && !RunsWhileSuspendedAttribute.IsOn(Systems[i].GetType())) continue;
            try { Systems[i].BeforeUpdate(); } catch (Exception e) { Log.Exception(e); }
        }
        RunStarts();
        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c is null || !c.enabledCalled) continue;
            if (Suspended && !RunsWhileSuspendedAttribute.IsOn(c.GetType())) continue;
            try { c.Update(); } catch (Exception e) { Log.Exception(e); }
        }
        Routines.ResumeAll(Suspended);
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var c = lateUpdaters[i];
            if (c is null || !c.enabledCalled) continue;
            if (Suspended && !RunsWhileSuspendedAttribute.IsOn(c.GetType())) continue;
            try { c.LateUpdate(); } catch (Exception e) { Log.Exception(e); }
        }
        for (int i = 0; i < Systems.Count; i++)
        {
            if (Suspended && !RunsWhileSuspendedAttribute.IsOn(Systems[i].GetType())) continue;
            try { Systems[i].AfterLateUpdate(); } catch (Exception e) { Log.Exception(e); }
        }
        EndOfFrame();
    }

    private void FixedStep()
    {
        for (int i = 0; i < fixedUpdaters.Count; i++)
        {
            var c = fixedUpdaters[i];
            if (c is null || !c.enabledCalled) continue;
            try { c.FixedUpdate(); } catch (Exception e) { Log.Exception(e); }
        }
        for (int i = 0; i < Systems.Count; i++) { try { Systems[i].FixedStep(); } catch (Exception e) { Log.Exception(e); } }
    }

    private void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (c.started || c.IsDestroyed || !c.enabledCalled) continue;
                c.started = true;
                Call(c, static x => x.Start());
            }
        }
    }

    private void EndOfFrame()
    {
        while (destroyQueue.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var o in destroyBatch) DestroyNow(o);
        }
        if (compactUpdaters)
        {
            compactUpdaters = false;
            Compact(updaters); Compact(fixedUpdaters); Compact(lateUpdaters);
        }
        Scenes.ProcessLoads();
    }

    // ---- application -----------------------------------------------------------------------

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The application goes to (true) or returns from (false) the background: every live component's
    /// OnApplicationPause. While it lasts, <see cref="Tick"/> runs nothing and no game time passes.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var c in LiveComponents()) Call(c, x => x.OnApplicationPause(paused));
    }

    /// <summary>The quit step of every live component.</summary>
    public void RunQuit()
    {
        foreach (var c in LiveComponents()) Call(c, static x => x.OnApplicationQuit());
    }

    private List<Component> LiveComponents()
    {
        var list = new List<Component>();
        CollectInHierarchy(list, includeInactive: false);
        list.RemoveAll(c => !c.awoken || !c.Enabled);
        return list;
    }
}

/// <summary>
/// Marks a component or engine system type that keeps its per-frame calls and routines while the world is
/// <see cref="World.Suspended"/> (advertisement overlays, service clients).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsWhileSuspendedAttribute : Attribute
{
    private static readonly Dictionary<Type, bool> cache = new();

    public static bool IsOn(Type t)
    {
        if (!cache.TryGetValue(t, out var on))
            cache[t] = on = t.IsDefined(typeof(RunsWhileSuspendedAttribute), inherit: true);
        return on;
    }
}

/// <summary>An engine system hooked into the frame loop.</summary>
public interface IEngineSystem
{
    /// <summary>Once per physics step, after every component's FixedUpdate.</summary>
    void FixedStep() { }
    /// <summary>Once per frame before Update (input dispatch, UI events).</summary>
    void BeforeUpdate() { }
    /// <summary>Once per frame after LateUpdate (cameras, tweens, interpolation).</summary>
    void AfterLateUpdate() { }
}
