/*
 * Holds an object's components and its own active switch, and answers lookups over the tree that
 * its Transform forms. Whether the object counts as active is worked out on each read from the
 * switches up the parent chain, not stored. SetActive therefore compares that result before and
 * after the flip and hands the subtree to the current World only when it changed. AddComponent
 * attaches a component, lists it and then reports it to the World.
 */
using System.Numerics;

namespace Engine;

/// <summary>An object of a scene: a name, a tag, a physics layer, an active switch, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private string name;
    private bool activeSelf = true;
    internal readonly List<Component> components = new();

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        Transform = new Transform(this);
        var world = World.Current;
        // A child takes its parent's scene; only an object without a parent is added to the
        // scene's roots.
        if (parent is not null) { Scene = parent.GameObject.Scene; Transform.AttachInitial(parent); }
        else { Scene = world.SceneForNewObjects; Scene.AddRoot(this); }
    }

    public GameObject(string name, Vector3 localPosition, Transform? parent = null) : this(name, parent)
    {
        // Set after the parent is attached, so the position is measured in the parent's space.
        Transform.LocalPosition = localPosition;
    }

    public override string Name { get => name; set => name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    internal bool KeptAcrossLoads { get; set; }
    public bool ActiveSelf => activeSelf;
    public IReadOnlyList<Component> Components => components;

    public bool ActiveInHierarchy
    {
        get
        {
            // A destroyed object reads as inactive whatever its switches say.
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void MarkGone() => IsDestroyed = true;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Must be read before the flip, as the old result can't be recovered afterwards.
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool was)
    {
        var now = ActiveInHierarchy;
        // Under an inactive parent, switching a child on gives false before and after, so nothing
        // is activated until the parent is switched on.
        if (was == now) return;
        var world = World.Current;
        if (world.IsBuilding(Scene)) return;
        if (now) world.ActivateSubtree(this); else world.DeactivateSubtree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.GameObjectOrNull is not null) throw new InvalidOperationException("The component is attached already.");
        // Attaching comes first, so the component knows its object and its per-frame callbacks by
        // the time the World hears of it.
        c.Attach(this);
        components.Add(c);
        World.Current.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface. A component whose destruction is only pending is still found.
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? result) where T : class { result = GetComponent<T>(); return result is not null; }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: a child's whole subtree is searched before its next sibling.
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            // Looks only at switches from the starting object down, so an inactive ancestor above
            // it doesn't empty the list.
            if (!inactive && !go.activeSelf) return;
            foreach (var c in go.components) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var ch in go.Transform.children) Collect(ch.GameObject, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores active switches.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }
}

