using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>
/// Textures by name: a few made at start-up ("white", "checker", "grid", "noise", "ground", "stripes", "road"),
/// greyscale so that the material colour gives the hue, textures registered by code in the engine's texture library,
/// and PNG files named by path. An unknown name draws untextured, with one warning.
/// Texture objects (made or painted in code) are uploaded on first use and again whenever their version changes.
/// </summary>
public sealed unsafe class TextureLibrary : IDisposable
{
    private sealed class Uploaded
    {
        public EngineTexture Source = null!;
        public Texture2D Gpu;
        public int Version;
        public Engine.Rendering.FilterMode Filter;
        public Engine.Rendering.TextureWrapMode Wrap;
        public long LastUsedFrame;
    }

    /// <summary>Frames a texture object may go unused before its GPU copy is freed.</summary>
    public const int UnloadAfterFrames = 600;
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> missing = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<int, Uploaded> uploaded = new();
    private readonly List<int> stale = new();
    private long frame;

    /// <summary>A white dot with a soft round edge in its alpha: the look of a particle without a texture.</summary>
    internal Texture2D SoftDot { get; }

    /// <summary>GPU copies of texture objects held now.</summary>
    public int UploadedCount => uploaded.Count;

    /// <summary>Times texture objects were sent to the GPU (first uploads and updates).</summary>
    public int Uploads { get; private set; }

    public static readonly string[] BuiltInNames = ["white", "checker", "grid", "noise", "ground", "stripes", "road"];

    internal TextureLibrary()
    {
        const int n = 128;
        Add("white", 4, (_, _) => 255);
        Add("checker", n, (x, y) => ((x / (n / 2)) + (y / (n / 2))) % 2 == 0 ? 255 : 150);
        Add("grid", n, (x, y) => x % (n / 4) < 3 || y % (n / 4) < 3 ? 120 : 255);
        Add("noise", n, (x, y) => 200 + (int)(Hash(x, y) * 55));
        Add("ground", n, (x, y) => 185 + (int)(ValueNoise(x, y, 16, n) * 45 + Hash(x, y) * 25));
        Add("stripes", n, (x, _) => (x / (n / 8)) % 2 == 0 ? 255 : 170);
        Add("road", n, (x, y) => (x > n * 0.47 && x < n * 0.53 && (y / (n / 4)) % 2 == 0) ? 255 : 120 + (int)(Hash(x, y) * 30));
        SoftDot = MakeSoftDot(64);
    }

    private static Texture2D MakeSoftDot(int size)
    {
        var pixels = Raylib.New<RlColor>((uint)(size * size));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float k = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy));
                pixels[y * size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)MathF.Round(255 * k * k * (3 - 2 * k)));
            }
        var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Starts a frame: texture objects not used for a while are freed now and then.</summary>
    internal void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (id, u) in uploaded) if (frame - u.LastUsedFrame > UnloadAfterFrames) stale.Add(id);
        foreach (var id in stale) { Raylib.UnloadTexture(uploaded[id].Gpu); uploaded.Remove(id); }
    }

    /// <summary>
    /// The GPU copy of a texture object: uploaded the first time, sent again when its <see cref="EngineTexture.Version"/>
    /// has changed since, and only then.
    /// </summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (!uploaded.TryGetValue(texture.Id, out var u))
        {
            u = new Uploaded { Source = texture, Version = texture.Version };
            u.Gpu = Upload(texture);
            Uploads++;
            uploaded[texture.Id] = u;
            u.Filter = (Engine.Rendering.FilterMode)(-1);
        }
        else if (u.Version != texture.Version)
        {
            u.Version = texture.Version;
            fixed (Engine.Rendering.Color32* p = texture.Pixels) Raylib.UpdateTexture(u.Gpu, p);
            Uploads++;
        }
        if (u.Filter != texture.Filter)
        {
            u.Filter = texture.Filter;
            Raylib.SetTextureFilter(u.Gpu, texture.Filter == Engine.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            u.Wrap = (Engine.Rendering.TextureWrapMode)(-1);
        }
        if (u.Wrap != texture.Wrap)
        {
            u.Wrap = texture.Wrap;
            Raylib.SetTextureWrap(u.Gpu, texture.Wrap == Engine.Rendering.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        u.LastUsedFrame = frame;
        return u.Gpu;
    }

    private static Texture2D Upload(EngineTexture t)
    {
        // Pixels are R, G, B, A bytes row by row with row 0 first, which is texture coordinate v = 0 in OpenGL too.
        fixed (Engine.Rendering.Color32* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>What a material is drawn with: its texture object when set, else its named texture; false for none.</summary>
    public bool TryGet(Engine.Rendering.Material material, out Texture2D texture)
    {
        if (material.MainTexture is { } t) { texture = Get(t); return true; }
        return TryGet(material.Texture, out texture);
    }

    /// <summary>
    /// A greyscale texture with its whole mip chain worked out here (box-filtered halves), which is much quicker than
    /// having the software renderer make it at start-up.
    /// </summary>
    private void Add(string name, int size, Func<int, int, int> grey)
    {
        int levels = 1, total = size * size;
        for (int s = size; s > 1; s /= 2) { levels++; total += (s / 2) * (s / 2); }
        var pixels = Raylib.New<RlColor>((uint)total);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                byte g = (byte)Math.Clamp(grey(x, y), 0, 255);
                pixels[y * size + x] = new RlColor(g, g, g, (byte)255);
            }
        var from = pixels;
        for (int s = size; s > 1; s /= 2)
        {
            int h = s / 2;
            var to = from + s * s;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < h; x++)
                {
                    int sum = from[2 * y * s + 2 * x].R + from[2 * y * s + 2 * x + 1].R + from[(2 * y + 1) * s + 2 * x].R + from[(2 * y + 1) * s + 2 * x + 1].R;
                    byte g = (byte)((sum + 2) / 4);
                    to[y * h + x] = new RlColor(g, g, g, (byte)255);
                }
            from = to;
        }
        var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        textures[name] = tex;
    }

    private static void Prepare(ref Texture2D tex)
    {
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
    }

    /// <summary>The texture of that name (or PNG path); false for an empty or unknown name.</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        texture = default;
        if (string.IsNullOrEmpty(name)) return false;
        if (textures.TryGetValue(name, out texture)) return true;
        if (Engine.Rendering.TextureLibrary.Get(name) is { } registered) { texture = Get(registered); return true; }
        if (missing.Contains(name)) return false;
        if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            var path = Path.IsPathRooted(name) ? name : Path.Combine(AppContext.BaseDirectory, name);
            if (File.Exists(path))
            {
                var image = Raylib.LoadImage(path);
                if (Raylib.IsImageValid(image))
                {
                    texture = Raylib.LoadTextureFromImage(image);
                    Raylib.UnloadImage(image);
                    Prepare(ref texture);
                    textures[name] = texture;
                    return true;
                }
            }
        }
        missing.Add(name);
        Log.Warning($"Unknown texture '{name}': drawn without a texture.");
        return false;
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xffff) / 65535f;
    }

    /// <summary>Smooth noise that tiles over the texture size.</summary>
    private static float ValueNoise(int x, int y, int cell, int size)
    {
        int cells = size / cell;
        int cx = x / cell, cy = y / cell;
        float fx = (x % cell) / (float)cell, fy = (y % cell) / (float)cell;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float H(int i, int j) => Hash(((i % cells) + cells) % cells + 1000, ((j % cells) + cells) % cells + 2000);
        float a = H(cx, cy), b = H(cx + 1, cy), c = H(cx, cy + 1), d = H(cx + 1, cy + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        foreach (var u in uploaded.Values) Raylib.UnloadTexture(u.Gpu);
        uploaded.Clear();
        Raylib.UnloadTexture(SoftDot);
    }
}
