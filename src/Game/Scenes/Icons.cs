using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The UI's icons, drawn as vector shapes in a unit square (y down). White parts take the colour of the
/// element that shows them; coloured parts keep their own.</summary>
public static class Icons
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A point at a distance from the centre, <paramref name="degrees"/> clockwise from the top.</summary>
    private static Vector2 Polar(Vector2 centre, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
    }

    /// <summary>A rectangle standing out from the centre along a direction: a tooth, a tread block.</summary>
    private static Vector2[] Spoke(Vector2 centre, float from, float to, float width, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var across = new Vector2(-along.Y, along.X) * (width / 2);
        return [centre + along * from - across, centre + along * to - across, centre + along * to + across, centre + along * from + across];
    }

    /// <summary>A drop: a circle drawn out to a point (a flame's tongue).</summary>
    private static VectorShape Drop(VectorShape s, Vector2 centre, float radius, Vector2 tip, Color color)
    {
        var toTip = tip - centre;
        float d = toTip.Length();
        float turn = MathF.Acos(radius / d) * 180f / MathF.PI;
        float up = MathF.Atan2(toTip.X, -toTip.Y) * 180f / MathF.PI;
        return s.Circle(centre, radius, color).Polygon(color, tip, Polar(centre, radius, up + turn), centre, Polar(centre, radius, up - turn));
    }

    public static readonly VectorShape Close = new VectorShape("close")
        .Line(0.15f, null, V(0.27f, 0.27f), V(0.73f, 0.73f))
        .Line(0.15f, null, V(0.73f, 0.27f), V(0.27f, 0.73f));

    public static readonly Color Gold = new(1f, 0.76f, 0.16f);
    public static readonly Color GoldDark = new(0.82f, 0.52f, 0.06f);
    public static readonly Color GoldLight = new(1f, 0.9f, 0.5f);

    public static readonly VectorShape Coin = new VectorShape("coin")
        .Circle(V(0.5f, 0.5f), 0.46f, GoldDark)
        .Circle(V(0.5f, 0.47f), 0.42f, Gold)
        .Ring(V(0.5f, 0.47f), 0.3f, 0.06f, GoldDark)
        .RoundRect(V(0.44f, 0.31f), V(0.56f, 0.63f), 0.05f, GoldDark)
        .Arc(V(0.5f, 0.47f), 0.36f, 0.05f, 290, 70, GoldLight);

    public static readonly VectorShape Settings = Gear();

    private static VectorShape Gear()
    {
        var c = V(0.5f, 0.5f);
        var s = new VectorShape("settings").Circle(c, 0.32f);
        for (int i = 0; i < 8; i++) s.Polygon(null, Spoke(c, 0.2f, 0.47f, 0.17f, i * 45));
        return s.CutCircle(c, 0.14f);
    }

    public static readonly VectorShape Fuel = new VectorShape("fuel")
        .RoundRect(V(0.16f, 0.12f), V(0.6f, 0.88f), 0.07f)
        .CutRoundRect(V(0.25f, 0.21f), V(0.51f, 0.42f), 0.03f)
        .RoundRect(V(0.1f, 0.82f), V(0.66f, 0.93f), 0.03f)
        .Line(0.07f, null, V(0.6f, 0.34f), V(0.76f, 0.42f), V(0.76f, 0.7f), V(0.86f, 0.7f), V(0.86f, 0.3f), V(0.78f, 0.2f));

    public static readonly Color FlameOuter = new(1f, 0.42f, 0.12f);
    public static readonly Color FlameInner = new(1f, 0.86f, 0.3f);

    public static readonly VectorShape Nitro = Drop(Drop(new VectorShape("nitro"),
        V(0.5f, 0.63f), 0.3f, V(0.58f, 0.04f), FlameOuter),
        V(0.5f, 0.72f), 0.15f, V(0.47f, 0.36f), FlameInner);

    /// <summary>All-wheel drive: the four wheels seen from above, joined by their axles and the shaft.</summary>
    public static readonly VectorShape AllWheelDrive = new VectorShape("all-wheel drive")
        .Line(0.07f, null, V(0.3f, 0.25f), V(0.7f, 0.25f))
        .Line(0.07f, null, V(0.3f, 0.75f), V(0.7f, 0.75f))
        .Line(0.07f, null, V(0.5f, 0.25f), V(0.5f, 0.75f))
        .RoundRect(V(0.12f, 0.08f), V(0.3f, 0.42f), 0.05f)
        .RoundRect(V(0.7f, 0.08f), V(0.88f, 0.42f), 0.05f)
        .RoundRect(V(0.12f, 0.58f), V(0.3f, 0.92f), 0.05f)
        .RoundRect(V(0.7f, 0.58f), V(0.88f, 0.92f), 0.05f)
        .Circle(V(0.5f, 0.5f), 0.09f);

    /// <summary>Engine: an engine block with its head, intake and the fan on its front.</summary>
    public static readonly VectorShape Engine = new VectorShape("engine")
        .RoundRect(V(0.24f, 0.36f), V(0.78f, 0.8f), 0.05f)
        .RoundRect(V(0.32f, 0.24f), V(0.66f, 0.38f), 0.03f)
        .RoundRect(V(0.43f, 0.14f), V(0.55f, 0.26f), 0.02f)
        .RoundRect(V(0.1f, 0.48f), V(0.26f, 0.66f), 0.02f)
        .RoundRect(V(0.05f, 0.4f), V(0.12f, 0.74f), 0.03f)
        .RoundRect(V(0.76f, 0.46f), V(0.88f, 0.68f), 0.02f)
        .RoundRect(V(0.86f, 0.36f), V(0.95f, 0.78f), 0.03f)
        .CutRoundRect(V(0.34f, 0.48f), V(0.68f, 0.54f), 0.03f)
        .CutRoundRect(V(0.34f, 0.62f), V(0.68f, 0.68f), 0.03f);

    /// <summary>Durability: a shield with a tick.</summary>
    public static readonly VectorShape Durability = new VectorShape("durability")
        .Polygon(null, V(0.5f, 0.06f), V(0.86f, 0.19f), V(0.82f, 0.55f), V(0.66f, 0.8f), V(0.5f, 0.94f), V(0.34f, 0.8f), V(0.18f, 0.55f), V(0.14f, 0.19f))
        .CutLine(0.1f, V(0.33f, 0.5f), V(0.46f, 0.63f), V(0.69f, 0.37f));

    /// <summary>Grip: a tyre with its tread blocks and hub.</summary>
    public static readonly VectorShape Grip = Tyre();

    private static VectorShape Tyre()
    {
        var c = V(0.5f, 0.5f);
        var s = new VectorShape("grip").Circle(c, 0.46f);
        // tread grooves cut into the rubber, the rim, and the hub with its wheel nuts
        for (int i = 0; i < 16; i++) s.CutLine(0.045f, Polar(c, 0.37f, i * 22.5f), Polar(c, 0.5f, i * 22.5f + 10));
        s.CutCircle(c, 0.28f).Circle(c, 0.2f).CutCircle(c, 0.07f);
        for (int i = 0; i < 5; i++) s.CutCircle(Polar(c, 0.135f, i * 72), 0.028f);
        return s;
    }

    /// <summary>A pickup truck seen from the side, facing right: bed, cab with its window, big wheels.</summary>
    public static readonly VectorShape Truck = new VectorShape("truck")
        .RoundRect(V(0.04f, 0.46f), V(0.96f, 0.66f), 0.04f)
        .Polygon(null, V(0.5f, 0.48f), V(0.56f, 0.28f), V(0.76f, 0.28f), V(0.86f, 0.48f))
        .CutPolygon(V(0.6f, 0.44f), V(0.63f, 0.33f), V(0.73f, 0.33f), V(0.78f, 0.44f))
        .RoundRect(V(0.04f, 0.38f), V(0.08f, 0.5f), 0.02f)
        .CutCircle(V(0.24f, 0.7f), 0.15f).CutCircle(V(0.76f, 0.7f), 0.15f)
        .Circle(V(0.24f, 0.7f), 0.12f).Circle(V(0.76f, 0.7f), 0.12f)
        .CutCircle(V(0.24f, 0.7f), 0.045f).CutCircle(V(0.76f, 0.7f), 0.045f);

    /// <summary>The icon of each upgradeable stat (0 engine, 1 durability, 2 grip, 3 fuel).</summary>
    public static readonly VectorShape[] Stats = [Engine, Durability, Grip, Fuel];

    private static readonly Vector2[] RightArrow =
        [V(0.06f, 0.36f), V(0.52f, 0.36f), V(0.52f, 0.12f), V(0.95f, 0.5f), V(0.52f, 0.88f), V(0.52f, 0.64f), V(0.06f, 0.64f)];

    public static readonly VectorShape ArrowRight = new VectorShape("arrow right").Polygon(null, RightArrow);
    public static readonly VectorShape ArrowLeft = new VectorShape("arrow left").Polygon(null, RightArrow.Select(p => V(1 - p.X, p.Y)).ToArray());
}
