namespace Tolvane.Timer;

/// <summary>One timer of the timer module; its creator knows it only by <see cref="serialId"/>.</summary>
public sealed class Timer : IReference
{
    private static int s_Serial;

    /// <summary>The clock the timer advances with.</summary>
    public TimerType timerType;

    /// <summary>Unique id, from 1 upward for the life of the process.</summary>
    public int serialId;

    /// <summary>Seconds before the first firing (never negative).</summary>
    public float delay;

    /// <summary>Seconds between later firings.</summary>
    public float period;

    /// <summary>Where the timer is in its life.</summary>
    public TimerState state;

    /// <summary>Seconds accumulated on the timer's clock since the last firing (or since creation).</summary>
    public float elaspTime;

    /// <summary>Passed to every call of the callback.</summary>
    public object? userdata;

    /// <summary>After a periodic firing: true starts the next period from 0, false carries the overshoot.</summary>
    public bool resetElaspTime;

    /// <summary>The callback; null lets the timer run silently.</summary>
    public Action<object?>? action;

    /// <summary>Takes a timer from the pool and gives it the next serial id.</summary>
    public static Timer Create(Action<object?>? callBack, TimerType timerType, object? userdata, float delay, float period, bool resetElaspTime)
    {
        Timer timer = ReferencePool.Acquire<Timer>();
        timer.action = callBack;
        timer.userdata = userdata;
        timer.timerType = timerType;
        timer.delay = Math.Max(delay, 0f);
        timer.period = period;
        timer.serialId = ++s_Serial;
        timer.state = TimerState.Ready;
        timer.elaspTime = 0f;
        timer.resetElaspTime = resetElaspTime;
        return timer;
    }

    /// <summary>Drops the callback and the user data.</summary>
    public void Clear()
    {
        userdata = null;
        action = null;
    }
}
