namespace Engine;

/// <summary>
/// Calls an action once after a delay, measured in real (unscaled) time by default or in scaled time. The call runs
/// on the main thread in the task pump of the frame that reaches the delay; an exception it throws is logged.
/// </summary>
public sealed class DelayedCall : FrameWait
{
    private readonly Action _action;
    private readonly double _target;
    private readonly bool _realTime;
    private bool _over;

    private DelayedCall(Action action, double target, bool realTime)
    {
        _action = action;
        _target = target;
        _realTime = realTime;
    }

    /// <summary>Whether the call is still to come (not run and not cancelled).</summary>
    public bool IsPending => !_over;

    /// <summary>Schedules <paramref name="action"/> after <paramref name="seconds"/> of real time (or scaled time).</summary>
    public static DelayedCall After(float seconds, Action action, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The delay must be a finite number of seconds, 0 or more.");
        }

        EngineHost host = EngineHost.Running;
        double now = realTime ? host.Time.RealTimeSinceStart : host.Time.TimeSinceStart;
        var call = new DelayedCall(action, now + seconds, realTime);
        host.Context.AddWait(call);
        return call;
    }

    /// <summary>Cancels the call if it has not run yet.</summary>
    public void Cancel() => _over = true;

    internal override bool Poll(FrameTimes time)
    {
        if (_over)
        {
            return true;
        }

        if ((_realTime ? time.RealTimeSinceStart : time.TimeSinceStart) < _target)
        {
            return false;
        }

        _over = true;
        try
        {
            _action();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }

        return true;
    }

    internal override void Abandon() => _over = true;
}
