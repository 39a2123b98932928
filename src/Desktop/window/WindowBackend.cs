using System.Diagnostics.CodeAnalysis;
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
    private readonly TextureCache _textures;
    private readonly FramePainter _painter;
    private readonly SystemUrlOpener _urls = new();
    private readonly EngineKey[] _keyOf;
    private readonly List<EngineKey> _tapped = new();
    private readonly DisplayConnection? _display;
    private readonly ButtonPressCounter? _serverPresses;
    private long _pressesSeen;
    private readonly float _scale;
    private readonly (int Width, int Height) _openedWindow;
    private EngineHost? _host;
    private RenderTexture2D _target;
    private int _windowWidth;
    private int _windowHeight;
    private int _width;
    private int _height;
    private float _dpi;
    private bool _captureNext;
    private FrameCapture? _capture;
    private bool _disposed;

    private WindowBackend(
        WindowSettings settings, float scale, (int Width, int Height) openedWindow, DisplayConnection? display, SystemFontStack fonts)
    {
        _settings = settings;
        _textures = new TextureCache(settings.MaxImagePixels);
        _display = display;
        // From the window's start on: presses made before there was a window are no clicks of it.
        _serverPresses = display is null ? null : ButtonPressCounter.Start(display);
        _scale = scale;
        _openedWindow = openedWindow;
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

    /// <summary>Window pixels per screen pixel: the one asked for, else what made the window fit the monitor.</summary>
    public float Scale => _scale;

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
    /// display to open it on, and InvalidOperationException when this process has a window open already. When the
    /// window library itself cannot make the window, the process ends with exit code 1 and one line that says why
    /// (see <see cref="StartLibrary"/>).
    /// </summary>
    public static WindowBackend Open(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (s_Open)
        {
            throw new InvalidOperationException("A window is open already; dispose its host first.");
        }

        if (DisplayConnection.TryOpen(out DisplayConnection? display) is { } reason)
        {
            throw new DisplayUnavailableException(Unavailable(reason));
        }

        try
        {
            // The font look-up (the font tools, reading large font files) needs no window, so it runs while one opens.
            Task<SystemFontStack> lookup = Task.Run(() => SystemFonts.Find(settings.FontPath, FontLocator.ForSystem()));

            // Hidden until it has the size that fits the monitor, which is known only once the library has started.
            IReadOnlyList<string> held = StartLibrary(settings, hidden: settings.Scale is null);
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
                float scale = settings.Scale ?? FitOnMonitor(settings);
                SafeAreaInsets s = settings.SafeArea;
                Raylib.SetWindowMinSize(
                    Math.Max(MinWidth, (int)MathF.Ceiling((s.Left + s.Right + 1) * scale)),
                    Math.Max(MinHeight, (int)MathF.Ceiling((s.Top + s.Bottom + 1) * scale)));
                var opened = (Scaled(settings.Width, scale), Scaled(settings.Height, scale));
                SystemFontStack fonts = lookup.GetAwaiter().GetResult();
                SystemFonts.Report(fonts);
                return new WindowBackend(settings, scale, opened, display, fonts);
            }
            catch
            {
                Raylib.CloseWindow();
                s_Open = false;
                throw;
            }
        }
        catch
        {
            display?.Dispose();
            throw;
        }
    }

    /// <summary>Reads the pixels of the next presented frame (at the app's screen size); <see cref="TakeCapture"/> hands them over.</summary>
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
        _windowWidth = -1;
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
        ReadPointerButton(input);

        input.ScrollDelta = Raylib.GetMouseWheelMoveV().Y;
    }

    /// <inheritdoc />
    public void Present(FrameOutput output)
    {
        EngineHost host = _host ?? throw new InvalidOperationException("The host did not start the backend.");
        Raylib.BeginDrawing();
        if (_target.Id == 0)
        {
            Raylib.ClearBackground(Color.Black);
            _painter.Paint(output, host.Gui.Skin, host.Fonts);
            if (_captureNext)
            {
                _captureNext = false;
                _capture = ReadFrame();
            }
        }
        else
        {
            PresentScaled(output, host);
        }

        // Before the window library reads its events (at the end of drawing), so it has seen every press counted.
        _serverPresses?.Drain();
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
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        _text.Dispose();
        _textures.Dispose();
        Raylib.CloseWindow();
        _display?.Dispose();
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

        if (reasons.Count == 0)
        {
            return Unavailable("no display could be opened");
        }

        string said = string.Join("; ", reasons);
        // The OpenGL layer's own words name a call, not the part a user can change.
        return Unavailable(reasons.Exists(r => r.StartsWith("GLX:", StringComparison.Ordinal))
            ? $"the OpenGL driver cannot make the window's OpenGL 3.3 context: {said}"
            : said);
    }

    /// <summary>
    /// Starts the window library, whose window comes with an OpenGL 3.3 context; returns the warnings it wrote.
    /// The library cannot back out of a failed start: it goes on with the window and the OpenGL functions it did not
    /// get, and the process crashes. So a start it reports as failed ends the process here instead, the way a run
    /// without a window ends: one line on standard error that says why, and exit code 1.
    /// </summary>
    private static IReadOnlyList<string> StartLibrary(WindowSettings settings, bool hidden)
    {
        RaylibLog.Install();
        RaylibLog.Hold(EndWithoutWindow);
        Raylib.SetConfigFlags((settings.Resizable ? ConfigFlags.ResizableWindow : 0) | (hidden ? ConfigFlags.HiddenWindow : 0));
        float asked = settings.Scale ?? 1f;
        Raylib.InitWindow(Scaled(settings.Width, asked), Scaled(settings.Height, asked), settings.Title);
        IReadOnlyList<string> held = RaylibLog.Release();
        if (!Raylib.IsWindowReady())
        {
            throw new DisplayUnavailableException(DescribeFailure(held));
        }

        return held;
    }

    [DoesNotReturn]
    private static void EndWithoutWindow(IReadOnlyList<string> held)
    {
        Console.Error.WriteLine("tolvane: " + DescribeFailure(held));
        Environment.Exit(1);
    }

    private static int Scaled(int side, float scale) => Math.Max(1, (int)MathF.Round(side * scale));

    /// <summary>Gives the hidden window the size that fits its monitor, centres it there and shows it; returns the scale.</summary>
    private static float FitOnMonitor(WindowSettings settings)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor);
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        float scale = WindowSettings.FitScale(settings.Width, settings.Height, monitorWidth, monitorHeight);
        if (scale < 1f)
        {
            int width = Scaled(settings.Width, scale);
            int height = Scaled(settings.Height, scale);
            Vector2 origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return scale;
    }

    /// <summary>
    /// Null when a window with these settings can be opened here, found out by opening one, hidden, and closing it
    /// again; else the one-line message a run without one ends with. Where the window library itself cannot make the
    /// window, the process ends with that line and exit code 1, as a run would.
    /// </summary>
    internal static string? WhyNoWindow(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (DisplayConnection.TryOpen(out DisplayConnection? display) is { } reason)
        {
            return Unavailable(reason);
        }

        using (display)
        {
            try
            {
                StartLibrary(settings, hidden: true);
            }
            catch (DisplayUnavailableException e)
            {
                return e.Message;
            }

            Raylib.CloseWindow();
            return null;
        }
    }

    private static string Unavailable(string why) => $"cannot open a window ({why}); run with --headless to run without one";

    /// <summary>
    /// Draws the frame at the app's screen size into the target, then the target over the whole window. The target is
    /// copied without blending: what the frame left there is the picture, its opacity included.
    /// </summary>
    private void PresentScaled(FrameOutput output, EngineHost host)
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        _painter.Paint(output, host.Gui.Skin, host.Fonts);
        Raylib.EndTextureMode();
        if (_captureNext)
        {
            _captureNext = false;
            _capture = ReadTarget(_target);
        }

        Raylib.ClearBackground(Color.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom row first; the negative source height turns them upright.
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(0, 0, _windowWidth, _windowHeight), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static FrameCapture ReadTarget(RenderTexture2D target)
    {
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            var pixels = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, pixels, 0, pixels.Length);
            // A window shows no opacity; the saved frame is what the window shows.
            for (int i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }

            return new FrameCapture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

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
        int windowWidth = Raylib.GetScreenWidth();
        int windowHeight = Raylib.GetScreenHeight();
        if (windowWidth != _windowWidth || windowHeight != _windowHeight)
        {
            _windowWidth = windowWidth;
            _windowHeight = windowHeight;
            // At its first size the window shows exactly the screen asked for; resized, the screen follows it at the same scale.
            (_width, _height) = (windowWidth, windowHeight) == _openedWindow
                ? (_settings.Width, _settings.Height)
                : (Math.Max(1, (int)MathF.Round(windowWidth / _scale)), Math.Max(1, (int)MathF.Round(windowHeight / _scale)));
            UseScreenSize();
            int monitor = Raylib.GetCurrentMonitor();
            int millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
            _dpi = millimetres > 0 ? Raylib.GetMonitorWidth(monitor) / (millimetres / 25.4f) : 0;
        }

        input.ScreenWidth = _width;
        input.ScreenHeight = _height;
        input.Dpi = _dpi;
        input.Orientation = _width >= _height ? DisplayOrientation.LandscapeLeft : DisplayOrientation.Portrait;
        input.SafeArea = _settings.SafeArea.ApplyTo(_width, _height);
    }

    /// <summary>Where the window's pixels differ from the app's screen, frames go through a target of the screen's size.</summary>
    private void UseScreenSize()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        bool scaled = _width != _windowWidth || _height != _windowHeight;
        if (scaled)
        {
            _target = Raylib.LoadRenderTexture(_width, _height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        // The pointer is reported in the app's screen pixels.
        Raylib.SetMouseScale(_width / (float)_windowWidth, _height / (float)_windowHeight);
    }

    private void ReadPointerButton(FrameInput input)
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        long counted = _serverPresses?.Presses ?? 0;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PressPointer();
            _pressesSeen++;
        }
        else if (!down && !input.PointerHeld && counted > _pressesSeen && Raylib.IsCursorOnScreen())
        {
            // Pressed and released again before the window library looked: down now, up in the next frame.
            input.PressPointer();
            _pressesSeen = counted;
            return;
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (input.PointerHeld && !down))
        {
            input.ReleasePointer();
        }

        // Presses elsewhere (outside the window) are not this window's clicks, now or later.
        _pressesSeen = Math.Max(_pressesSeen, counted);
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
