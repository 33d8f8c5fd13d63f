namespace Engine;

/// <summary>Base of everything the engine owns (objects and components). A destroyed object reads as absent.</summary>
public abstract class EngineObject
{
    private static int nextId = 1;

    protected EngineObject() { InstanceId = nextId++; }

    public int InstanceId { get; }

    /// <summary>True once the engine has carried out the destruction (end of the frame of the Destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once Destroy was called; the destruction itself happens at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => Name;

    /// <summary>Destroys the object (or the component) at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        World.Current.QueueDestroy(obj);
    }

    /// <summary>Keeps a root object (or a component's object) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go is null || go.IsDestroyed) return;
        var root = go.Transform.Root.GameObject;
        root.KeptAcrossLoads = true;
    }

    /// <summary>First loaded component of type T on an active object (enabled or not), or null.</summary>
    public static T? FindFirstObjectOfType<T>() where T : class => World.Current.FindFirst<T>();

    /// <summary>Every loaded component of type T on active objects, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.Current.CollectInHierarchy(list, includeInactive);
        return list;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe liveness test: false for null and for destroyed objects.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

/// <summary>Lower values run their creation step first (across the scene being built).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DefaultExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
