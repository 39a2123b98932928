namespace Engine;

/// <summary>How a canvas turns screen pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per canvas unit (<see cref="UiCanvas.FixedScale"/>).</summary>
    Fixed = 0,

    /// <summary>Scaled so that the reference size fits the screen, blending width and height by the match weight.</summary>
    FitReference = 1,
}
