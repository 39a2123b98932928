namespace Engine;

/// <summary>
/// One thing to draw for the scene's UI, already placed on the screen: rectangles are in pixels with the origin at
/// the top-left corner, font sizes in pixels. Items come in drawing order (later items cover earlier ones).
/// </summary>
public readonly struct UiDrawItem
{
    /// <summary>What to draw.</summary>
    public UiDrawKind Kind { get; init; }

    /// <summary>Where on the screen, in pixels, origin top-left.</summary>
    public RectF Rect { get; init; }

    /// <summary>Fill colour, texture tint or text colour.</summary>
    public Rgba Color { get; init; }

    /// <summary>The texture of an image item (load it from its bytes and cache it by its id).</summary>
    public TextureResource? Texture { get; init; }

    /// <summary>The part of the texture to show, as fractions of its size, origin top-left (0,0,1,1 = all of it).</summary>
    public RectF Source { get; init; }

    /// <summary>The text of a text item.</summary>
    public string? Text { get; init; }

    /// <summary>The font name the element asked for (empty or null: the default font).</summary>
    public string? FontName { get; init; }

    /// <summary>The registered font for <see cref="FontName"/>, or null when none is registered (use a fallback).</summary>
    public FontResource? Font { get; init; }

    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Where the text sits inside <see cref="Rect"/>.</summary>
    public TextAlign Align { get; init; }

    /// <summary>The UI element that produced the item.</summary>
    public SceneObject Owner { get; init; }
}
