/*
 * Draws line markers from scene transforms and scrolls their texture. At start, CircleRenderer and
 * PathIndicator copy the current positions of their transforms into a LineRenderer, so a transform
 * that moves later shows its new place only after another draw. ActiveColor swaps the ring's
 * material and then makes the TextureOffsetAnimator on the same object fetch it again, because the
 * animator scrolls the material it cached.
 */
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>A closed ring through scene points around an objective area; it switches to its active material when entered.</summary>
public sealed class CircleRenderer : Component
{
    public Material? activeMaterial;
    public List<Transform> nodes = new();
    private LineRenderer? lineRenderer;

    public override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>();
        DrawCircle();
    }

    public void DrawCircle()
    {
        if (lineRenderer is null) return;
        if (nodes.Count < 3)
        {
            Log.Error("Cần ít nhất 3 node để vẽ vòng kín!");
            return;
        }
        // One extra position repeats the first node: four nodes give five positions, with index 4
        // equal to index 0.
        lineRenderer.PositionCount = nodes.Count + 1;
        for (int i = 0; i < nodes.Count; i++) lineRenderer.SetPosition(i, nodes[i].Position);
        lineRenderer.SetPosition(nodes.Count, nodes[0].Position);
        lineRenderer.Loop = true;
    }

    public void ActiveColor()
    {
        if (lineRenderer is not null && activeMaterial is not null) lineRenderer.SharedMaterial = activeMaterial;
        // Has to come after the material change, since the animator caches whatever the line
        // returns at this moment.
        GetComponent<TextureOffsetAnimator>()?.GetCurrentActiveMaterial();
    }
}

/// <summary>Scrolls the texture of a line along it with game time.</summary>
public sealed class TextureOffsetAnimator : Component
{
    public float speed = 1f;
    private Material? material;
    private System.Numerics.Vector2 offset;
    private LineRenderer? lineRendeder;

    public override void Start()
    {
        lineRendeder = GetComponent<LineRenderer>();
        GetCurrentActiveMaterial();
    }

    public void GetCurrentActiveMaterial()
    {
        if (lineRendeder?.Material is { } m) material = m;
    }

    public override void Update()
    {
        if (material is null) return;
        // Computed from total game time rather than accumulated, so changing speed while running
        // makes the texture jump: at 10 seconds, going from 1 to 2 moves the offset from 10 to 20.
        offset = new System.Numerics.Vector2(Time.Seconds * speed, 0);
        material.TextureOffset = offset;
    }
}

/// <summary>A straight-segment line through scene points, drawn once at start.</summary>
public sealed class PathIndicator : Component
{
    public LineRenderer? lineRenderer;
    public Transform?[] pathPoints = [];

    public override void Start()
    {
        // Must precede Draw, which dereferences the field without a check.
        lineRenderer ??= GameObject.AddComponent<LineRenderer>();
        Draw();
        lineRenderer.StartWidth = 0.1f;
        lineRenderer.EndWidth = 0.1f;
    }

    public void UpdatePath(Transform?[] newPathPoints)
    {
        pathPoints = newPathPoints;
        Draw();
    }

    private void Draw()
    {
        lineRenderer!.PositionCount = pathPoints.Length;
        // A null point keeps its index but gets no position here; later points are not moved up.
        for (int i = 0; i < pathPoints.Length; i++)
            if (pathPoints[i] is { } p) lineRenderer.SetPosition(i, p.Position);
    }
}
