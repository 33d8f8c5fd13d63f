namespace Engine;

/// <summary>A loaded scene: a name, a build index and its root objects in hierarchy order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);
    public override string ToString() => Name;
}

/// <summary>How a scene is made: an optional preparation off the main thread (data files, meshes) and a build on it.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<SceneBuildContext> build, Func<object?>? prepare = null)
    {
        Name = name; Build = build; Prepare = prepare;
    }

    public string Name { get; }
    public int BuildIndex { get; internal set; } = -1;
    public Action<SceneBuildContext> Build { get; }
    public Func<object?>? Prepare { get; }
}

public sealed class SceneBuildContext(Scene scene, object? prepared)
{
    public Scene Scene { get; } = scene;
    /// <summary>What the preparation step produced, or null.</summary>
    public object? Prepared { get; } = prepared;
}

/// <summary>A background scene load. Progress stops at 0.9 while activation is held.</summary>
public sealed class AsyncOperation
{
    internal SceneDefinition Definition = null!;
    internal Task<object?>? Preparation;
    internal bool Cancelled;
    private bool allow = true;

    public bool AllowSceneActivation
    {
        get => allow;
        set => allow = value;
    }

    public bool IsDone { get; internal set; }
    public event Action<AsyncOperation>? Completed;

    internal bool Prepared => Preparation is null || Preparation.IsCompleted;

    public float Progress => IsDone ? 1f : Prepared ? 0.9f : 0f;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
