using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Scenes;

namespace Window.Tests;

/// <summary>A crate on the flat start area under the main scene's sun, seen from straight above: its shadow darkens the
/// ground on the side away from the sun and leaves the other side lit; a crate that casts no shadow leaves both alike.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShadowWindowTests
{
    private const float CameraHeight = 12f;

    private static MeshRenderer BuildScene()
    {
        var cam = Shots.AddCamera(new Vector3(0, CameraHeight, 0), new Vector3(90, 0, 0));
        cam.FarClip = 100;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        RenderSettings.Sun = sun.AddComponent<Light>();
        TerrainBuilder.Build();
        var crate = new GameObject("Crate", new Vector3(0, 1, 0));
        crate.Transform.LocalScale = new Vector3(2);
        var r = crate.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cube;
        r.Material = new Material(new Color(0.6f, 0.42f, 0.22f));
        return r;
    }

    /// <summary>The screen point of a ground point (y = 0) for the camera looking straight down: +x right, +z up.</summary>
    private static (int x, int y) OnScreen(float x, float z)
    {
        float pixelsPerUnit = 360f / MathF.Tan(30f * MathF.PI / 180f) / CameraHeight;
        return ((int)MathF.Round(640 + x * pixelsPerUnit), (int)MathF.Round(360 - z * pixelsPerUnit));
    }

    private static float Brightness(Picture p, (int x, int y) at)
    {
        float sum = 0;
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++) { var c = p[at.x + dx, at.y + dy]; sum += c.R + c.G + c.B; }
        return sum / 49f / 3f;
    }

    [WindowFact]
    public void A_crate_casts_its_shadow_on_the_ground_away_from_the_sun()
    {
        MeshRenderer crate = null!;
        var w = Shots.NewWorld(() => crate = BuildScene());
        using var host = Shots.OpenWindow();
        // the sun travels down and along (-0.5, 0.87) on the ground: the shadow reaches 1.7 m past the crate that way
        var away = new Vector2(-0.5f, 0.866f) * 1.8f;
        var shadowed = OnScreen(away.X, away.Y);
        var lit = OnScreen(-away.X, -away.Y);
        var beyond = OnScreen(away.X * 2.2f, away.Y * 2.2f);
        var shots = new[] { Shots.Png("shadow.png"), Shots.Png("no-shadow.png") };
        foreach (var (path, casts) in new[] { (shots[0], true), (shots[1], false) })
        {
            crate.CastShadows = casts;
            Shots.Run(w, host, 3);
            host.Screenshot(path);
            Shots.Run(w, host, 1);
        }
        using (var with = new Picture(shots[0]))
        using (var without = new Picture(shots[1]))
        {
            float s = Brightness(with, shadowed), l = Brightness(with, lit), b = Brightness(with, beyond);
            Assert.True(s < 0.8f * l, $"shadowed ground {s:0} against lit ground {l:0} on the sun's side");
            Assert.True(s < 0.8f * b, $"shadowed ground {s:0} against lit ground {b:0} past the shadow's end");
            float s0 = Brightness(without, shadowed), l0 = Brightness(without, lit);
            Assert.True(MathF.Abs(s0 - l0) < 0.06f * l0, $"without a shadow both sides are alike: {s0:0} and {l0:0}");
            Assert.True(MathF.Abs(l - l0) < 3, $"the lit side is the same with and without the shadow: {l:0} and {l0:0}");
        }
    }
}
