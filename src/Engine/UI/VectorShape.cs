using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum ShapeKind { Circle, Ring, Line, Polygon, RoundRect, Arc }

/// <summary>One primitive of a <see cref="VectorShape"/>, in the shape's unit square (0..1 both ways, y down).
/// A cut primitive removes what the earlier ones painted where it covers.</summary>
public readonly record struct ShapePart(ShapeKind Kind, Vector2[] Points, float Size, float Width, Color Color, bool Cut, float Start = 0, float Sweep = 0);

/// <summary>
/// A small picture made of filled primitives (an icon): circles, rings, thick lines, polygons, rounded rectangles and
/// arcs, painted in order, each in its own colour (which the graphic's colour tints), and cuts that take coverage out.
/// A shape is built once and shared; the host draws it with smooth edges at whatever size it is shown.
/// </summary>
public sealed class VectorShape(string name)
{
    private readonly List<ShapePart> parts = new();
    public string Name { get; } = name;
    public IReadOnlyList<ShapePart> Parts => parts;

    private VectorShape Add(ShapePart p) { parts.Add(p); return this; }

    public VectorShape Circle(Vector2 centre, float radius, Color? color = null) =>
        Add(new(ShapeKind.Circle, [centre], radius, 0, color ?? Color.White, false));

    public VectorShape CutCircle(Vector2 centre, float radius) => Add(new(ShapeKind.Circle, [centre], radius, 0, Color.White, true));

    /// <summary>A circle's outline: <paramref name="width"/> wide around <paramref name="radius"/>.</summary>
    public VectorShape Ring(Vector2 centre, float radius, float width, Color? color = null) =>
        Add(new(ShapeKind.Ring, [centre], radius, width, color ?? Color.White, false));

    /// <summary>A part of a ring with round ends, from <paramref name="start"/> degrees (clockwise from the top)
    /// over <paramref name="sweep"/> degrees.</summary>
    public VectorShape Arc(Vector2 centre, float radius, float width, float start, float sweep, Color? color = null) =>
        Add(new(ShapeKind.Arc, [centre], radius, width, color ?? Color.White, false, start, sweep));

    /// <summary>A line <paramref name="width"/> wide with round ends through the points.</summary>
    public VectorShape Line(float width, Color? color, params Vector2[] points) =>
        Add(new(ShapeKind.Line, points, 0, width, color ?? Color.White, false));

    public VectorShape CutLine(float width, params Vector2[] points) => Add(new(ShapeKind.Line, points, 0, width, Color.White, true));

    /// <summary>A filled polygon (any simple outline, corners in order).</summary>
    public VectorShape Polygon(Color? color, params Vector2[] corners) =>
        Add(new(ShapeKind.Polygon, corners, 0, 0, color ?? Color.White, false));

    public VectorShape CutPolygon(params Vector2[] corners) => Add(new(ShapeKind.Polygon, corners, 0, 0, Color.White, true));

    /// <summary>A rectangle from <paramref name="min"/> to <paramref name="max"/> with corners of this radius.</summary>
    public VectorShape RoundRect(Vector2 min, Vector2 max, float radius, Color? color = null) =>
        Add(new(ShapeKind.RoundRect, [min, max], radius, 0, color ?? Color.White, false));

    public VectorShape CutRoundRect(Vector2 min, Vector2 max, float radius) =>
        Add(new(ShapeKind.RoundRect, [min, max], radius, 0, Color.White, true));

    /// <summary>Signed distance (unit-square units, negative inside) from a point to a part's edge.</summary>
    public static float Distance(in ShapePart part, Vector2 p)
    {
        var pts = part.Points;
        switch (part.Kind)
        {
            case ShapeKind.Circle: return Vector2.Distance(p, pts[0]) - part.Size;
            case ShapeKind.Ring: return MathF.Abs(Vector2.Distance(p, pts[0]) - part.Size) - part.Width / 2;
            case ShapeKind.Arc:
            {
                var d = p - pts[0];
                float angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
                float from = part.Start, rel = ((angle - from) % 360 + 360) % 360;
                if (rel <= part.Sweep) return MathF.Abs(d.Length() - part.Size) - part.Width / 2;
                float a0 = from * MathF.PI / 180f, a1 = (from + part.Sweep) * MathF.PI / 180f;
                var e0 = pts[0] + new Vector2(MathF.Sin(a0), -MathF.Cos(a0)) * part.Size;
                var e1 = pts[0] + new Vector2(MathF.Sin(a1), -MathF.Cos(a1)) * part.Size;
                return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - part.Width / 2;
            }
            case ShapeKind.Line:
            {
                float best = float.MaxValue;
                if (pts.Length == 1) best = Vector2.Distance(p, pts[0]);
                for (int i = 0; i + 1 < pts.Length; i++) best = MathF.Min(best, SegmentDistance(p, pts[i], pts[i + 1]));
                return best - part.Width / 2;
            }
            case ShapeKind.RoundRect:
            {
                var c = (pts[0] + pts[1]) / 2;
                var half = (pts[1] - pts[0]) / 2;
                float r = MathF.Min(part.Size, MathF.Min(half.X, half.Y));
                var q = Vector2.Abs(p - c) - half + new Vector2(r);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
            }
            default:
            {
                // distance to the nearest edge, negative inside (crossing count)
                float best = float.MaxValue;
                bool inside = false;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    best = MathF.Min(best, SegmentDistance(p, pts[j], pts[i]));
                    if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                        p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X) inside = !inside;
                }
                return inside ? -best : best;
            }
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Paints the shape into an RGBA pixel block (straight alpha, row 0 at the top) of the given size, the unit square
    /// fitted into it (or stretched over it); edges are smoothed over about one pixel.
    /// </summary>
    public void Rasterize(int width, int height, Span<Color32> pixels, bool preserveAspect = true)
    {
        var size = preserveAspect ? new Vector2(MathF.Min(width, height)) : new Vector2(width, height);
        float scale = MathF.Sqrt(size.X * size.Y);
        var offset = new Vector2((width - size.X) / 2, (height - size.Y) / 2);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = (new Vector2(x + 0.5f, y + 0.5f) - offset) / size;
                float r = 0, g = 0, b = 0, a = 0;
                for (int i = 0; i < parts.Count; i++)
                {
                    var part = parts[i];
                    float cover = Math.Clamp(0.5f - Distance(part, p) * scale, 0f, 1f);
                    if (cover <= 0) continue;
                    if (part.Cut) { a *= 1 - cover; continue; }
                    float sa = cover * part.Color.A, na = sa + a * (1 - sa);
                    if (na <= 0) continue;
                    r = (part.Color.R * sa + r * a * (1 - sa)) / na;
                    g = (part.Color.G * sa + g * a * (1 - sa)) / na;
                    b = (part.Color.B * sa + b * a * (1 - sa)) / na;
                    a = na;
                }
                pixels[y * width + x] = new Color32((byte)(r * 255 + 0.5f), (byte)(g * 255 + 0.5f), (byte)(b * 255 + 0.5f), (byte)(a * 255 + 0.5f));
            }
    }
}

/// <summary>A graphic that draws a <see cref="VectorShape"/> fitted into its rectangle, tinted by its colour.</summary>
public sealed class VectorImage : Graphic
{
    public VectorShape? Shape;
    /// <summary>True: the unit square is fitted into the rectangle, centred; false: stretched over it.</summary>
    public bool PreserveAspect = true;
    public VectorImage() { RaycastTarget = false; }
}
