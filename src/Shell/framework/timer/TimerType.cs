namespace Tolvane.Timer;

/// <summary>The clock a timer advances with.</summary>
public enum TimerType
{
    /// <summary>The scaled frame time.</summary>
    Logic = 0,

    /// <summary>The unscaled (real) frame time.</summary>
    Real = 1,
}
