using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gyrodial.Bench;

/// <summary>
/// Per-frame CPU time of the process (all threads, software GL included), of the loop's own thread,
/// wall time, and the bytes the loop thread allocated.
/// </summary>
public sealed class FrameTimer
{
    readonly List<double> cpu, wall, main;
    readonly List<long> allocated;
    TimeSpan cpuStart, mainStart;
    long wallStart, allocStart;

    public FrameTimer(int frames = 1024)
    {
        // Room for every frame up front, so measuring allocates nothing while frames run.
        cpu = new(frames);
        wall = new(frames);
        main = new(frames);
        allocated = new(frames);
    }

    /// <summary>Times <paramref name="frames"/> runs of <paramref name="frame"/>, each on its own.</summary>
    public static FrameTimer Measure(int frames, Action frame)
    {
        var timer = new FrameTimer(frames);
        for (int i = 0; i < frames; i++)
        {
            timer.Begin();
            frame();
            timer.End();
        }
        return timer;
    }

    public void Begin()
    {
        cpuStart = ProcessCpu();
        mainStart = ThreadCpu();
        wallStart = Stopwatch.GetTimestamp();
        allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        cpu.Add((ProcessCpu() - cpuStart).TotalMilliseconds);
        main.Add((ThreadCpu() - mainStart).TotalMilliseconds);
        wall.Add(Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds);
        allocated.Add(bytes);
    }

    /// <summary>Bytes the loop thread allocated per frame, on average and in the worst frame.</summary>
    public double MeanAllocated => allocated.Count == 0 ? 0 : allocated.Average();
    public long MaxAllocated => allocated.Count == 0 ? 0 : allocated.Max();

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
