/*
 * Checks that a flat line ribbon does not fold over itself where its path bends more tightly than
 * half its width. Points makes a path for each name in Shapes, LineRibbon.Edges fills the left and
 * right edge points, and LineRibbon.Turned then looks at the two triangles of each quad between
 * neighbouring points.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class LineRibbonTests
{
    /// <summary>Polylines on the ground with bends far tighter than the ribbon's half width.</summary>
    public static TheoryData<string> Shapes => new() { "hairpin", "zigzag", "tight circle", "cusp" };

    /// <summary>
    /// "cusp" has no arm of its own and falls to the last one, so a misspelt name would also give
    /// the cusp.
    /// </summary>
    private static Vector3[] Points(string shape) => shape switch
    {
        // a U-turn of radius 0.1 between two straights
        "hairpin" => [.. Enumerable.Range(0, 10).Select(i => new Vector3(0.1f, 0, 3 - i * 0.3f)),
                      .. Enumerable.Range(1, 7).Select(i => new Vector3(0.1f * MathF.Cos(i * MathF.PI / 8), 0, -0.1f * MathF.Sin(i * MathF.PI / 8))),
                      .. Enumerable.Range(0, 10).Select(i => new Vector3(-0.1f, 0, i * 0.3f))],
        "zigzag" => [.. Enumerable.Range(0, 12).Select(i => new Vector3(i % 2 * 0.6f, 0, i * 0.15f))],
        "tight circle" => [.. Enumerable.Range(0, 40).Select(i => new Vector3(0.15f * MathF.Cos(i * 0.3f), 0, 0.15f * MathF.Sin(i * 0.3f) + i * 0.02f))],
        _ => [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0.05f, 0, 1.2f), new(0.1f, 0, 0), new(0.1f, 0, -1)],
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_flat_ribbon_never_folds_over_itself_at_a_tight_bend(string shape)
    {
        var p = Points(shape);
        int m = p.Length;
        var d = new float[m]; var l = new Vector3[m]; var r = new Vector3[m];
        float total = LineRibbon.Edges(p, m, false, LineAlignment.TransformZ, Vector3.UnitY, Vector3.Zero, 0.5f, 0.5f, d, l, r);
        Assert.True(total > 0);
        for (int i = 1; i < m; i++)
        {
            // The quad is split along the line from the previous left point to the current right
            // one; this is the half with both right points.
            Assert.False(LineRibbon.Turned(l[i - 1], r[i - 1], r[i], Vector3.UnitY), $"{shape}: quad {i} folds on its right");
            Assert.False(LineRibbon.Turned(l[i - 1], r[i], l[i], Vector3.UnitY), $"{shape}: quad {i} folds on its left");
        }
        // on the straights it keeps its width
        Assert.Equal(0.5f, Vector3.Distance(l[0], r[0]), 3);
    }
}
