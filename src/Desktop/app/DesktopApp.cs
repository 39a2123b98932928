using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Tolvane.CommandLine;

namespace Desktop;

/// <summary>
/// The running executable: the engine host over a window (or over the headless backend) and the frame loop that
/// feeds it measured frame times until the app quits, the window is closed, the frame limit is reached or the
/// process is asked to stop (Ctrl+C, SIGTERM), in which case the app quits in order and saves its preferences.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    /// <summary>
    /// The built-in font the app's Chinese texts use. The phone build ships it with the app; here the system's Chinese
    /// font (the one the window draws with) stands in for it, unless the resources folder holds a file of that name.
    /// </summary>
    public const string ChineseFontName = OrvelGame.LaunchPrepare.FontName;

    private const float TargetFrameSeconds = 1f / 60f;

    private readonly DesktopOptions _options;
    private volatile bool _stopRequested;

    private DesktopApp(DesktopOptions options, EngineHost host, WindowBackend? window)
    {
        _options = options;
        Host = host;
        Window = window;
    }

    /// <summary>The engine host; scenes are built in it before <see cref="Run"/>.</summary>
    public EngineHost Host { get; }

    /// <summary>The window, or null when running headless.</summary>
    public WindowBackend? Window { get; }

    /// <summary>
    /// Opens the window (or the headless backend) and starts the engine host. Throws
    /// <see cref="DisplayUnavailableException"/> when no window can be opened.
    /// </summary>
    public static DesktopApp Start(DesktopOptions options) => Start(options, FontLocator.ForSystem());

    /// <summary>As <see cref="Start(DesktopOptions)"/>, finding a headless run's Chinese font with the given locator.</summary>
    internal static DesktopApp Start(DesktopOptions options, FontLocator fonts)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(fonts);
        IEngineBackend backend = options.Headless ? HeadlessFor(options) : WindowBackend.Open(WindowSettings.From(options));
        StartupTimeline.Mark(options.Headless ? "headless backend ready" : "window open");
        try
        {
            var host = new EngineHost(backend, EngineOptionsFor(options));
            var window = backend as WindowBackend;
            if (window is null)
            {
                // Headless, nothing is drawn, but the app still loads its font by name. The lookup (the font tools and
                // a read of a large font file) runs beside the start and is waited for only when the font is loaded.
                Task<FontResource?> lookup = Task.Run(() => SystemFonts.FindChinese(options.FontPath, fonts));
                host.Resources.SupplyFont(ChineseFontName, () => lookup.GetAwaiter().GetResult());
            }
            else
            {
                SupplyBuiltinFonts(host.Resources, window.ChineseFont);
            }

            return new DesktopApp(options, host, window);
        }
        catch
        {
            backend.Dispose();
            throw;
        }
    }

    /// <summary>The engine options for a run: with a data folder, preferences go to DIR/config and app data to DIR/data.</summary>
    public static EngineOptions EngineOptionsFor(DesktopOptions options) => options.DataDirectory is { } folder
        ? new EngineOptions { ConfigFolder = Path.Combine(folder, "config"), DataFolder = Path.Combine(folder, "data") }
        : new EngineOptions();

    /// <summary>
    /// Makes the data folder's two folders before anything else needs them. Null when they are there (or no data
    /// folder was asked for), else why the folder cannot be used, in one line that names the option.
    /// </summary>
    public static string? PrepareDataDirectory(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.DataDirectory is not { } folder)
        {
            return null;
        }

        if (PathCheck.FolderCanBeMade("--data-dir", folder) is { } problem)
        {
            return problem;
        }

        EngineOptions engine = EngineOptionsFor(options);
        foreach (string made in new[] { engine.ConfigFolder!, engine.DataFolder! })
        {
            try
            {
                Directory.CreateDirectory(made);
            }
            catch (UnauthorizedAccessException)
            {
                return $"--data-dir: no permission to make the folder '{made}'";
            }
            catch (IOException)
            {
                // The runtime's own text here names a missing file, which misleads more than it tells.
                return $"--data-dir: the folder '{made}' cannot be made";
            }
        }

        return null;
    }

    /// <summary>
    /// Offers the system's Chinese font as <see cref="ChineseFontName"/>; without one nothing is offered and loading
    /// that font finds only a shipped file.
    /// </summary>
    internal static void SupplyBuiltinFonts(ResourceLibrary resources, FontResource? chineseFont)
    {
        if (chineseFont is not null)
        {
            resources.SupplyFont(ChineseFontName, chineseFont);
        }
    }

    /// <summary>Runs frames until the app quits; saves the screenshot when one was asked for. Returns the exit code.</summary>
    public int Run()
    {
        using PosixSignalRegistration? interrupt = OnSignal(PosixSignal.SIGINT);
        using PosixSignalRegistration? terminate = OnSignal(PosixSignal.SIGTERM);
        int? limit = _options.FrameLimit;
        long frequency = Stopwatch.Frequency;
        long previous = Stopwatch.GetTimestamp();
        float seconds = TargetFrameSeconds;
        int frames = 0;
        while (!Host.HasQuit)
        {
            if (_stopRequested || frames >= limit)
            {
                Host.App.Quit();
                break;
            }

            if (_options.ScreenshotPath is not null && frames == limit - 1)
            {
                Window?.CaptureNextFrame();
            }

            Host.RunFrame(seconds);
            StartupTimeline.Frames = ++frames;
            if (frames == 1)
            {
                StartupTimeline.Mark("first frame ran");
            }

            if (Window is null)
            {
                // The window waits for its frame rate itself; without one, the loop keeps to it.
                double spent = (Stopwatch.GetTimestamp() - previous) / (double)frequency;
                if (spent < TargetFrameSeconds)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(TargetFrameSeconds - spent));
                }
            }

            long now = Stopwatch.GetTimestamp();
            seconds = (float)((now - previous) / (double)frequency);
            previous = now;
        }

        return _options.ScreenshotPath is { } path ? SaveScreenshot(path) : 0;
    }

    /// <inheritdoc />
    public void Dispose() => Host.Dispose();

    private static HeadlessBackend HeadlessFor(DesktopOptions options)
    {
        var backend = new HeadlessBackend(options.Width, options.Height);
        backend.SetSafeArea(options.SafeArea.ApplyTo(options.Width, options.Height));
        return backend;
    }

    private int SaveScreenshot(string path)
    {
        FrameCapture? capture = Window?.TakeCapture();
        if (capture is null)
        {
            Console.Error.WriteLine($"tolvane: no frame was drawn for the screenshot; {path} was not written");
            return 1;
        }

        try
        {
            capture.SavePng(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tolvane: {e.Message}");
            return 1;
        }
    }

    private PosixSignalRegistration? OnSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                // Quit on the main thread at the next frame, so quit callbacks run and preferences are saved.
                context.Cancel = true;
                _stopRequested = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
