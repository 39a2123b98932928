namespace Engine;

/// <summary>How the device is held, as the platform reports it.</summary>
public enum DisplayOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}
