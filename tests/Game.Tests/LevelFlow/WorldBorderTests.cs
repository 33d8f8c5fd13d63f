using Engine;
using Game.Scenes;
using Game.Tests.Boosters;

namespace Game.Tests.LevelFlow;

/// <summary>The world's edge holds the truck: driving straight on from any level's start ends at the border, on the ground.</summary>
public class WorldBorderTests
{
    // these starts head for the four walls (+z, +x, -z, -x); level 4's straight line ends against a hill
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Holding_W_from_the_start_stops_the_truck_at_the_border_on_the_ground(int level)
    {
        using var w = WinEveryLevelTests.MenuAtLevel(level);
        w.StartLevel();
        // no objective areas on the way: their tasks drop goods onto and around the truck, and how a falling log
        // knocks it depends on the order contacts are made in, which follows the process's hashing seed
        LevelManager.instance!.allLevels[level].wayPointContainer!.SetActive(false);
        var truck = new Player(w).Truck;
        w.World.Input.QueueKey(KeyCode.W, true);
        float farthest = 0;
        for (int second = 0; second < 80; second++)
        {
            w.RunScaled(1);
            var p = truck.Transform.Position;
            float ground = TerrainBuilder.HeightAt(p.X, p.Z);
            Assert.True(MathF.Abs(p.X) <= WorldBorderBuilder.Reach && MathF.Abs(p.Z) <= WorldBorderBuilder.Reach, $"after {second + 1} s the truck is at {p}, past the border");
            Assert.True(p.Y > ground - 1.5f, $"after {second + 1} s the truck is at {p}, {ground - p.Y} under the ground");
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
        }
        Assert.True(farthest > WorldBorderBuilder.Reach - 8, $"the truck came no nearer the border than {WorldBorderBuilder.Reach - farthest}");
    }
}
