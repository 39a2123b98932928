using System.Diagnostics;
using Engine;

namespace Bench.Network;

/// <summary>Frame pumping and blocking waits for the channel benchmarks, with a watchdog instead of hanging.</summary>
internal static class BenchLoop
{
    private static readonly long Limit = Stopwatch.Frequency * 30;

    /// <summary>Runs frames of no time, as fast as they go, until the condition holds.</summary>
    public static void FramesUntil(EngineHost host, Func<bool> condition)
    {
        long start = Stopwatch.GetTimestamp();
        while (!condition())
        {
            host.RunFrame(0f);
            if (Stopwatch.GetTimestamp() - start > Limit)
            {
                throw new TimeoutException("a benchmark step did not finish within 30 s");
            }
        }
    }

    /// <summary>The result of a value task, waited for by spinning: blocking on it would cost an allocation.</summary>
    public static T Block<T>(ValueTask<T> task)
    {
        SpinWait spin = default;
        while (!task.IsCompleted)
        {
            spin.SpinOnce();
        }

        return task.Result;
    }

    /// <summary>Waits for a value task by spinning (see the generic form).</summary>
    public static void Block(ValueTask task)
    {
        SpinWait spin = default;
        while (!task.IsCompleted)
        {
            spin.SpinOnce();
        }

        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Clears the thread's task context until disposed. The server's socket code resumes on whatever context it was
    /// started from; started on the engine's main thread it would wait for a frame that a blocked thread never runs.
    /// </summary>
    public static NoContextScope WithoutContext() => new(SynchronizationContext.Current);
}

/// <summary>Puts the thread's task context back when disposed (see <see cref="BenchLoop.WithoutContext"/>).</summary>
internal readonly ref struct NoContextScope
{
    private readonly SynchronizationContext? _outer;

    public NoContextScope(SynchronizationContext? outer)
    {
        _outer = outer;
        SynchronizationContext.SetSynchronizationContext(null);
    }

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_outer);
}
