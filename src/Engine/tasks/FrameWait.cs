namespace Engine;

/// <summary>Something that waits for frames, time or a condition; the task pump polls it once per frame.</summary>
public abstract class FrameWait
{
    /// <summary>Polled once per frame on the main thread; returns true when the wait is over and can be dropped.</summary>
    internal abstract bool Poll(FrameTimes time);

    /// <summary>Ends the wait without it having completed (the host is going away).</summary>
    internal abstract void Abandon();
}

/// <summary>A wait that completes a task.</summary>
internal abstract class TaskWait : FrameWait
{
    private readonly CancellationToken _cancellation;

    protected TaskWait(CancellationToken cancellation)
    {
        _cancellation = cancellation;
    }

    // Continuations run through the main-thread context, never inline inside the poll.
    public TaskCompletionSource Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal sealed override bool Poll(FrameTimes time)
    {
        if (_cancellation.IsCancellationRequested)
        {
            Completion.TrySetCanceled(_cancellation);
            return true;
        }

        try
        {
            if (!IsOver(time))
            {
                return false;
            }
        }
        catch (Exception e)
        {
            Completion.TrySetException(e);
            return true;
        }

        Completion.TrySetResult();
        return true;
    }

    internal sealed override void Abandon() => Completion.TrySetCanceled();

    protected abstract bool IsOver(FrameTimes time);
}

/// <summary>Over in the frame whose number reaches the target.</summary>
internal sealed class FrameCountWait(int targetFrame, CancellationToken cancellation) : TaskWait(cancellation)
{
    protected override bool IsOver(FrameTimes time) => time.FrameCount >= targetFrame;
}

/// <summary>Over once scaled or real time since start reaches the target.</summary>
internal sealed class TimeWait(double target, bool realTime, CancellationToken cancellation) : TaskWait(cancellation)
{
    protected override bool IsOver(FrameTimes time) => (realTime ? time.RealTimeSinceStart : time.TimeSinceStart) >= target;
}

/// <summary>Over once the condition holds; a condition that throws fails the task.</summary>
internal sealed class ConditionWait(Func<bool> condition, CancellationToken cancellation) : TaskWait(cancellation)
{
    protected override bool IsOver(FrameTimes time) => condition();
}
