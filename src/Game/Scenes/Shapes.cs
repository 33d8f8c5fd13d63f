using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scenes;

/// <summary>Meshes of the vehicles and their lights beyond the engine's boxes and cylinders.</summary>
public static class Shapes
{
    /// <summary>A wheel arch: a band of <paramref name="width"/> along X, curving over the top of a wheel from front
    /// (+Z) to back between <paramref name="inner"/> and <paramref name="outer"/> radius, its ends a little below the axle.</summary>
    public static Mesh Arch(float inner, float outer, float width, int segments = 10)
    {
        var b = new Builder();
        float hw = width / 2, from = -0.12f, to = MathF.PI + 0.12f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = from + (to - from) * i / segments, a1 = from + (to - from) * (i + 1) / segments;
            Vector3 P(float a, float r, float x) => new(x, MathF.Sin(a) * r, MathF.Cos(a) * r);
            var mid = new Vector3(0, MathF.Sin((a0 + a1) / 2), MathF.Cos((a0 + a1) / 2));
            b.Quad(P(a0, outer, -hw), P(a1, outer, -hw), P(a1, outer, hw), P(a0, outer, hw), mid);
            b.Quad(P(a0, inner, -hw), P(a1, inner, -hw), P(a1, inner, hw), P(a0, inner, hw), -mid);
            foreach (var side in new[] { -1f, 1f })
                b.Quad(P(a0, inner, side * hw), P(a1, inner, side * hw), P(a1, outer, side * hw), P(a0, outer, side * hw), new Vector3(side, 0, 0));
        }
        foreach (var (a, way) in new[] { (from, -1f), (to, 1f) })
        {
            // the band's ends face along its length
            var n = way * new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
            b.Quad(new Vector3(-hw, MathF.Sin(a) * inner, MathF.Cos(a) * inner), new Vector3(hw, MathF.Sin(a) * inner, MathF.Cos(a) * inner),
                   new Vector3(hw, MathF.Sin(a) * outer, MathF.Cos(a) * outer), new Vector3(-hw, MathF.Sin(a) * outer, MathF.Cos(a) * outer), n);
        }
        return b.Mesh("wheel arch");
    }

    /// <summary>A tank along the local X axis: a smooth cylinder of <paramref name="radius"/> whose two ends are shallow
    /// domes, <paramref name="length"/> long over all.</summary>
    public static Mesh DomedTank(float radius, float length, int segments = 20, int rings = 4)
    {
        float dome = radius * 0.35f, half = length / 2, body = half - dome;
        // profile from one end's tip to the other: (x, radius) with its outward normal in the profile plane
        var profile = new List<(float X, float R, Vector2 N)>();
        for (int k = 0; k <= rings; k++)
        {
            float t = k / (float)rings * MathF.PI / 2; // 0 at the tip, π/2 where the dome meets the cylinder
            float r = MathF.Sin(t) * radius, x = -body - MathF.Cos(t) * dome;
            profile.Add((x, r, Vector2.Normalize(new Vector2(-MathF.Cos(t) * radius, MathF.Sin(t) * dome))));
        }
        for (int k = rings; k >= 0; k--)
        {
            var p = profile[k];
            profile.Add((-p.X, p.R, new Vector2(-p.N.X, p.N.Y)));
        }
        var verts = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>(); var idx = new List<int>();
        for (int k = 0; k < profile.Count; k++)
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var (x, r, n) = profile[k];
                verts.Add(new Vector3(x, MathF.Cos(a) * r, MathF.Sin(a) * r));
                normals.Add(Vector3.Normalize(new Vector3(n.X, MathF.Cos(a) * n.Y, MathF.Sin(a) * n.Y)));
                uvs.Add(new Vector2(s / (float)segments, k / (float)(profile.Count - 1)));
            }
        int row = segments + 1;
        for (int k = 0; k + 1 < profile.Count; k++)
            for (int s = 0; s < segments; s++)
            {
                int a = k * row + s, b = a + 1, c = a + row, d = c + 1;
                idx.AddRange([a, b, d, a, d, c]);
            }
        var mesh = new Mesh { Name = "tank", Vertices = verts.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Indices = idx.ToArray() };
        return FaceOutwards(mesh);
    }

    /// <summary>A light beam: an open cone from its tip at the origin along +Z, <paramref name="length"/> long and
    /// <paramref name="radius"/> wide at its end, bright at the tip and fading to nothing at the end (vertex colours).</summary>
    public static Mesh Beam(float radius, float length, int segments = 12)
    {
        var verts = new List<Vector3>(); var cols = new List<Color>(); var idx = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            verts.Add(new Vector3(MathF.Cos(a) * radius * 0.08f, MathF.Sin(a) * radius * 0.08f, 0));
            cols.Add(Color.White);
            verts.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, length));
            cols.Add(Color.White.WithAlpha(0));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2, b = a + 1, c = a + 2, d = a + 3;
            // both windings: the beam is seen from inside and outside
            idx.AddRange([a, c, b, b, c, d, a, b, c, b, d, c]);
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, verts.Count).ToArray();
        return new Mesh { Name = "light beam", Vertices = verts.ToArray(), Normals = normals, UVs = new Vector2[verts.Count], Colors = cols.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>A soft round spot: white, its alpha falling from the centre to the rim.</summary>
    public static Texture2D SoftSpot(int size = 64)
    {
        var t = new Texture2D(size, size, "soft spot") { Filter = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                float k = MathUtil.Clamp01(1 - MathF.Sqrt(u * u + v * v));
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(k * k * (3 - 2 * k) * 255)));
            }
        return t;
    }

    /// <summary>The light the headlamps throw on the ground ahead: white, its alpha a beam that widens from the lamps
    /// (row 0, the near end) out to the far end and fades with the distance; brightest a little ahead of the lamps.</summary>
    public static Texture2D BeamSpot(int size = 64)
    {
        var t = new Texture2D(size, size, "beam spot") { Filter = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size;
                float half = 0.14f + 0.3f * v;
                float across = MathUtil.Clamp01(1 - MathF.Pow(MathF.Abs(u) / half, 3));
                float along = MathUtil.Clamp01(v / 0.08f) * MathF.Pow(1 - v, 0.9f);
                float k = across * across * (3 - 2 * across) * along;
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(MathUtil.Clamp01(k * 1.3f) * 255)));
            }
        return t;
    }

    /// <summary>Turns every triangle so that its front (clockwise) side faces along its vertices' normals.</summary>
    private static Mesh FaceOutwards(Mesh m)
    {
        var v = m.Vertices; var n = m.Normals; var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            if (Vector3.Dot(face, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) < 0) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        return m;
    }

    /// <summary>Collects flat quads, each with its own four vertices, wound to face along their normal.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> verts = new(), normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> idx = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int i = verts.Count;
            verts.AddRange([a, b, c, d]);
            for (int k = 0; k < 4; k++) normals.Add(normal);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        public Mesh Mesh(string name) => FaceOutwards(new Mesh { Name = name, Vertices = verts.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Indices = idx.ToArray() });
    }
}
