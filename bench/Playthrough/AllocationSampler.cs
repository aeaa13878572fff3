using System.Diagnostics.Tracing;

namespace Bench.Playthrough;

/// <summary>
/// Names what allocates: the runtime reports an allocation tick about every 100 KB allocated, with the type of
/// the object that crossed the mark and the bytes since the last tick. Summed by type over a long run, the ticks
/// apportion the bytes among the types that make them. Each tick is counted on this process's runtime.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly object m_lock = new();
    private readonly Dictionary<string, long> m_bytes = new();
    private bool m_counting;

    /// <summary>Ticks are summed only while counting (the warm-up's are dropped).</summary>
    public bool Counting
    {
        get { lock (m_lock) return m_counting; }
        set { lock (m_lock) m_counting = value; }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int typeAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (amountAt < 0) amountAt = e.PayloadNames.IndexOf("AllocationAmount");
        if (typeAt < 0 || amountAt < 0) return;
        string type = e.Payload[typeAt] as string ?? "?";
        long amount = Convert.ToInt64(e.Payload[amountAt]);
        lock (m_lock)
        {
            if (!m_counting) return;
            m_bytes[type] = m_bytes.GetValueOrDefault(type) + amount;
        }
    }

    /// <summary>The types by the bytes their ticks stand for, most first.</summary>
    public List<(string Type, long Bytes)> ByType()
    {
        lock (m_lock) return m_bytes.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList();
    }
}
