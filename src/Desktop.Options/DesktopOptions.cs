using System.Globalization;
using Tolvane.CommandLine;

namespace Desktop;

/// <summary>What the executable was asked to do, read from its command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>The window's starting size when none is given: the phone build's logical screen.</summary>
    public const int DefaultWidth = 1334;

    /// <summary>The window's starting height when none is given.</summary>
    public const int DefaultHeight = 750;

    /// <summary>Frames run before a screenshot is taken when only <c>--screenshot</c> is given (one second).</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>The largest window side accepted, in pixels.</summary>
    public const int MaxSide = 16384;

    /// <summary>The smallest window scale accepted.</summary>
    public const float MinScale = 0.1f;

    /// <summary>The largest window scale accepted.</summary>
    public const float MaxScale = 4f;

    private const string UsageResource = "Desktop.usage.txt";

    /// <summary>
    /// The command-line summary printed by <c>--help</c> and after a mistake. It is the text file usage.txt beside
    /// this file, built into the assembly, which ./play prints without building anything.
    /// </summary>
    public static string Usage { get; } = ReadUsage();

    /// <summary>Run without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames (null: run until closed).</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame to this PNG file, then quit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Folder for preferences and app data (null: the user's default folders).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Screen width in pixels.</summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>Screen height in pixels.</summary>
    public int Height { get; init; } = DefaultHeight;

    /// <summary>The emulated device's covered edges.</summary>
    public SafeAreaInsets SafeArea { get; init; }

    /// <summary>Window pixels per screen pixel (null: fit the monitor, at most 1).</summary>
    public float? Scale { get; init; }

    /// <summary>A font file chosen by the user, tried before the system's fonts.</summary>
    public string? FontPath { get; init; }

    /// <summary>What the window shows.</summary>
    public SceneKind Scene { get; init; } = SceneKind.Launcher;

    /// <summary>Only print the usage.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Write the start-up timeline to standard error.</summary>
    public bool Timings { get; init; }

    /// <summary>Only check the options and whether the window can open, then exit without starting anything.</summary>
    public bool CheckOnly { get; init; }

    /// <summary>How many frames to run: the given count, the screenshot default, or null for no limit.</summary>
    public int? FrameLimit => Frames ?? (ScreenshotPath is null ? null : DefaultScreenshotFrames);

    /// <summary>Reads the command line; false with a one-line reason when it is not understood.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? error)
    {
        options = new DesktopOptions();
        error = null;
        try
        {
            var reader = new ArgumentReader(args);
            while (reader.MoveNext())
            {
                options = Apply(options, reader);
            }
        }
        catch (UsageException e)
        {
            error = e.Message;
            return false;
        }

        return Check(options, out error);
    }

    private static DesktopOptions Apply(DesktopOptions options, ArgumentReader reader)
    {
        switch (reader.Name)
        {
            case "--help" or "-h":
                reader.Flag();
                return options with { ShowHelp = true };
            case "--headless":
                reader.Flag();
                return options with { Headless = true };
            case "--timings":
                reader.Flag();
                return options with { Timings = true };
            case "--check-options":
                reader.Flag();
                return options with { CheckOnly = true };
            case "--frames":
                return options with { Frames = reader.WholeNumber(min: 1) };
            case "--screenshot":
                return options with { ScreenshotPath = reader.Value() };
            case "--data-dir":
                return options with { DataDirectory = reader.Value() };
            case "--font":
                return options with { FontPath = reader.Value() };
            case "--scene":
                return options with { Scene = reader.OneOf("launcher", "test") == "test" ? SceneKind.Test : SceneKind.Launcher };
            case "--scale":
                string scaleText = reader.Value();
                return float.TryParse(scaleText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float scale) && scale >= MinScale && scale <= MaxScale
                    ? options with { Scale = scale }
                    : throw new UsageException($"--scale needs a number from {MinScale.ToString(CultureInfo.InvariantCulture)} to {MaxScale.ToString(CultureInfo.InvariantCulture)}, not '{scaleText}'");
            case "--size":
                string sizeText = reader.Value();
                return TryParseSize(sizeText, out int width, out int height)
                    ? options with { Width = width, Height = height }
                    : throw new UsageException($"--size needs WIDTHxHEIGHT in pixels (each 1 to {MaxSide}), not '{sizeText}'");
            case "--safe-area":
                string insetsText = reader.Value();
                return SafeAreaInsets.TryParse(insetsText, out SafeAreaInsets insets)
                    ? options with { SafeArea = insets }
                    : throw new UsageException($"--safe-area needs four pixel counts LEFT,TOP,RIGHT,BOTTOM (0 or more), not '{insetsText}'");
            default:
                throw reader.Unknown();
        }
    }

    private static bool Check(DesktopOptions options, out string? error)
    {
        error = null;
        SafeAreaInsets s = options.SafeArea;
        if (s.Left + s.Right >= options.Width || s.Top + s.Bottom >= options.Height)
        {
            error = $"--safe-area {s} leaves nothing of a {options.Width}x{options.Height} screen";
        }
        else if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window; it cannot be used with --headless";
        }
        else if (options.Headless && options.Scale is not null)
        {
            error = "--scale needs the window; it cannot be used with --headless";
        }
        else if (options.FontPath is { } font)
        {
            error = PathCheck.File("--font", font, mustExist: true);
        }

        if (error is null && options.ScreenshotPath is { } screenshot)
        {
            error = WhyNotWritable(screenshot);
        }

        return error is null;
    }

    // The picture is saved only at the end of the run, so a place it cannot go is found out now, as a mistake of the
    // option, rather than after the whole run. The folder is made when the picture is saved; here only the folder
    // that exists nearest to it is tried, with a file that is gone again when it is closed.
    private static string? WhyNotWritable(string path)
    {
        string full = Path.GetFullPath(path);
        if ((PathCheck.File("--screenshot", path, mustExist: false) ?? PathCheck.FolderCanBeMade("--screenshot", Path.GetDirectoryName(full)!)) is { } problem)
        {
            return problem;
        }

        string? folder = Path.GetDirectoryName(full);
        while (folder is not null && !Directory.Exists(folder))
        {
            folder = Path.GetDirectoryName(folder);
        }

        if (folder is null)
        {
            return $"--screenshot: '{path}' cannot be written";
        }

        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".tolvane-{Guid.NewGuid():N}.png"), FileMode.CreateNew, FileAccess.Write,
                FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot: nothing can be written in the folder '{folder}'";
        }
    }

    private static string ReadUsage()
    {
        using Stream stream = typeof(DesktopOptions).Assembly.GetManifestResourceStream(UsageResource)
            ?? throw new InvalidOperationException($"The assembly has no resource {UsageResource}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().TrimEnd('\n');
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaxSide && height is >= 1 and <= MaxSide;
    }
}
