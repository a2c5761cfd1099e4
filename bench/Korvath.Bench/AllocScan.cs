/*
 * Counts the runtime's allocation-tick events by type name while On is set; the counts are of
 * sampled ticks, not of objects or bytes.
 */
using System.Diagnostics.Tracing;
namespace Korvath.Bench;
internal sealed class AllocScan : EventListener
{
    public readonly Dictionary<string, long> Types = new();
    public bool On;
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var n = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        // Events may arrive on several threads at once, so the read and the write share one lock.
        lock (Types) Types[n] = Types.GetValueOrDefault(n) + 1;
    }
}
