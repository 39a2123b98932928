namespace Engine;

/// <summary>Base of the UI components that draw something in their element's rectangle.</summary>
public abstract class UiGraphic : ObjectComponent
{
    /// <summary>Fill colour, texture tint or text colour.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether the graphic catches pointer clicks (and hides what lies below it from them).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Adds the graphic's draw items for its element's rectangle on the screen.</summary>
    internal abstract void Emit(List<UiDrawItem> items, RectF screenRect, float pixelsPerUnit, FontRegistry fonts);

    internal override void OnAttached() => Owner.AddLayout();
}
