using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scenes;

/// <summary>How the guide path along a route looks: a trail marking of sand-coloured dashes on the track.</summary>
public static class PathLook
{
    public static readonly Color Trail = new(0.93f, 0.84f, 0.6f, 0.85f);
    /// <summary>Metres from the start of one dash to the next (half dash, half gap).</summary>
    public const float DashRepeat = 2.4f;

    private static readonly Lazy<Texture2D> Dashes = new(() =>
    {
        var t = new Texture2D(8, 1, "trail dashes") { Filter = FilterMode.Point, Wrap = TextureWrapMode.Repeat };
        for (int x = 0; x < t.Width; x++) t.SetPixel(x, 0, new Color32(255, 255, 255, (byte)(x < t.Width / 2 ? 255 : 0)));
        return t;
    });

    /// <summary>Width of the guidance line's ribbon.</summary>
    public const float GuideWidth = 0.38f;
    /// <summary>How far a line laid on the ground floats over it (clear of the terrain's triangles).</summary>
    public const float GroundLift = 0.14f;

    /// <summary>The path's material: tiled along the line, one dash per <see cref="DashRepeat"/> metres.</summary>
    public static Material TrailMaterial() => new(Trail, "Unlit")
    {
        Name = "TrailMarking",
        Transparent = true,
        MainTexture = Dashes.Value,
        TextureScale = new Vector2(1f / DashRepeat, 1),
    };
}

/// <summary>Lays the points of its object's line on the ground, after the line was drawn for the frame.</summary>
public sealed class LineOnGround : Component
{
    private LineRenderer? line;

    public override void Start() => line = GetComponent<LineRenderer>();

    public override void LateUpdate()
    {
        if (line is null || !line.UseWorldSpace) return;
        for (int i = 0; i < line.PositionCount; i++)
        {
            var p = line.GetPosition(i);
            line.SetPosition(i, p with { Y = TerrainBuilder.HeightAt(p.X, p.Z) + PathLook.GroundLift });
        }
    }
}
