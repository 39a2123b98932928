namespace Engine;

/// <summary>What one UI draw item is.</summary>
public enum UiDrawKind
{
    /// <summary>A rectangle filled with <see cref="UiDrawItem.Color"/>.</summary>
    Rectangle,

    /// <summary>The <see cref="UiDrawItem.Source"/> part of a texture stretched over the rectangle, tinted by the colour.</summary>
    Image,

    /// <summary>A run of text placed in the rectangle by its alignment.</summary>
    Text,
}
