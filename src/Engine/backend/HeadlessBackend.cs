using System.Numerics;

namespace Engine;

/// <summary>
/// A backend without a window, for tests: it draws nothing and keeps what it was asked to draw. Tests change the
/// screen, press keys and click through it; every change reaches the app at the start of the next frame, as a real
/// window's events would. Pointer events are handed over one per frame, keys all at once.
/// </summary>
public sealed class HeadlessBackend : IEngineBackend
{
    private readonly List<Key> _keysToPress = new();
    private readonly List<Key> _keysToHold = new();
    private readonly List<Key> _keysToRelease = new();
    private readonly List<Key> _tappedKeys = new();
    private readonly Queue<(PointerAction Action, Vector2 Position)> _pointer = new();
    private readonly List<Uri> _openedUrls = new();
    private float _scroll;
    private bool _closeRequested;

    /// <summary>Makes a headless backend with a screen of the given size and density (landscape, no notch).</summary>
    public HeadlessBackend(int width = 1334, int height = 750, float dpi = 96f)
    {
        SetScreen(width, height, width >= height ? DisplayOrientation.LandscapeLeft : DisplayOrientation.Portrait, default, dpi);
    }

    private enum PointerAction
    {
        Click,
        Down,
        Up,
        Move,
    }

    /// <summary>Screen width the app will see from the next frame on.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>Screen height the app will see from the next frame on.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Screen density the app will see.</summary>
    public float Dpi { get; private set; }

    /// <summary>Orientation the app will see.</summary>
    public DisplayOrientation Orientation { get; private set; }

    /// <summary>Safe area the app will see (empty: the whole screen).</summary>
    public RectF SafeArea { get; private set; }

    /// <summary>Whether the app has the focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Whether the app is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <inheritdoc />
    public string ClipboardText { get; set; } = string.Empty;

    /// <summary>Every link the app asked to open, in order.</summary>
    public IReadOnlyList<Uri> OpenedUrls => _openedUrls;

    /// <summary>What the last frame drew (the host's reused output object), or null before the first frame.</summary>
    public FrameOutput? LastFrame { get; private set; }

    /// <summary>Number of frames presented.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>Replaces the text measure (default: 0.55 × size per character, a full size for wide CJK characters).</summary>
    public Func<string, FontResource?, float, Vector2>? TextMeasure { get; set; }

    /// <summary>Changes the screen; null arguments keep their current value.</summary>
    public void SetScreen(int width, int height, DisplayOrientation? orientation = null, RectF? safeArea = null, float? dpi = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ScreenWidth = width;
        ScreenHeight = height;
        Orientation = orientation ?? Orientation;
        SafeArea = safeArea ?? SafeArea;
        Dpi = dpi ?? Dpi;
    }

    /// <summary>Changes the safe area (empty: the whole screen).</summary>
    public void SetSafeArea(RectF safeArea) => SafeArea = safeArea;

    /// <summary>Changes the orientation.</summary>
    public void SetOrientation(DisplayOrientation orientation) => Orientation = orientation;

    /// <summary>Changes the reported density (0 or NaN: unknown).</summary>
    public void SetDpi(float dpi) => Dpi = dpi;

    /// <summary>Gives or takes the focus.</summary>
    public void SetFocus(bool hasFocus) => HasFocus = hasFocus;

    /// <summary>Pauses or resumes the app.</summary>
    public void SetPaused(bool paused) => IsPaused = paused;

    /// <summary>Asks to close the window, as the user would with the window's close button.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Taps a key: it goes down in the next frame and up in the frame after.</summary>
    public void PressKey(Key key) => _keysToPress.Add(key);

    /// <summary>Puts a key down in the next frame and keeps it held until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => _keysToHold.Add(key);

    /// <summary>Lets a held key go up in the next frame.</summary>
    public void ReleaseKey(Key key) => _keysToRelease.Add(key);

    /// <summary>Clicks at a screen point (pixels, origin top-left): press and release in the same frame.</summary>
    public void Click(Vector2 point) => _pointer.Enqueue((PointerAction.Click, point));

    /// <summary>Clicks at a screen point.</summary>
    public void Click(float x, float y) => Click(new Vector2(x, y));

    /// <summary>Clicks the centre of a UI element as it is laid out now.</summary>
    public void ClickElement(SceneObject element)
    {
        LayoutRect layout = element.Layout ?? throw new ArgumentException($"'{element.Name}' is not a UI element.", nameof(element));
        Click(layout.ScreenRect.Center);
    }

    /// <summary>Clicks the centre of the GUI button or toggle with this text, as drawn in the last frame.</summary>
    public void ClickGui(string text)
    {
        GuiDrawItem item = FindGuiItem(text, GuiDrawKind.Button) ?? FindGuiItem(text, GuiDrawKind.Toggle)
            ?? throw new InvalidOperationException($"No GUI button or toggle \"{text}\" was drawn in the last frame.");
        Click(item.Rect.Center);
    }

    /// <summary>Presses the pointer at a point (it stays held).</summary>
    public void PointerDown(Vector2 point) => _pointer.Enqueue((PointerAction.Down, point));

    /// <summary>Releases the pointer at a point.</summary>
    public void PointerUp(Vector2 point) => _pointer.Enqueue((PointerAction.Up, point));

    /// <summary>Moves the pointer (held or not).</summary>
    public void MovePointer(Vector2 point) => _pointer.Enqueue((PointerAction.Move, point));

    /// <summary>Turns the wheel by a number of lines in the next frame (positive: away from the user).</summary>
    public void Scroll(float lines) => _scroll += lines;

    /// <summary>The first UI text item with exactly this text in the last frame, or null.</summary>
    public UiDrawItem? FindUiText(string text)
    {
        if (LastFrame is null)
        {
            return null;
        }

        foreach (UiDrawItem item in LastFrame.UiItems)
        {
            if (item.Kind == UiDrawKind.Text && item.Text == text)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The first GUI item with exactly this text (and of this kind, when given) in the last frame, or null.</summary>
    public GuiDrawItem? FindGuiItem(string text, GuiDrawKind? kind = null)
    {
        if (LastFrame is null)
        {
            return null;
        }

        foreach (GuiDrawItem item in LastFrame.GuiItems)
        {
            if (item.Text == text && (kind is null || item.Kind == kind))
            {
                return item;
            }
        }

        return null;
    }

    /// <inheritdoc />
    public void Start(EngineHost host) => ApplyScreen(host.Input);

    /// <inheritdoc />
    public void PollInput(FrameInput input)
    {
        ApplyScreen(input);
        input.HasFocus = HasFocus;
        input.IsPaused = IsPaused;

        // Releases first: a key tapped in the last frame goes up before any new presses are reported.
        foreach (Key key in _tappedKeys)
        {
            input.ReleaseKey(key);
        }

        _tappedKeys.Clear();
        foreach (Key key in _keysToRelease)
        {
            input.ReleaseKey(key);
        }

        _keysToRelease.Clear();
        foreach (Key key in _keysToPress)
        {
            input.PressKey(key);
            _tappedKeys.Add(key);
        }

        _keysToPress.Clear();
        foreach (Key key in _keysToHold)
        {
            input.PressKey(key);
        }

        _keysToHold.Clear();
        if (_pointer.TryDequeue(out (PointerAction Action, Vector2 Position) pointer))
        {
            input.PointerPosition = pointer.Position;
            switch (pointer.Action)
            {
                case PointerAction.Click:
                    input.PressPointer();
                    input.ReleasePointer();
                    break;
                case PointerAction.Down:
                    input.PressPointer();
                    break;
                case PointerAction.Up:
                    input.ReleasePointer();
                    break;
            }
        }

        input.ScrollDelta = _scroll;
        _scroll = 0;
        input.CloseRequested = _closeRequested;
        _closeRequested = false;
    }

    /// <inheritdoc />
    public void Present(FrameOutput output)
    {
        LastFrame = output;
        PresentedFrames++;
    }

    /// <inheritdoc />
    public Vector2 MeasureText(string text, FontResource? font, float size)
    {
        if (TextMeasure is { } measure)
        {
            return measure(text, font, size);
        }

        float width = 0;
        foreach (char c in text)
        {
            width += c >= '\u2E80' ? size : size * 0.55f;
        }

        return new Vector2(width, size);
    }

    /// <inheritdoc />
    public void OpenUrl(Uri url) => _openedUrls.Add(url);

    /// <inheritdoc />
    public void Dispose()
    {
    }

    private void ApplyScreen(FrameInput input)
    {
        input.ScreenWidth = ScreenWidth;
        input.ScreenHeight = ScreenHeight;
        input.Dpi = Dpi;
        input.Orientation = Orientation;
        input.SafeArea = SafeArea;
    }
}
