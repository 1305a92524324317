namespace Gyrodial.Desktop;

/// <summary>
/// Reports waiting for the UI thread. Bounded: when the UI stops draining (a stalled frame), the
/// oldest reports go first, since only the newest heading matters.
/// </summary>
public sealed class ReportQueue
{
    public const int DefaultCapacity = 1024;

    readonly Queue<string> items = new();
    readonly object gate = new();
    readonly int capacity;
    long overflowed;

    public ReportQueue(int capacity = DefaultCapacity) => this.capacity = Math.Max(1, capacity);

    /// <summary>Reports thrown away because the queue was full.</summary>
    public long Overflowed => Interlocked.Read(ref overflowed);

    public int Count { get { lock (gate) return items.Count; } }

    /// <summary>Called after each report is queued, on the thread that queued it, outside the lock.</summary>
    public Action? Arrived { get; set; }

    public void Enqueue(string report)
    {
        lock (gate)
        {
            if (items.Count >= capacity)
            {
                items.Dequeue();
                Interlocked.Increment(ref overflowed);
            }
            items.Enqueue(report);
        }
        Arrived?.Invoke();
    }

    public void Drain(List<string> into)
    {
        lock (gate)
        {
            while (items.Count > 0) into.Add(items.Dequeue());
        }
    }
}
