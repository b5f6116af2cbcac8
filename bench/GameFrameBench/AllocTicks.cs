using System.Diagnostics.Tracing;

namespace GameFrameBench;

/// <summary>Names the types behind the runtime's allocation samples (one about every 100 KB), to find what allocates.</summary>
sealed class AllocTicks : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        string t = e.Payload[i] as string ?? "?";
        lock (Types) Types[t] = Types.GetValueOrDefault(t) + 1;
    }
}
