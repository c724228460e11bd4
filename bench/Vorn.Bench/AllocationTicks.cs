using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Vorn.Bench;

/// <summary>
/// The runtime's allocation samples (one event about every 100 KB allocated, naming the type that crossed the mark),
/// kept with their time, so that a bench can count those that fell within the frames it times and say which types
/// its allocation is made of. The events arrive on another thread, a little late; the times place them.
/// </summary>
public sealed class AllocationTicks : EventListener
{
    private const EventKeywords GC_KEYWORD = (EventKeywords)0x1;
    private readonly ConcurrentQueue<(DateTime At, string Type, long Bytes)> _ticks = new();
    private readonly List<(DateTime From, DateTime To)> _windows = [];

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, GC_KEYWORD);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is not { } names)
            return;
        int type = names.IndexOf("TypeName"), amount = names.IndexOf("AllocationAmount64");
        if (type < 0 || e.Payload is not { } payload)
            return;
        long bytes = amount >= 0 && payload[amount] is ulong b ? (long)b : 100_000;
        _ticks.Enqueue((e.TimeStamp.ToUniversalTime(), payload[type] as string ?? "?", bytes));
    }

    /// <summary>A stretch of time whose allocation counts (a timed frame).</summary>
    public void Window(DateTime from, DateTime to) => _windows.Add((from, to));

    /// <summary>The types sampled within the windows, the most bytes first.</summary>
    public IEnumerable<(string Type, long Bytes, int Ticks)> Report()
    {
        Thread.Sleep(500);
        var windows = _windows.OrderBy(w => w.From).ToArray();
        var starts = windows.Select(w => w.From).ToArray();
        bool Within(DateTime at)
        {
            int i = Array.BinarySearch(starts, at);
            if (i < 0)
                i = ~i - 1;
            return i >= 0 && at <= windows[i].To;
        }
        return _ticks.Where(t => Within(t.At)).GroupBy(t => t.Type)
            .Select(g => (g.Key, g.Sum(t => t.Bytes), g.Count())).OrderByDescending(g => g.Item2);
    }
}
