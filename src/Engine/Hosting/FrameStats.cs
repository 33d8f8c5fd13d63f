using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Hosting;

/// <summary>Frame-time figures: whole frame, update, physics and drawing; allocations of the steady frames; peak working set.
/// Figures are counted in fixed histograms, so a session of any length takes the same memory.</summary>
public sealed class FrameStats
{
    private readonly TimeHistogram frame = new(), update = new(), physics = new(), draw = new();
    // bytes of the steady frames that allocate; the ones that do not are only counted
    private readonly TimeHistogram allocations = new();
    private int steadyFrames;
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
        steadyFrames++;
        if (allocatedBytes > 0) allocations.Add(allocatedBytes);
    }

    /// <summary>The median of the steady frames' allocations: a scene load now and then does not move it.</summary>
    public long AllocatedBytesPerFrame
    {
        get
        {
            int zero = steadyFrames - allocations.Count;
            if (steadyFrames == 0 || zero * 2 >= steadyFrames) return 0;
            double q = (steadyFrames / 2.0 - zero) / allocations.Count;
            return (long)Math.Round(allocations.Quantile(Math.Clamp(q, 0, 1)));
        }
    }

    /// <summary>The share (0..1) of the steady frames that allocate at all.</summary>
    public double AllocatingFrameShare => steadyFrames == 0 ? 0 : allocations.Count / (double)steadyFrames;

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

    private static void Section(StringBuilder sb, string name, TimeHistogram v)
    {
        sb.Append(",\"").Append(name).Append("\":{\"medianMs\":").Append(F(v.Quantile(0.5)))
          .Append(",\"p95Ms\":").Append(F(v.Quantile(0.95))).Append(",\"p99Ms\":").Append(F(v.Quantile(0.99)))
          .Append(",\"maxMs\":").Append(F(v.Max)).Append('}');
    }

    private static string F(double d) => d.ToString("0.####", CultureInfo.InvariantCulture);
}

/// <summary>Millisecond times in logarithmic buckets 1 % wide from 1 µs up (quantiles within 1 %); the maximum is exact.</summary>
internal sealed class TimeHistogram
{
    private const double Smallest = 0.001, Ratio = 1.01;
    private static readonly double LogRatio = Math.Log(Ratio);
    private readonly long[] counts = new long[2048];

    public int Count { get; private set; }
    public double Max { get; private set; }

    public void Add(double ms)
    {
        if (!(ms >= 0)) ms = 0;
        int i = ms < Smallest ? 0 : Math.Min(counts.Length - 1, 1 + (int)(Math.Log(ms / Smallest) / LogRatio));
        counts[i]++;
        Count++;
        if (ms > Max) Max = ms;
    }

    /// <summary>The value at quantile <paramref name="q"/>: the upper bound of the bucket holding it, never above the maximum.</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(q * Count));
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank) return Math.Min(Max, i == 0 ? Smallest : Smallest * Math.Pow(Ratio, i));
        }
        return Max;
    }
}
