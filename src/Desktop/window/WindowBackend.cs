using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;
using EngineKey = Engine.Key;

namespace Desktop;

/// <summary>
/// The engine's backend in a native window (drawn with Raylib): it reports the window's size, focus, keys and
/// pointer to the engine and draws each frame's UI and immediate-mode GUI. The window's close button asks the app to
/// quit; Escape never closes the window, since it is the phone's back key. One window is open per process at a time.
/// </summary>
public sealed unsafe class WindowBackend : IEngineBackend
{
    private const int MinWidth = 320;
    private const int MinHeight = 180;
    private const int IdleSweepFrames = 300;

    private static bool s_Open;

    private readonly WindowSettings _settings;
    private readonly TextRenderer _text;
    private readonly TextureCache _textures = new();
    private readonly FramePainter _painter;
    private readonly SystemUrlOpener _urls = new();
    private readonly EngineKey[] _keyOf;
    private readonly List<EngineKey> _tapped = new();
    private EngineHost? _host;
    private int _width;
    private int _height;
    private float _dpi;
    private bool _captureNext;
    private FrameCapture? _capture;
    private bool _disposed;

    private WindowBackend(WindowSettings settings, SystemFontStack fonts)
    {
        _settings = settings;
        _text = new TextRenderer(fonts.Faces);
        FontNames = fonts.Faces.Select(f => f.Name).ToArray();
        ChineseFont = fonts.ChineseFont;
        if (ChineseFont is not null)
        {
            _text.UseSystemStackFor(ChineseFont);
        }

        _painter = new FramePainter(_text, _textures);
        int highest = 0;
        foreach ((EngineKey _, KeyboardKey keyboard) in KeyMap.Pairs)
        {
            highest = Math.Max(highest, (int)keyboard);
        }

        _keyOf = new EngineKey[highest + 1];
        foreach ((EngineKey engine, KeyboardKey keyboard) in KeyMap.Pairs)
        {
            _keyOf[(int)keyboard] = engine;
        }
    }

    /// <summary>The settings the window was opened with.</summary>
    public WindowSettings Settings => _settings;

    /// <summary>The fonts the window found for its texts, best first (none: the built-in Latin font).</summary>
    public IReadOnlyList<string> FontNames { get; }

    /// <summary>
    /// The system font with Chinese glyphs the window found (its path is the resource's name), or null when there is
    /// none; texts drawn in it use the window's own font stack, as texts without a font do.
    /// </summary>
    public FontResource? ChineseFont { get; }

    /// <summary>How many glyph atlases were baked so far; it grows only when texts bring new characters or sizes.</summary>
    public int GlyphBakes => _text.Bakes;

    /// <summary>Whether a character has a glyph of its own (not the fallback "?") in a font at a drawn size.</summary>
    internal bool HasGlyph(int codepoint, FontResource? font, float size) => _text.HasGlyph(codepoint, font, size);

    /// <inheritdoc />
    public string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? string.Empty;
        set => Raylib.SetClipboardText(value ?? string.Empty);
    }

    /// <summary>
    /// Opens the window and finds its fonts. Throws <see cref="DisplayUnavailableException"/> when there is no
    /// display to open it on, and InvalidOperationException when this process has a window open already.
    /// </summary>
    public static WindowBackend Open(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (s_Open)
        {
            throw new InvalidOperationException("A window is open already; dispose its host first.");
        }

        if (DisplayProbe.WhyNot() is { } reason)
        {
            throw new DisplayUnavailableException(Unavailable(reason));
        }

        RaylibLog.Install();
        RaylibLog.Hold();
        Raylib.SetConfigFlags(settings.Resizable ? ConfigFlags.ResizableWindow : 0);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        IReadOnlyList<string> held = RaylibLog.Release();
        if (!Raylib.IsWindowReady())
        {
            throw new DisplayUnavailableException(DescribeFailure(held));
        }

        s_Open = true;
        try
        {
            foreach (string line in held)
            {
                EngineLog.Warning("window: " + line);
            }

            // Escape belongs to the app (the back key); only the close button ends the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(settings.TargetFps);
            SafeAreaInsets s = settings.SafeArea;
            Raylib.SetWindowMinSize(Math.Max(MinWidth, s.Left + s.Right + 1), Math.Max(MinHeight, s.Top + s.Bottom + 1));
            return new WindowBackend(settings, SystemFonts.Load(settings.FontPath, FontLocator.ForSystem()));
        }
        catch
        {
            Raylib.CloseWindow();
            s_Open = false;
            throw;
        }
    }

    /// <summary>Reads the pixels of the next presented frame; <see cref="TakeCapture"/> hands them over.</summary>
    public void CaptureNextFrame() => _captureNext = true;

    /// <summary>The frame captured after <see cref="CaptureNextFrame"/>, or null when none was presented since.</summary>
    public FrameCapture? TakeCapture()
    {
        FrameCapture? capture = _capture;
        _capture = null;
        return capture;
    }

    /// <inheritdoc />
    public void Start(EngineHost host)
    {
        _host = host;
        _width = -1;
        ReadScreen(host.Input);
        host.Input.HasFocus = Raylib.IsWindowFocused();
        host.Input.PointerPosition = Raylib.GetMousePosition();
    }

    /// <inheritdoc />
    public void PollInput(FrameInput input)
    {
        // The window library gathered these events at the end of the previous frame's drawing.
        if (Raylib.WindowShouldClose())
        {
            input.CloseRequested = true;
        }

        ReadScreen(input);
        input.HasFocus = Raylib.IsWindowFocused();
        input.IsPaused = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        ReadKeys(input);

        input.PointerPosition = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PressPointer();
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (input.PointerHeld && !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            input.ReleasePointer();
        }

        input.ScrollDelta = Raylib.GetMouseWheelMoveV().Y;
    }

    /// <inheritdoc />
    public void Present(FrameOutput output)
    {
        EngineHost host = _host ?? throw new InvalidOperationException("The host did not start the backend.");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        _painter.Paint(output, host.Gui.Skin, host.Fonts);
        if (_captureNext)
        {
            _captureNext = false;
            _capture = ReadFrame();
        }

        Raylib.EndDrawing();
        // Replaced atlases may still have had quads in the batch until the end of drawing.
        _text.ReleaseRetired();
        if (output.FrameCount % IdleSweepFrames == 0)
        {
            _textures.FreeIdle(output.FrameCount);
        }
    }

    /// <inheritdoc />
    public Vector2 MeasureText(string text, FontResource? font, float size) => _text.Measure(text, font, size);

    /// <inheritdoc />
    public void OpenUrl(Uri url) => _urls.Open(url);

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _text.Dispose();
        _textures.Dispose();
        Raylib.CloseWindow();
        s_Open = false;
    }

    internal static string DescribeFailure(IReadOnlyList<string> lines)
    {
        // The library's error lines read "GLFW: Error: 65544 Description: X11: ..."; the description is what matters.
        var reasons = new List<string>();
        foreach (string line in lines)
        {
            int at = line.IndexOf("Description:", StringComparison.Ordinal);
            if (at >= 0)
            {
                string reason = line[(at + "Description:".Length)..].Trim();
                if (reason.Length > 0 && !reasons.Contains(reason))
                {
                    reasons.Add(reason);
                }
            }
        }

        return Unavailable(reasons.Count > 0 ? string.Join("; ", reasons) : "no display could be opened");
    }

    /// <summary>Null when a window can be opened here, else the one-line message a run without one ends with.</summary>
    internal static string? WhyNoWindow() => DisplayProbe.WhyNot() is { } reason ? Unavailable(reason) : null;

    private static string Unavailable(string why) => $"cannot open a window ({why}); run with --headless to run without one";

    private static FrameCapture ReadFrame()
    {
        // Read before the buffers swap: what is queued must reach the frame first.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, pixels, 0, pixels.Length);
            return new FrameCapture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void ReadScreen(FrameInput input)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            int monitor = Raylib.GetCurrentMonitor();
            int millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
            _dpi = millimetres > 0 ? Raylib.GetMonitorWidth(monitor) / (millimetres / 25.4f) : 0;
        }

        input.ScreenWidth = width;
        input.ScreenHeight = height;
        input.Dpi = _dpi;
        input.Orientation = width >= height ? DisplayOrientation.LandscapeLeft : DisplayOrientation.Portrait;
        input.SafeArea = _settings.SafeArea.ApplyTo(width, height);
    }

    private void ReadKeys(FrameInput input)
    {
        foreach (EngineKey key in _tapped)
        {
            input.ReleaseKey(key);
        }

        _tapped.Clear();
        foreach ((EngineKey engine, KeyboardKey keyboard) in KeyMap.Pairs)
        {
            if (input.KeyHeld(engine) && !Raylib.IsKeyDown(keyboard))
            {
                input.ReleaseKey(engine);
            }
        }

        // The queue keeps presses that were released again before this frame; those go up in the next frame.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code >= (uint)_keyOf.Length || _keyOf[code] is not (var key and not EngineKey.None))
            {
                continue;
            }

            input.PressKey(key);
            if (!Raylib.IsKeyDown((KeyboardKey)code))
            {
                _tapped.Add(key);
            }
        }
    }
}
