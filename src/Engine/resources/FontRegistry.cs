namespace Engine;

/// <summary>Fonts by name, as UI texts and the immediate-mode GUI ask for them.</summary>
public sealed class FontRegistry
{
    private readonly Dictionary<string, FontResource> _fonts = new(StringComparer.Ordinal);

    /// <summary>The font used when a text names none (or names one that is not registered); null: the backend's own.</summary>
    public string? DefaultFontName { get; set; }

    /// <summary>Registers a font under a name, replacing any font of that name.</summary>
    public void Register(string name, FontResource font)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(font);
        _fonts[name] = font;
    }

    /// <summary>Removes a font; false when no font had that name.</summary>
    public bool Unregister(string name) => _fonts.Remove(name);

    /// <summary>Whether a font of this name is registered.</summary>
    public bool Contains(string name) => _fonts.ContainsKey(name);

    /// <summary>The font of that name, else the default font, else null.</summary>
    public FontResource? Find(string? name)
    {
        if (!string.IsNullOrEmpty(name) && _fonts.TryGetValue(name, out FontResource? font))
        {
            return font;
        }

        return DefaultFontName is { Length: > 0 } fallback && _fonts.TryGetValue(fallback, out FontResource? byDefault)
            ? byDefault
            : null;
    }
}
