namespace Engine;

/// <summary>How much of an image is shown by its fill amount.</summary>
public enum FillMode
{
    /// <summary>The whole image; the fill amount is ignored.</summary>
    Whole = 0,

    /// <summary>From the left edge, the fill amount's share of the width.</summary>
    Horizontal = 1,

    /// <summary>From the bottom edge, the fill amount's share of the height.</summary>
    Vertical = 2,
}
