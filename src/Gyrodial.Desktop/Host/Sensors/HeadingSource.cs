namespace Gyrodial.Desktop;

/// <summary>Common state of the heading sources: flags, the chosen method, the report queue and the run state.</summary>
public abstract class HeadingSource : IHeadingSource
{
    readonly ReportQueue queue = new();
    int method = -1;
    int state; // 0 new, 1 running, 2 stopped

    protected HeadingSource(string name, int flags)
    {
        Name = name;
        Flags = flags;
    }

    public string Name { get; }
    public int Flags { get; }
    public int Method => Volatile.Read(ref method);
    public bool Running => Volatile.Read(ref state) == 1;
    public bool Stopped => Volatile.Read(ref state) == 2;

    /// <summary>Reports lost because the UI did not drain in time.</summary>
    public long Overflowed => queue.Overflowed;

    public void SetMagnetic(int method)
    {
        Volatile.Write(ref this.method, method);
        OnMethodChanged(method);
    }

    public void Start()
    {
        if (Interlocked.CompareExchange(ref state, 1, 0) != 0) return;
        OnStart();
    }

    public void Stop()
    {
        // Also when never started: a source may hold a socket from the moment it was made.
        if (Interlocked.Exchange(ref state, 2) == 2) return;
        OnStop();
    }

    public void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }

    public virtual void Tick(float dt) { }

    public void Drain(List<string> into) => queue.Drain(into);

    public Action? ReportArrived
    {
        get => queue.Arrived;
        set => queue.Arrived = value;
    }

    protected void Publish(HeadingReport report) => queue.Enqueue(report.ToJson());

    protected virtual void OnStart() { }
    /// <summary>Releases what the source holds; runs once, whether or not the source was started.</summary>
    protected virtual void OnStop() { }
    protected virtual void OnMethodChanged(int method) { }

    public override string ToString() => Name;
}
