using System.Runtime.InteropServices;

namespace Bench.Paced;

/// <summary>
/// Processor time (user plus system) from the kernel's own accounting: of this process, all its threads, and of its
/// children that have ended and been waited for (so a curl run's own time, measured around it).
/// </summary>
public static class CpuTime
{
    private const int RusageSelf = 0;
    private const int RusageChildren = -1;
    private const int RusageThread = 1;

    /// <summary>This process's processor time so far, in seconds.</summary>
    public static double Self() => Read(RusageSelf);

    /// <summary>The processor time of the children this process has waited for so far, in seconds.</summary>
    public static double Children() => Read(RusageChildren);

    /// <summary>
    /// The calling thread's processor time so far and its context switches: voluntary ones (it waited, for a
    /// write to reach the disk's cache, say) and involuntary ones (the scheduler gave its core to another).
    /// </summary>
    public static ThreadUsage Thread()
    {
        Rusage usage = Get(RusageThread);
        // The rusage times are counted in scheduler ticks, too coarse for one frame; the thread's clock is exact.
        if (ClockGetTime(ThreadCpuClock, out TimeSpec now) != 0)
        {
            throw new InvalidOperationException("clock_gettime failed with errno " + Marshal.GetLastPInvokeError());
        }

        return new ThreadUsage(now.Seconds + now.Nanoseconds / 1e9, usage.Rest[12], usage.Rest[13]);
    }

    private static double Read(int who) => Seconds(Get(who));

    private static Rusage Get(int who)
    {
        if (GetRusage(who, out Rusage usage) != 0)
        {
            throw new InvalidOperationException("getrusage failed with errno " + Marshal.GetLastPInvokeError());
        }

        return usage;
    }

    private static double Seconds(in Rusage usage) =>
        usage.UserSeconds + usage.UserMicroseconds / 1e6 + usage.SystemSeconds + usage.SystemMicroseconds / 1e6;

    private const int ThreadCpuClock = 3;

    [DllImport("libc", EntryPoint = "clock_gettime", SetLastError = true)]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    private static extern int GetRusage(int who, out Rusage usage);

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs, of which the last two are the voluntary
    // and involuntary context switches.
    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        public RestOfUsage Rest;
    }

    [System.Runtime.CompilerServices.InlineArray(14)]
    private struct RestOfUsage
    {
        private long _first;
    }
}

/// <summary>One thread's processor time and context switches so far (see <see cref="CpuTime.Thread"/>).</summary>
public readonly record struct ThreadUsage(double CpuSeconds, long Waits, long Preemptions)
{
    public static ThreadUsage operator -(ThreadUsage a, ThreadUsage b) =>
        new(a.CpuSeconds - b.CpuSeconds, a.Waits - b.Waits, a.Preemptions - b.Preemptions);
}
