namespace Engine;

/// <summary>State of a GUI control when it was drawn.</summary>
[Flags]
public enum GuiControlState
{
    None = 0,

    /// <summary>The pointer is over it.</summary>
    Hovered = 1,

    /// <summary>It is held down.</summary>
    Pressed = 2,

    /// <summary>A toggle that is on.</summary>
    On = 4,
}
