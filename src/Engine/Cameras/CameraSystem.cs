namespace Engine.Cameras;

/// <summary>After LateUpdate: updates every enabled virtual camera, then lets each director show its live one.</summary>
public sealed class CameraSystem : IEngineSystem
{
    private readonly World world;
    // room for every camera a scene switches on and off as the view changes: enabling one allocates nothing
    private readonly List<VirtualCamera> cameras = new(16);
    private readonly List<CameraDirector> directors = new(4);

    private CameraSystem(World world) { this.world = world; }

    public static CameraSystem Ensure()
    {
        // a static factory: a capturing one would allocate on every call, the system there or not
        return World.Current.GetOrAddSystem(static () => new CameraSystem(World.Current));
    }

    internal static CameraSystem? Current => World.Current.GetSystem<CameraSystem>();

    /// <summary>Counts enablings of virtual cameras in this world (the most recent wins among equals).</summary>
    internal long EnableCounter;

    internal void Register(VirtualCamera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Unregister(VirtualCamera c) => cameras.Remove(c);
    internal void Register(CameraDirector d) { if (!directors.Contains(d)) directors.Add(d); }
    internal void Unregister(CameraDirector d) => directors.Remove(d);

    /// <summary>The enabled virtual camera with the highest priority; among equals the one enabled last.</summary>
    public VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        foreach (var c in cameras)
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableStamp > best.EnableStamp)) best = c;
        return best;
    }

    internal bool IsLive(VirtualCamera c)
    {
        foreach (var d in directors) if (d.ActiveVirtualCamera == c) return true;
        return false;
    }

    public void AfterLateUpdate()
    {
        var ts = world.TimeState;
        float dt = (float)ts.DeltaTime, real = (float)ts.UnscaledDeltaTime;
        for (int i = 0; i < cameras.Count; i++) cameras[i].UpdateState(dt);
        if (directors.Count == 0) return;
        var live = PickLive();
        for (int i = 0; i < directors.Count; i++) directors[i].UpdateView(live, dt, real);
    }
}
