using System.Numerics;
using Engine;
using Engine.Rendering;

namespace GuidanceLine;

/// <summary>
/// A smooth line on the ground from a start point that travels with the vehicle, through a chain of checkpoints, to a
/// target: rebuilt every frame as a uniform Catmull-Rom curve. A checkpoint within reach of the start point, or one
/// the start point has gone past, is dropped from the front of the chain, so the line never turns back to it; reaching
/// (or passing) the target hides the line, destroys its children and switches it off.
/// </summary>
public sealed class GuidanceLine : Component
{
    public bool ToggleGizmos = true;
    public float gizmoSphereRadius = 0.1f;
    public Transform? startPoint;
    public Transform? endPoint;
    public Transform[] checkPoints = [];
    private LineRenderer? lineRenderer;
    public float lineWidth = 0.05f;
    public int pointsPerSegment = 20;
    public float checkpointDistanceThreshold = 1f;
    /// <summary>How near a point the start point must come for going past it to count as reaching it; farther off
    /// to the side, the line keeps leading back to it.</summary>
    public float passReach = float.PositiveInfinity;
    /// <summary>The samples of each segment of the last drawing.</summary>
    public List<Vector3[]> segments = new();
    public int minPointsPerSegment = 10;
    public int maxPointsPerSegment;
    public Transform? activecheckPoint;
    private Vector3[] allPoints = [];
    public int checkPointNumber;

    // kept between frames so that a redraw allocates nothing once the sizes have been seen
    private Vector3[] controlPoints = [];
    /// <summary>Where the checkpoint dropped last stood: the way in to the target, for telling when it is passed.</summary>
    private Vector3? lastReached;
    private readonly List<Vector3[]> segmentBuffers = new();

    public LineRenderer? Line => lineRenderer;

    public override void Start() => InitializeLine();

    public void InitializeLine()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer is not null) lineRenderer.StartWidth = lineWidth;
        segments.Clear();
        if (pointsPerSegment < minPointsPerSegment) pointsPerSegment = minPointsPerSegment;
        maxPointsPerSegment = pointsPerSegment;
        // a buffer for every length the first segment can take, so that no later drive makes one
        Array.Resize(ref firstSegmentBuffers, maxPointsPerSegment + 1);
        for (int c = minPointsPerSegment; c <= maxPointsPerSegment; c++) firstSegmentBuffers[c] ??= new Vector3[c];
        activecheckPoint = checkPoints.Length > 0 ? checkPoints[0] : endPoint;
        DrawCurvedLine();
    }

    public override void Update()
    {
        DrawCurvedLine();
        activecheckPoint = checkPoints.Length > 0 ? checkPoints[0] : endPoint;
        if (startPoint is not null && activecheckPoint is not null &&
            (Vector3.Distance(startPoint.Position, activecheckPoint.Position) <= checkpointDistanceThreshold || HasPassed(activecheckPoint)))
            RemoveActiveSegment();
    }

    /// <summary>
    /// Whether the start point has gone past the next point to reach, out of reach to one side but within
    /// <see cref="passReach"/> of it: it is nearer the point after it than that point itself is. Past the target, "the point after" lies as far beyond it as the
    /// last dropped checkpoint lies before it.
    /// </summary>
    private bool HasPassed(Transform active)
    {
        var c = active.Position;
        if (Vector3.Distance(startPoint!.Position, c) > passReach) return false;
        Vector3? after = checkPoints.Length > 1 ? checkPoints[1].Position
            : checkPoints.Length == 1 ? endPoint?.Position
            : lastReached is { } before ? c + (c - before) : null;
        return after is { } a && Vector3.Distance(startPoint!.Position, a) < Vector3.Distance(c, a);
    }

    public void DrawCurvedLine()
    {
        if (startPoint is null || endPoint is null || lineRenderer is null) return;
        int n = checkPoints.Length;
        int total = (n + 1) * (pointsPerSegment - 1) + 1;
        // the buffer grows only (the chain shortens as checkpoints are reached), but the line is sized to this drawing
        if (allPoints.Length < total) allPoints = new Vector3[total];
        if (controlPoints.Length < n + 2) controlPoints = new Vector3[n + 2];
        controlPoints[0] = startPoint.Position;
        for (int i = 0; i < n; i++) controlPoints[i + 1] = checkPoints[i].Position;
        controlPoints[n + 1] = endPoint.Position;

        segments.Clear();
        int j = 0;
        for (int k = 0; k <= n; k++)
        {
            var p0 = controlPoints[Math.Max(k - 1, 0)];
            var p1 = controlPoints[k];
            var p2 = controlPoints[k + 1];
            var p3 = k == n ? controlPoints[k + 1] : controlPoints[k + 2];
            int count = k == 0 ? CalculateDynamicPointCount() : pointsPerSegment;
            var samples = SegmentBuffer(k, count);
            for (int l = 0; l < count; l++)
            {
                float t = l / (float)(count - 1);
                var point = CatmullRom(p0, p1, p2, p3, t);
                samples[l] = point;
                if (j < total) allPoints[j++] = point;
            }
            segments.Add(samples);
        }
        lineRenderer.SetPositions(allPoints, j);
    }

    private Vector3[] SegmentBuffer(int k, int count)
    {
        // the first segment's length follows the truck: one buffer per length, so steady frames allocate nothing
        if (k == 0)
        {
            if (firstSegmentBuffers.Length <= count) Array.Resize(ref firstSegmentBuffers, count + 1);
            return firstSegmentBuffers[count] ??= new Vector3[count];
        }
        while (segmentBuffers.Count <= k) segmentBuffers.Add([]);
        if (segmentBuffers[k].Length != count) segmentBuffers[k] = new Vector3[count];
        return segmentBuffers[k];
    }

    private Vector3[]?[] firstSegmentBuffers = [];

    public void RemoveActiveSegment()
    {
        if (checkPoints.Length == 0) { EndLine(); return; }
        lastReached = checkPoints[0].Position;
        checkPoints = checkPoints[1..];
        activecheckPoint = checkPoints.Length > 0 ? checkPoints[0] : endPoint;
    }

    public void EndLine()
    {
        ToggleGizmos = false;
        if (lineRenderer is not null) lineRenderer.Enabled = false;
        foreach (var child in Transform.Children.ToArray()) Destroy(child.GameObject);
        checkPointNumber++;
        Enabled = false;
    }

    public int CalculateDynamicPointCount()
    {
        var first = checkPoints.Length > 0 ? checkPoints[0] : endPoint;
        if (startPoint is null || first is null) return minPointsPerSegment;
        float d = Vector3.Distance(startPoint.Position, first.Position);
        int c = (int)MathF.Floor(d / 5f * maxPointsPerSegment);
        return c < minPointsPerSegment ? minPointsPerSegment : c > maxPointsPerSegment ? maxPointsPerSegment : c;
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    public void EnableVisualization()
    {
        if (ToggleGizmos)
            foreach (var c in checkPoints)
                c.GameObject.GetComponent<CheckPointMovement>()?.SetGizmos(true);
        InitializeLine();
    }

    public void ResetVisualizationState()
    {
        if (lineRenderer is not null) lineRenderer.PositionCount = 0;
        foreach (var c in checkPoints) c.GameObject.GetComponent<CheckPointMovement>()?.SetGizmos(false);
    }
}
