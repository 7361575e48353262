using System.Diagnostics.Tracing;

namespace Sharks.Bench;

/// <summary>
/// With SHARKS_BENCH_ALLOCATIONS set, counts the runtime's allocation events (a sample of roughly every 100 KB, by
/// type) while <see cref="On"/> is true, and prints the types at exit: to find what a frame allocates.
/// </summary>
internal sealed class AllocationTrace : EventListener
{
    public static AllocationTrace? Instance { get; } = Environment.GetEnvironmentVariable("SHARKS_BENCH_ALLOCATIONS") is null ? null : new AllocationTrace();
    public static bool On;
    private readonly Dictionary<string, long> _bytes = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword (1) at verbose level gives the allocation ticks; 0x200000 asks for every object (sampled high).
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x1 | 0x200000));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.Payload is null || e.PayloadNames is null) return;
        var name = e.PayloadNames.IndexOf("TypeName");
        var size = e.PayloadNames.IndexOf("TotalSizeForTypeSample");
        if (size < 0) size = e.PayloadNames.IndexOf("AllocationAmount64");
        if (name < 0 || size < 0) return;
        var type = e.Payload[name]?.ToString() ?? "?";
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + Convert.ToInt64(e.Payload[size]);
    }

    public void Print()
    {
        lock (_bytes)
            foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(25))
                Console.Error.WriteLine($"  allocated {bytes,10} B  {type}");
    }
}
