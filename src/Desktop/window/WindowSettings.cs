namespace Desktop;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; init; } = DesktopOptions.DefaultWidth;

    /// <summary>Height in pixels.</summary>
    public int Height { get; init; } = DesktopOptions.DefaultHeight;

    /// <summary>The title bar's text.</summary>
    public string Title { get; init; } = "Tolvane";

    /// <summary>Frames per second the window waits for after each frame; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Whether the user may resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>The emulated device's covered edges.</summary>
    public SafeAreaInsets SafeArea { get; init; }

    /// <summary>A font file to try before the system's Chinese fonts.</summary>
    public string? FontPath { get; init; }

    /// <summary>
    /// Window pixels per screen pixel: the app sees <see cref="Width"/> x <see cref="Height"/>, the window shows it
    /// this much larger or smaller. Null: 1, or less where the window would not fit the monitor.
    /// </summary>
    public float? Scale { get; init; }

    /// <summary>The default of <see cref="MaxImagePixels"/>: 4096 x 4096, 64 MiB once decoded.</summary>
    public const long DefaultMaxImagePixels = 4096L * 4096;

    /// <summary>
    /// The most pixels (width times height, as its header declares them) an image may have to be decoded; a larger
    /// one is refused with a warning and drawn as its plain colour. A small file can declare a huge picture, which
    /// its decoding would take in memory and time on every start.
    /// </summary>
    public long MaxImagePixels { get; init; } = DefaultMaxImagePixels;

    /// <summary>Share of the monitor a fitted window may take at most, leaving room for panels and its title bar.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The scale (1 at most) at which a screen of this size fits the given share of a monitor, both sides scaled
    /// alike; 1 when the monitor's size is not known.
    /// </summary>
    public static float FitScale(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return 1f;
        }

        return MathF.Min(1f, MathF.Min(MonitorShare * monitorWidth / width, MonitorShare * monitorHeight / height));
    }

    /// <summary>Settings matching the executable's options.</summary>
    public static WindowSettings From(DesktopOptions options) => new()
    {
        Width = options.Width,
        Height = options.Height,
        SafeArea = options.SafeArea,
        FontPath = options.FontPath,
        Scale = options.Scale,
    };
}
