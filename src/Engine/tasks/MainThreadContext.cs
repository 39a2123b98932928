using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// The main thread's <see cref="SynchronizationContext"/>, pumped once per frame by the host. A pump first ends the
/// frame waits that are due, then runs every posted continuation, including those posted while it runs, so a chain
/// of awaits that only yields finishes within one frame. Waits for the next frame are polled in the next pump.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private static readonly SendOrPostCallback s_RunAction = static state => ((Action)state!)();

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly object _waitLock = new();
    private readonly ManualResetEventSlim _workArrived = new(false);
    private readonly FrameTimes _time;
    private List<FrameWait> _waits = new();
    private List<FrameWait> _polling = new();
    private int _waitCount;

    internal MainThreadContext(FrameTimes time)
    {
        _time = time;
    }

    /// <summary>
    /// Most continuations one pump runs; the rest wait for the next frame, so code that yields forever cannot hold
    /// a frame up for good.
    /// </summary>
    public int MaxContinuationsPerPump { get; set; } = 100_000;

    /// <summary>Whether continuations are queued for the next pump.</summary>
    public bool HasQueuedContinuations => !_queue.IsEmpty;

    /// <summary>Number of frame waits (including delayed calls) not yet over.</summary>
    public int PendingWaitCount => Volatile.Read(ref _waitCount);

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
        if (!MainThread.IsCurrent)
        {
            _workArrived.Set();
        }
    }

    /// <inheritdoc />
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (MainThread.IsCurrent)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim(false);
        ExceptionDispatchInfo? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        failure?.Throw();
    }

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Posts an action to run on the main thread in the next pump.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(s_RunAction, action);
    }

    /// <summary>
    /// Ends the due waits and runs the posted continuations; called by the host once per frame after the frame
    /// callbacks. Returns the number of continuations run. An exception escaping a continuation is logged.
    /// </summary>
    public int RunPending()
    {
        if (_queue.IsEmpty && Volatile.Read(ref _waitCount) == 0)
        {
            return 0;
        }

        PollWaits();
        int ran = 0;
        while (ran < MaxContinuationsPerPump && _queue.TryDequeue(out (SendOrPostCallback Callback, object? State) item))
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        return ran;
    }

    /// <summary>Adds a wait; it is polled from the next pump on. Callable from any thread.</summary>
    internal void AddWait(FrameWait wait)
    {
        lock (_waitLock)
        {
            _waits.Add(wait);
            _waitCount = _waits.Count;
        }

        if (!MainThread.IsCurrent)
        {
            _workArrived.Set();
        }
    }

    /// <summary>Blocks until another thread posts work or the time-out passes (used between frames by waiting test helpers).</summary>
    internal void WaitForWork(TimeSpan timeout)
    {
        if (_workArrived.Wait(timeout))
        {
            _workArrived.Reset();
        }
    }

    /// <summary>Ends every wait without completing it (the host is being disposed).</summary>
    internal void AbandonWaits()
    {
        FrameWait[] waits;
        lock (_waitLock)
        {
            waits = _waits.ToArray();
            _waits.Clear();
            _waitCount = 0;
        }

        foreach (FrameWait wait in waits)
        {
            wait.Abandon();
        }
    }

    private void PollWaits()
    {
        if (Volatile.Read(ref _waitCount) == 0)
        {
            return;
        }

        // Poll outside the lock: a condition may add waits, and other threads may add them meanwhile.
        List<FrameWait> polling;
        lock (_waitLock)
        {
            // The spare list becomes the one other threads add to; a wait left in it would be polled twice.
            Debug.Assert(_polling.Count == 0, "the spare wait list is empty between polls");
            polling = _waits;
            _waits = _polling;
        }

        int kept = 0;
        for (int i = 0; i < polling.Count; i++)
        {
            FrameWait wait = polling[i];
            if (!wait.Poll(_time))
            {
                polling[kept++] = wait;
            }
        }

        polling.RemoveRange(kept, polling.Count - kept);
        lock (_waitLock)
        {
            // Waits added while polling go after the ones that were already waiting, keeping the order of arrival.
            polling.AddRange(_waits);
            _waits.Clear();
            _polling = _waits;
            _waits = polling;
            _waitCount = _waits.Count;
        }
    }
}
