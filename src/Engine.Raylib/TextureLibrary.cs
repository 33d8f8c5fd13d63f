using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>
/// Textures by name: a few made at start-up ("white", "checker", "grid", "noise", "ground", "stripes", "road"),
/// greyscale so that the material colour gives the hue, and PNG files named by path.
/// An unknown name draws untextured, with one warning.
/// </summary>
public sealed unsafe class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> missing = new(StringComparer.OrdinalIgnoreCase);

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
    }

    private void Add(string name, int size, Func<int, int, int> grey)
    {
        var pixels = Raylib.New<RlColor>((uint)(size * size));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                byte g = (byte)Math.Clamp(grey(x, y), 0, 255);
                pixels[y * size + x] = new RlColor(g, g, g, (byte)255);
            }
        var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Prepare(ref tex);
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
    }
}
