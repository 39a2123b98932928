namespace Engine;

/// <summary>
/// Sizes and colours of the immediate-mode GUI, in GUI units (pixels at scale 1). A settings asset can hold one:
/// its fields are read from JSON, colours as "#RRGGBBAA".
/// </summary>
public sealed class GuiSkin
{
    /// <summary>Font size.</summary>
    public float FontSize { get; set; } = 14f;

    /// <summary>Space between a control's edge and its text, and inside windows.</summary>
    public float Padding { get; set; } = 4f;

    /// <summary>Space between controls.</summary>
    public float Spacing { get; set; } = 2f;

    /// <summary>Height of a window's title bar (where it is dragged).</summary>
    public float TitleHeight { get; set; } = 22f;

    /// <summary>Width of a scroll view's bar.</summary>
    public float ScrollbarWidth { get; set; } = 8f;

    /// <summary>Lines a scroll view moves per wheel step.</summary>
    public float ScrollLines { get; set; } = 3f;

    /// <summary>Window background.</summary>
    public Rgba WindowColor { get; set; } = new(30, 30, 30, 230);

    /// <summary>Window title bar.</summary>
    public Rgba TitleColor { get; set; } = new(52, 52, 52, 255);

    /// <summary>Box background.</summary>
    public Rgba BoxColor { get; set; } = new(42, 42, 42, 255);

    /// <summary>Button and toggle background.</summary>
    public Rgba ButtonColor { get; set; } = new(60, 60, 60, 255);

    /// <summary>Button background under the pointer.</summary>
    public Rgba ButtonHoverColor { get; set; } = new(78, 78, 78, 255);

    /// <summary>Button background while pressed.</summary>
    public Rgba ButtonPressedColor { get; set; } = new(96, 96, 96, 255);

    /// <summary>Check mark of a toggle that is on.</summary>
    public Rgba ToggleOnColor { get; set; } = new(61, 123, 217, 255);

    /// <summary>Scroll bar thumb.</summary>
    public Rgba ScrollbarColor { get; set; } = new(128, 128, 128, 160);

    /// <summary>Default text colour.</summary>
    public Rgba TextColor { get; set; } = Rgba.White;
}
