namespace Engine;

/// <summary>Process-wide view of the running host's screen (see <see cref="ScreenState"/>).</summary>
public static class Display
{
    /// <summary>Width in pixels.</summary>
    public static int Width => EngineHost.Running.Screen.Width;

    /// <summary>Height in pixels.</summary>
    public static int Height => EngineHost.Running.Screen.Height;

    /// <summary>Screen density in dots per inch; 0 when the platform cannot tell.</summary>
    public static float Dpi => EngineHost.Running.Screen.Dpi;

    /// <summary>How the device is held.</summary>
    public static DisplayOrientation Orientation => EngineHost.Running.Screen.Orientation;

    /// <summary>The uncovered part of the screen in pixels, origin top-left.</summary>
    public static RectF SafeArea => EngineHost.Running.Screen.SafeArea;

    /// <summary>Seconds before the screen dims, or <see cref="ScreenState.NeverSleep"/>.</summary>
    public static int SleepTimeout
    {
        get => EngineHost.Running.Screen.SleepTimeout;
        set => EngineHost.Running.Screen.SleepTimeout = value;
    }
}
