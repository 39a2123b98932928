namespace Engine;

/// <summary>Process-wide view of the running host's frame time (see <see cref="FrameTimes"/>).</summary>
public static class FrameClock
{
    /// <summary>Scaled duration of the current frame in seconds.</summary>
    public static float Elapsed => EngineHost.Running.Time.Elapsed;

    /// <summary>Real duration of the current frame in seconds.</summary>
    public static float RealElapsed => EngineHost.Running.Time.RealElapsed;

    /// <summary>Factor from real to scaled time; 0 stops scaled time.</summary>
    public static float Scale
    {
        get => EngineHost.Running.Time.Scale;
        set => EngineHost.Running.Time.Scale = value;
    }

    /// <summary>Number of frames started so far (1 during the first frame).</summary>
    public static int FrameCount => EngineHost.Running.Time.FrameCount;

    /// <summary>Sum of the real frame durations so far, in seconds.</summary>
    public static double RealTimeSinceStart => EngineHost.Running.Time.RealTimeSinceStart;

    /// <summary>Sum of the scaled frame durations so far, in seconds.</summary>
    public static double TimeSinceStart => EngineHost.Running.Time.TimeSinceStart;
}
