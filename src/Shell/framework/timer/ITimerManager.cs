namespace Tolvane.Timer;

/// <summary>The timer module: callbacks after a delay and then every period, on the scaled or the real clock.</summary>
public interface ITimerManager
{
    /// <summary>Timers created since start or the last shutdown.</summary>
    int TotalCount { get; }

    /// <summary>Timers being updated (removed ones not yet purged included, ones created since the last update not).</summary>
    int WorkTimerCount { get; }

    /// <summary>A timer firing at once and then every <paramref name="period"/> seconds.</summary>
    int CreateTimer(Action<object?>? callBack, TimerType timerType, float period);

    /// <summary>A timer firing at once and then every <paramref name="period"/> seconds, with user data.</summary>
    int CreateTimer(Action<object?>? callBack, TimerType timerType, float period, object? userdata);

    /// <summary>A timer firing after <paramref name="delay"/> and then every <paramref name="period"/> seconds.</summary>
    int CreateTimer(Action<object?>? callBack, TimerType timerType, float delay, float period);

    /// <summary>A timer firing after <paramref name="delay"/> and then every <paramref name="period"/> seconds, with user data.</summary>
    int CreateTimer(Action<object?>? callBack, TimerType timerType, float delay, float period, object? userdata);

    /// <summary>Marks the timer removed; false when no live timer has that id.</summary>
    bool RemoveTimer(int serialId);

    /// <summary>Whether a timer with that id exists and is not removed.</summary>
    bool Exists(int serialId);
}
