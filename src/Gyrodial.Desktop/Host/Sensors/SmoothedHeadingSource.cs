namespace Gyrodial.Desktop;

/// <summary>
/// Steadies a real sensor: takes the reports of another source and, once per frame, moves each angle
/// a little towards its newest reading through a <see cref="HeadingSmoother"/>, so a wavering heading
/// no longer flickers between two mountains. The reports it passes on have the fields the device
/// sends; a report with some motion angles counts the missing ones as 0, as the compass screen does.
/// </summary>
public sealed class SmoothedHeadingSource : IHeadingSource
{
    /// <summary>Time constant used when none is given: short enough that a turn by hand follows at once.</summary>
    public const double DefaultSeconds = 0.25;

    /// <summary>Below this distance from its target (degrees) an angle counts as settled and is not sent again.</summary>
    public const double Settled = 1e-3;

    readonly IHeadingSource inner;
    readonly Channel[] channels;
    readonly List<string> raw = new();
    readonly List<string> ready = new();

    public SmoothedHeadingSource(IHeadingSource inner, double seconds)
    {
        this.inner = inner;
        Seconds = seconds;
        channels = [new(seconds, true), new(seconds, true), new(seconds, false), new(seconds, false)];
    }

    /// <summary>The filter's time constant in seconds.</summary>
    public double Seconds { get; }

    /// <summary>The source whose reports are steadied.</summary>
    public IHeadingSource Inner => inner;

    public string Name => inner.Name;
    public int Flags => inner.Flags;
    public int Method => inner.Method;
    public void SetMagnetic(int method) => inner.SetMagnetic(method);

    /// <summary>The inner source's reports wake the host; the steadied ones follow in the same frame's tick.</summary>
    public Action? ReportArrived
    {
        get => inner.ReportArrived;
        set => inner.ReportArrived = value;
    }
    public void Start() => inner.Start();
    public void Stop() => inner.Stop();

    public void Dispose()
    {
        inner.Dispose();
        GC.SuppressFinalize(this);
    }

    public void Tick(float dt)
    {
        inner.Tick(dt);
        raw.Clear();
        inner.Drain(raw);
        bool fresh = false;
        foreach (var json in raw)
        {
            // Our own sources wrote these; anything unreadable would have been dropped before.
            if (!HeadingReport.TryParse(json, withTime: false, out var r, out _, out _) || r == null) continue;
            fresh = true;
            if (r.Heading is double h) channels[0].Aim(h);
            if (r.Yaw != null || r.Pitch != null || r.Roll != null)
            {
                channels[1].Aim(r.Yaw ?? 0);
                channels[2].Aim(r.Pitch ?? 0);
                channels[3].Aim(r.Roll ?? 0);
            }
        }
        bool moving = false;
        foreach (var c in channels) moving |= c.Advance(dt);
        if (!fresh && !moving) return;
        ready.Add(new HeadingReport(channels[0].Output, channels[1].Output, channels[2].Output, channels[3].Output).ToJson());
    }

    public void Drain(List<string> into)
    {
        into.AddRange(ready);
        ready.Clear();
    }

    /// <summary>One angle: its newest reading, the filter, and whether it has been heard of at all.</summary>
    sealed class Channel(double seconds, bool turn)
    {
        readonly HeadingSmoother filter = new(seconds);
        double target;
        bool known, settled = true;

        public double? Output { get; private set; }

        public void Aim(double degrees)
        {
            target = degrees;
            known = true;
            settled = false;
        }

        /// <summary>Steps the filter for one frame; true while the output still moves.</summary>
        public bool Advance(double dt)
        {
            if (!known || settled) return false;
            double v = filter.Step(target, dt);
            settled = Math.Abs(HeadingSmoother.Wrap(v - target)) < Settled;
            if (settled) v = target;
            // A heading stays in [0, 360) however the filter approached it.
            if (turn && target is >= 0 and < 360) v = ((v % 360) + 360) % 360;
            Output = v;
            return true;
        }
    }
}
