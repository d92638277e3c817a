/*
 * Counts the runtime's sampled allocations by type name. Enabling the runtime's event source makes
 * ticks arrive in OnEventWritten, which tallies them in one dictionary under a lock; the owner
 * calls Clear to drop warm-up counts and Print to list the largest.
 */
using System.Diagnostics.Tracing;

namespace DriveDash.Benchmarks;

/// <summary>What allocates, by type, from the runtime's allocation ticks (one about every 100 KB); the runs' <c>--alloc</c>.</summary>
internal sealed class AllocationSampler : EventListener
{
    /// <summary>
    /// Field initializers run before the base constructor, which can already report existing
    /// sources and so start events.
    /// </summary>
    private readonly Dictionary<string, int> _types = [];

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // A prefix match, because the runtime adds a version suffix to the name.
        if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames is null)
            return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload?[i] is not string type)
            return;
        lock (_types)
            _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    public void Clear()
    {
        lock (_types)
            _types.Clear();
    }

    public void Print()
    {
        lock (_types)
        {
            foreach (var (type, n) in _types.OrderByDescending(p => p.Value).Take(25))
                Console.WriteLine($"  {n,5} × ~100 KB  {type}");
        }
    }
}
