using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Immediate-mode GUI: during their <c>OnImmediateGui</c> pass, components call these methods every frame to draw
/// windows and controls; a control's call returns at once whether it was clicked in this frame. The result is a list
/// of draw items (<see cref="Items"/>) that the backend draws over the scene.
/// Positions and sizes are GUI units: screen pixels divided by <see cref="Scale"/>, origin at the top-left corner.
/// Texts may hold "&lt;b&gt;...&lt;/b&gt;" to make them bold.
/// </summary>
/// <remarks>
/// Layout: inside a window, controls are stacked from the top and take the window's width; between
/// <see cref="BeginRow"/> and <see cref="EndRow"/> they are placed side by side and take their text's width (or the
/// width passed). A click is a press and a release over the same control; only the topmost window under the pointer
/// (as drawn in the previous frame) takes pointer input, and UI elements of the scene below it get none.
/// </remarks>
public sealed class ImmediateGui
{
    private const int NoWindow = -1;
    private const int NoControl = int.MinValue;
    private const int MarkupCacheLimit = 512;

    private readonly EngineHost _host;
    private readonly List<GuiDrawItem> _items = new();
    private readonly List<Group> _groups = new();
    private readonly List<RectF> _clips = new();
    private readonly Dictionary<int, float> _scrollContent = new();
    private readonly Dictionary<string, (string Text, bool Bold)> _markup = new(StringComparer.Ordinal);
    private List<(int Id, RectF Rect)> _windows = new();
    private List<(int Id, RectF Rect)> _previousWindows = new();
    private float _scale = 1f;
    private int _window = NoWindow;
    private int _hotWindow = NoWindow;
    private int _dragWindow = NoWindow;
    private int _controlSeq;
    private int _active = NoControl;
    private Vector2 _dragOffset;
    private Vector2 _windowOrigin;

    internal ImmediateGui(EngineHost host)
    {
        _host = host;
        TextColor = Skin.TextColor;
    }

    /// <summary>Sizes and colours; replace it with one loaded from a settings asset to restyle the GUI.</summary>
    public GuiSkin Skin { get; set; } = new();

    /// <summary>Screen pixels per GUI unit; reset to 1 before each component's GUI pass.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The GUI scale must be positive.");
    }

    /// <summary>Colour of the texts drawn from now on; reset to the skin's before each component's GUI pass.</summary>
    public Rgba TextColor { get; set; }

    /// <summary>Height of one line of controls, in GUI units.</summary>
    public float LineHeight => Skin.FontSize + 2 * Skin.Padding;

    /// <summary>What the GUI drew in the last frame, in drawing order.</summary>
    public ReadOnlySpan<GuiDrawItem> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>Whether a screen point lies in a window drawn in the last frame.</summary>
    public bool IsPointerOverWindow(Vector2 screenPoint)
    {
        foreach ((int _, RectF rect) in _windows)
        {
            if (rect.Contains(screenPoint))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Starts a window with a title bar by which the user can drag it. Returns the window's rectangle after dragging;
    /// keep it and pass it in again next frame. Close it with <see cref="EndWindow"/>. Windows do not nest.
    /// </summary>
    public RectF BeginWindow(int id, RectF rect, string title)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        if (_window != NoWindow)
        {
            throw new InvalidOperationException("A GUI window is already open; call EndWindow before starting another.");
        }

        Vector2 pointer = Pointer;
        var titleBar = new RectF(rect.X, rect.Y, rect.Width, Skin.TitleHeight);
        FrameInput input = _host.Input;
        if (_hotWindow == id && input.PointerWentDown && titleBar.Contains(pointer))
        {
            _dragWindow = id;
            _dragOffset = pointer - rect.Min;
        }

        if (_dragWindow == id && (input.PointerHeld || input.PointerWentUp))
        {
            rect = new RectF(pointer.X - _dragOffset.X, pointer.Y - _dragOffset.Y, rect.Width, rect.Height);
            titleBar = new RectF(rect.X, rect.Y, rect.Width, Skin.TitleHeight);
        }

        _window = id;
        _controlSeq = 0;
        _windowOrigin = rect.Min;
        _windows.Add((id, rect.Scaled(_scale)));
        (string text, bool bold) = Markup(title);
        Emit(GuiDrawKind.Window, rect, Skin.WindowColor, null, false, TextAlign.Center);
        Emit(GuiDrawKind.WindowTitle, titleBar, Skin.TitleColor, text, bold, TextAlign.Center);
        Emit(GuiDrawKind.ClipBegin, rect, Rgba.Transparent, null, false, TextAlign.Left);
        _clips.Add(rect);
        float padding = Skin.Padding;
        _groups.Add(new Group
        {
            Left = rect.X + padding,
            Width = MathF.Max(0, rect.Width - 2 * padding),
            CursorX = rect.X + padding,
            CursorY = rect.Y + Skin.TitleHeight + padding,
            IsWindow = true,
        });
        return rect;
    }

    /// <summary>Ends the window started by <see cref="BeginWindow"/>.</summary>
    public void EndWindow()
    {
        if (_window == NoWindow)
        {
            throw new InvalidOperationException("EndWindow was called with no GUI window open.");
        }

        while (_groups.Count > 1 && !_groups[^1].IsWindow)
        {
            _groups.RemoveAt(_groups.Count - 1);
        }

        if (_groups.Count > 1)
        {
            _groups.RemoveAt(_groups.Count - 1);
        }

        while (_clips.Count > 0)
        {
            _clips.RemoveAt(_clips.Count - 1);
            Emit(GuiDrawKind.ClipEnd, default, Rgba.Transparent, null, false, TextAlign.Left);
        }

        _window = NoWindow;
    }

    /// <summary>A line of text.</summary>
    public void Label(string text, float width = 0)
    {
        (string plain, bool bold) = Markup(text);
        RectF rect = NextRect(WidthFor(plain, width), LineHeight);
        Emit(GuiDrawKind.Label, rect, Rgba.Transparent, plain, bold, TextAlign.Left);
    }

    /// <summary>A text in a rectangle relative to the window (or to the screen outside windows).</summary>
    public void Label(RectF rect, string text)
    {
        (string plain, bool bold) = Markup(text);
        Emit(GuiDrawKind.Label, Absolute(rect), Rgba.Transparent, plain, bold, TextAlign.Left);
    }

    /// <summary>A button; true in the frame it was clicked.</summary>
    public bool Button(string text, float width = 0)
    {
        (string plain, bool bold) = Markup(text);
        return ButtonAt(NextRect(WidthFor(plain, width), LineHeight), plain, bold);
    }

    /// <summary>A button in a rectangle relative to the window (or to the screen outside windows); true when clicked.</summary>
    public bool Button(RectF rect, string text)
    {
        (string plain, bool bold) = Markup(text);
        return ButtonAt(Absolute(rect), plain, bold);
    }

    /// <summary>A toggle; returns its new value (flipped in the frame it was clicked).</summary>
    public bool Toggle(bool value, string text, float width = 0)
    {
        (string plain, bool bold) = Markup(text);
        float measured = WidthFor(plain, width);
        RectF rect = NextRect(measured > 0 ? measured + LineHeight : 0, LineHeight);
        (bool clicked, GuiControlState state) = Interact(rect);
        if (clicked)
        {
            value = !value;
        }

        if (value)
        {
            state |= GuiControlState.On;
        }

        Emit(GuiDrawKind.Toggle, rect, Rgba.Transparent, plain, bold, TextAlign.Left, state, value ? Skin.ToggleOnColor : Skin.ButtonColor);
        return value;
    }

    /// <summary>A box with a centred text (height 0: one line).</summary>
    public void Box(string text, float height = 0)
    {
        (string plain, bool bold) = Markup(text);
        RectF rect = NextRect(WidthFor(plain, 0), height > 0 ? height : LineHeight);
        Emit(GuiDrawKind.Box, rect, Skin.BoxColor, plain, bold, TextAlign.Center);
    }

    /// <summary>A box in a rectangle relative to the window (or to the screen outside windows).</summary>
    public void Box(RectF rect, string text)
    {
        (string plain, bool bold) = Markup(text);
        Emit(GuiDrawKind.Box, Absolute(rect), Skin.BoxColor, plain, bold, TextAlign.Center);
    }

    /// <summary>Empty space in the current direction.</summary>
    public void Space(float amount)
    {
        ref Group group = ref Current;
        if (group.Horizontal)
        {
            group.CursorX += amount;
        }
        else
        {
            group.CursorY += amount;
        }
    }

    /// <summary>Starts placing controls side by side.</summary>
    public void BeginRow()
    {
        Group parent = Current;
        _groups.Add(new Group
        {
            Horizontal = true,
            Left = parent.Horizontal ? parent.CursorX : parent.Left,
            Width = parent.Width,
            CursorX = parent.Horizontal ? parent.CursorX : parent.Left,
            CursorY = parent.CursorY,
        });
    }

    /// <summary>Ends the row started by <see cref="BeginRow"/>; the next control goes below it.</summary>
    public void EndRow()
    {
        if (_groups.Count < 2 || !_groups[^1].Horizontal)
        {
            throw new InvalidOperationException("EndRow was called without BeginRow.");
        }

        Group row = _groups[^1];
        _groups.RemoveAt(_groups.Count - 1);
        Advance(row.CursorX - row.Left - Skin.Spacing, row.RowHeight);
    }

    /// <summary>
    /// Starts a scroll view of the given height (GUI units) that moves with the wheel. Returns the scroll offset after
    /// this frame's wheel movement, kept within the content; keep it and pass it in again next frame. Close it with
    /// <see cref="EndScrollView"/>.
    /// </summary>
    public Vector2 BeginScrollView(Vector2 scroll, float height)
    {
        int id = NextControlId();
        RectF view = NextRect(0, height);
        FrameInput input = _host.Input;
        if (PointerAllowed && view.Contains(Pointer) && CurrentClip.Contains(Pointer) && input.ScrollDelta != 0)
        {
            scroll.Y -= input.ScrollDelta * LineHeight * Skin.ScrollLines;
        }

        float content = _scrollContent.GetValueOrDefault(id);
        scroll = new Vector2(0, Math.Clamp(scroll.Y, 0, MathF.Max(0, content - view.Height)));
        RectF clip = CurrentClip.Intersect(view);
        Emit(GuiDrawKind.ClipBegin, clip, Rgba.Transparent, null, false, TextAlign.Left);
        _clips.Add(clip);
        float top = view.Y - scroll.Y;
        _groups.Add(new Group
        {
            Left = view.X,
            Width = MathF.Max(0, view.Width - Skin.ScrollbarWidth - Skin.Spacing),
            CursorX = view.X,
            CursorY = top,
            StartY = top,
            IsScroll = true,
            ScrollId = id,
            View = view,
            ScrollY = scroll.Y,
        });
        return scroll;
    }

    /// <summary>Ends the scroll view started by <see cref="BeginScrollView"/>.</summary>
    public void EndScrollView()
    {
        if (_groups.Count < 2 || !_groups[^1].IsScroll)
        {
            throw new InvalidOperationException("EndScrollView was called without BeginScrollView.");
        }

        Group group = _groups[^1];
        _groups.RemoveAt(_groups.Count - 1);
        float content = group.CursorY - group.StartY;
        _scrollContent[group.ScrollId] = content;
        _clips.RemoveAt(_clips.Count - 1);
        Emit(GuiDrawKind.ClipEnd, group.View, Rgba.Transparent, null, false, TextAlign.Left);
        RectF view = group.View;
        if (content > view.Height && content > 0)
        {
            float thumb = MathF.Max(LineHeight * 0.5f, view.Height * view.Height / content);
            float y = view.Y + group.ScrollY / (content - view.Height) * (view.Height - thumb);
            Emit(GuiDrawKind.ScrollThumb, new RectF(view.X + view.Width - Skin.ScrollbarWidth, y, Skin.ScrollbarWidth, thumb),
                Skin.ScrollbarColor, null, false, TextAlign.Left);
        }
    }

    /// <summary>Starts a frame's GUI: forgets the last frame's items and finds the window under the pointer.</summary>
    internal void BeginFrame()
    {
        _items.Clear();
        (_previousWindows, _windows) = (_windows, _previousWindows);
        _windows.Clear();
        _hotWindow = NoWindow;
        Vector2 pointer = _host.Input.PointerPosition;
        for (int i = _previousWindows.Count - 1; i >= 0; i--)
        {
            if (_previousWindows[i].Rect.Contains(pointer))
            {
                _hotWindow = _previousWindows[i].Id;
                break;
            }
        }

        _controlSeq = 0;
        ResetStyle();
    }

    /// <summary>Ends a frame's GUI: a release ends any press or drag.</summary>
    internal void EndFrame()
    {
        CloseForgottenWindow();
        FrameInput input = _host.Input;
        if (input.PointerWentUp || !input.PointerHeld)
        {
            _active = NoControl;
            _dragWindow = NoWindow;
        }

        if (_markup.Count > MarkupCacheLimit)
        {
            _markup.Clear();
        }
    }

    /// <summary>Puts scale, text colour and layout back to their defaults before the next component draws.</summary>
    internal void ResetStyle()
    {
        CloseForgottenWindow();
        _scale = 1f;
        TextColor = Skin.TextColor;
        _clips.Clear();
        _groups.Clear();
        _groups.Add(new Group { Width = _host.Screen.Width });
    }

    private void CloseForgottenWindow()
    {
        if (_window != NoWindow)
        {
            EngineLog.Warning("A GUI window was left open at the end of a component's GUI pass; it was closed.");
            EndWindow();
        }
    }

    private ref Group Current => ref CollectionsMarshal.AsSpan(_groups)[^1];

    private Vector2 Pointer => _host.Input.PointerPosition / _scale;

    private RectF CurrentClip => _clips.Count > 0 ? _clips[^1] : new RectF(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);

    private bool PointerAllowed => _hotWindow == _window && _dragWindow == NoWindow;

    private bool ButtonAt(RectF rect, string text, bool bold)
    {
        (bool clicked, GuiControlState state) = Interact(rect);
        Rgba fill = (state & GuiControlState.Pressed) != 0 ? Skin.ButtonPressedColor
            : (state & GuiControlState.Hovered) != 0 ? Skin.ButtonHoverColor
            : Skin.ButtonColor;
        Emit(GuiDrawKind.Button, rect, fill, text, bold, TextAlign.Center, state);
        return clicked;
    }

    private (bool Clicked, GuiControlState State) Interact(RectF rect)
    {
        int id = NextControlId();
        FrameInput input = _host.Input;
        Vector2 pointer = Pointer;
        bool inside = PointerAllowed && rect.Contains(pointer) && CurrentClip.Contains(pointer);
        if (inside && input.PointerWentDown)
        {
            _active = id;
        }

        bool clicked = inside && input.PointerWentUp && _active == id;
        GuiControlState state = inside ? GuiControlState.Hovered : GuiControlState.None;
        if (_active == id && input.PointerHeld)
        {
            state |= GuiControlState.Pressed;
        }

        return (clicked, state);
    }

    private int NextControlId() => (_window + 1) * 65536 + ++_controlSeq;

    private RectF Absolute(RectF rect) => _window == NoWindow ? rect : rect.Offset(_windowOrigin);

    private float WidthFor(string text, float width)
    {
        if (width > 0 || !Current.Horizontal)
        {
            return width;
        }

        FontResource? font = _host.Fonts.Find(null);
        return _host.Backend.MeasureText(text, font, Skin.FontSize).X + 2 * Skin.Padding;
    }

    private RectF NextRect(float width, float height)
    {
        ref Group group = ref Current;
        if (group.Horizontal)
        {
            var rect = new RectF(group.CursorX, group.CursorY, width, height);
            group.CursorX += width + Skin.Spacing;
            group.RowHeight = MathF.Max(group.RowHeight, height);
            return rect;
        }

        float w = width > 0 ? MathF.Min(width, group.Width) : group.Width;
        var stacked = new RectF(group.Left, group.CursorY, w, height);
        group.CursorY += height + Skin.Spacing;
        return stacked;
    }

    private void Advance(float width, float height)
    {
        ref Group group = ref Current;
        if (group.Horizontal)
        {
            group.CursorX += width + Skin.Spacing;
            group.RowHeight = MathF.Max(group.RowHeight, height);
        }
        else
        {
            group.CursorY += height + Skin.Spacing;
        }
    }

    private (string Text, bool Bold) Markup(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains('<'))
        {
            return (text, false);
        }

        if (!_markup.TryGetValue(text, out (string Text, bool Bold) parsed))
        {
            bool bold = text.Contains("<b>", StringComparison.Ordinal);
            parsed = (text.Replace("<b>", string.Empty, StringComparison.Ordinal).Replace("</b>", string.Empty, StringComparison.Ordinal), bold);
            _markup[text] = parsed;
        }

        return parsed;
    }

    private void Emit(GuiDrawKind kind, RectF rect, Rgba fill, string? text, bool bold, TextAlign align,
        GuiControlState state = GuiControlState.None, Rgba accent = default)
    {
        _items.Add(new GuiDrawItem
        {
            Kind = kind,
            Rect = rect.Scaled(_scale),
            Fill = fill,
            Accent = accent,
            Text = text,
            TextColor = TextColor,
            Bold = bold,
            FontSize = Skin.FontSize * _scale,
            Align = align,
            State = state,
            WindowId = _window,
        });
    }

    private struct Group
    {
        public bool Horizontal;
        public bool IsWindow;
        public bool IsScroll;
        public float Left;
        public float Width;
        public float CursorX;
        public float CursorY;
        public float RowHeight;
        public float StartY;
        public int ScrollId;
        public RectF View;
        public float ScrollY;
    }
}
