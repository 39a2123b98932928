namespace Engine;

/// <summary>
/// The screen as the app sees it during a frame. The backend reports changes through <see cref="FrameInput"/>;
/// the host copies them here at the start of each frame, so values never change in the middle of a frame.
/// </summary>
public sealed class ScreenState
{
    /// <summary>Sleep time-out value that keeps the screen on for good.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep time-out value that leaves the device's own setting in force.</summary>
    public const int SystemSleepSetting = -2;

    private RectF _safeArea;

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Screen density in dots per inch; 0 when the platform cannot tell.</summary>
    public float Dpi { get; private set; }

    /// <summary>How the device is held.</summary>
    public DisplayOrientation Orientation { get; private set; }

    /// <summary>
    /// The part of the screen not covered by notches or rounded corners, in pixels with the origin at the top-left
    /// corner (the whole screen when the backend reports none).
    /// </summary>
    public RectF SafeArea => _safeArea.Width > 0 && _safeArea.Height > 0 ? _safeArea : new RectF(0, 0, Width, Height);

    /// <summary>Seconds of inactivity before the screen dims, or <see cref="NeverSleep"/> / <see cref="SystemSleepSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSleepSetting;

    /// <summary>Copies the screen facts the backend reported.</summary>
    internal void Apply(FrameInput input)
    {
        Width = input.ScreenWidth;
        Height = input.ScreenHeight;
        Dpi = input.Dpi;
        Orientation = input.Orientation;
        _safeArea = input.SafeArea;
    }
}
