/*
 * Scales colour channels to Raylib's bytes, or copies them unscaled and unclamped into vectors.
 */
using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

internal static class Conv
{
    public static RlColor ToRl(this Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));
    public static RlColor ToRl(this Color c, float alpha) => new(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    public static Vector3 Rgb(this Color c) => new(c.R, c.G, c.B);
    public static Vector4 Rgba(this Color c) => new(c.R, c.G, c.B, c.A);
    /// <summary>
    /// Clamping before the byte cast saturates out-of-range channels instead of wrapping them: 1.2
    /// becomes 306, then 255.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
