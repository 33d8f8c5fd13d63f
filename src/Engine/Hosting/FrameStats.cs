using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Hosting;

/// <summary>Frame-time figures: whole frame, update, physics and drawing; allocations per frame; peak working set.</summary>
public sealed class FrameStats
{
    private readonly List<double> frame = new(), update = new(), physics = new(), draw = new();
    private long steadyAllocated;
    private int warmup;
    private int steadyFrames;

    public FrameStats(int warmupFrames = 30) { warmup = warmupFrames; }

    public int Frames => frame.Count;

    /// <summary>One frame's figures; <paramref name="allocatedBytes"/> is what the frame itself allocated.</summary>
    public void Add(double frameMs, double updateMs, double physicsMs, double drawMs, long allocatedBytes)
    {
        frame.Add(frameMs); update.Add(updateMs); physics.Add(physicsMs); draw.Add(drawMs);
        // allocations are counted over the steady frames after a warm-up
        if (warmup > 0) { warmup--; return; }
        steadyAllocated += allocatedBytes;
        steadyFrames++;
    }

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"frames\":").Append(frame.Count);
        Section(sb, "frame", frame); Section(sb, "update", update); Section(sb, "physics", physics); Section(sb, "draw", draw);
        double perFrame = steadyFrames > 0 ? steadyAllocated / (double)steadyFrames : 0;
        sb.Append(",\"allocatedBytesPerFrame\":").Append(F(perFrame));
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
