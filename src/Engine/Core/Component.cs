using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A piece of behaviour attached to an object. The engine calls the lifecycle methods:
/// Awake (creation step, once, when the object is first active), OnEnable, Start (before the first frame),
/// Update, FixedUpdate (physics step), LateUpdate, OnDisable, OnDestroy, trigger and collision callbacks,
/// OnApplicationPause and OnApplicationQuit.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;
    private bool enabled = true;

    internal bool awoken;
    internal bool enabledCalled;
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1;
    internal ComponentCallbacks callbacks = ComponentCallbacks.None;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    internal GameObject? GameObjectOrNull => gameObject;
    public Transform Transform => GameObject.Transform;
    public override string Name { get => gameObject?.Name ?? GetType().Name; set { if (gameObject is not null) gameObject.Name = value; } }

    /// <summary>An enabled component on an active object gets its per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.Current.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && awoken && gameObject is not null && gameObject.ActiveInHierarchy && !IsDestroyed;

    internal void Attach(GameObject go) { gameObject = go; callbacks = CallbackScan.For(GetType()); }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Physics.Collider other) { }
    public virtual void OnTriggerExit(Physics.Collider other) { }
    public virtual void OnCollisionEnter(Physics.Collision collision) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Runs the routine at once up to its first wait; the engine resumes it every frame after Update.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => World.Current.Routines.Stop(routine);
    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);
}

[Flags]
internal enum ComponentCallbacks { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

/// <summary>Which per-frame methods a component type overrides, so that the loop calls only those.</summary>
internal static class CallbackScan
{
    private static readonly Dictionary<Type, ComponentCallbacks> cache = new();

    public static ComponentCallbacks For(Type t)
    {
        if (cache.TryGetValue(t, out var cb)) return cb;
        cb = ComponentCallbacks.None;
        if (Overrides(t, nameof(Component.Update))) cb |= ComponentCallbacks.Update;
        if (Overrides(t, nameof(Component.FixedUpdate))) cb |= ComponentCallbacks.FixedUpdate;
        if (Overrides(t, nameof(Component.LateUpdate))) cb |= ComponentCallbacks.LateUpdate;
        cache[t] = cb;
        return cb;
    }

    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
