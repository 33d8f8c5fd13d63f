/*
 * Checks the generated ground through TerrainBuilder's functions and then through the built
 * objects. Two tests sample RoutePoint and HeightAt on a grid or along the routes, with no world
 * needed, to show that routes are drivable and the country between them is hilly. The last builds
 * the terrain in a stepped world and compares the collider with HeightAt, so that the sampled
 * results also hold for what vehicles drive on.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.Scenes;

namespace Game.Tests.Vehicles;

public class TerrainTests
{
    [Fact]
    public void Every_route_is_gentle_along_its_centre_line_and_the_start_area_is_flat()
    {
        // A slope here is rise over horizontal run, so the 20 degree limit becomes its tangent,
        // about 0.364.
        float maxSlope = MathF.Tan(20 * MathUtil.Deg2Rad);
        for (int route = 0; route < TerrainBuilder.RouteCount; route++)
        {
            var previous = TerrainBuilder.RoutePoint(route, 0);
            for (float d = 2; d <= TerrainBuilder.RouteLength; d += 2)
            {
                var p = TerrainBuilder.RoutePoint(route, d);
                // The run is measured from the two points, not taken as 2, so the height
                // difference and any bend do not distort the slope.
                float run = new Vector2(p.X - previous.X, p.Z - previous.Z).Length();
                Assert.True(MathF.Abs(p.Y - previous.Y) / run <= maxSlope, $"route {route} at {d}: slope {MathF.Abs(p.Y - previous.Y) / run}");
                // across the bed, a truck's width either side, it is level enough to drive too
                var dir = Vector3.Normalize(new Vector3(p.X - previous.X, 0, p.Z - previous.Z));
                // The horizontal direction turned by a right angle and made 3 long; the two
                // samples are thus 6 apart, hence the division by 6.
                var side = new Vector3(dir.Z, 0, -dir.X) * 3f;
                Assert.True(MathF.Abs(TerrainBuilder.HeightAt(p.X + side.X, p.Z + side.Z) - TerrainBuilder.HeightAt(p.X - side.X, p.Z - side.Z)) / 6f <= maxSlope);
                previous = p;
            }
        }
        for (float x = -15; x <= 15; x += 2.5f)
            for (float z = -15; z <= 15; z += 2.5f)
                if (x * x + z * z <= TerrainBuilder.StartAreaRadius * TerrainBuilder.StartAreaRadius)
                    Assert.Equal(0f, TerrainBuilder.HeightAt(x, z), 3);
    }

    [Fact]
    public void The_country_between_the_routes_has_real_hills()
    {
        float lowest = float.MaxValue, highest = float.MinValue, steepest = 0;
        for (float x = -200; x <= 200; x += 5)
            for (float z = -200; z <= 200; z += 5)
            {
                float h = TerrainBuilder.HeightAt(x, z);
                lowest = MathF.Min(lowest, h); highest = MathF.Max(highest, h);
                // The slope is taken along X only, over half a grid step; one place steeper than
                // 25 degrees, about 0.466, is enough.
                steepest = MathF.Max(steepest, MathF.Abs(TerrainBuilder.HeightAt(x + 2.5f, z) - h) / 2.5f);
            }
        Assert.True(highest - lowest > 25, $"relief {highest - lowest}");
        Assert.True(steepest > MathF.Tan(25 * MathUtil.Deg2Rad), $"steepest {steepest}");
    }

    [Fact]
    public void The_collider_is_the_ground_of_HeightAt_and_the_drawn_chunks_stay_small()
    {
        GameObject terrain = null!;
        var w = new SteppedWorld(_ => terrain = TerrainBuilder.Build()).Load();
        w.Frames(1);
        foreach (var (x, z) in new[] { (0f, 0f), (37.3f, -81.2f), (-150f, 120.7f), (90.1f, 160.4f) })
        {
            // The ray starts at height 200 and reaches down to -300, so it spans the relief at
            // each point.
            Assert.True(Physics.Raycast(new Vector3(x, 200, z), -Vector3.UnitY, out var hit, 500));
            Assert.Equal(TerrainBuilder.HeightAt(x, z), hit.Point.Y, 2);
        }
        var chunks = terrain.GetComponentsInChildren<MeshRenderer>();
        Assert.True(chunks.Count > 1);
        // Each chunk needs one colour per vertex.
        Assert.All(chunks, c => Assert.True(c.Mesh!.Vertices.Length < 65000 && c.Mesh.Colors!.Length == c.Mesh.Vertices.Length));
        Assert.Equal("Lit", chunks[0].Material.Shader);
    }
}
