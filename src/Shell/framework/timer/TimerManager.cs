namespace Tolvane.Timer;

/// <summary>
/// The timer module. Timers created between two updates join the run list at the next update, in reverse order of
/// creation; removal only marks a timer, and the next update purges it.
/// </summary>
public class TimerManager : TolvaneModule, ITimerManager
{
    /// <summary>The delay of the forms without one (it becomes 0).</summary>
    public const float default_Delay = -1f;

    /// <summary>The reset flag of the forms without one.</summary>
    public readonly bool default_ResetElaspTime = true;

    private static readonly Predicate<Timer> s_IsRemoved = static timer => timer.state == TimerState.Remove;

    private readonly List<Timer> m_allTimes;
    private readonly List<Timer> m_runtimers;
    private readonly List<Timer> m_waitTimers;
    private int m_TotalCount;
    private bool isExistsRemove;

    /// <summary>Creates the module and registers it with the module registry.</summary>
    public TimerManager()
    {
        m_allTimes = new List<Timer>();
        m_runtimers = new List<Timer>();
        m_waitTimers = new List<Timer>();
        m_TotalCount = 0;
        TolvaneEntry.RegisterModule(this);
    }

    /// <inheritdoc />
    public int TotalCount => m_TotalCount;

    /// <inheritdoc />
    public int WorkTimerCount => m_runtimers.Count;

    /// <inheritdoc />
    public int CreateTimer(Action<object?>? callBack, TimerType timerType, float period)
    {
        return CreateTimer(callBack, timerType, default_Delay, period, default_ResetElaspTime, null);
    }

    /// <inheritdoc />
    public int CreateTimer(Action<object?>? callBack, TimerType timerType, float period, object? userdata)
    {
        return CreateTimer(callBack, timerType, default_Delay, period, default_ResetElaspTime, userdata);
    }

    /// <inheritdoc />
    public int CreateTimer(Action<object?>? callBack, TimerType timerType, float delay, float period)
    {
        return CreateTimer(callBack, timerType, delay, period, default_ResetElaspTime, null);
    }

    /// <inheritdoc />
    public int CreateTimer(Action<object?>? callBack, TimerType timerType, float delay, float period, object? userdata)
    {
        return CreateTimer(callBack, timerType, delay, period, default_ResetElaspTime, userdata);
    }

    /// <summary>A timer firing at once and then every <paramref name="period"/> seconds, with a reset flag.</summary>
    public int CreateTimer(Action<object?>? callBack, TimerType timerType, float period, bool resetElaspTime)
    {
        return CreateTimer(callBack, timerType, default_Delay, period, resetElaspTime, null);
    }

    /// <summary>A timer firing after <paramref name="delay"/> and then every <paramref name="period"/> seconds, with a reset flag.</summary>
    public int CreateTimer(Action<object?>? callBack, TimerType timerType, float delay, float period, bool resetElaspTime)
    {
        return CreateTimer(callBack, timerType, delay, period, resetElaspTime, null);
    }

    /// <summary>
    /// The full form: a timer firing after <paramref name="delay"/> (negative means 0) and then every
    /// <paramref name="period"/> seconds. It is first looked at in the next update. Returns its serial id.
    /// </summary>
    public int CreateTimer(Action<object?>? callBack, TimerType timerType, float delay, float period, bool resetElaspTime, object? userData)
    {
        Timer timer = Timer.Create(callBack, timerType, userData, delay, period, resetElaspTime);
        m_TotalCount++;
        m_waitTimers.Add(timer);
        m_allTimes.Add(timer);
        return timer.serialId;
    }

    /// <inheritdoc />
    public bool RemoveTimer(int serialId)
    {
        Timer? timer = Find(serialId);
        if (timer == null || timer.state == TimerState.Remove)
        {
            return false;
        }

        timer.state = TimerState.Remove;
        isExistsRemove = true;
        return true;
    }

    /// <inheritdoc />
    public bool Exists(int serialId)
    {
        Timer? timer = Find(serialId);
        return timer != null && timer.state != TimerState.Remove;
    }

    /// <summary>Purges removed timers, moves the new ones in, then advances and fires every timer once at most.</summary>
    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (isExistsRemove)
        {
            isExistsRemove = false;
            Purge();
        }

        for (int i = m_waitTimers.Count - 1; i >= 0; i--)
        {
            m_runtimers.Add(m_waitTimers[i]);
        }

        m_waitTimers.Clear();

        // Callbacks may create timers (they wait for the next pass) or remove them (only a mark), so the run list
        // keeps its length during the walk.
        List<Timer> runTimers = m_runtimers;
        for (int i = 0; i < runTimers.Count; i++)
        {
            Timer timer = runTimers[i];
            timer.elaspTime += timer.timerType == TimerType.Logic ? elapseSeconds : realElapseSeconds;
            switch (timer.state)
            {
                case TimerState.Ready:
                    if (timer.elaspTime >= timer.delay)
                    {
                        timer.elaspTime -= timer.delay;

                        // Run before the call: a callback that removes its own timer (a fire-once timer) must leave it
                        // removed, and a callback that throws still leaves it running.
                        timer.state = TimerState.Run;
                        Fire(timer);
                    }

                    break;
                case TimerState.Run:
                    if (timer.elaspTime >= timer.period)
                    {
                        timer.elaspTime = timer.resetElaspTime ? 0f : timer.elaspTime - timer.period;
                        Fire(timer);
                    }

                    break;
            }
        }
    }

    /// <summary>Drops every timer and resets the count; serial ids keep growing.</summary>
    public override void Shutdown()
    {
        m_TotalCount = 0;
        isExistsRemove = false;
        foreach (Timer timer in m_allTimes)
        {
            ReferencePool.Release(timer);
        }

        m_runtimers.Clear();
        m_waitTimers.Clear();
        m_allTimes.Clear();
    }

    private static void Fire(Timer timer)
    {
        if (timer.action == null)
        {
            return;
        }

        try
        {
            timer.action(timer.userdata);
        }
        catch (Exception exception)
        {
            Log.Error(exception);
        }
    }

    private Timer? Find(int serialId)
    {
        List<Timer> all = m_allTimes;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].serialId == serialId)
            {
                return all[i];
            }
        }

        return null;
    }

    private void Purge()
    {
        m_waitTimers.RemoveAll(s_IsRemoved);
        m_runtimers.RemoveAll(s_IsRemoved);
        for (int i = m_allTimes.Count - 1; i >= 0; i--)
        {
            Timer timer = m_allTimes[i];
            if (timer.state == TimerState.Remove)
            {
                m_allTimes.RemoveAt(i);

                // Purged timers go back to the pool, so that creating and removing timers in a steady rhythm
                // allocates nothing; nothing outside the module holds a timer, only its serial id.
                ReferencePool.Release(timer);
            }
        }
    }
}
