using System.Numerics;

namespace Engine.Rendering;

/// <summary>How a line's texture runs along it: once over the whole line, or repeating once per world unit.</summary>
public enum LineTextureMode { Stretch, Tile }

/// <summary>Which way a line's ribbon faces: towards the camera, or in the plane of its object's local XY (facing its Z).</summary>
public enum LineAlignment { View, TransformZ }

/// <summary>
/// A polyline drawn as a ribbon. For the window host: draw while the component is enabled on an active object and
/// <see cref="PositionCount"/> ≥ 2, through <see cref="GetPosition"/>(0..PositionCount−1) (world coordinates when
/// <see cref="UseWorldSpace"/>, else local to the object's transform), closing back to the first point when
/// <see cref="Loop"/>. Width and colour go linearly from Start to End along the length; the texture coordinate u runs
/// 0..1 over the line (Stretch) or one unit per world unit (Tile), then u × TextureScale.X + TextureOffset.X of
/// <see cref="RenderMaterial"/>; v runs 0..1 across the width.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] positions = new Vector3[4];
    private Material? sharedMaterial;
    private Material? instance;

    public int PositionCount
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            if (value > field) Array.Clear(positions, field, value - field);
            field = value;
        }
    }

    public float StartWidth = 1f;
    public float EndWidth = 1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public bool Loop;
    public bool UseWorldSpace = true;
    public LineTextureMode TextureMode = LineTextureMode.Stretch;
    public LineAlignment Alignment = LineAlignment.View;

    /// <summary>Sets both widths.</summary>
    public float Width { set { StartWidth = EndWidth = value; } }

    /// <summary>The assigned material as authored (shared with other renderers).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; instance = null; }
    }

    /// <summary>This renderer's own copy of its material, made on first use, so changes here leave the shared one untouched.
    /// Assigning sets the shared material (a later read copies it again).</summary>
    public Material? Material
    {
        get => instance ??= sharedMaterial?.Clone();
        set => SharedMaterial = value;
    }

    /// <summary>What to draw with: the private copy once made, else the shared material.</summary>
    public Material? RenderMaterial => instance ?? sharedMaterial;

    public Vector3 GetPosition(int i) =>
        (uint)i < (uint)PositionCount ? positions[i] : throw new ArgumentOutOfRangeException(nameof(i), i, $"The line has {PositionCount} points.");

    public void SetPosition(int i, Vector3 p)
    {
        if ((uint)i >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(i), i, $"The line has {PositionCount} points.");
        positions[i] = p;
    }

    /// <summary>Sets the point count to <paramref name="count"/> (all of them when omitted) and copies the points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points, int count = -1)
    {
        if (count < 0) count = points.Length;
        if (count > points.Length) throw new ArgumentOutOfRangeException(nameof(count), count, $"Only {points.Length} points were given.");
        PositionCount = count;
        points[..count].CopyTo(positions);
    }

    public void SetPositions(Vector3[] points) => SetPositions((ReadOnlySpan<Vector3>)points);

    /// <summary>The current points (no copy; valid until the next change).</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, PositionCount);

    /// <summary>Point i in world coordinates.</summary>
    public Vector3 GetWorldPosition(int i) => UseWorldSpace ? GetPosition(i) : Transform.TransformPoint(GetPosition(i));
}

/// <summary>
/// The ribbon of a line: its two edges at every point. A bend is mitred (wider, so that both segments keep their
/// width); a ribbon that lies in a plane never folds over itself: where a bend is tighter than half the width, the
/// edge on its inside stops at the last edge point instead of running back.
/// </summary>
public static class LineRibbon
{
    /// <summary>Fills <paramref name="left"/> and <paramref name="right"/> for the <paramref name="m"/> points (the first
    /// again at the end for a loop); <paramref name="distances"/> holds each point's distance along the line and the
    /// length is returned. <paramref name="planeNormal"/> is the plane's normal (TransformZ), else the ribbon faces
    /// <paramref name="camPos"/>.</summary>
    public static float Edges(ReadOnlySpan<Vector3> points, int m, bool loop, LineAlignment alignment, Vector3 planeNormal, Vector3 camPos,
        float startWidth, float endWidth, Span<float> distances, Span<Vector3> left, Span<Vector3> right)
    {
        float total = 0;
        distances[0] = 0;
        for (int i = 1; i < m; i++) { total += Vector3.Distance(points[i - 1], points[i]); distances[i] = total; }
        if (!(total > 1e-6f)) return 0;
        bool flat = alignment == LineAlignment.TransformZ;
        Vector3 lastDir = SafeNormalize(FirstDirection(points, m), Vector3.UnitX);
        for (int i = 0; i < m; i++)
        {
            var p = points[i];
            var tangent = Tangent(points, i, m, loop, ref lastDir);
            var across = flat ? Vector3.Cross(planeNormal, tangent) : Vector3.Cross(tangent, camPos - p);
            across = SafeNormalize(across, Perpendicular(tangent));
            float half = 0.5f * (startWidth + (endWidth - startWidth) * distances[i] / total) * Miter(points, i, m, loop, tangent);
            var l = p - across * half;
            var r = p + across * half;
            if (flat && i > 0)
            {
                // each of the quad's two triangles must keep the ribbon's side up; an edge point that would turn one
                // over stays where the edge was
                if (Turned(left[i - 1], right[i - 1], r, planeNormal)) r = right[i - 1];
                if (Turned(left[i - 1], r, l, planeNormal)) l = left[i - 1];
            }
            left[i] = l;
            right[i] = r;
        }
        return total;
    }

    /// <summary>Whether the triangle (a, b, c) of a ribbon quad faces the wrong way for the plane's normal.</summary>
    public static bool Turned(Vector3 a, Vector3 b, Vector3 c, Vector3 planeNormal) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), planeNormal) > 1e-9f;

    /// <summary>How much wider a bend must be so that both segments keep their width there (at most twice).</summary>
    private static float Miter(ReadOnlySpan<Vector3> points, int i, int m, bool loop, Vector3 tangent)
    {
        if (!loop && (i == 0 || i == m - 1)) return 1f;
        var after = i < m - 1 ? points[i + 1] - points[i] : points[1] - points[0];
        if (after.LengthSquared() < 1e-12f) return 1f;
        return 1f / MathF.Max(0.5f, MathF.Abs(Vector3.Dot(tangent, Vector3.Normalize(after))));
    }

    private static Vector3 FirstDirection(ReadOnlySpan<Vector3> points, int m)
    {
        for (int i = 1; i < m; i++)
        {
            var d = points[i] - points[i - 1];
            if (d.LengthSquared() > 1e-12f) return d;
        }
        return Vector3.UnitX;
    }

    /// <summary>The line's direction at point i: the mean of the segments either side (wrapping round a loop).</summary>
    private static Vector3 Tangent(ReadOnlySpan<Vector3> points, int i, int m, bool loop, ref Vector3 lastDir)
    {
        Vector3 before = Vector3.Zero, after = Vector3.Zero;
        if (i > 0) before = points[i] - points[i - 1];
        else if (loop) before = points[m - 1] - points[m - 2];
        if (i < m - 1) after = points[i + 1] - points[i];
        else if (loop) after = points[1] - points[0];
        var b = before.LengthSquared() > 1e-12f ? Vector3.Normalize(before) : Vector3.Zero;
        var a = after.LengthSquared() > 1e-12f ? Vector3.Normalize(after) : Vector3.Zero;
        var sum = a + b;
        if (sum.LengthSquared() > 1e-8f) lastDir = Vector3.Normalize(sum);
        else if (a != Vector3.Zero) lastDir = a;
        return lastDir;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : fallback;
    }

    private static Vector3 Perpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return SafeNormalize(Vector3.Cross(v, other), Vector3.UnitZ);
    }
}
