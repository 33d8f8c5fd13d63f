using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Paints a small picture of an object and its children on the CPU, for icons and cards: every mesh renderer under
/// the object that would be drawn (itself and its parents up to the object switched on) is shaded flat by one
/// light, viewed from a direction with an orthographic view fitted to the picture. The background stays
/// transparent. Made once, at start-up of a screen; it needs no window. A picture of the same content (meshes,
/// colours, poses relative to the object, size and view) is painted once and then given again.
/// </summary>
public static class Thumbnails
{
    private static readonly Dictionary<(string Name, ulong Content), Texture2D> painted = new();

    /// <param name="root">The object to picture (it may be switched off itself).</param>
    /// <param name="viewFrom">Direction from the object towards the viewer, in world space.</param>
    /// <param name="margin">Share of the picture left free around the object on each side.</param>
    /// <param name="paintInBackground">Return at once with a clear picture that is painted on another thread (its
    /// version changes when the paint is in): only the object's triangles are gathered now.</param>
    public static Texture2D Render(GameObject root, int width, int height, Vector3 viewFrom, string name, float margin = 0.06f, bool paintInBackground = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        var back = Vector3.Normalize(viewFrom);
        var right = Vector3.Cross(Vector3.UnitY, back);
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
        var up = Vector3.Cross(back, right);
        var light = Vector3.Normalize(back + up * 1.2f + right * 0.5f);

        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var key = (name, Content(root, renderers, width, height, viewFrom, margin));
        lock (painted) { if (painted.TryGetValue(key, out var done)) return done; }

        // what to draw is read now (cheap); the triangles are gathered where they are painted
        var parts = new List<(Mesh mesh, Matrix4x4 toWorld, Color color)>();
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh || !r.Enabled || !Drawn(r.Transform, root.Transform)) continue;
            parts.Add((mesh, r.Transform.LocalToWorld, r.Material.Color * r.LightTint));
        }

        var tex = new Texture2D(width, height, name);
        lock (painted) painted[key] = tex;
        if (parts.Count == 0) { tex.MarkChanged(); return tex; }
        if (paintInBackground) Task.Run(() => Paint(tex, Triangles(parts), back, right, up, light, margin));
        else Paint(tex, Triangles(parts), back, right, up, light, margin);
        return tex;
    }

    private static List<(Vector3 a, Vector3 b, Vector3 c, Color color)> Triangles(List<(Mesh mesh, Matrix4x4 toWorld, Color color)> parts)
    {
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c, Color color)>();
        foreach (var (mesh, m, baseColor) in parts)
        {
            var idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                var color = mesh.Colors is { } vc && vc.Length == mesh.Vertices.Length ? baseColor * vc[idx[i]] : baseColor;
                tris.Add((Vector3.Transform(mesh.Vertices[idx[i]], m), Vector3.Transform(mesh.Vertices[idx[i + 1]], m),
                    Vector3.Transform(mesh.Vertices[idx[i + 2]], m), color));
            }
        }
        return tris;
    }

    private static void Paint(Texture2D tex, List<(Vector3 a, Vector3 b, Vector3 c, Color color)> tris, Vector3 back, Vector3 right, Vector3 up, Vector3 light, float margin)
    {
        const int ss = 2;
        int width = tex.Width, height = tex.Height, w = width * ss, h = height * ss;

        // fit the projected object into the picture
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var (a, b, c, _) in tris)
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                float x = Vector3.Dot(p, right), y = Vector3.Dot(p, up);
                x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
            }
        float usable = 1 - 2 * margin;
        float scale = MathF.Min(w * usable / MathF.Max(x1 - x0, 1e-4f), h * usable / MathF.Max(y1 - y0, 1e-4f));
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        Vector3 Screen(Vector3 p) => new(w / 2f + (Vector3.Dot(p, right) - cx) * scale, h / 2f - (Vector3.Dot(p, up) - cy) * scale, Vector3.Dot(p, back));

        var depth = new float[w * h];
        Array.Fill(depth, float.MinValue);
        var colour = new Color[w * h];
        foreach (var (a, b, c, col) in tris)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, back) < 0) n = -n;
            float shade = 0.42f + 0.68f * MathF.Max(0, Vector3.Dot(n, light));
            var lit = new Color(MathF.Min(1, col.R * shade), MathF.Min(1, col.G * shade), MathF.Min(1, col.B * shade), 1);
            Fill(Screen(a), Screen(b), Screen(c), lit, depth, colour, w, h);
        }

        // average each block of samples; the alpha follows how many of them were covered
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float r = 0, g = 0, bl = 0; int covered = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        int k = (y * ss + sy) * w + x * ss + sx;
                        if (depth[k] == float.MinValue) continue;
                        r += colour[k].R; g += colour[k].G; bl += colour[k].B; covered++;
                    }
                if (covered == 0) continue;
                // row 0 of the texture is its top (v = 0), as the picture's row 0
                pixels[y * width + x] = Color32.FromColor(new Color(r / covered, g / covered, bl / covered, covered / (float)(ss * ss)));
            }
        // the whole picture at once, then the new version: a reader never sees a version whose paint is not in
        lock (tex) { pixels.CopyTo(tex.Pixels, 0); Thread.MemoryBarrier(); tex.MarkChanged(); }
    }

    /// <summary>A hash of everything the picture depends on.</summary>
    private static ulong Content(GameObject root, List<MeshRenderer> renderers, int width, int height, Vector3 viewFrom, float margin)
    {
        ulong h = 14695981039346656037UL;
        void Add(float v) { h = (h ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL; }
        void AddInt(int v) { h = (h ^ (uint)v) * 1099511628211UL; }
        AddInt(width); AddInt(height); Add(viewFrom.X); Add(viewFrom.Y); Add(viewFrom.Z); Add(margin);
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh || !r.Enabled || !Drawn(r.Transform, root.Transform)) continue;
            // the mesh's shape, not its identity (a scene built again makes equal meshes anew); a picture's name
            // says what it shows, so the sizes, colours and placements of its parts tell a changed model
            AddInt(mesh.Vertices.Length); AddInt(mesh.Indices.Length); AddInt(mesh.Colors?.Length ?? -1);
            var c = r.Material.Color * r.LightTint;
            Add(c.R); Add(c.G); Add(c.B); Add(c.A);
            var m = r.Transform.LocalToWorld * toRoot;
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
        }
        return h;
    }

    private static bool Drawn(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root) return true;
            if (!p.GameObject.ActiveSelf) return false;
        }
        return true;
    }

    private static void Fill(Vector3 a, Vector3 b, Vector3 c, Color color, float[] depth, Color[] colour, int w, int h)
    {
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int k = y * w + x;
                if (z <= depth[k]) continue;
                depth[k] = z;
                colour[k] = color;
            }
    }
}
