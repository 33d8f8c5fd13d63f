using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Hosting;

/// <summary>Frame-time figures: whole frame, update, physics and drawing; allocations of the steady frames; peak working set.</summary>
public sealed class FrameStats
{
    private readonly List<double> frame = new(), update = new(), physics = new(), draw = new();
    private readonly List<long> steadyAllocations = new();
    private int warmup;

    public FrameStats(int warmupFrames = 30) { warmup = warmupFrames; }

    public int Frames => frame.Count;
    public double LastFrameMs { get; private set; }
    public double LastDrawMs { get; private set; }
    public long LastAllocatedBytes { get; private set; }

    /// <summary>One frame's figures; <paramref name="allocatedBytes"/> is what the frame itself allocated.</summary>
    public void Add(double frameMs, double updateMs, double physicsMs, double drawMs, long allocatedBytes)
    {
        frame.Add(frameMs); update.Add(updateMs); physics.Add(physicsMs); draw.Add(drawMs);
        LastFrameMs = frameMs; LastDrawMs = drawMs; LastAllocatedBytes = allocatedBytes;
        // allocations are counted over the steady frames after a warm-up
        if (warmup > 0) { warmup--; return; }
        steadyAllocations.Add(allocatedBytes);
    }

    /// <summary>The median of the steady frames' allocations: a scene load now and then does not move it.</summary>
    public long AllocatedBytesPerFrame
    {
        get
        {
            if (steadyAllocations.Count == 0) return 0;
            var s = steadyAllocations.ToArray(); Array.Sort(s);
            return s[s.Length / 2];
        }
    }

    /// <summary>The share (0..1) of the steady frames that allocate at all.</summary>
    public double AllocatingFrameShare => steadyAllocations.Count == 0 ? 0 : steadyAllocations.Count(a => a > 0) / (double)steadyAllocations.Count;

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"frames\":").Append(frame.Count);
        Section(sb, "frame", frame); Section(sb, "update", update); Section(sb, "physics", physics); Section(sb, "draw", draw);
        sb.Append(",\"allocatedBytesPerFrame\":").Append(AllocatedBytesPerFrame);
        sb.Append(",\"allocatingFrameShare\":").Append(F(AllocatingFrameShare));
        using var p = Process.GetCurrentProcess();
        sb.Append(",\"peakWorkingSetBytes\":").Append(p.PeakWorkingSet64);
        sb.Append('}');
        return sb.ToString();
    }

    private static void Section(StringBuilder sb, string name, List<double> v)
    {
        var s = v.ToArray(); Array.Sort(s);
        double P(double q) => s.Length == 0 ? 0 : s[Math.Min(s.Length - 1, (int)Math.Ceiling(q * s.Length) - 1 < 0 ? 0 : (int)Math.Ceiling(q * s.Length) - 1)];
        sb.Append(",\"").Append(name).Append("\":{\"medianMs\":").Append(F(s.Length == 0 ? 0 : s[s.Length / 2]))
          .Append(",\"p95Ms\":").Append(F(P(0.95))).Append(",\"p99Ms\":").Append(F(P(0.99)))
          .Append(",\"maxMs\":").Append(F(s.Length == 0 ? 0 : s[^1])).Append('}');
    }

    private static string F(double d) => d.ToString("0.####", CultureInfo.InvariantCulture);
}
