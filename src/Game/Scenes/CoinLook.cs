using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.Rendering;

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
