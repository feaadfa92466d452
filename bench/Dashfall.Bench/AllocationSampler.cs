using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Dashfall.Bench;

/// <summary>
/// With DASHFALL_BENCH_ALLOC_TYPES set: the runtime's allocation samples (one about every 100 KB) counted by
/// type over the measured frames and printed to standard error after the results, to find what a scenario's
/// steady frames allocate.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly ConcurrentDictionary<string, int> _byType = new();
    private volatile bool _counting;

    public AllocationSampler() => Harness.MeasuringStarted = () => { _byType.Clear(); _counting = true; };

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_counting || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i >= 0 && e.Payload?[i] is string type) _byType.AddOrUpdate(type, 1, (_, n) => n + 1);
    }

    public void Print()
    {
        foreach (var (type, n) in _byType.OrderByDescending(p => p.Value).Take(25)) Console.Error.WriteLine($"{n,6}  {type}");
    }
}
