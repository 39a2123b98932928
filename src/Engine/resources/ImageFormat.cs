namespace Engine;

/// <summary>The image file formats the engine's backends decode.</summary>
public enum ImageFormat
{
    /// <summary>None of the others.</summary>
    Unknown = 0,

    /// <summary>PNG.</summary>
    Png,

    /// <summary>JPEG (baseline or progressive).</summary>
    Jpeg,

    /// <summary>Windows bitmap.</summary>
    Bmp,

    /// <summary>GIF (87a or 89a).</summary>
    Gif,

    /// <summary>QOI.</summary>
    Qoi,
}
