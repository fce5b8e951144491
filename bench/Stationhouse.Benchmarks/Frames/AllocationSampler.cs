using System.Diagnostics.Tracing;

namespace Stationhouse.Benchmarks.Frames;

/// <summary>
/// Listens to the runtime's allocation ticks (one about every 100 KB allocated) and counts them by
/// the type that tipped each tick, so a long run names what a frame still allocates. Its own event
/// handling allocates too, on the listener's thread; those types show up as the sampler's noise.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> _bytesByType = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private volatile bool _recording;

    public void Begin() => _recording = true;

    public void End() => _recording = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (amountAt < 0) amountAt = e.PayloadNames.IndexOf("AllocationAmount");
        string type = typeAt >= 0 ? e.Payload![typeAt] as string ?? "?" : "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload![amountAt]) : 0;
        lock (_gate) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + amount;
    }

    /// <summary>The sampled types, most bytes first, one line each.</summary>
    public void Report(TextWriter output)
    {
        lock (_gate)
        {
            foreach (var (type, bytes) in _bytesByType.OrderByDescending(p => p.Value))
                output.WriteLine($"// sampled {bytes,12:N0} B  {type}");
        }
    }
}
