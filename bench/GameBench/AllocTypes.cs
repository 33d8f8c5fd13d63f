/*
 * Tallies allocation samples by type name while an instance is alive, taking only those raised on
 * the thread that constructed it.
 */
using System.Diagnostics.Tracing;

namespace GameBench;

/// <summary>Counts the runtime's allocation samples (one per 100 KB) of the thread that made it, by type.</summary>
public sealed class AllocTypes : EventListener
{
    public readonly Dictionary<string, long> Samples = new();
    [System.Runtime.InteropServices.DllImport("libc")] static extern int gettid();
    /// <summary>
    /// Field initializers run before the base constructor, which may already report event sources,
    /// so the thread id and the dictionary are ready for the first event.
    /// </summary>
    public readonly long MainThread = gettid();
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick") || e.OSThreadId != MainThread) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        // For a type not seen before, c is 0, so its first sample stores 1.
        lock (Samples) { Samples.TryGetValue(t, out var c); Samples[t] = c + 1; }
    }
}
