namespace Engine;

/// <summary>What one immediate-mode GUI draw item is. Every kind but the clip markers is a filled rectangle (when its fill is not transparent) with an optional text.</summary>
public enum GuiDrawKind
{
    /// <summary>A window's background.</summary>
    Window,

    /// <summary>A window's title bar with the title as text.</summary>
    WindowTitle,

    /// <summary>A box with a centred text.</summary>
    Box,

    /// <summary>A text without background.</summary>
    Label,

    /// <summary>A button with a centred label.</summary>
    Button,

    /// <summary>A toggle: draw a check square at the left of the rectangle (filled with <see cref="GuiDrawItem.Accent"/> when on), then the text.</summary>
    Toggle,

    /// <summary>A scroll view's bar thumb.</summary>
    ScrollThumb,

    /// <summary>From here on, draw only inside <see cref="GuiDrawItem.Rect"/> (already cut to any enclosing clip; keep a stack).</summary>
    ClipBegin,

    /// <summary>Ends the innermost clip; the enclosing one (or none) applies again.</summary>
    ClipEnd,
}
