using System.Diagnostics.Tracing;

/// <summary>
/// Names the types a run allocates, from the runtime's sampled allocation events (one per ~100 KB).
/// Switched on by KERBLINE_ALLOC_TYPES; a tool for finding garbage, not a measurement.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _counts = new();
    private bool _on;

    public static AllocationSampler? StartIfAsked() =>
        Environment.GetEnvironmentVariable("KERBLINE_ALLOC_TYPES") != null ? new AllocationSampler() : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
    }

    public void Begin() => _on = true;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (_counts) _counts[name] = _counts.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (_counts)
            foreach (var (name, n) in _counts.OrderByDescending(p => p.Value)) Console.WriteLine($"  sampled {n,4} x {name}");
    }
}
