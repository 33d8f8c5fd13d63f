using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.Rendering;
using Engine.UI;

namespace Game.Scenes;

/// <summary>How coins look: gold faces and a darker rim that read the same in any light, and the shower of gold
/// sparks that rises over the truck when one is picked up.</summary>
public static class CoinLook
{
    public static readonly Color Face = new(1f, 0.8f, 0.2f);
    public static readonly Color FaceCentre = new(1f, 0.93f, 0.55f);
    public static readonly Color Rim = new(0.86f, 0.55f, 0.08f);
    /// <summary>Height of the sparks' start above the active vehicle's origin: over the roof of the tallest truck.</summary>
    public const float BurstHeight = 2.6f;
    public const int BurstCount = 24;

    private static readonly Lazy<Texture2D> Spark = new(() => MakeSpark(32));

    /// <summary>A four-pointed glint: a solid core with rays along the axes.</summary>
    private static Texture2D MakeSpark(int size)
    {
        var t = new Texture2D(size, size, "coin spark") { Filter = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = MathF.Abs((x + 0.5f) / size * 2 - 1), v = MathF.Abs((y + 0.5f) / size * 2 - 1);
                float core = MathUtil.Clamp01((0.45f - MathF.Sqrt(u * u + v * v)) * 6f);
                float rays = MathUtil.Clamp01(1 - MathF.Min(u, v) * 9f) * MathUtil.Clamp01(1 - MathF.Max(u, v));
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(MathF.Max(core, rays) * 255)));
            }
        return t;
    }

    /// <summary>The coin: a flat disc along the local X axis, coloured by its vertices (draw it unlit and white).</summary>
    public static Mesh Mesh(float radius = 0.45f, float thickness = 0.1f)
    {
        var mesh = MeshFactory.Cylinder(radius, thickness, 20);
        var colors = new Color[mesh.Vertices.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var v = mesh.Vertices[i];
            bool face = MathF.Abs(mesh.Normals[i].X) > 0.9f;
            colors[i] = !face ? Rim : new Vector2(v.Y, v.Z).LengthSquared() < 1e-6f ? FaceCentre : Face;
        }
        mesh.Colors = colors;
        mesh.Name = "coin";
        return mesh;
    }

    /// <summary>The labels of the pick-up text, over the middle of the screen where the camera keeps the truck.</summary>
    public static CoinPickupText PickUpText(Transform display)
    {
        var go = new GameObject("CoinPickupText", display);
        go.AddComponent<UIRect>().At(new(0.5f, 0.5f), new(0, -40), new(200, 70));
        var labels = new TextLabel[4];
        for (int i = 0; i < labels.Length; i++)
        {
            var t = UiBuilder.Title(go.Transform, $"Plus_{i}", "+1", 46, new(0.5f, 0.5f), Vector2.Zero, new(200, 70), Face);
            t.Shadow = new Color(0.35f, 0.2f, 0f, 0.6f);
            labels[i] = t;
        }
        var text = go.AddComponent<CoinPickupText>();
        text.labels = labels;
        return text;
    }

    public static Material Material() => new(Color.White, "Unlit") { Name = "Coin" };

    /// <summary>The sparks, riding over the active vehicle; the returned part throws a handful of them each time it plays.</summary>
    public static IFeedbackPart PickUpBurst(Transform parent, out ParticleSystem sparks)
    {
        var go = new GameObject("CoinPickupBurst", parent);
        go.AddComponent<StickToActiveVehicle>().offset = new Vector3(0, BurstHeight, 0);
        var holder = new GameObject("Sparks", go.Transform);
        holder.Transform.LocalRotation = MathUtil.FromEuler(-90, 0, 0);
        var p = holder.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.EmissionRate = 0;
        p.SimulationSpace = SimulationSpace.Local;
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 38;
        p.ShapeRadius = 0.3f;
        p.StartSpeed = new MinMax(3f, 5.5f);
        p.GravityModifier = 0.9f;
        p.StartLifetime = new MinMax(0.6f, 0.9f);
        p.StartSize = new MinMax(0.5f, 0.8f);
        p.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.5f);
        p.StartColor = Face;
        p.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0.25f));
        p.Material = new Material(Color.White, "Unlit") { Name = "CoinSpark", MainTexture = Spark.Value };
        p.MaxParticles = BurstCount * 4;
        sparks = p;
        var burst = p;
        return new ActionFeedback(() => { if (burst.IsAlive()) burst.Emit(BurstCount); });
    }
}

/// <summary>
/// The "+1" that rises and fades over the truck each time a coin is picked up: a few labels used in turn, moved
/// by hand each frame (nothing is allocated per pick-up).
/// </summary>
public sealed class CoinPickupText : Component
{
    public const float Duration = 0.9f;
    /// <summary>How far a label rises over its life, in canvas units.</summary>
    public const float Rise = 90f;
    public TextLabel[] labels = [];
    private float[] ages = [];
    private int next;
    private Action? onCoin;

    public override void Awake()
    {
        onCoin = Show;
        EventManager.RegisterEvent(EventName.onCoinCollected, onCoin);
    }

    public override void OnDestroy()
    {
        if (onCoin is not null) EventManager.UnRegisterEvent(EventName.onCoinCollected, onCoin);
    }

    private void Init()
    {
        ages = new float[labels.Length];
        Array.Fill(ages, float.PositiveInfinity);
        foreach (var l in labels) l.Enabled = false;
    }

    public override void Start() => Init();

    public void Show()
    {
        if (ages.Length != labels.Length) Init();
        if (labels.Length == 0) return;
        ages[next] = 0;
        labels[next].Enabled = true;
        Place(next);
        next = (next + 1) % labels.Length;
    }

    public override void Update()
    {
        if (ages.Length != labels.Length) Init();
        for (int i = 0; i < labels.Length; i++)
        {
            if (float.IsInfinity(ages[i])) continue;
            ages[i] += Time.DeltaTime;
            if (ages[i] >= Duration) { ages[i] = float.PositiveInfinity; labels[i].Enabled = false; continue; }
            Place(i);
        }
    }

    private void Place(int i)
    {
        float t = ages[i] / Duration;
        var label = labels[i];
        // up fast, then slowing; a quick swell at the start; fading over the last half
        float ease = 1 - (1 - t) * (1 - t);
        label.Rect.AnchoredPosition = new System.Numerics.Vector2(0, -Rise * ease);
        float swell = t < 0.15f ? 0.7f + 0.3f * (t / 0.15f) * 1.2f : 1f + 0.06f * (1 - t);
        label.Transform.LocalScale = new System.Numerics.Vector3(swell, swell, 1);
        label.Color = label.Color.WithAlpha(t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f);
        label.Shadow = label.Shadow.WithAlpha(0.6f * label.Color.A);
    }
}
