namespace GameBase;

/// <summary>The target platforms the code knows by name; the member name is what an error report sends.</summary>
public enum PlatEnum
{
    Window = 0,
    Android = 1,
    Ios = 2,
    MiniGame = 3,
    WebGL = 4,
}
