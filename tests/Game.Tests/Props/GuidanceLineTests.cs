using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Guide = GuidanceLine.GuidanceLine;
using GuideCheckPoint = GuidanceLine.CheckPointMovement;

namespace Game.Tests.Props;

public class GuidanceLineTests
{
    private sealed class Rig
    {
        public SteppedWorld W = null!;
        public Guide Line = null!;
        public Transform Start = null!, End = null!;
        public Transform[] Points = [];
        public LineRenderer Renderer => Line.GetComponent<LineRenderer>()!;
    }

    /// <summary>A line from the origin to (0, 0, <paramref name="endZ"/>) through checkpoints at the given z (no drift).</summary>
    private static Rig Make(float endZ, float[] checkZ, int pointsPerSegment = 20)
    {
        GameProcess.ResetForNewRun();
        var r = new Rig();
        r.W = new SteppedWorld(_ =>
        {
            r.Start = new GameObject("Start").Transform;
            var go = new GameObject("Guide");
            go.AddComponent<LineRenderer>();
            r.Line = go.AddComponent<Guide>();
            r.Line.pointsPerSegment = pointsPerSegment;
            r.End = new GameObject("End", new Vector3(0, 0, endZ), go.Transform).Transform;
            r.Points = checkZ.Select((z, i) => new GameObject($"C{i}", new Vector3(0, 0, z), go.Transform).Transform).ToArray();
            r.Line.startPoint = r.Start;
            r.Line.endPoint = r.End;
            r.Line.checkPoints = r.Points;
        }).Load();
        r.W.Frames(1);
        return r;
    }

    [Fact]
    public void Without_checkpoints_the_line_is_one_curve_to_the_target_and_ends_at_exactly_the_threshold()
    {
        var r = Make(3, []);
        // 3 units: floor(3 / 5 * 20) = 12 samples, clamped duplicates at both ends keep the curve straight
        Assert.Equal(12, r.Renderer.PositionCount);
        Assert.Equal(Vector3.Zero, r.Renderer.GetPosition(0));
        Assert.Equal(new Vector3(0, 0, 3), r.Renderer.GetPosition(11));
        Assert.All(Enumerable.Range(0, 12), i => Assert.Equal(0, r.Renderer.GetPosition(i).X, 5));

        r.Start.Position = new Vector3(0, 0, 1.5f);
        r.W.Frames(1);
        Assert.True(r.Line.Enabled);
        Assert.Equal(10, r.Renderer.PositionCount); // never fewer than 10
        r.Start.Position = new Vector3(0, 0, 2f); // exactly the threshold away
        r.W.Frames(1);
        Assert.False(r.Line.Enabled);
        Assert.False(r.Renderer.Enabled);
        r.W.Frames(1);
        Assert.Empty(r.Line.Transform.Children);
        Assert.Equal(1, r.Line.checkPointNumber);
    }

    [Fact]
    public void One_checkpoint_is_dropped_per_frame_always_the_first_and_the_object_stays()
    {
        var r = Make(40, [10, 10.5f, 30]);
        Assert.Same(r.Points[0], r.Line.activecheckPoint);
        r.Start.Position = new Vector3(0, 0, 10.2f); // within reach of both of the first two
        r.W.Frames(1);
        Assert.Equal(2, r.Line.checkPoints.Length);
        Assert.Same(r.Points[1], r.Line.activecheckPoint);
        Assert.True(r.Points[0].GameObject.ActiveSelf);
        r.W.Frames(1);
        Assert.Single(r.Line.checkPoints);
        r.W.Frames(1);
        Assert.Single(r.Line.checkPoints);
    }

    [Fact]
    public void A_checkpoint_passed_out_of_reach_counts_as_reached_and_the_line_never_turns_back_to_it()
    {
        var r = Make(30, [10, 20]);
        // level with the first checkpoint, 5 units to the side (beyond its reach of 1): not yet past it
        r.Start.Position = new Vector3(5, 0, 10);
        r.W.Frames(1);
        Assert.Equal(2, r.Line.checkPoints.Length);
        // two units on: nearer the next checkpoint than the first one is, so it is dropped
        r.Start.Position = new Vector3(5, 0, 12);
        r.W.Frames(2);
        Assert.Same(r.Points[1], r.Line.activecheckPoint);
        Assert.All(Enumerable.Range(0, r.Renderer.PositionCount), i => Assert.True(r.Renderer.GetPosition(i).Z >= 12 - 1e-3f, $"point {i} at {r.Renderer.GetPosition(i)} lies behind the start"));
        // far off to the side the next checkpoint is not passed, however far along
        r.Start.Position = new Vector3(40, 0, 25);
        r.W.Frames(2);
        Assert.Same(r.Points[1], r.Line.activecheckPoint);
        // past the last checkpoint and then past the target, each out of reach: the line ends
        r.Start.Position = new Vector3(4, 0, 22);
        r.W.Frames(1);
        Assert.Empty(r.Line.checkPoints);
        Assert.True(r.Line.Enabled);
        r.Start.Position = new Vector3(4, 0, 32);
        r.W.Frames(1);
        Assert.False(r.Line.Enabled);
    }

    [Fact]
    public void Going_past_a_point_far_off_to_the_side_does_not_count_and_the_line_leads_back_to_it()
    {
        var r = Make(30, [10, 20]);
        r.Line.passReach = 6f;
        // 8 units to the side of the first checkpoint and well past it: too far off to count
        r.Start.Position = new Vector3(8, 0, 16);
        r.W.Frames(2);
        Assert.Same(r.Points[0], r.Line.activecheckPoint);
        // 5 units from it, past it: within reach, so it is dropped
        r.Start.Position = new Vector3(4, 0, 13);
        r.W.Frames(2);
        Assert.Same(r.Points[1], r.Line.activecheckPoint);
        // round the target far off its side: the line stays and leads back; within reach of its side it ends
        r.Start.Position = new Vector3(0, 0, 20);
        r.W.Frames(2);
        r.Start.Position = new Vector3(9, 0, 36);
        r.W.Frames(2);
        Assert.True(r.Line.Enabled);
        Assert.Same(r.End, r.Line.activecheckPoint);
        r.Start.Position = new Vector3(4, 0, 33);
        r.W.Frames(2);
        Assert.False(r.Line.Enabled);
    }

    [Theory]
    [InlineData(5f, 3, 3)]  // first segment 20 samples: the last 3 of the final one do not fit
    [InlineData(2f, 3, 0)]  // first segment 10 samples: all fit
    public void Samples_that_do_not_fit_are_cut_from_the_end_of_the_line(float firstDistance, int checkPoints, int lost)
    {
        var z = Enumerable.Range(0, checkPoints).Select(i => firstDistance + 10 * i).ToArray();
        var r = Make(z[^1] + 10, z);
        int drawn = (checkPoints + 1) * 19 + 1;
        int first = Math.Clamp((int)MathF.Floor(firstDistance / 5 * 20), 10, 20);
        int samples = first + checkPoints * 20;
        Assert.Equal(Math.Min(drawn, samples), r.Renderer.PositionCount);
        Assert.Equal(lost, samples - r.Renderer.PositionCount);
        Assert.Equal(first, r.Line.segments[0].Length);
        Assert.Equal(checkPoints + 1, r.Line.segments.Count);
        if (lost > 0) Assert.True(r.Renderer.GetPosition(r.Renderer.PositionCount - 1).Z < r.End.Position.Z - 0.1f);
    }

    [Fact]
    public void Closing_in_on_the_target_through_lengths_never_drawn_before_allocates_nothing()
    {
        var r = Make(10, [5]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // the first segment shortens from 20 samples to 10 as the start nears the checkpoint
        for (int i = 0; i < 20; i++) { r.Start.Position = new Vector3(0, 0, 0.2f * i); r.W.Frames(1); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10 + 20, r.Renderer.PositionCount);
    }

    [Fact]
    public void Each_dropped_checkpoint_shortens_the_drawn_line_by_one_segment_though_its_buffer_is_kept()
    {
        // 13 checkpoints 10 apart: (n + 1) x 19 + 1 points, the first segment always full
        var r = Make(140, Enumerable.Range(1, 13).Select(i => 10f * i).ToArray());
        int[] expected = [267, 248, 229, 210, 191];
        for (int drop = 0; drop < expected.Length; drop++)
        {
            Assert.Equal(13 - drop, r.Line.checkPoints.Length);
            Assert.Equal(expected[drop], r.Renderer.PositionCount);
            r.Start.Position = new Vector3(0, 0, 10 * (drop + 1)); // on the next checkpoint: drawn once more, then dropped
            r.W.Frames(2);
        }
    }

    [Fact]
    public void A_points_per_segment_below_ten_is_raised_to_ten()
    {
        var r = Make(50, [20], pointsPerSegment: 4);
        Assert.Equal(10, r.Line.pointsPerSegment);
        Assert.Equal(10, r.Line.maxPointsPerSegment);
        Assert.Equal(19, r.Renderer.PositionCount);
    }

    [Fact]
    public void Catmull_rom_passes_through_its_inner_points()
    {
        var (p0, p1, p2, p3) = (new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(3, 1, 1), new Vector3(4, 0, 5));
        Assert.Equal(p1, Guide.CatmullRom(p0, p1, p2, p3, 0));
        var end = Guide.CatmullRom(p0, p1, p2, p3, 1);
        Assert.True(Vector3.Distance(p2, end) < 1e-5f);
    }

    [Fact]
    public void A_checkpoint_jumps_toward_the_midpoint_drifts_within_its_radius_and_returns_when_switched_off()
    {
        GameProcess.ResetForNewRun();
        GuideCheckPoint a = null!, b = null!;
        Transform player = null!;
        var w = new SteppedWorld(_ =>
        {
            player = new GameObject("Player", new Vector3(10, 5, 0)).Transform;
            a = new GameObject("A", new Vector3(0, 1, 0)).AddComponent<GuideCheckPoint>();
            b = new GameObject("B", new Vector3(10, 1, 20)).AddComponent<GuideCheckPoint>();
            a.player = b.player = player;
            a.nextCheckPoint = b.Transform;
            a.radius = 2f;
            a.moveSpeed = 30f;
        }).Load();
        w.Frames(1);
        // midpoint (10, 3, 10): the jump puts A 2 units from its start, horizontally, height kept
        Assert.Equal(new Vector3(10, 3, 10), a.midpoint);
        var p = a.Transform.Position;
        Assert.Equal(1f, p.Y);
        Assert.Equal(2f, new Vector2(p.X, p.Z).Length(), 3);
        // B has no next checkpoint: it never moves
        Assert.Equal(new Vector3(10, 1, 20), b.Transform.Position);

        player.Position = new Vector3(-40, 0, -20); // midpoint now (-15, 0, 0): drifts over, never beyond the radius
        w.Frames(30);
        p = a.Transform.Position;
        Assert.True(new Vector2(p.X, p.Z).Length() <= 2.0001f);
        Assert.True(p.X < -1.9f, $"at {p}");
        a.GameObject.SetActive(false);
        Assert.Equal(new Vector3(0, 1, 0), a.Transform.Position);
    }
}
