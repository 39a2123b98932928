namespace Engine;

/// <summary>One immediate-mode GUI draw item, in screen pixels with the origin at the top-left corner, in drawing order.</summary>
public readonly struct GuiDrawItem
{
    /// <summary>What it is.</summary>
    public GuiDrawKind Kind { get; init; }

    /// <summary>Where, in pixels.</summary>
    public RectF Rect { get; init; }

    /// <summary>Background fill (transparent: none).</summary>
    public Rgba Fill { get; init; }

    /// <summary>Second colour: a toggle's check mark.</summary>
    public Rgba Accent { get; init; }

    /// <summary>The text, markup removed (null: none).</summary>
    public string? Text { get; init; }

    /// <summary>Text colour.</summary>
    public Rgba TextColor { get; init; }

    /// <summary>Whether the text is bold.</summary>
    public bool Bold { get; init; }

    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlign Align { get; init; }

    /// <summary>State of the control.</summary>
    public GuiControlState State { get; init; }

    /// <summary>The window it belongs to (-1: none).</summary>
    public int WindowId { get; init; }
}
