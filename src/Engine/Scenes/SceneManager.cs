namespace Engine;

/// <summary>Registers scene definitions (in build order) and loads them.</summary>
public sealed class SceneManagerState
{
    private readonly World world;
    internal readonly List<SceneDefinition> definitions = new();
    internal readonly List<AsyncOperation> pending = new();
    private SceneDefinition? syncRequest;

    internal SceneManagerState(World world) { this.world = world; }

    public IReadOnlyList<SceneDefinition> Definitions => definitions;

    /// <summary>When true (the headless host and tests), each frame ends only once the background preparations
    /// started so far are done, so runs do not depend on how fast other threads are.</summary>
    public bool SettleBackgroundLoads { get; set; }

    /// <summary>True while a background preparation is still running.</summary>
    public bool HasUnfinishedPreparations => pending.Any(p => p.Preparation is { IsCompleted: false });

    public void Register(SceneDefinition def)
    {
        if (definitions.Any(d => d.Name == def.Name)) throw new InvalidOperationException($"Scene '{def.Name}' is registered twice.");
        def.BuildIndex = definitions.Count;
        definitions.Add(def);
    }

    public SceneDefinition Get(string name) =>
        definitions.FirstOrDefault(d => d.Name == name) ?? throw new ArgumentException($"Scene '{name}' couldn't be loaded because it is not registered.");

    public SceneDefinition Get(int index) =>
        index >= 0 && index < definitions.Count ? definitions[index] : throw new ArgumentException($"Scene with build index {index} couldn't be loaded because it is not registered.");

    internal void RequestSync(SceneDefinition def) => syncRequest = def;

    private readonly Dictionary<SceneDefinition, Task<object?>> early = new();

    /// <summary>Starts a scene's preparation off the main thread now (for instance the first scene's while the window
    /// opens); loading the scene later takes its result instead of preparing again.</summary>
    public void PrepareInBackground(string? name = null)
    {
        var def = name is null ? Get(0) : Get(name);
        if (def.Prepare is { } prep && !early.ContainsKey(def)) early[def] = Task.Run(prep);
    }

    /// <summary>What the scene's preparation produced: from a preparation started earlier, or prepared now.</summary>
    internal object? TakePrepared(SceneDefinition def)
    {
        if (!early.Remove(def, out var task)) return def.Prepare?.Invoke();
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e) { throw new SceneLoadException($"Scene '{def.Name}' could not be prepared: {e.Message}", e); }
    }

    internal AsyncOperation BeginAsync(SceneDefinition def)
    {
        var op = new AsyncOperation { Definition = def };
        if (def.Prepare is not null)
        {
            var prep = def.Prepare;
            op.Preparation = early.Remove(def, out var started) ? started : Task.Run(prep);
        }
        pending.Add(op);
        return op;
    }


    /// <summary>End of frame: carries out a requested load, or activates the first ready background load.</summary>
    internal void ProcessLoads()
    {
        if (SettleBackgroundLoads)
            foreach (var op in pending)
                if (op.Preparation is { IsCompleted: false } t) t.Wait(TimeSpan.FromSeconds(30));
        if (syncRequest is not null)
        {
            var def = syncRequest; syncRequest = null;
            object? prepared = TakePrepared(def);
            world.ReplaceScene(def, prepared);
            CancelPending();
            return;
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.Cancelled) continue;
            if (!op.AllowSceneActivation || !op.Prepared) continue;
            object? prepared = null;
            if (op.Preparation is not null)
            {
                if (op.Preparation.IsFaulted)
                {
                    var e = op.Preparation.Exception!.GetBaseException();
                    throw new SceneLoadException($"Scene '{op.Definition.Name}' could not be prepared: {e.Message}", e);
                }
                prepared = op.Preparation.Result;
            }
            pending.RemoveAt(i);
            world.ReplaceScene(op.Definition, prepared);
            op.IsDone = true;
            CancelPending();
            op.RaiseCompleted();
            return;
        }
    }

    private void CancelPending()
    {
        foreach (var p in pending) p.Cancelled = true;
        pending.Clear();
    }
}

public sealed class SceneLoadException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Loading scenes: by name or build index, at once (end of frame) or in the background.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => World.Current.ActiveScene;

    /// <summary>Replaces the loaded scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => World.Current.Scenes.RequestSync(World.Current.Scenes.Get(buildIndex));
    public static void LoadScene(string name) => World.Current.Scenes.RequestSync(World.Current.Scenes.Get(name));

    /// <summary>Prepares the scene in the background; it replaces the loaded scene once prepared and allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => World.Current.Scenes.BeginAsync(World.Current.Scenes.Get(name));
    public static AsyncOperation LoadSceneAsync(int buildIndex) => World.Current.Scenes.BeginAsync(World.Current.Scenes.Get(buildIndex));
}
