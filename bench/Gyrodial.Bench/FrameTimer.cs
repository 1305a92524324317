using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gyrodial.Bench;

/// <summary>Per-frame CPU time of the process (all threads, software GL included) and wall time.</summary>
public sealed class FrameTimer
{
    readonly List<double> cpu = new(), wall = new(), main = new();
    TimeSpan cpuStart, mainStart;
    long wallStart;

    public void Begin()
    {
        cpuStart = ProcessCpu();
        mainStart = ThreadCpu();
        wallStart = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        cpu.Add((ProcessCpu() - cpuStart).TotalMilliseconds);
        main.Add((ThreadCpu() - mainStart).TotalMilliseconds);
        wall.Add(Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds);
    }

    public double MedianCpu => Median(cpu);
    public double MedianWall => Median(wall);

    /// <summary>CPU time of the loop's own thread: our work without the software rasteriser's helpers.</summary>
    public double MedianMainThread => Median(main);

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

    // The POSIX CPU clocks are precise to the nanosecond, unlike the process counters.
    static TimeSpan ProcessCpu() => Clock(2) ?? Process.GetCurrentProcess().TotalProcessorTime;

    static TimeSpan ThreadCpu() => Clock(3) ?? TimeSpan.Zero;

    public static TimeSpan ProcessCpuNow() => ProcessCpu();
    public static TimeSpan ThreadCpuNow() => ThreadCpu();

    static TimeSpan? Clock(int id)
    {
        if (OperatingSystem.IsLinux() && ClockGettime(id, out var ts) == 0)
            return TimeSpan.FromTicks(ts.Sec * TimeSpan.TicksPerSecond + ts.Nsec / 100);
        return null;
    }
}
