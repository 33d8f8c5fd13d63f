using System.Numerics;
using Engine;
using Game.Tests.LevelFlow;

namespace Game.Tests.Cargo;

/// <summary>How loaded goods lie on the truck.</summary>
public class GoodsLookTests
{
    [Fact]
    public void The_start_logs_of_the_ridge_road_settle_along_the_bed_side_by_side_not_stacked_over_the_cab()
    {
        using var w = WinEveryLevelTests.MenuAtLevel(1);
        var player = new Player(w);
        player.Tap(UINavigation.instance!.tutorial_Btn!);
        w.Frames(150);
        var t = player.Truck.Transform;
        var logs = player.Truck.GetComponent<CarAddOnAndLoadGoodsController>()!.CurrentGoodsLoaded.Select(g => g!.Transform).ToList();
        Assert.Equal(3, logs.Count);
        var local = logs.Select(l => Vector3.Transform(l.Position - t.Position, Quaternion.Inverse(t.Rotation))).ToList();
        foreach (var l in logs) Assert.True(MathF.Abs(Vector3.Dot(l.Right, t.Forward)) > 0.85f, $"a log lies across the bed ({l.Right} against {t.Forward})");
        // two on the bed's floor and one in the hollow between them: the pile stays under the cab's roof
        Assert.True(local.Count(p => p.Y < 0.85f) >= 2, $"the logs' heights {string.Join(", ", local.Select(p => p.Y.ToString("F2")))}");
        Assert.True(local.Max(p => p.Y) < 1.2f, $"a log rides up at {local.Max(p => p.Y):F2} over the cab's roof");
    }
}
