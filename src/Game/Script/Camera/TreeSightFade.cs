using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game;

/// <summary>
/// Fades the trees that stand between the view and the truck it follows, so that the truck is never hidden behind
/// one, and brings them back once the view is clear. A tree is an upright cylinder from its foot to its top.
/// </summary>
public sealed class TreeSightFade : Component
{
    /// <summary>How see-through a faded tree is drawn, and how fast it fades in and out (per second).</summary>
    public const float FadedAlpha = 0.25f, FadeSpeed = 4f;

    /// <summary>The view and what it looks at; by default the main camera and the active vehicle.</summary>
    public Transform? viewer, subject;

    private sealed class Tree(Transform at, float radius, float height, MeshRenderer[] renderers)
    {
        public readonly Transform At = at;
        public readonly float Radius = radius, Height = height;
        public readonly MeshRenderer[] Renderers = renderers;
        public readonly Material[] Own = renderers.Select(r => r.Material).ToArray();
        // the see-through copies are made with the tree: a tree first faded on a later drive makes nothing
        public readonly Material[] Faded = renderers.Select(r => new Material(r.Material.Color, r.Material.Shader) { Name = r.Material.Name + " (faded)", Transparent = true }).ToArray();
        public float Alpha = 1f;
    }

    private readonly List<Tree> trees = new();

    public void Add(Transform tree, float radius, float height) =>
        trees.Add(new Tree(tree, radius, height, tree.GameObject.GetComponentsInChildren<MeshRenderer>().ToArray()));

    /// <summary>Whether a tree is drawn faded now.</summary>
    public bool IsFaded(Transform tree) => trees.Find(t => t.At == tree) is { } t && t.Renderers[0].Material == t.Faded[0];

    public override void LateUpdate()
    {
        var from = (viewer ?? Camera.Main?.Transform)?.Position;
        var to = (subject ?? VehicleSwitcher.Instance?.ActiveVehicle?.Transform)?.Position;
        float step = FadeSpeed * Time.DeltaTime;
        foreach (var tree in trees)
        {
            bool hides = from is { } a && to is { } b && Hides(tree, a, b + new Vector3(0, 1f, 0));
            float goal = hides ? FadedAlpha : 1f;
            if (tree.Alpha == goal && (hides || tree.Renderers[0].Material != tree.Faded[0])) continue;
            tree.Alpha = tree.Alpha < goal ? MathF.Min(goal, tree.Alpha + step) : MathF.Max(goal, tree.Alpha - step);
            for (int i = 0; i < tree.Renderers.Length; i++)
            {
                if (tree.Alpha >= 1f) { tree.Renderers[i].Material = tree.Own[i]; continue; }
                tree.Faded[i].Color = tree.Own[i].Color.WithAlpha(tree.Alpha);
                tree.Renderers[i].Material = tree.Faded[i];
            }
        }
    }

    /// <summary>Whether the sight line from <paramref name="a"/> to <paramref name="b"/> passes through the tree.</summary>
    private static bool Hides(Tree tree, Vector3 a, Vector3 b)
    {
        var foot = tree.At.Position;
        var flat = new Vector2(b.X - a.X, b.Z - a.Z);
        float length2 = flat.LengthSquared();
        float t = length2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(new Vector2(foot.X - a.X, foot.Z - a.Z), flat) / length2, 0, 1);
        var p = Vector3.Lerp(a, b, t);
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(foot.X, foot.Z)) < tree.Radius && p.Y < foot.Y + tree.Height && p.Y > foot.Y - 1f;
    }
}
