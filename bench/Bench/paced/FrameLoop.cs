using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Tolvane;

namespace Bench.Paced;

/// <summary>What one run of frames did: its wall time, its processor time, its frames and its longest frame.</summary>
/// <param name="Seconds">From the start of the run to the end of the frame after which the condition held.</param>
/// <param name="CpuSeconds">The process's processor time (user plus system, every thread) over the same span.</param>
/// <param name="Frames">Frames run.</param>
/// <param name="LongestFrameMs">The longest frame's own work (the engine's frame, not the wait after it).</param>
/// <param name="LongestModuleMs">The framework modules' update within that longest frame.</param>
/// <param name="EndTimestamp">When the last frame ended, in <see cref="Stopwatch"/> ticks.</param>
/// <param name="Longest">The main thread's processor time and context switches within that longest frame: it tells
/// work from waiting (voluntary switches) and from losing the core to other processes (involuntary ones).</param>
/// <param name="FramesOver8Ms">Frames whose own work took more than 8 ms.</param>
/// <param name="LongestGcPauseMs">How long the runtime's collections paused the process within that longest frame.</param>
/// <param name="AllocatedBytes">Bytes the whole process allocated over the run, every thread.</param>
/// <param name="Collections">Collections of generation 0, 1 and 2 over the run (a generation's count includes the older ones').</param>
public readonly record struct FrameRun(double Seconds, double CpuSeconds, int Frames, double LongestFrameMs, double LongestModuleMs, long EndTimestamp,
    ThreadUsage Longest = default, int FramesOver8Ms = 0, double LongestGcPauseMs = 0, long AllocatedBytes = 0, (int, int, int) Collections = default);

/// <summary>
/// Runs the headless engine's frames as the desktop loop does: each frame gets the measured time since the previous
/// one. Paced, the loop then sleeps to the next tick of a 60-per-second clock (a late frame waits for the tick after
/// it, as a frame synchronised to the display does); unpaced, frames run back to back. The wait sleeps to the tick
/// with the kernel's fine timer instead of spinning its last part, so it costs no processor time of its own.
/// </summary>
public sealed class FrameLoop
{
    public const double TickSeconds = 1.0 / 60.0;

    private static readonly long TickTicks = (long)Math.Round(Stopwatch.Frequency * TickSeconds);

    private readonly EngineHost _host;

    public FrameLoop(EngineHost host)
    {
        _host = host;
        new SceneObject("BenchModules").Add<ModuleDriver>();
    }

    /// <summary>The index of the frame now running (or last run), counted from 1 in the current run.</summary>
    public int Frame { get; private set; }

    /// <summary>Runs frames until <paramref name="done"/> holds after one; throws once <paramref name="limit"/> of wall time passed.</summary>
    public FrameRun Run(bool paced, Func<bool> done, TimeSpan limit, string what)
    {
        double cpuStart = CpuTime.Self();
        long allocatedStart = GC.GetTotalAllocatedBytes(precise: false);
        (int, int, int) collectionsStart = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        long start = Stopwatch.GetTimestamp();
        long previous = start;
        long end = start;
        long longest = 0;
        long longestModule = 0;
        ThreadUsage longestUsage = default;
        int over8 = 0;
        TimeSpan longestPause = TimeSpan.Zero;
        long eightMs = Stopwatch.Frequency * 8 / 1000;
        float seconds = (float)TickSeconds;
        Frame = 0;
        while (!done())
        {
            if (Stopwatch.GetElapsedTime(start) > limit)
            {
                throw new TimeoutException($"{what} did not finish within {limit.TotalSeconds:0} s ({Frame} frames).");
            }

            Frame++;
            ModuleDriver.Ticks = 0;
            ThreadUsage usageStart = CpuTime.Thread();
            TimeSpan pauseStart = GC.GetTotalPauseDuration();
            long frameStart = Stopwatch.GetTimestamp();
            _host.RunFrame(seconds);
            end = Stopwatch.GetTimestamp();
            ThreadUsage usage = CpuTime.Thread() - usageStart;
            if (end - frameStart > eightMs)
            {
                over8++;
            }

            if (end - frameStart > longest)
            {
                longest = end - frameStart;
                longestModule = ModuleDriver.Ticks;
                longestUsage = usage;
                longestPause = GC.GetTotalPauseDuration() - pauseStart;
            }

            if (paced)
            {
                WaitForTick(start, end);
            }

            long now = Stopwatch.GetTimestamp();
            seconds = (float)((now - previous) / (double)Stopwatch.Frequency);
            previous = now;
        }

        double cpu = CpuTime.Self() - cpuStart;
        return new FrameRun((end - start) / (double)Stopwatch.Frequency, cpu, Frame, Milliseconds(longest), Milliseconds(longestModule), end, longestUsage, over8, longestPause.TotalMilliseconds,
            GC.GetTotalAllocatedBytes(precise: false) - allocatedStart,
            (GC.CollectionCount(0) - collectionsStart.Item1, GC.CollectionCount(1) - collectionsStart.Item2, GC.CollectionCount(2) - collectionsStart.Item3));
    }

    /// <summary>One frame of a sixtieth of a second, the framework modules' update included, outside any run.</summary>
    public void RunOneFrame() => _host.RunFrame((float)TickSeconds);

    /// <summary>The median work of a frame with nothing to do, in milliseconds, over <paramref name="count"/> frames back to back.</summary>
    public double IdleFrameMs(int count = 61)
    {
        var times = new double[count];
        for (int i = 0; i < count; i++)
        {
            long frameStart = Stopwatch.GetTimestamp();
            _host.RunFrame((float)TickSeconds);
            times[i] = Milliseconds(Stopwatch.GetTimestamp() - frameStart);
        }

        return Stats.Median(times);
    }

    private static void WaitForTick(long start, long frameEnd)
    {
        long tick = start + ((frameEnd - start) / TickTicks + 1) * TickTicks;
        long left = tick - Stopwatch.GetTimestamp();
        while (left > 0)
        {
            // nanosleep wakes within the timer slack (50 µs by default), where Thread.Sleep rounds to milliseconds.
            long nanoseconds = left * 1_000_000_000 / Stopwatch.Frequency;
            var wait = new SleepTime { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
            _ = NanoSleep(in wait, IntPtr.Zero);
            left = tick - Stopwatch.GetTimestamp();
        }
    }

    [DllImport("libc", EntryPoint = "nanosleep")]
    private static extern int NanoSleep(in SleepTime request, IntPtr remaining);

    [StructLayout(LayoutKind.Sequential)]
    private struct SleepTime
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The framework modules' per-frame update, as the launcher's frame routine calls it, timed.</summary>
    private sealed class ModuleDriver : ObjectComponent
    {
        public static long Ticks;

        protected override void OnFrame()
        {
            long start = Stopwatch.GetTimestamp();
            TolvaneEntry.Update(FrameClock.Elapsed, FrameClock.RealElapsed);
            Ticks += Stopwatch.GetTimestamp() - start;
        }
    }
}
