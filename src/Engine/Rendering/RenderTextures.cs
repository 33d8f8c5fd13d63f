using System.Numerics;

namespace Engine.Rendering;

/// <summary>A colour of four bytes (red, green, blue, alpha), as texture pixels are stored.</summary>
public record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 FromColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// Pixels the engine can read and paint: <see cref="Pixels"/> holds Width × Height colours row by row; row 0 is at
/// texture coordinate v = 0 and texel (x, y) is centred on u = (x + 0.5) / Width, v = (y + 0.5) / Height.
/// Whoever changes the pixels bumps <see cref="Version"/> (MarkChanged) so that the window host uploads them again.
/// </summary>
public abstract class Texture
{
    private static int nextId = 1;

    protected Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        Width = width; Height = height; Name = name;
        Pixels = new Color32[width * height];
    }

    public int Id { get; } = nextId++;
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode Wrap { get; set; } = TextureWrapMode.Clamp;
    public Color32[] Pixels { get; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public Color32 GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
    public void SetPixel(int x, int y, Color32 c) { if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c; }

    public void Fill(Color32 c) { Array.Fill(Pixels, c); MarkChanged(); }

    /// <summary>The colour at texture coordinates (u, v), filtered and wrapped as set.</summary>
    public Color Sample(float u, float v)
    {
        if (Wrap == TextureWrapMode.Repeat) { u -= MathF.Floor(u); v -= MathF.Floor(v); }
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        if (Filter == FilterMode.Point) return GetPixel((int)MathF.Round(x), (int)MathF.Round(y)).ToColor();
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int x1 = x0 + 1, y1 = y0 + 1;
        if (Wrap == TextureWrapMode.Repeat) { x0 = Mod(x0, Width); x1 = Mod(x1, Width); y0 = Mod(y0, Height); y1 = Mod(y1, Height); }
        var a = Color.Lerp(GetPixel(x0, y0).ToColor(), GetPixel(x1, y0).ToColor(), fx);
        var b = Color.Lerp(GetPixel(x0, y1).ToColor(), GetPixel(x1, y1).ToColor(), fx);
        return Color.Lerp(a, b, fy);
    }

    private static int Mod(int a, int n) { a %= n; return a < 0 ? a + n : a; }
}

/// <summary>A texture made or loaded by code.</summary>
public sealed class Texture2D(int width, int height, string name = "texture") : Texture(width, height, name)
{
    public static Texture2D Solid(int width, int height, Color color, string name = "solid")
    {
        var t = new Texture2D(width, height, name);
        Array.Fill(t.Pixels, Color32.FromColor(color));
        return t;
    }
}

/// <summary>Textures known by name: those made in code and registered, and those a loader (the window host's) reads.</summary>
public static class TextureLibrary
{
    private static readonly Dictionary<string, Texture2D> byName = new();

    /// <summary>Reads a texture by name (the host sets this to read its image files); null when it has none.</summary>
    public static Func<string, Texture2D?>? Loader { get; set; }

    public static void Register(Texture2D t) { lock (byName) byName[t.Name] = t; }

    /// <summary>The texture of that name, or null (an empty name, or one nobody knows).</summary>
    public static Texture2D? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (byName) if (byName.TryGetValue(name, out var t)) return t;
        var loaded = Loader?.Invoke(name);
        if (loaded is not null) lock (byName) byName[name] = loaded;
        return loaded;
    }
}

/// <summary>A texture that command buffers and blits paint into. Temporary ones come from a pool.</summary>
public sealed class RenderTexture(int width, int height, string name = "render texture") : Texture(width, height, name)
{
    private static readonly List<RenderTexture> pool = new();

    /// <summary>A free pooled texture of that size (contents undefined), or a new one.</summary>
    public static RenderTexture GetTemporary(int width, int height)
    {
        lock (pool)
        {
            for (int i = 0; i < pool.Count; i++)
                if (pool[i].Width == width && pool[i].Height == height)
                {
                    var rt = pool[i];
                    pool.RemoveAt(i);
                    rt.IsTemporaryInUse = true;
                    return rt;
                }
        }
        return new RenderTexture(width, height, "temporary") { IsTemporaryInUse = true };
    }

    /// <summary>Gives a temporary texture back to the pool (a second release is ignored).</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null || !rt.IsTemporaryInUse) return;
        rt.IsTemporaryInUse = false;
        lock (pool) pool.Add(rt);
    }

    public bool IsTemporaryInUse { get; private set; }

    public void Clear(Color color) => Fill(Color32.FromColor(color));
}

/// <summary>
/// A recorded list of painting commands, run on the CPU by <see cref="Graphics.ExecuteCommandBuffer"/>. Clearing keeps
/// its storage, so a reused buffer allocates nothing.
/// </summary>
public sealed class CommandBuffer(string name = "command buffer")
{
    internal enum Kind { SetTarget, ClearTarget, SetViewProjection, DrawMesh, Blit, Stamp }

    internal struct Command
    {
        public Kind Kind;
        public Texture? Texture;
        public RenderTexture? Target;
        public Matrix4x4 A, B;
        public Mesh? Mesh;
        public Material? Material;
        public Color Color;
        public Vector2 Center, Size;
    }

    internal readonly List<Command> Commands = new(8);

    public string Name { get; set; } = name;
    public int Count => Commands.Count;

    public void Clear() => Commands.Clear();

    public void SetRenderTarget(RenderTexture target) => Commands.Add(new Command { Kind = Kind.SetTarget, Target = target ?? throw new ArgumentNullException(nameof(target)) });
    public void ClearRenderTarget(Color color) => Commands.Add(new Command { Kind = Kind.ClearTarget, Color = color });

    /// <summary>View and projection of the following draws (System.Numerics conventions: view looks along −Z, depth 0..1).</summary>
    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection) =>
        Commands.Add(new Command { Kind = Kind.SetViewProjection, A = view, B = projection });

    /// <summary>Draws a renderer's mesh at its object's current transform with a painting material.</summary>
    public void DrawRenderer(MeshRenderer renderer, Material material)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderer.Mesh is null) return;
        DrawMesh(renderer.Mesh, renderer.Transform.LocalToWorld, material);
    }

    /// <summary>
    /// Paints a mesh into the render target in the mesh's texture-coordinate space: each texel whose surface point falls
    /// inside the view and projection box and faces the viewer gets the material's "_DecalTex" (a soft round brush when
    /// unset) tinted with "_Color", projected across the box and blended over what "_MainTex" holds at that texel
    /// (the target itself when unset). Texels outside the box are left alone.
    /// </summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 localToWorld, Material material) =>
        Commands.Add(new Command { Kind = Kind.DrawMesh, Mesh = mesh ?? throw new ArgumentNullException(nameof(mesh)), A = localToWorld, Material = material ?? throw new ArgumentNullException(nameof(material)) });

    /// <summary>Copies (scaling) a texture into a render texture.</summary>
    public void Blit(Texture source, RenderTexture destination) =>
        Commands.Add(new Command { Kind = Kind.Blit, Texture = source, Target = destination });

    /// <summary>Blends a brush stamp (its alpha, or a soft round one when null) of a colour into the render target,
    /// centred at texture coordinates <paramref name="uvCenter"/> with half-extents <paramref name="uvHalfSize"/>.</summary>
    public void DrawStamp(Vector2 uvCenter, Vector2 uvHalfSize, Texture? brush, Color color) =>
        Commands.Add(new Command { Kind = Kind.Stamp, Center = uvCenter, Size = uvHalfSize, Texture = brush, Color = color });
}

/// <summary>Runs painting on the CPU: command buffers, blits and copies between textures.</summary>
public static class Graphics
{
    public static void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        RenderTexture? target = null;
        Matrix4x4 viewProjection = Matrix4x4.Identity;
        bool changed = false;
        foreach (var c in buffer.Commands)
        {
            switch (c.Kind)
            {
                case CommandBuffer.Kind.SetTarget:
                    if (changed) target?.MarkChanged();
                    target = c.Target; changed = false;
                    break;
                case CommandBuffer.Kind.ClearTarget:
                    RequireTarget(target, buffer).Clear(c.Color);
                    break;
                case CommandBuffer.Kind.SetViewProjection:
                    viewProjection = c.A * c.B;
                    break;
                case CommandBuffer.Kind.DrawMesh:
                    Painter.ProjectMesh(RequireTarget(target, buffer), c.Mesh!, c.A, viewProjection, c.Material!);
                    changed = true;
                    break;
                case CommandBuffer.Kind.Blit:
                    Blit(c.Texture!, c.Target!);
                    break;
                case CommandBuffer.Kind.Stamp:
                    Painter.Stamp(RequireTarget(target, buffer), c.Center, c.Size, c.Texture, c.Color);
                    changed = true;
                    break;
            }
        }
        if (changed) target?.MarkChanged();
    }

    private static RenderTexture RequireTarget(RenderTexture? t, CommandBuffer b) =>
        t ?? throw new InvalidOperationException($"Command buffer '{b.Name}' draws before setting a render target.");

    /// <summary>Copies a texture into a render texture, scaling with bilinear filtering when the sizes differ.</summary>
    public static void Blit(Texture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (source.Width == destination.Width && source.Height == destination.Height)
        {
            if (!ReferenceEquals(source, destination)) Array.Copy(source.Pixels, destination.Pixels, source.Pixels.Length);
        }
        else
        {
            var px = destination.Pixels;
            int w = destination.Width, h = destination.Height;
            for (int y = 0; y < h; y++)
            {
                float v = (y + 0.5f) / h;
                for (int x = 0; x < w; x++) px[y * w + x] = Color32.FromColor(SampleClamped(source, (x + 0.5f) / w, v));
            }
        }
        destination.MarkChanged();
    }

    private static Color SampleClamped(Texture t, float u, float v)
    {
        var wrap = t.Wrap;
        if (wrap == TextureWrapMode.Clamp) return t.Sample(u, v);
        t.Wrap = TextureWrapMode.Clamp;
        try { return t.Sample(u, v); } finally { t.Wrap = wrap; }
    }

    /// <summary>Copies between textures of the same size.</summary>
    public static void CopyTexture(Texture source, Texture destination)
    {
        if (source.Width != destination.Width || source.Height != destination.Height)
            throw new ArgumentException($"CopyTexture needs equal sizes, not {source.Width}x{source.Height} and {destination.Width}x{destination.Height}.");
        Array.Copy(source.Pixels, destination.Pixels, source.Pixels.Length);
        destination.MarkChanged();
    }
}

internal static class Painter
{
    internal static void ProjectMesh(RenderTexture target, Mesh mesh, Matrix4x4 localToWorld, Matrix4x4 viewProjection, Material material)
    {
        var verts = mesh.Vertices; var uvs = mesh.UVs; var normals = mesh.Normals; var idx = mesh.Indices;
        if (uvs.Length < verts.Length) return; // nothing to paint without texture coordinates
        var decal = material.GetTexture("_DecalTex");
        var tint = material.GetColor("_Color");
        var source = material.GetTexture("_MainTex") ?? target;
        bool sameSize = source.Width == target.Width && source.Height == target.Height;
        Matrix4x4.Invert(viewProjection, out var inverse);
        // the direction the projector looks in, in world space (towards increasing depth)
        var near = Vector4.Transform(new Vector4(0, 0, 0, 1), inverse);
        var far = Vector4.Transform(new Vector4(0, 0, 1, 1), inverse);
        var look = Vector3.Normalize(new Vector3(far.X, far.Y, far.Z) / far.W - new Vector3(near.X, near.Y, near.Z) / near.W);
        int w = target.Width, h = target.Height;
        var px = target.Pixels;

        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int i0 = idx[i], i1 = idx[i + 1], i2 = idx[i + 2];
            var c0 = Vector4.Transform(new Vector4(Vector3.Transform(verts[i0], localToWorld), 1), viewProjection);
            var c1 = Vector4.Transform(new Vector4(Vector3.Transform(verts[i1], localToWorld), 1), viewProjection);
            var c2 = Vector4.Transform(new Vector4(Vector3.Transform(verts[i2], localToWorld), 1), viewProjection);
            if (Outside(c0, c1, c2)) continue;
            Vector3 n = normals.Length == verts.Length
                ? Vector3.TransformNormal(normals[i0] + normals[i1] + normals[i2], localToWorld)
                : Vector3.Cross(Vector3.Transform(verts[i1], localToWorld) - Vector3.Transform(verts[i0], localToWorld),
                                Vector3.Transform(verts[i2], localToWorld) - Vector3.Transform(verts[i0], localToWorld));
            if (Vector3.Dot(n, look) >= 0) continue; // faces away from the projector

            Vector2 t0 = new(uvs[i0].X * w - 0.5f, uvs[i0].Y * h - 0.5f);
            Vector2 t1 = new(uvs[i1].X * w - 0.5f, uvs[i1].Y * h - 0.5f);
            Vector2 t2 = new(uvs[i2].X * w - 0.5f, uvs[i2].Y * h - 0.5f);
            float area = Edge(t0, t1, t2);
            if (MathF.Abs(area) < 1e-9f) continue;
            int minX = Math.Max(0, (int)MathF.Ceiling(MathF.Min(t0.X, MathF.Min(t1.X, t2.X))));
            int maxX = Math.Min(w - 1, (int)MathF.Floor(MathF.Max(t0.X, MathF.Max(t1.X, t2.X))));
            int minY = Math.Max(0, (int)MathF.Ceiling(MathF.Min(t0.Y, MathF.Min(t1.Y, t2.Y))));
            int maxY = Math.Min(h - 1, (int)MathF.Floor(MathF.Max(t0.Y, MathF.Max(t1.Y, t2.Y))));
            for (int y = minY; y <= maxY; y++)
                for (int x = minX; x <= maxX; x++)
                {
                    var p = new Vector2(x, y);
                    float b0 = Edge(t1, t2, p) / area, b1 = Edge(t2, t0, p) / area, b2 = 1f - b0 - b1;
                    if (b0 < -1e-5f || b1 < -1e-5f || b2 < -1e-5f) continue;
                    var clip = c0 * b0 + c1 * b1 + c2 * b2;
                    if (clip.W <= 0) continue;
                    float nx = clip.X / clip.W, ny = clip.Y / clip.W, nz = clip.Z / clip.W;
                    if (nx < -1 || nx > 1 || ny < -1 || ny > 1 || nz < 0 || nz > 1) continue;
                    var stamp = decal is not null ? decal.Sample((nx + 1) * 0.5f, (ny + 1) * 0.5f) * tint : RoundBrush(nx, ny, tint);
                    var under = sameSize ? source.Pixels[y * w + x].ToColor() : source.Sample((x + 0.5f) / w, (y + 0.5f) / h);
                    px[y * w + x] = Color32.FromColor(Over(stamp, under));
                }
        }
    }

    internal static void Stamp(RenderTexture target, Vector2 center, Vector2 half, Texture? brush, Color color)
    {
        if (half.X <= 0 || half.Y <= 0) return;
        int w = target.Width, h = target.Height;
        int minX = Math.Max(0, (int)MathF.Floor((center.X - half.X) * w)), maxX = Math.Min(w - 1, (int)MathF.Ceiling((center.X + half.X) * w));
        int minY = Math.Max(0, (int)MathF.Floor((center.Y - half.Y) * h)), maxY = Math.Min(h - 1, (int)MathF.Ceiling((center.Y + half.Y) * h));
        var px = target.Pixels;
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                float sx = ((x + 0.5f) / w - center.X) / half.X, sy = ((y + 0.5f) / h - center.Y) / half.Y;
                if (sx < -1 || sx > 1 || sy < -1 || sy > 1) continue;
                var s = brush is not null ? brush.Sample((sx + 1) * 0.5f, (sy + 1) * 0.5f) * color : RoundBrush(sx, sy, color);
                px[y * w + x] = Color32.FromColor(Over(s, px[y * w + x].ToColor()));
            }
    }

    private static Color RoundBrush(float x, float y, Color tint)
    {
        float r2 = x * x + y * y;
        return tint with { A = tint.A * MathF.Max(0, 1f - r2) };
    }

    private static Color Over(Color top, Color under)
    {
        float a = MathUtil.Clamp01(top.A);
        return new Color(under.R + (top.R - under.R) * a, under.G + (top.G - under.G) * a, under.B + (top.B - under.B) * a, a + under.A * (1 - a));
    }

    private static bool Outside(Vector4 a, Vector4 b, Vector4 c) =>
        (a.X > a.W && b.X > b.W && c.X > c.W) || (a.X < -a.W && b.X < -b.W && c.X < -c.W) ||
        (a.Y > a.W && b.Y > b.W && c.Y > c.W) || (a.Y < -a.W && b.Y < -b.W && c.Y < -c.W) ||
        (a.Z > a.W && b.Z > b.W && c.Z > c.W) || (a.Z < 0 && b.Z < 0 && c.Z < 0);

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
