namespace Gyrodial.Load;

/// <summary>The answers of one action: their times and their failures by kind.</summary>
public sealed class ApiStats
{
    private readonly List<double> _ms = [];

    public Dictionary<string, int> Errors { get; } = new(StringComparer.Ordinal);
    public bool NotAvailable { get; set; }
    public int Count { get; private set; }

    public void Add(LoadAnswer a)
    {
        ArgumentNullException.ThrowIfNull(a);
        lock (_ms)
        {
            Count++;
            _ms.Add(a.Milliseconds);
            if (a.Failure is { } kind)
                Errors[kind] = Errors.GetValueOrDefault(kind) + 1;
        }
    }

    public int ErrorCount
    {
        get
        {
            lock (_ms)
                return Errors.Values.Sum();
        }
    }

    /// <summary>The latency at quantile <paramref name="q"/> (0..1) in ms; 0 with no answers.</summary>
    public double Quantile(double q)
    {
        lock (_ms)
        {
            if (_ms.Count == 0)
                return 0;
            var sorted = _ms.Order().ToArray();
            var i = (int)Math.Ceiling(q * sorted.Length) - 1;
            return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
        }
    }
}
