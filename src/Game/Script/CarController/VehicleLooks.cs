using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game;

/// <summary>
/// The vehicle's lamps: head and tail lamps glow, and the beams and the light on the ground ahead show, while the
/// sun is low (at night); by day the lamps are plain lenses.
/// </summary>
public sealed class Headlights : Component
{
    /// <summary>The sun's brightness (mean of its colour times its intensity) under which the lights go on.</summary>
    public const float DarkBelow = 0.45f;

    public MeshRenderer[] headLamps = [];
    public MeshRenderer[] tailLamps = [];
    /// <summary>The beams and the pool of light, shown only while the lights are on.</summary>
    public GameObject? beams;
    public Material? headOn, headOff, tailOn, tailOff;
    public bool isOn;
    private bool applied;

    public static bool IsDark()
    {
        var sun = RenderSettings.Sun;
        if (sun is null || !sun.IsAlive()) return false;
        var c = sun.Color;
        return (c.R + c.G + c.B) / 3f * sun.Intensity < DarkBelow;
    }

    public override void LateUpdate()
    {
        bool on = IsDark();
        if (applied && on == isOn) return;
        isOn = on;
        applied = true;
        if ((on ? headOn : headOff) is { } head) foreach (var r in headLamps) r.Material = head;
        if ((on ? tailOn : tailOff) is { } tail) foreach (var r in tailLamps) r.Material = tail;
        beams?.SetActive(on);
    }
}

/// <summary>The flames at the exhausts: off, a small pilot flicker (nitro armed) or the full blast (nitro pushing).</summary>
public sealed class NitroFlames : Component
{
    public const float PilotRate = 14f, FullRate = 120f;
    public ParticleSystem[] flames = [];
    public float rate;

    public void SetRate(float perSecond)
    {
        if (perSecond == rate) return;
        rate = perSecond;
        foreach (var f in flames)
        {
            if (!f.IsAlive()) continue;
            if (perSecond <= 0) { f.Stop(); continue; }
            f.EmissionRate = perSecond;
            f.Play();
        }
    }
}

/// <summary>Keeps the drawn axles and springs between the wheels and the frame as the suspension works.</summary>
public sealed class SuspensionLinks : Component
{
    /// <summary>One axle: its two wheels, the beam between their hubs and a spring above each.</summary>
    public sealed record Axle(WheelController Left, WheelController Right, Transform Beam, Transform LeftSpring, Transform RightSpring);

    public List<Axle> axles = new();
    /// <summary>Height of the frame's underside in the vehicle's frame: where the springs end.</summary>
    public float frameBottom;
    /// <summary>How far in from each hub the springs stand, as a share of the hub's distance from the middle.</summary>
    public float springInset = 0.78f;

    public override void Start() => LateUpdate();

    public override void LateUpdate()
    {
        foreach (var a in axles)
        {
            var l = Hub(a.Left);
            var r = Hub(a.Right);
            var d = r - l;
            a.Beam.LocalPosition = (l + r) / 2;
            a.Beam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
            a.Beam.LocalScale = new Vector3(MathF.Max(0.01f, new Vector2(d.X, d.Y).Length()), 1, 1);
            Spring(a.LeftSpring, l);
            Spring(a.RightSpring, r);
        }
    }

    private static Vector3 Hub(WheelController w) => w.Transform.LocalPosition - new Vector3(0, w.SpringLength, 0);

    private void Spring(Transform spring, Vector3 hub)
    {
        float bottom = hub.Y, length = MathF.Max(0.02f, frameBottom - bottom);
        spring.LocalPosition = new Vector3(hub.X * springInset, bottom + length / 2, hub.Z);
        spring.LocalScale = new Vector3(spring.LocalScale.X, length, spring.LocalScale.Z);
    }
}

/// <summary>
/// A patch of light on the ground, laid over whatever lies under it each frame (rays straight down, so it follows
/// the hills): a grid <see cref="width"/> by <see cref="length"/> metres centred on its object, in its object's frame.
/// </summary>
public sealed class GroundLight : Component
{
    public float width = 6.5f, length = 11f, lift = 0.07f;
    public int layerMask = Engine.Physics.Physics.DefaultRaycastLayers;
    public MeshRenderer? target;
    private const int Columns = 6, Rows = 9;
    private Mesh? mesh;
    private Matrix4x4 laidAt;

    public override void Awake()
    {
        var verts = new Vector3[Columns * Rows];
        var uvs = new Vector2[verts.Length];
        var idx = new List<int>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                float u = c / (Columns - 1f), v = r / (Rows - 1f);
                verts[r * Columns + c] = new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length);
                uvs[r * Columns + c] = new Vector2(u, v);
                if (r + 1 < Rows && c + 1 < Columns)
                {
                    int a = r * Columns + c, b = a + 1, d = a + Columns, e = d + 1;
                    idx.AddRange([a, d, b, b, d, e]);
                }
            }
        mesh = new Mesh { Name = "ground light", Vertices = verts, UVs = uvs, Normals = Enumerable.Repeat(Vector3.UnitY, verts.Length).ToArray(), Indices = idx.ToArray() };
        if (target is not null) target.Mesh = mesh;
    }

    public override void LateUpdate()
    {
        if (mesh is null) return;
        var toWorld = Transform.LocalToWorld;
        // laid again only when the vehicle has moved
        if (toWorld.Equals(laidAt)) return;
        laidAt = toWorld;
        var verts = mesh.Vertices;
        Matrix4x4.Invert(toWorld, out var toLocal);
        for (int i = 0; i < verts.Length; i++)
        {
            var flat = verts[i] with { Y = 0 };
            var world = Vector3.Transform(flat, toWorld);
            if (Engine.Physics.Physics.Raycast(world + new Vector3(0, 4, 0), -Vector3.UnitY, 10f, layerMask, out var hit))
                verts[i] = flat with { Y = Vector3.Transform(hit.Point + new Vector3(0, lift, 0), toLocal).Y };
            else verts[i] = flat;
        }
        mesh.MarkChanged();
    }
}
