namespace Engine;

/// <summary>A run of text in its element's rectangle.</summary>
public sealed class UiText : UiGraphic
{
    private float _fontSize = 24f;
    private string _text = string.Empty;

    /// <summary>The text shown; the empty string (also set for null) shows nothing.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Name of a registered font; null or empty uses the default font.</summary>
    public string? FontName { get; set; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The font size must be positive.");
    }

    /// <summary>Where the text sits inside the rectangle.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    internal override void Emit(List<UiDrawItem> items, RectF screenRect, float pixelsPerUnit, FontRegistry fonts)
    {
        if (_text.Length == 0 || Color.A == 0)
        {
            return;
        }

        items.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text,
            Rect = screenRect,
            Color = Color,
            Text = _text,
            FontName = FontName,
            Font = fonts.Find(FontName),
            FontSize = _fontSize * pixelsPerUnit,
            Align = Align,
            Owner = Owner,
        });
    }
}
