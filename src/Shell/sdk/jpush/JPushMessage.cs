namespace GameBase;

/// <summary>A local notification: its text, a process-wide id and the firing time's parts (month 1 to 12, hour 0 to 23).</summary>
public sealed class JPushMessage
{
    private static int s_lastId = 10000;

    /// <summary>The title.</summary>
    public string? title;

    /// <summary>The text.</summary>
    public string? content;

    /// <summary>The notification id.</summary>
    public int Id;

    /// <summary>The year.</summary>
    public int Year;

    /// <summary>The month, 1 to 12.</summary>
    public int Month;

    /// <summary>The day of the month.</summary>
    public int Day;

    /// <summary>The hour, 0 to 23.</summary>
    public int Hour;

    /// <summary>The minute.</summary>
    public int Minute;

    /// <summary>The second.</summary>
    public int Second;

    /// <summary>The next notification id: 10001, 10002, ... for the life of the process.</summary>
    public static int MessageId => Interlocked.Increment(ref s_lastId);
}
