using System.Diagnostics;

namespace Gyrodial.Toolkit;

/// <summary>
/// When the next window frame may start. Frames are due on a fixed schedule at the target rate;
/// a wake (a sensor report, input) starts the next frame at once instead of at its tick, but no
/// frame starts more than one interval before its tick, so the rate never passes the cap: the
/// woken frame takes the place of the next due one.
/// </summary>
internal sealed class FramePacer
{
    // Input has no wake-up of its own, so the wait looks for it this often.
    const double InputSliceSeconds = 0.002;

    readonly object gate = new();
    readonly Func<long> now;
    readonly long frequency;
    readonly Action<int>? idle;
    volatile bool woken;
    double interval;
    long due;
    bool started;

    /// <summary>The real clock, sleeping on the thread; tests give a clock and an idle of their own.</summary>
    internal FramePacer(Func<long>? now = null, long frequency = 0, Action<int>? idle = null)
    {
        this.now = now ?? Stopwatch.GetTimestamp;
        this.frequency = frequency > 0 ? frequency : Stopwatch.Frequency;
        this.idle = idle;
    }

    /// <summary>0 or less: no cap, frames start as soon as they are asked for.</summary>
    public void SetRate(int fps)
    {
        interval = fps <= 0 ? 0 : 1.0 / fps;
        started = false;
    }

    public double Interval => interval;

    /// <summary>Any thread: the next frame should start now, if the cap allows.</summary>
    public void Wake()
    {
        lock (gate)
        {
            woken = true;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Waits up to <paramref name="ms"/> milliseconds for a wake.</summary>
    void WaitForWake(int ms)
    {
        lock (gate)
        {
            if (!woken) Monitor.Wait(gate, ms);
        }
    }

    /// <summary>
    /// Waits for the next frame's turn: its tick, or a wake once the cap allows. <paramref name="inputArrived"/>
    /// is asked every few milliseconds and counts as a wake. Returns true when the frame starts early.
    /// </summary>
    public bool Wait(Func<bool> inputArrived, Action pollInput)
    {
        long t = now();
        if (interval <= 0)
        {
            woken = false;
            return false;
        }
        long step = (long)(interval * frequency);
        if (!started)
        {
            started = true;
            due = t;
        }
        long earliest = due - step;
        bool early = false;
        // Input read by the last poll (after the swap) must not be polled over.
        bool input = inputArrived();
        while (true)
        {
            t = now();
            if (t >= due) break;
            if ((input || woken) && t >= earliest)
            {
                early = true;
                break;
            }
            double left = (double)((input || woken ? earliest : due) - t) / frequency;
            double slice = Math.Min(left, InputSliceSeconds);
            int ms = Math.Max(1, (int)Math.Ceiling(slice * 1000));
            // Already woken (waiting only for the cap): sleep; otherwise a wake ends the wait at once.
            if (idle != null) idle(ms);
            else if (input || woken) Thread.Sleep(ms);
            else WaitForWake(ms);
            if (!input && !woken)
            {
                pollInput();
                input = inputArrived();
            }
        }
        woken = false;
        // This frame takes the place of the one due; the next is due an interval later. A frame that
        // starts later than that (a slow frame) starts the schedule afresh, without a burst to catch up.
        due = t - due > step ? t + step : due + step;
        return early;
    }
}
