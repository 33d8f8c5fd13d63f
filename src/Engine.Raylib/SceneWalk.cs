using Engine.Rendering;
using Engine.UI;
using Camera = Engine.Rendering.Camera;

namespace Engine.RaylibHost;

/// <summary>
/// One walk over the loaded hierarchy per frame that gathers what the host draws, in hierarchy order (kept objects
/// first, then the active scene; inactive objects and their subtrees are skipped). Reuses its lists: no allocation.
/// </summary>
internal sealed class SceneWalk
{
    public readonly List<MeshRenderer> MeshRenderers = new();
    public readonly List<LineRenderer> Lines = new();
    /// <summary>Enabled canvases with no canvas above them.</summary>
    public readonly List<Canvas> RootCanvases = new();
    public readonly List<Unmask> Unmasks = new();
    /// <summary>The world's particle simulation (its systems are the ones to draw), if it has one.</summary>
    public ParticleSimulation? Particles { get; private set; }
    private readonly List<Light> lights = new();
    /// <summary>The first enabled terrain collider with a height field: the ground shadows fall on.</summary>
    public Engine.Physics.TerrainCollider? Terrain { get; private set; }
    private Camera? tagged, firstCamera;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera => tagged ?? firstCamera;

    /// <summary>The scene's sun, else the first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            var sun = RenderSettings.Sun;
            if (sun.IsAlive() && sun!.Enabled && sun.GameObject.ActiveInHierarchy) return sun;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Enabled && lights[i].Type == LightType.Directional) return lights[i];
            return null;
        }
    }

    public void Collect(World world)
    {
        MeshRenderers.Clear(); Lines.Clear(); RootCanvases.Clear(); Unmasks.Clear(); lights.Clear();
        tagged = firstCamera = null;
        Terrain = null;
        Particles = world.GetSystem<ParticleSimulation>();
        Roots(world.PersistentScene.Roots);
        Roots(world.ActiveScene.Roots);
    }

    private void Roots(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], underCanvas: false);
    }

    private void Walk(GameObject go, bool underCanvas)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        var comps = go.Components;
        bool canvasHere = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer mr: MeshRenderers.Add(mr); break;
                case LineRenderer lr: Lines.Add(lr); break;
                case Canvas canvas:
                    if (!underCanvas && !canvasHere && canvas.Enabled) RootCanvases.Add(canvas);
                    canvasHere = true;
                    break;
                case Unmask u: Unmasks.Add(u); break;
                case Light l: lights.Add(l); break;
                case Engine.Physics.TerrainCollider t when t.Enabled && t.HeightField is not null: Terrain ??= t; break;
                case Camera cam when cam.Enabled:
                    firstCamera ??= cam;
                    if (tagged is null && go.Tag == "MainCamera") tagged = cam;
                    break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, underCanvas || canvasHere);
    }
}
