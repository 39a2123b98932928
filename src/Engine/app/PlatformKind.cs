namespace Engine;

/// <summary>The platform the app reports it runs on.</summary>
public enum PlatformKind
{
    Android = 0,
    Ios = 1,
    Windows = 2,
    Linux = 3,
    MacOs = 4,
    WebPlayer = 5,
}
