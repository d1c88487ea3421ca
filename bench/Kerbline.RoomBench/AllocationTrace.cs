using System.Diagnostics.Tracing;

namespace Kerbline.RoomBench;

/// <summary>Names what the process allocates (the runtime samples one allocation per ~100 KB) on standard error.</summary>
internal sealed class AllocationTrace : EventListener
{
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.Payload == null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        if (i >= 0) Console.Error.WriteLine($"ALLOC {e.Payload[i]}");
    }
}
