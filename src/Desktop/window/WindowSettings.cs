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

    /// <summary>Settings matching the executable's options.</summary>
    public static WindowSettings From(DesktopOptions options) => new()
    {
        Width = options.Width,
        Height = options.Height,
        SafeArea = options.SafeArea,
        FontPath = options.FontPath,
    };
}
