using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Trigger colliders bucketed by the ground-plane cells their boxes cover, so that a moving shape finds the triggers
/// near it without testing every one. A trigger is moved between cells only when its box leaves its cells.
/// Triggers larger than <see cref="MaxCellsPerSide"/> cells a side are kept in one list that every query sees.
/// </summary>
internal sealed class TriggerGrid
{
    private const float CellSize = 4f;
    private const int MaxCellsPerSide = 16;
    private readonly Dictionary<long, List<Collider>> cells = new(256, PackedKeys.Instance);
    private readonly List<Collider> oversized = new();
    private readonly Stack<List<Collider>> spare = new();
    private int stamp;

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>Puts a trigger where its box lies now (or keeps it where it is when its cells did not change).</summary>
    public void Place(Collider c, in JBoundingBox box)
    {
        int x0 = Cell(box.Min.X), z0 = Cell(box.Min.Z), x1 = Cell(box.Max.X), z1 = Cell(box.Max.Z);
        bool big = x1 - x0 >= MaxCellsPerSide || z1 - z0 >= MaxCellsPerSide;
        if (c.InGrid && c.GridBig == big && (big || (c.GridX0 == x0 && c.GridZ0 == z0 && c.GridX1 == x1 && c.GridZ1 == z1))) return;
        Remove(c);
        c.InGrid = true; c.GridBig = big;
        c.GridX0 = x0; c.GridZ0 = z0; c.GridX1 = x1; c.GridZ1 = z1;
        if (big) { oversized.Add(c); return; }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = spare.Count > 0 ? spare.Pop() : new List<Collider>(4);
                list.Add(c);
            }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.GridBig) { oversized.Remove(c); return; }
        for (int z = c.GridZ0; z <= c.GridZ1; z++)
            for (int x = c.GridX0; x <= c.GridX1; x++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var list)) continue;
                list.Remove(c);
                if (list.Count == 0) { cells.Remove(key); spare.Push(list); }
            }
    }

    /// <summary>The triggers whose cells meet the box, each once.</summary>
    public void Query(in JBoundingBox box, List<Collider> into)
    {
        into.Clear();
        if (++stamp == int.MaxValue) stamp = 1;
        for (int i = 0; i < oversized.Count; i++) Take(oversized[i], into);
        int x0 = Cell(box.Min.X), z0 = Cell(box.Min.Z), x1 = Cell(box.Max.X), z1 = Cell(box.Max.Z);
        // a box far larger than the cells (a huge shape) would walk many empty cells: look at every bucket instead
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > cells.Count)
        {
            foreach (var list in cells.Values)
                for (int i = 0; i < list.Count; i++) Take(list[i], into);
            return;
        }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (cells.TryGetValue(Key(x, z), out var list))
                    for (int i = 0; i < list.Count; i++) Take(list[i], into);
    }

    private void Take(Collider c, List<Collider> into)
    {
        if (c.GridStamp == stamp) return;
        c.GridStamp = stamp;
        into.Add(c);
    }
}
