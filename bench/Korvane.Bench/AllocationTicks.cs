using System.Diagnostics.Tracing;

namespace Korvane.Bench;

/// <summary>
/// The runtime's allocation samples (one per ~100 KB allocated, naming the type that crossed the mark): beside the
/// per-call view they say what a large one-off allocation was, a list growing or a buffer made late.
/// </summary>
internal sealed class AllocationTicks : EventListener
{
    readonly Dictionary<string, long> _types = new();
    // events arrive late, on the runtime's own thread: a sample counts by its time stamp, not by when it comes in
    DateTime _from = DateTime.MaxValue, _to = DateTime.MaxValue;

    public bool Recording
    {
        set
        {
            if (value) { _from = DateTime.UtcNow; _to = DateTime.MaxValue; }
            else _to = DateTime.UtcNow;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick at verbose
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        var at = e.TimeStamp.ToUniversalTime();
        if (at < _from || at > _to || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.PayloadNames!.Count; i++)
        {
            if (e.PayloadNames[i] == "TypeName") type = e.Payload![i] as string ?? "?";
            else if (e.PayloadNames[i] == "AllocationAmount64") amount = Convert.ToInt64(e.Payload![i]);
        }
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + amount;
    }

    public void Print()
    {
        Thread.Sleep(1500); // let the last samples of the window come in
        lock (_types)
        {
            var rows = new List<KeyValuePair<string, long>>(_types);
            rows.Sort((a, b) => b.Value.CompareTo(a.Value));
            foreach (var kv in rows) Console.WriteLine($"  sampled {kv.Value,10} B  {kv.Key}");
            _types.Clear();
        }
    }
}
