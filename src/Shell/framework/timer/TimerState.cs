namespace Tolvane.Timer;

/// <summary>Where a timer is in its life.</summary>
public enum TimerState
{
    /// <summary>Waiting for the first firing after the delay.</summary>
    Ready = 0,

    /// <summary>Firing every period.</summary>
    Run = 1,

    /// <summary>Removed; never fires again.</summary>
    Remove = 2,
}
