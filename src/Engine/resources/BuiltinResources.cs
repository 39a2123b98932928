namespace Engine;

/// <summary>Process-wide view of the running host's built-in resources (see <see cref="ResourceLibrary"/>).</summary>
public static class BuiltinResources
{
    /// <summary>The folder the resources are read from.</summary>
    public static string Folder => EngineHost.Running.Resources.Folder;

    /// <summary>Loads a settings asset by path without extension; null when missing.</summary>
    public static T? LoadSettings<T>(string path)
        where T : class => EngineHost.Running.Resources.LoadSettings<T>(path);

    /// <summary>Loads a settings asset of a type given at run time; null when missing.</summary>
    public static object? LoadSettings(Type type, string path) => EngineHost.Running.Resources.LoadSettings(type, path);

    /// <summary>Loads a text asset; null when missing.</summary>
    public static TextResource? LoadText(string path) => EngineHost.Running.Resources.LoadText(path);

    /// <summary>Loads a texture; null when missing.</summary>
    public static TextureResource? LoadTexture(string path) => EngineHost.Running.Resources.LoadTexture(path);

    /// <summary>Loads a font; null when missing.</summary>
    public static FontResource? LoadFont(string path) => EngineHost.Running.Resources.LoadFont(path);

    /// <summary>Loads a UI template; null when missing.</summary>
    public static UiTemplate? LoadTemplate(string path) => EngineHost.Running.Resources.LoadTemplate(path);
}
