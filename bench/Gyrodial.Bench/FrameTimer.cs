using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gyrodial.Bench;

/// <summary>Per-frame CPU time of the process (all threads, software GL included) and wall time.</summary>
public sealed class FrameTimer
{
    readonly List<double> cpu = new(), wall = new();
    TimeSpan cpuStart;
    long wallStart;

    public void Begin()
    {
        cpuStart = ProcessCpu();
        wallStart = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        cpu.Add((ProcessCpu() - cpuStart).TotalMilliseconds);
        wall.Add(Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds);
    }

    public double MedianCpu => Median(cpu);
    public double MedianWall => Median(wall);

    static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public long Sec, Nsec;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGettime(int clock, out Timespec ts);

    // CLOCK_PROCESS_CPUTIME_ID is precise to the nanosecond, unlike the process counters.
    static TimeSpan ProcessCpu()
    {
        if (OperatingSystem.IsLinux() && ClockGettime(2, out var ts) == 0)
            return TimeSpan.FromTicks(ts.Sec * TimeSpan.TicksPerSecond + ts.Nsec / 100);
        return Process.GetCurrentProcess().TotalProcessorTime;
    }
}
