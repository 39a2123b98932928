namespace Engine;

/// <summary>Process-wide view of the running host's font registry (see <see cref="FontRegistry"/>).</summary>
public static class Fonts
{
    /// <summary>The font used when a text names none.</summary>
    public static string? DefaultFontName
    {
        get => EngineHost.Running.Fonts.DefaultFontName;
        set => EngineHost.Running.Fonts.DefaultFontName = value;
    }

    /// <summary>Registers a font under a name.</summary>
    public static void Register(string name, FontResource font) => EngineHost.Running.Fonts.Register(name, font);

    /// <summary>The font of that name, else the default font, else null.</summary>
    public static FontResource? Find(string? name) => EngineHost.Running.Fonts.Find(name);
}
