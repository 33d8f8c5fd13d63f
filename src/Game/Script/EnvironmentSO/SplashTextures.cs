using Engine.Rendering;

namespace Game;

/// <summary>The splash stamps that terrain data assets name: white shapes in the alpha channel, tinted when painted.</summary>
public static class SplashTextures
{
    public const int Size = 32;
    private static readonly Dictionary<string, Lazy<Texture2D>> stamps = new()
    {
        ["MudSplash"] = new(() => Make("MudSplash", 11, 0.74f, 12)),
        ["WaterSplash"] = new(() => Make("WaterSplash", 23, 0.45f, 14)),
        ["DirtSplash"] = new(() => Make("DirtSplash", 37, 0.5f, 6)),
    };

    public static IEnumerable<string> Names => stamps.Keys;

    public static bool Has(string name) => stamps.ContainsKey(name);

    /// <summary>The stamp of that name; null for an empty or unknown name.</summary>
    public static Texture2D? Get(string name) => !string.IsNullOrEmpty(name) && stamps.TryGetValue(name, out var t) ? t.Value : null;

    /// <summary>A blot with a ragged rim and a few droplets around it, the same for every run.</summary>
    private static Texture2D Make(string name, int seed, float core, int droplets)
    {
        var random = new Random(seed);
        var t = new Texture2D(Size, Size, name);
        var lobes = new float[7];
        for (int i = 0; i < lobes.Length; i++) lobes[i] = (float)random.NextDouble() * MathF.Tau;
        var drops = new (float X, float Y, float R)[droplets];
        for (int i = 0; i < droplets; i++)
        {
            float a = (float)random.NextDouble() * MathF.Tau, d = 0.55f + 0.4f * (float)random.NextDouble();
            drops[i] = (MathF.Cos(a) * d, MathF.Sin(a) * d, 0.05f + 0.08f * (float)random.NextDouble());
        }
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2 - 1, v = (y + 0.5f) / Size * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
                float rim = core * (1f + 0.18f * MathF.Sin(3 * a + lobes[0]) + 0.12f * MathF.Sin(5 * a + lobes[1]) + 0.08f * MathF.Sin(7 * a + lobes[2]));
                float alpha = Math.Clamp((rim - r) * 12f, 0, 1) * 0.9f;
                foreach (var (dx, dy, dr) in drops)
                {
                    float dd = MathF.Sqrt((u - dx) * (u - dx) + (v - dy) * (v - dy));
                    alpha = MathF.Max(alpha, Math.Clamp((dr - dd) * 30f, 0, 1) * 0.85f);
                }
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(alpha * 255)));
            }
        return t;
    }
}
