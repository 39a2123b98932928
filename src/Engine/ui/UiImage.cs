namespace Engine;

/// <summary>A rectangle filled with a colour, or a texture tinted by that colour; optionally only partly filled.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    /// <summary>The texture to show; null shows a plain colour.</summary>
    public TextureResource? Texture { get; set; }

    /// <summary>
    /// The part of the texture the image shows, as fractions of its size, origin top-left (0,0,1,1 = all of it):
    /// one sprite of an atlas texture. The fill amount cuts this part, not the whole texture.
    /// </summary>
    public RectF Region { get; set; } = new(0, 0, 1, 1);

    /// <summary>Which part the fill amount shows.</summary>
    public FillMode FillMode { get; set; }

    /// <summary>Share of the image shown, from 0 to 1 (ignored in <see cref="Engine.FillMode.Whole"/>).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    internal override void Emit(List<UiDrawItem> items, RectF screenRect, float pixelsPerUnit, FontRegistry fonts)
    {
        RectF rect = screenRect;
        RectF source = new(0, 0, 1, 1);
        switch (FillMode)
        {
            case FillMode.Horizontal:
                rect = new RectF(rect.X, rect.Y, rect.Width * _fillAmount, rect.Height);
                source = new RectF(0, 0, _fillAmount, 1);
                break;
            case FillMode.Vertical:
                float shown = rect.Height * _fillAmount;
                rect = new RectF(rect.X, rect.Y + rect.Height - shown, rect.Width, shown);
                source = new RectF(0, 1 - _fillAmount, 1, _fillAmount);
                break;
        }

        if (rect.Width <= 0 || rect.Height <= 0 || (Texture is null && Color.A == 0))
        {
            return;
        }

        RectF region = Region;
        source = new RectF(
            region.X + source.X * region.Width,
            region.Y + source.Y * region.Height,
            source.Width * region.Width,
            source.Height * region.Height);

        items.Add(new UiDrawItem
        {
            Kind = Texture is null ? UiDrawKind.Rectangle : UiDrawKind.Image,
            Rect = rect,
            Color = Color,
            Texture = Texture,
            Source = source,
            Owner = Owner,
        });
    }
}
