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
