using Engine;

namespace UIPackage;

/// <summary>
/// A font for the texts of UI packages, made from a font file. A font without a file can still be registered: texts
/// that name it then draw with the engine's fallback font.
/// </summary>
public sealed class PackageFont
{
    /// <summary>Makes a font named <paramref name="name"/> from a font file (null: none was found).</summary>
    public PackageFont(string name, FontResource? source)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Source = source;
    }

    /// <summary>The font's own name.</summary>
    public string Name { get; }

    /// <summary>The font file, or null when none was found.</summary>
    public FontResource? Source { get; }

    /// <inheritdoc />
    public override string ToString() => Source is null ? $"font {Name} (no file)" : $"font {Name} ({Source})";
}
